/*
 * Fixes the numeric behaviour of Mathf at its edges: wrapping, angles, smoothing, rounding, powers
 * of two, interpolation, gamma and noise. Most tests are tables of inputs and expected results run
 * row by row, while the smoothing and noise tests loop and check a property at every step.
 * Smoothing calls carry their velocity from one iteration to the next through a ref local, so no
 * state outlives a test.
 */
using System;
using Xunit;

namespace NimboEngine.Tests;

public class MathfTests
{
    /// <summary>
    /// The result lies from 0 up to but not including the length, so 3 with length 3 gives 0.
    /// Negative input wraps upward, −1 becoming 2, unlike the % operator, which would keep the
    /// sign.
    /// </summary>
    [Theory]
    [InlineData(7f, 3f, 1f)]
    [InlineData(-1f, 3f, 2f)]
    [InlineData(-3f, 3f, 0f)]
    [InlineData(3f, 3f, 0f)]
    [InlineData(-0.5f, 360f, 359.5f)]
    [InlineData(725f, 360f, 5f)]
    public void RepeatWrapsNegativesUpward(float t, float length, float expected)
    {
        MathAssert.Near(expected, Mathf.Repeat(t, length), 1e-4f);
    }

    /// <summary>
    /// The pattern repeats every two lengths. With length 2, t = 3 is one past the top and comes
    /// back to 1, and −3.5 is equivalent to 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(2f, 2f, 2f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4f, 2f, 0f)]
    [InlineData(-1f, 2f, 1f)]
    [InlineData(-3.5f, 2f, 0.5f)]
    public void PingPongBouncesBetweenZeroAndLength(float t, float length, float expected)
    {
        MathAssert.Near(expected, Mathf.PingPong(t, length), 1e-5f);
    }

    /// <summary>
    /// Results run from just above −180 to 180 inclusive, so a half turn is reported as +180
    /// whichever way it was written. From 0 to 190 the difference is 190 − 360 = −170.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 190f, -170f)]
    [InlineData(-720f, 30f, 30f)]
    [InlineData(1080f, -1f, -1f)]
    [InlineData(-90f, 90f, 180f)]
    public void DeltaAngleIsShortestSignedDifference(float current, float target, float expected)
    {
        MathAssert.Near(expected, Mathf.DeltaAngle(current, target), 1e-4f);
    }

    /// <summary>
    /// The result is a plus the short difference times t, left outside 0 to 360 where that leads:
    /// 10 towards 350 ends at −10, not 350. From −170 to 170 the difference is −20, and half of it
    /// gives −180. The factor is limited to 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 360f)]
    [InlineData(10f, 350f, 1f, -10f)]
    [InlineData(0f, 180f, 0.5f, 90f)]
    [InlineData(0f, 190f, 0.5f, -85f)]
    [InlineData(0f, 90f, 2f, 90f)]
    [InlineData(-170f, 170f, 0.5f, -180f)]
    [InlineData(20f, 40f, -1f, 20f)]
    public void LerpAngleTakesTheShortWayWithoutReducing(float a, float b, float t, float expected)
    {
        MathAssert.Near(expected, Mathf.LerpAngle(a, b, t), 1e-4f);
    }

    /// <summary>
    /// With 30° allowed and only 20° to go, the result is the target as given, 10 and not 370. Near
    /// is used instead of SameAngle so that this distinction counts.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 5f, 355f)]
    [InlineData(350f, 10f, 30f, 10f)]
    [InlineData(10f, 350f, 5f, 5f)]
    public void MoveTowardsAngleStepsTheShortWay(float current, float target, float maxDelta, float expected)
    {
        MathAssert.Near(expected, Mathf.MoveTowardsAngle(current, target, maxDelta), 1e-4f);
    }

    /// <summary>
    /// A negative step moves away from the target: 0 towards 10 by −1 gives −1.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 3f, 3f)]
    [InlineData(0f, 10f, 30f, 10f)]
    [InlineData(5f, -5f, 2f, 3f)]
    [InlineData(0f, 10f, -1f, -1f)]
    public void MoveTowardsClampsAtTheTarget(float current, float target, float maxDelta, float expected)
    {
        Assert.Equal(expected, Mathf.MoveTowards(current, target, maxDelta));
    }

