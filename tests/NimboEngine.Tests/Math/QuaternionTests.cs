/*
 * Checks Quaternion against its conventions: Euler order, handedness, product order, look and
 * from-to rotations, interpolation, angle-axis form and equality. Tables of cases drive the
 * theories, and the facts cover single rules and degenerate input. Rotations are mostly compared
 * through MathAssert.SameRotation, which ignores the overall sign, while checks written with ==
 * also depend on that sign. Where a rotation could be right for the wrong reason, a test applies
 * it to a vector as well.
 */
using System;
using System.Collections.Generic;
using Xunit;

namespace NimboEngine.Tests;

public class QuaternionTests
{
    // input Euler angles → the angles eulerAngles reports (each in [0, 360)).
    public static IEnumerable<object[]> EulerCases => new[]
    {
        new object[] { new Vector3(0, 0, 0), new Vector3(0, 0, 0) },
        new object[] { new Vector3(30, 0, 0), new Vector3(30, 0, 0) },
        new object[] { new Vector3(0, 45, 0), new Vector3(0, 45, 0) },
        new object[] { new Vector3(0, 0, 60), new Vector3(0, 0, 60) },
        new object[] { new Vector3(-30, 0, 0), new Vector3(330, 0, 0) },
        new object[] { new Vector3(0, -90, 0), new Vector3(0, 270, 0) },
        new object[] { new Vector3(0, 0, -45), new Vector3(0, 0, 315) },
        new object[] { new Vector3(30, 60, 45), new Vector3(30, 60, 45) },
        new object[] { new Vector3(10, 200, 300), new Vector3(10, 200, 300) },
        new object[] { new Vector3(-10, 370, 725), new Vector3(350, 10, 5) },
        // Pitch beyond the vertical is reported as the equivalent pitch below 90 with heading and roll flipped.
        new object[] { new Vector3(120, 0, 0), new Vector3(60, 180, 180) },
        new object[] { new Vector3(180, 0, 0), new Vector3(0, 180, 180) },
        // Straight up or down: heading and roll share an axis, the roll is folded into the heading.
        new object[] { new Vector3(90, 30, 0), new Vector3(90, 30, 0) },
        new object[] { new Vector3(90, 60, 45), new Vector3(90, 15, 0) },
        new object[] { new Vector3(-90, 60, 45), new Vector3(270, 105, 0) },
        new object[] { new Vector3(270, 10, 20), new Vector3(270, 30, 0) },
    };

    /// <summary>
    /// Each expected triple is one chosen form among many that describe the same rotation. With
    /// pitch 90 only heading minus roll matters, so 60 and 45 give 15 and 0; with pitch −90 it is
    /// their sum, 105. Ordinary angles are just reduced, as −10, 370, 725 become 350, 10, 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(EulerCases))]
    public void EulerAnglesReportsNormalisedAnglesOfTheSameRotation(Vector3 input, Vector3 expected)
    {
        Quaternion q = Quaternion.Euler(input);
        Vector3 e = q.eulerAngles;

        MathAssert.SameAngle(expected.x, e.x);
        MathAssert.SameAngle(expected.y, e.y);
        MathAssert.SameAngle(expected.z, e.z);
        // SameAngle ignores whole turns and would accept −30 for 330, so the range needs its own
        // check.
        for (int axis = 0; axis < 3; axis++)
            Assert.InRange(e[axis], 0f, 359.9999f);
        // Turning the reported angles back into a rotation shows that the three belong together.
        MathAssert.SameRotation(q, Quaternion.Euler(e));
    }

