/*
 * Checks the arithmetic and conventions of the float and integer vector types: tolerant against
 * exact equality, left-handed angles and cross products, interpolation and damping, conversions,
 * indexing and text output. Tests with exactly representable results use Assert.Equal, while those
 * that go through roots or trigonometry use MathAssert.Near with a tolerance. The tests share no
 * fields; the one that changes the thread's culture restores it before it ends.
 */
using System;
using System.Globalization;
using System.Threading;
using Xunit;

namespace NimboEngine.Tests;

public class VectorTests
{
    [Theory]
    [InlineData(5e-6f, true)]
    [InlineData(9e-6f, true)]
    [InlineData(1.1e-5f, false)]
    [InlineData(1e-3f, false)]
    public void EqualityOperatorToleratesTinyDifferences(float offset, bool equal)
    {
        // The vectors differ in their last component alone, so the length of the difference is the
        // offset itself. The cases bracket a tolerance between 9e-6 and 1.1e-5, a gap wide enough
        // to survive float rounding near 2, 3 and 4.
        Vector3 a = new(1, 2, 3), b = new(1, 2, 3 + offset);
        Assert.Equal(equal, a == b);
        Assert.Equal(!equal, a != b);
        Assert.Equal(equal, (Vector2)a == new Vector2(1, 2 + offset));
        Assert.Equal(equal, new Vector4(1, 2, 3, 4) == new Vector4(1, 2, 3, 4 + offset));
    }