    [Fact]
    public void SmoothDampConvergesMonotonicallyAndStopsOnTheTarget()
    {
        float current = 0f, velocity = 0f;
        float previous = current;
        // 600 steps of 1/60 s make ten seconds, forty times the smoothing time.
        for (int i = 0; i < 600; i++)
        {
            current = Mathf.SmoothDamp(current, 10f, ref velocity, 0.25f, float.PositiveInfinity, 1f / 60f);
            // The previous value as lower bound rejects any step back, and the target as upper
            // bound rejects overshoot.
            Assert.InRange(current, previous, 10f);
            previous = current;
        }
        MathAssert.Near(10f, current, 1e-3f);
    }

    [Fact]
    public void SmoothDampRespectsTheSpeedLimit()
    {
        float velocity = 0f;
        float step = Mathf.SmoothDamp(0f, 1000f, ref velocity, 0.5f, 2f, 0.1f);
        // The bound is speed limit times smoothing time, 2 × 0.5 = 1, even though the target is
        // 1000 away.
        Assert.InRange(step, 0f, 2f * 0.5f);
        Assert.True(velocity > 0f && velocity <= 2f + 1e-4f);
    }

    [Fact]
    public void SmoothDampAtTheTargetWithNoTimeStepGivesZeroVelocity()
    {
        // Distance over time would be 0 / 0 here. The velocity must come back as exactly 0,
        // neither NaN nor the 3 passed in.
        float velocity = 3f;
        Assert.Equal(4f, Mathf.SmoothDamp(4f, 4f, ref velocity, 0.2f, 10f, 0f));
        Assert.Equal(0f, velocity);
    }

    [Fact]
    public void SmoothDampAngleCrossesZeroTheShortWay()
    {
        float angle = 350f, velocity = 0f;
        // The angle is fed back without being reduced, so it climbs through 360 and settles at
        // 370, which is 10° one turn on.
        for (int i = 0; i < 300; i++)
            angle = Mathf.SmoothDampAngle(angle, 10f, ref velocity, 0.2f, float.PositiveInfinity, 1f / 30f);
        MathAssert.Near(370f, angle, 1e-2f);
    }