    /// <summary>
    /// Close to vertical, heading and roll turn about nearly the same axis and small errors shift
    /// between them. Only the rebuilt rotation and the pitch are therefore checked, not the split
    /// between the other two, and the tolerances are looser than the default.
    /// </summary>
    [Theory]
    [InlineData(89.5f, 30f, 20f)]
    [InlineData(89.99f, 60f, 45f)]
    [InlineData(-89.9f, 40f, 10f)]
    [InlineData(-89.999f, 200f, 300f)]
    [InlineData(90.01f, 10f, 10f)]
    public void EulerAnglesNearTheVerticalStillRebuildTheRotation(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        MathAssert.SameRotation(q, Quaternion.Euler(q.eulerAngles), 0.05f);
        float pitch = q.eulerAngles.x;
        // Beyond vertical the pitch folds back: 90.01 is reported as 180 − 90.01 = 89.99. Negative
        // pitches come back near 270, which SameAngle treats as equal.
        MathAssert.SameAngle(MathF.Abs(x) <= 90f ? x : 180f - x, pitch, 0.01f);
    }

    [Theory]
    [InlineData(30f, 60f, 45f)]
    [InlineData(-75f, 10f, 170f)]
    [InlineData(90f, -45f, 33f)]
    [InlineData(400f, 720f, -15f)]
    public void EulerAppliesRollThenPitchThenHeading(float x, float y, float z)
    {
        // The rightmost factor acts first, so the product reads backwards: roll about z, pitch
        // about x, then heading about y.
        Quaternion composed = Quaternion.Euler(0, y, 0) * Quaternion.Euler(x, 0, 0) * Quaternion.Euler(0, 0, z);
        // Equality here is sensitive to sign, so even angles beyond a full turn must give the same
        // quaternion and not just the same rotation.
        Assert.True(Quaternion.Euler(x, y, z) == composed);
    }