    [Fact]
    public void EqualsIsExactForHashing()
    {
        // 3.000001f is a different float from 3 yet within the tolerance of ==. Equals has to be
        // exact because equal values must have equal hash codes, which a tolerant comparison
        // cannot ensure.
        Vector3 a = new(1, 2, 3), b = new(1, 2, 3.000001f);
        Assert.True(a == b);
        Assert.False(a.Equals(b));
        Assert.True(a.Equals(new Vector3(1, 2, 3)));
        Assert.Equal(a.GetHashCode(), new Vector3(1, 2, 3).GetHashCode());
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 3f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, -2f, 0f, 0f, 180f)]
    [InlineData(1f, 1f, 0f, 1f, 0f, 0f, 45f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    public void AngleIsUnsignedDegreesAndZeroForZeroVectors(float ax, float ay, float az, float bx, float by,
        float bz, float expected)
    {
        MathAssert.Near(expected, Vector3.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 1e-3f);
        // The 2D check drops z, which works because z is 0 in all the cases; a case with a z part
        // would need its own expected angle.
        MathAssert.Near(expected, Vector2.Angle(new Vector2(ax, ay), new Vector2(bx, by)), 1e-3f);
    }

    [Fact]
    public void SignedAngleFollowsTheAxis()
    {
        // Left-handed: turning forward onto right is a positive turn about up.
        MathAssert.Near(90f, Vector3.SignedAngle(Vector3.forward, Vector3.right, Vector3.up), 1e-3f);
        // Reversing the axis reverses the sign and leaves the size of the angle alone.
        MathAssert.Near(-90f, Vector3.SignedAngle(Vector3.forward, Vector3.right, Vector3.down), 1e-3f);
        // In 2D there is no axis argument: a counter-clockwise turn, from right to up, is
        // positive.
        MathAssert.Near(90f, Vector2.SignedAngle(Vector2.right, Vector2.up), 1e-3f);
        MathAssert.Near(-90f, Vector2.SignedAngle(Vector2.up, Vector2.right), 1e-3f);
    }

    [Fact]
    public void CrossIsOrderedLikeTheAxes()
    {
        Assert.Equal(Vector3.forward, Vector3.Cross(Vector3.right, Vector3.up));
        // Swapping the operands negates the result, so argument order matters to callers.
        Assert.Equal(Vector3.back, Vector3.Cross(Vector3.up, Vector3.right));
    }

    [Fact]
    public void ProjectionsAndReflection()
    {
        Vector3 v = new(3, 4, 5);
        // The length of the target vector must cancel out: the dot product 8 over the squared
        // length 4 gives 2, and 2 * (0, 2, 0) = (0, 4, 0).
        Assert.Equal(new Vector3(0, 4, 0), Vector3.Project(v, new Vector3(0, 2, 0)));
        // A zero vector has a squared length of 0 to divide by, so it needs its own result:
        // Project gives zero, and ProjectOnPlane returns the vector unchanged.
        Assert.Equal(Vector3.zero, Vector3.Project(v, Vector3.zero));
        Assert.Equal(new Vector3(3, 0, 5), Vector3.ProjectOnPlane(v, Vector3.up * 3));
        Assert.Equal(v, Vector3.ProjectOnPlane(v, Vector3.zero));
        Assert.Equal(new Vector3(1, 1, 0), Vector3.Reflect(new Vector3(1, -1, 0), Vector3.up));
        Assert.Equal(new Vector2(-2, 3), Vector2.Reflect(new Vector2(2, 3), Vector2.left));
    }

    [Theory]
    [InlineData(1f, 1f, 0f, 0f)]
    [InlineData(20f, 10f, 0f, 0f)]
    [InlineData(-1f, -1f, 0f, 0f)]
    public void MoveTowardsNeverOvershoots(float maxDelta, float expectedX, float expectedY, float expectedZ)
    {
        // A step of 20 stops at the target, 10 away. A negative step moves away from the target,
        // so -1 ends at x = -1.
        Vector3 result = Vector3.MoveTowards(Vector3.zero, new Vector3(10, 0, 0), maxDelta);
        MathAssert.Near(new Vector3(expectedX, expectedY, expectedZ), result);
        MathAssert.Near(new Vector2(expectedX, expectedY),
            Vector2.MoveTowards(Vector2.zero, new Vector2(10, 0), maxDelta));
    }

    [Fact]
    public void NormalizeAndClampMagnitude()
    {
        // A vector this short has no reliable direction, so it normalises to exactly zero instead
        // of being scaled up.
        Assert.Equal(Vector3.zero, new Vector3(1e-6f, 0, 0).normalized);
        MathAssert.Near(new Vector3(0.6f, 0.8f, 0), new Vector3(3, 4, 0).normalized);
        Vector3 v = new(0, 3, 4);
        v.Normalize();
        MathAssert.Near(1f, v.magnitude);
        // Length 5 is cut to 2 by scaling with 2 / 5: 3 becomes 1.2 and 4 becomes 1.6. A limit of
        // 6 is above the length and changes nothing.
        MathAssert.Near(new Vector3(0, 1.2f, 1.6f), Vector3.ClampMagnitude(new Vector3(0, 3, 4), 2f));
        Assert.Equal(new Vector3(0, 3, 4), Vector3.ClampMagnitude(new Vector3(0, 3, 4), 6f));
    }

    [Fact]
    public void SlerpTurnsDirectionAndBlendsLength()
    {
        // Direction and length blend separately: half of the 90 degree turn is 45, and lengths 2
        // and 4 give 3. A straight line between the ends would give a length of about 2.24.
        Vector3 mid = Vector3.Slerp(Vector3.right * 2, Vector3.forward * 4, 0.5f);
        MathAssert.Near(3f, mid.magnitude);
        MathAssert.Near(45f, Vector3.Angle(Vector3.right, mid), 1e-3f);
        // The factor 7 is clamped to 1, so the result is the end vector.
        MathAssert.Near(Vector3.forward * 4, Vector3.Slerp(Vector3.right * 2, Vector3.forward * 4, 7f));

        // Opposite directions have no unique arc; halfway is at right angles to both.
        Vector3 half = Vector3.Slerp(Vector3.right, Vector3.left, 0.5f);
        MathAssert.Near(1f, half.magnitude);
        MathAssert.Near(0f, Vector3.Dot(half, Vector3.right));

        // A zero vector has no direction to turn from, so the blend is a straight line: halfway to
        // z = 4 is 2.
        MathAssert.Near(new Vector3(0, 0, 2), Vector3.Slerp(Vector3.zero, new Vector3(0, 0, 4), 0.5f));
    }

    [Fact]
    public void RotateTowardsLimitsAngleAndLength()
    {
        // The turn limit is in radians while Angle reports degrees, so PI / 4 reads back as 45.
        // The length limit is separate and lets 1 grow to 1.5 on its way to 3.
        Vector3 r = Vector3.RotateTowards(Vector3.forward, Vector3.right * 3, Mathf.PI / 4, 0.5f);
        MathAssert.Near(45f, Vector3.Angle(Vector3.forward, r), 1e-3f);
        MathAssert.Near(1.5f, r.magnitude);
        MathAssert.Near(Vector3.right * 3, Vector3.RotateTowards(Vector3.forward, Vector3.right * 3, 10f, 10f));
    }

    [Fact]
    public void SmoothDampConvergesWithoutOvershoot()
    {
        Vector3 current = Vector3.zero, target = new(10, -5, 2), velocity = Vector3.zero;
        // 600 steps of 1/60 make ten simulated seconds, long against the smoothing time of 0.3.
        // The velocity must be carried from call to call, as SmoothDamp keeps its progress there.
        for (int i = 0; i < 600; i++)
        {
            current = Vector3.SmoothDamp(current, target, ref velocity, 0.3f, float.PositiveInfinity, 1f / 60f);
            // The remaining way, measured along the target direction, starts at 100 + 25 + 4 = 129
            // and would turn negative if the value ran past the target.
            Assert.True(Vector3.Dot(target - current, target) >= -1e-4f);
        }
        MathAssert.Near(target, current, 1e-3f);
        MathAssert.Near(Vector3.zero, velocity, 1e-3f);
    }

    [Fact]
    public void SmoothDampOnTheTargetWithNoTimeStepStaysFinite()
    {
        Vector3 velocity = Vector3.zero;
        // With no distance left and no time passed, a velocity computed as distance over time
        // would be 0 / 0, which is NaN and would spoil later calls that reuse it.
        Vector3 result = Vector3.SmoothDamp(Vector3.one, Vector3.one, ref velocity, 0.1f, 5f, 0f);
        Assert.Equal(Vector3.one, result);
        Assert.True(float.IsFinite(velocity.x) && float.IsFinite(velocity.y) && float.IsFinite(velocity.z));
    }

    [Fact]
    public void ImplicitConversionsDropOrZeroExtraComponents()
    {
        // The declared types on the left trigger the implicit conversions; with var nothing would
        // be converted.
        Vector3 fromV2 = new Vector2(1, 2);
        Vector2 fromV3 = new Vector3(1, 2, 3);
        Vector4 fromV3To4 = new Vector3(1, 2, 3);
        Vector3 fromV4 = new Vector4(1, 2, 3, 4);
        Assert.Equal(new Vector3(1, 2, 0), fromV2);
        Assert.Equal(new Vector4(1, 2, 3, 0), fromV3To4);
        Assert.Equal(new Vector2(1, 2), fromV3);
        Assert.Equal(new Vector3(1, 2, 3), fromV4);
    }

    [Fact]
    public void IndexersReadWriteAndRejectBadIndices()
    {
        Vector3 v = new(1, 2, 3);
        v[1] = 7;
        Assert.Equal(7f, v.y);
        Assert.Equal(3f, v[2]);
        // 3 is the first index past the end. The cases below also cover a negative index and the
        // other types' upper limits.
        Assert.Throws<ArgumentOutOfRangeException>(() => v[3]);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Vector2()[-1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Vector4()[4]);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Quaternion()[4]);
        Assert.Throws<ArgumentOutOfRangeException>(() => new Vector3Int()[3]);
    }

    [Fact]
    public void ToStringIsInvariantWhateverTheCulture()
    {
        // The culture belongs to the thread, which may go on to run other tests, so it is restored
        // in the finally block even when an assertion fails.
        CultureInfo saved = Thread.CurrentThread.CurrentCulture;
        try
        {
            Thread.CurrentThread.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            // German formatting would write a decimal comma. The default is one decimal, so 1.24
            // becomes 1.2 and 0.06 becomes 0.1.
            Assert.Equal("(1.2, -3.0, 0.1)", new Vector3(1.24f, -3f, 0.06f).ToString());
            Assert.Equal("(1.240, -3.000)", new Vector2(1.24f, -3f).ToString("F3"));
            Assert.Equal("(0.5, 1.0, 2.0, 3.0)", new Vector4(0.5f, 1, 2, 3).ToString());
            Assert.Equal("(1, -2, 3)", new Vector3Int(1, -2, 3).ToString());
        }
        finally
        {
            Thread.CurrentThread.CurrentCulture = saved;
        }
    }

    [Fact]
    public void IntVectorsRoundAndConvert()
    {
        // A tie rounds to the even neighbour, so 2.5 gives 2 and not 3.
        Assert.Equal(new Vector2Int(2, -3), Vector2Int.RoundToInt(new Vector2(2.5f, -2.6f)));
        // Floor goes towards minus infinity, so -0.5 gives -1 where a plain int cast would give 0.
        Assert.Equal(new Vector3Int(-1, 0, 1), Vector3Int.FloorToInt(new Vector3(-0.5f, 0.9f, 1.1f)));
        Assert.Equal(new Vector3Int(0, 1, 2), Vector3Int.CeilToInt(new Vector3(-0.5f, 0.9f, 1.1f)));
        Vector3 asFloat = new Vector3Int(1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), asFloat);
        Vector2Int clamped = new(-5, 50);
        // Clamp changes the vector in place, one component at a time: -5 rises to 0 and 50 drops
        // to 10.
        clamped.Clamp(Vector2Int.zero, new Vector2Int(10, 10));
        Assert.Equal(new Vector2Int(0, 10), clamped);
        MathAssert.Near(5f, Vector2Int.Distance(Vector2Int.zero, new Vector2Int(3, 4)));
    }
}