    /// <summary>
    /// The allowed gap grows with the size of the numbers: 0.5 is accepted at one million, while
    /// 0.00001 is rejected at 1. Around zero only a tiny gap passes, so 1e-40 already counts as
    /// different. Both argument orders must agree.
    /// </summary>
    [Theory]
    [InlineData(1f, 1.0000001f, true)]
    [InlineData(1f, 1.00001f, false)]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, float.Epsilon, true)]
    [InlineData(0f, 1e-40f, false)]
    [InlineData(1e6f, 1000000.5f, true)]
    [InlineData(-2f, 2f, false)]
    public void ApproximatelyIsRelative(float a, float b, bool expected)
    {
        Assert.Equal(expected, Mathf.Approximately(a, b));
        Assert.Equal(expected, Mathf.Approximately(b, a));
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 but 3.5 gives 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(0.49f, 0)]
    [InlineData(-0.51f, -1)]
    public void RoundToIntSendsHalvesToEven(float value, int expected)
    {
        Assert.Equal(expected, Mathf.RoundToInt(value));
        Assert.Equal(expected, Mathf.Round(value));
    }

    [Theory]
    [InlineData(-0.5f, -1, 0)]
    [InlineData(1.0f, 1, 1)]
    [InlineData(1.01f, 1, 2)]
    public void FloorAndCeilToInt(float value, int floor, int ceil)
    {
        Assert.Equal(floor, Mathf.FloorToInt(value));
        Assert.Equal(ceil, Mathf.CeilToInt(value));
    }

    /// <summary>
    /// Zero and negative values are not powers and give 0 from both searches. A tie goes up: 3 is
    /// as near to 2 as to 4 and yields 4. For int.MaxValue the next power, 2^31, does not fit in an
    /// int, so 2^30 is expected although it is smaller than the input.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, 0)]
    [InlineData(1, true, 1, 1)]
    [InlineData(3, false, 4, 4)]
    [InlineData(5, false, 8, 4)]
    [InlineData(7, false, 8, 8)]
    [InlineData(1024, true, 1024, 1024)]
    [InlineData(1025, false, 2048, 1024)]
    [InlineData(-8, false, 0, 0)]
    [InlineData(int.MaxValue, false, 1 << 30, 1 << 30)]
    public void PowersOfTwo(int value, bool isPower, int next, int closest)
    {
        Assert.Equal(isPower, Mathf.IsPowerOfTwo(value));
        Assert.Equal(next, Mathf.NextPowerOfTwo(value));
        Assert.Equal(closest, Mathf.ClosestPowerOfTwo(value));
    }

    [Fact]
    public void InterpolationHelpersClamp()
    {
        // An empty range gives 0 instead of dividing by zero.
        Assert.Equal(0f, Mathf.InverseLerp(5f, 5f, 7f));
        // A descending range works too: (2.5 − 10) / (0 − 10) = 0.75.
        Assert.Equal(0.75f, Mathf.InverseLerp(10f, 0f, 2.5f));
        Assert.Equal(1f, Mathf.InverseLerp(0f, 1f, 3f));
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 1.5f));
        Assert.Equal(15f, Mathf.LerpUnclamped(0f, 10f, 1.5f));
        Assert.Equal(5f, Mathf.SmoothStep(0f, 10f, 0.5f));
        Assert.Equal(0f, Mathf.SmoothStep(0f, 10f, -1f));
        // Zero counts as positive, so Sign does not return 0 for it.
        Assert.Equal(1f, Mathf.Sign(0f));
        Assert.Equal(-1f, Mathf.Sign(-0.1f));
        // An empty array gives 0 and does not throw.
        Assert.Equal(0f, Mathf.Max(Array.Empty<float>()));
        Assert.Equal(-3, Mathf.Min(4, -3, 9));
        Assert.Equal(9f, Mathf.Max(4f, -3f, 9f));
    }

    [Fact]
    public void ConstantsAreTheSinglePrecisionValues()
    {
        // Widening a float to double is exact, so these comparisons accept one float value and no
        // neighbour.
        Assert.Equal(0.01745329238474369, (double)Mathf.Deg2Rad);
        Assert.Equal(57.295780181884766, (double)Mathf.Rad2Deg);
        Assert.Equal(9.999999747378752e-06, (double)Vector3.kEpsilon);
    }

    [Fact]
    public void GammaAndLinearAreInverse()
    {
        // The samples include very dark values because the sRGB curve is a straight line below
        // about 0.04 and a power above it. The 0.214041 below is ((0.5 + 0.055) / 1.055)^2.4.
        foreach (float v in new[] { 0f, 0.002f, 0.04f, 0.2f, 0.5f, 0.9f, 1f })
            MathAssert.Near(v, Mathf.LinearToGammaSpace(Mathf.GammaToLinearSpace(v)), 1e-5f);
        MathAssert.Near(0.214041f, Mathf.GammaToLinearSpace(0.5f), 1e-5f);
    }

    [Fact]
    public void PerlinNoiseIsSmoothBoundedAndRepeatable()
    {
        // The extremes start at opposite ends of the range so that samples can only widen them.
        // The grid also covers negative x.
        float min = 1f, max = 0f;
        for (int i = 0; i < 200; i++)
        {
            for (int j = 0; j < 50; j++)
            {
                float x = i * 0.173f - 10f, y = j * 0.291f + 3f;
                float n = Mathf.PerlinNoise(x, y);
                Assert.InRange(n, 0f, 1f);
                Assert.Equal(n, Mathf.PerlinNoise(x, y));
                // A small move in x must change the noise only slightly, which rules out jumps
                // between cells.
                Assert.True(MathF.Abs(n - Mathf.PerlinNoise(x + 0.001f, y)) < 0.01f);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
            }
        }
        // A constant function would pass the checks in the loop; this one demands real variation.
        Assert.True(max - min > 0.5f);
    }
}