    /// <summary>
    /// Rows hold Euler angles, a direction and where it must end up. Most are quarter or half turns
    /// about one axis, so a reversed sense of rotation would give the opposite direction.
    /// </summary>
    public static IEnumerable<object[]> TurnedDirections => new[]
    {
        new object[] { new Vector3(0, 90, 0), Vector3.forward, Vector3.right },
        new object[] { new Vector3(0, -90, 0), Vector3.forward, Vector3.left },
        new object[] { new Vector3(90, 0, 0), Vector3.forward, Vector3.down },
        new object[] { new Vector3(-90, 0, 0), Vector3.forward, Vector3.up },
        new object[] { new Vector3(0, 0, 90), Vector3.right, Vector3.up },
        new object[] { new Vector3(0, 180, 0), Vector3.forward, Vector3.back },
        // Heading last: pitched down 30° first, then turned to face right.
        new object[] { new Vector3(30, 90, 0), Vector3.forward, new Vector3(0.8660254f, -0.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(TurnedDirections))]
    public void RotationTurnsDirectionsLeftHanded(Vector3 euler, Vector3 direction, Vector3 expected)
    {
        MathAssert.Near(expected, Quaternion.Euler(euler) * direction);
    }

    [Fact]
    public void EulerAnglesSetterRebuildsTheRotation()
    {
        Quaternion q = Quaternion.identity;
        // The setter has to replace the whole rotation, as the starting identity contributes
        // nothing to the expected value.
        q.eulerAngles = new Vector3(10, 20, 30);
        Assert.True(q == Quaternion.Euler(10, 20, 30));
    }

    [Fact]
    public void ProductTurnsByTheRightOperandFirst()
    {
        // Pitch takes forward to down, and a heading about y leaves down where it is. In the other
        // order forward would go to right and stay there, so the second check tells the two orders
        // apart.
        Quaternion pitch = Quaternion.Euler(90, 0, 0), heading = Quaternion.Euler(0, 90, 0);
        Vector3 v = new(0, 0, 1);
        MathAssert.Near(heading * (pitch * v), (heading * pitch) * v);
        MathAssert.Near(Vector3.down, (heading * pitch) * v);
    }

    /// <summary>
    /// Rows hold a forward and an up vector. Several forwards are not of unit length and some ups
    /// are not perpendicular to forward, so the method has to normalise and straighten them itself.
    /// </summary>
    public static IEnumerable<object[]> LookCases => new[]
    {
        new object[] { new Vector3(0, 0, 1), Vector3.up },
        new object[] { new Vector3(1, 0, 0), Vector3.up },
        new object[] { new Vector3(0, 0, -3), Vector3.up },
        new object[] { new Vector3(1, 2, 3), Vector3.up },
        new object[] { new Vector3(-4, -1, 0.5f), new Vector3(0.2f, 1, 0.1f) },
        new object[] { new Vector3(1, 0, 0), new Vector3(0, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotationPointsForwardAndKeepsUpInPlane(Vector3 forward, Vector3 up)
    {
        Quaternion q = Quaternion.LookRotation(forward, up);
        MathAssert.Near(forward.normalized, q * Vector3.forward);
        // The turned up vector need not equal the given one. It must lean the same way, hence the
        // positive dot product, and lie in the plane of forward and up, hence no component along
        // their cross product.
        Vector3 turnedUp = q * Vector3.up;
        Assert.True(Vector3.Dot(turnedUp, up) > 0f);
        MathAssert.Near(0f, Vector3.Dot(Vector3.Cross(forward, up), turnedUp));
    }

    [Fact]
    public void LookRotationMatchesEulerHeadingAndPitch()
    {
        MathAssert.SameRotation(Quaternion.Euler(0, 90, 0), Quaternion.LookRotation(Vector3.right));
        MathAssert.SameRotation(Quaternion.Euler(0, 180, 0), Quaternion.LookRotation(Vector3.back));
        // The direction (0, −1, 1) points 45° below the horizon, which is a positive pitch.
        MathAssert.SameRotation(Quaternion.Euler(45, 0, 0), Quaternion.LookRotation(new Vector3(0, -1, 1)));
    }

    [Fact]
    public void LookRotationDegenerateInputs()
    {
        // A zero forward gives no direction to look in, and the result is identity.
        Assert.True(Quaternion.LookRotation(Vector3.zero) == Quaternion.identity);
        // Looking along the up vector: any roll would do; the shortest turn of +z is used.
        Quaternion straightUp = Quaternion.LookRotation(Vector3.up);
        MathAssert.Near(Vector3.up, straightUp * Vector3.forward);
        // The direction alone leaves the roll open, so the full rotation is compared too.
        MathAssert.SameRotation(Quaternion.Euler(-90, 0, 0), straightUp);
    }

    /// <summary>
    /// Covers unequal lengths, parallel vectors and exact opposites. For opposites the cross
    /// product is zero and gives no axis, so any perpendicular one has to serve.
    /// </summary>
    public static IEnumerable<object[]> FromToCases => new[]
    {
        new object[] { Vector3.forward, Vector3.right },
        new object[] { new Vector3(1, 1, 0), new Vector3(0, 0, -2) },
        new object[] { Vector3.up, Vector3.up * 5 },
        new object[] { Vector3.forward, Vector3.back },
        new object[] { Vector3.right, Vector3.left },
        new object[] { new Vector3(1, 2, 3), new Vector3(-1, -2, -3) },
    };

    [Theory]
    [MemberData(nameof(FromToCases))]
    public void FromToRotationTurnsFromOntoTo(Vector3 from, Vector3 to)
    {
        Quaternion q = Quaternion.FromToRotation(from, to);
        MathAssert.Near(to.normalized, q * from.normalized);
        // The dot product with itself is the squared length, so this requires a unit quaternion.
        MathAssert.Near(1f, Mathf.Sqrt(Quaternion.Dot(q, q)));
        // The turn must be no larger than the angle between the vectors, which excludes an added
        // twist about the target.
        MathAssert.Near(Vector3.Angle(from, to), Quaternion.Angle(Quaternion.identity, q), 1e-3f);
    }

    [Fact]
    public void FromToRotationOfZeroVectorIsIdentity()
    {
        // A zero vector has no direction to turn from, so nothing is turned.
        Assert.True(Quaternion.FromToRotation(Vector3.zero, Vector3.up) == Quaternion.identity);
    }

    /// <summary>
    /// The last pair is only 0.0001° apart. The sine of such an angle is almost zero, which makes a
    /// spherical blend that divides by it lose precision.
    /// </summary>
    public static IEnumerable<object[]> RotationPairs => new[]
    {
        new object[] { Quaternion.Euler(0, 0, 0), Quaternion.Euler(0, 90, 0) },
        new object[] { Quaternion.Euler(10, 20, 30), Quaternion.Euler(-40, 170, 5) },
        new object[] { Quaternion.Euler(0, 10, 0), Quaternion.Euler(0, 10.0001f, 0) },
    };

    [Theory]
    [MemberData(nameof(RotationPairs))]
    public void InterpolationsHitTheirEndpointsAndClamp(Quaternion a, Quaternion b)
    {
        // Slerp and Lerp share a signature, so one loop holds both to the same rules.
        foreach (Func<Quaternion, Quaternion, float, Quaternion> interpolate in
                 new Func<Quaternion, Quaternion, float, Quaternion>[] { Quaternion.Slerp, Quaternion.Lerp })
        {
            MathAssert.SameRotation(a, interpolate(a, b, 0f), 1e-3f);
            MathAssert.SameRotation(b, interpolate(a, b, 1f), 1e-3f);
            // Factors of −1 and 2 must land on the endpoints and not beyond them.
            MathAssert.SameRotation(a, interpolate(a, b, -1f), 1e-3f);
            MathAssert.SameRotation(b, interpolate(a, b, 2f), 1e-3f);
        }
    }

    [Fact]
    public void SlerpMovesAtConstantAngularSpeedAndExtrapolatesWhenUnclamped()
    {
        Quaternion a = Quaternion.Euler(0, 0, 0), b = Quaternion.Euler(0, 120, 0);
        // A quarter of 120° is exactly 30°. A normalised straight-line blend would reach only
        // about 27.8°, so this check separates the two methods.
        MathAssert.Near(30f, Quaternion.Angle(a, Quaternion.Slerp(a, b, 0.25f)), 1e-3f);
        MathAssert.SameRotation(Quaternion.Euler(0, 60, 0), Quaternion.Slerp(a, b, 0.5f));
        // Unclamped, a factor of 1.5 carries on past the end to 180°.
        MathAssert.SameRotation(Quaternion.Euler(0, 180, 0), Quaternion.SlerpUnclamped(a, b, 1.5f));
    }

    [Fact]
    public void InterpolationTakesTheShorterArcWhateverTheSign()
    {
        Quaternion a = Quaternion.Euler(0, 10, 0), b = Quaternion.Euler(0, 50, 0);
        // Negating all four components keeps the rotation but makes the dot product with a
        // negative. Blending without allowing for that would go the long way round, 320° and not
        // 40°.
        Quaternion negB = new(-b.x, -b.y, -b.z, -b.w);
        MathAssert.SameRotation(Quaternion.Slerp(a, b, 0.5f), Quaternion.Slerp(a, negB, 0.5f));
        MathAssert.SameRotation(Quaternion.Lerp(a, b, 0.5f), Quaternion.Lerp(a, negB, 0.5f));
        // The checks above only compare two blends with each other; this one fixes the midpoint
        // itself at 30°.
        MathAssert.SameRotation(Quaternion.Euler(0, 30, 0), Quaternion.Slerp(a, negB, 0.5f));
    }

    /// <summary>
    /// Axes need not be of unit length, as (1, 1, 1) shows, and come back normalised. An angle of
    /// 200° must return as 200 about the same axis, not as 160 about the opposite one.
    /// </summary>
    [Theory]
    [InlineData(90f, 0f, 1f, 0f)]
    [InlineData(45f, 1f, 1f, 1f)]
    [InlineData(200f, 0f, 0f, -1f)]
    public void AngleAxisRoundTrips(float angle, float ax, float ay, float az)
    {
        Vector3 axis = new(ax, ay, az);
        Quaternion q = Quaternion.AngleAxis(angle, axis);
        q.ToAngleAxis(out float outAngle, out Vector3 outAxis);
        MathAssert.Near(angle, outAngle, 1e-3f);
        MathAssert.Near(axis.normalized, outAxis, 1e-5f);
    }

    [Fact]
    public void ToAngleAxisOfIdentityIsZeroAboutX()
    {
        // Identity has no axis of its own, so x is reported by convention, with exact values
        // expected. In the other direction, a zero axis gives identity whatever the angle.
        Quaternion.identity.ToAngleAxis(out float angle, out Vector3 axis);
        Assert.Equal(0f, angle);
        Assert.Equal(Vector3.right, axis);
        Assert.True(Quaternion.AngleAxis(30f, Vector3.zero) == Quaternion.identity);
    }

    [Fact]
    public void InverseUndoesTheRotation()
    {
        Quaternion q = Quaternion.Euler(23, -140, 71);
        Vector3 v = new(1, -2, 0.5f);
        // The inverse is applied after the rotation here and multiplied on the right below, so
        // both sides are covered.
        MathAssert.Near(v, Quaternion.Inverse(q) * (q * v));
        Assert.True(q * Quaternion.Inverse(q) == Quaternion.identity);
    }

    /// <summary>
    /// Of the 90° to go, a step of 10 leaves 80 and a step of 200 stops on the target. A negative
    /// step turns away from it, ending 5° from the start and 95° from the target.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 80f)]
    [InlineData(200f, 90f, 0f)]
    [InlineData(-5f, 5f, 95f)]
    public void RotateTowardsStepsByAtMostTheGivenAngle(float maxDegrees, float fromStart, float toTarget)
    {
        Quaternion from = Quaternion.identity, to = Quaternion.Euler(0, 90, 0);
        Quaternion step = Quaternion.RotateTowards(from, to, maxDegrees);
        MathAssert.Near(fromStart, Quaternion.Angle(from, step), 1e-3f);
        // Angle carries no sign, so the distance to the target is what shows which way the step
        // went.
        MathAssert.Near(toTarget, Quaternion.Angle(step, to), 2e-3f);
    }

    [Fact]
    public void EqualityToleratesRoundingButNotTheOtherSign()
    {
        Quaternion q = Quaternion.Euler(10, 20, 30);
        // The nudge is big enough to change the stored components but small enough for == to
        // ignore; Equals accepts no such difference.
        Quaternion nudged = new(q.x + 1e-4f, q.y, q.z, q.w);
        Assert.True(q == nudged.normalized);
        Assert.False(q.Equals(nudged.normalized));
        // One degree brings the dot product down to cos 0.5° ≈ 0.99996, which must already count
        // as different.
        Assert.True(q != Quaternion.Euler(10, 20, 31));
        // The same rotation, written with the opposite sign, is not equal under ==.
        Assert.False(q == new Quaternion(-q.x, -q.y, -q.z, -q.w));
    }

    [Fact]
    public void NormalizeOfZeroGivesIdentity()
    {
        // Zero has no length to divide by, so identity is returned in place of NaN components.
        Assert.Equal(Quaternion.identity, Quaternion.Normalize(new Quaternion(0, 0, 0, 0)));
        MathAssert.Near(1f, Mathf.Sqrt(Quaternion.Dot(new Quaternion(1, 2, 3, 4).normalized, new Quaternion(1, 2, 3, 4).normalized)));
    }

    [Fact]
    public void ToStringUsesInvariantFixedFormat()
    {
        Assert.Equal("(0.0, 0.0, 0.0, 1.0)", Quaternion.identity.ToString());
        // Components print in the order x, y, z, w. A 90° turn stores the sine and cosine of half
        // its angle, both 0.707.
        Assert.Equal("(0.000, 0.707, 0.000, 0.707)", Quaternion.Euler(0, 90, 0).ToString("F3"));
    }
}
