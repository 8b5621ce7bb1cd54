/*
 * Checks the engine's shared random generator: seeding, saving and restoring its state, range
 * bounds, and the geometric and colour draws. Draws advance one static state, so each test first
 * sets that state, by seed or by assignment, and does not depend on what ran before it. Draw seeds
 * and then collects consecutive values for the sequence comparisons. The range tests instead draw
 * many times and check bounds, and for integers also that the whole range is reached.
 */
using System;
using System.Collections.Generic;
using Xunit;

namespace NimboEngine.Tests;

// The generator is shared engine state: every test that draws from it lives in this one class, so none run in
// parallel with each other.
public class RandomTests
{
    private static float[] Draw(int seed, int count)
    {
        NimboEngine.Random.InitState(seed);
        var values = new float[count];
        for (int i = 0; i < count; i++)
            values[i] = NimboEngine.Random.value;
        return values;
    }

    [Fact]
    public void SameSeedGivesSameSequence()
    {
        // Draw reseeds on entry, so the second call starts over instead of continuing where the
        // first one stopped.
        Assert.Equal(Draw(42, 32), Draw(42, 32));
        Assert.NotEqual(Draw(42, 32), Draw(43, 32));
        Assert.Equal(Draw(0, 8), Draw(0, 8));
    }

    [Fact]
    public void SavedStateReplaysTheSequence()
    {
        NimboEngine.Random.InitState(7);
        _ = NimboEngine.Random.value;
        // Saved after one draw, so the state is in mid-sequence and not merely what the seed
        // gives. The replay must make the same calls in the same order, since each one advances
        // the state.
        NimboEngine.Random.State saved = NimboEngine.Random.state;
        int a = NimboEngine.Random.Range(0, 1000);
        float b = NimboEngine.Random.Range(-5f, 5f);
        NimboEngine.Random.state = saved;
        Assert.Equal(a, NimboEngine.Random.Range(0, 1000));
        Assert.Equal(b, NimboEngine.Random.Range(-5f, 5f));
    }

    [Fact]
    public void AllZeroStateDoesNotStickAtZero()
    {
        NimboEngine.Random.state = default;
        var seen = new HashSet<float>();
        for (int i = 0; i < 10; i++)
            seen.Add(NimboEngine.Random.value);
        // A generator stuck on one value would leave a single entry in the set.
        Assert.True(seen.Count > 1);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-3f, -2f)]
    [InlineData(5f, 1f)]
    [InlineData(2f, 2f)]
    public void FloatRangeStaysWithinInclusiveBounds(float min, float max)
    {
        NimboEngine.Random.InitState(99);
        // The case (5, 1) passes its bounds reversed, so they are sorted before the check. For (2,
        // 2) both limits are 2, so each draw must be exactly 2.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        for (int i = 0; i < 5000; i++)
            Assert.InRange(NimboEngine.Random.Range(min, max), lo, hi);
    }

    [Theory]
    [InlineData(0, 5, 0, 4)]
    [InlineData(-3, 3, -3, 2)]
    [InlineData(5, 0, 1, 5)]
    [InlineData(0, 1, 0, 0)]
    [InlineData(3, 3, 3, 3)]
    public void IntRangeExcludesTheMaximum(int min, int max, int lowest, int highest)
    {
        NimboEngine.Random.InitState(1234);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = NimboEngine.Random.Range(min, max);
            Assert.InRange(v, lowest, highest);
            seen.Add(v);
        }
        // Coverage as well as bounds: for (-3, 3) the count must be 2 - (-3) + 1 = 6. With
        // reversed arguments the second one is still the excluded end, so (5, 0) gives 1 to 5, and
        // equal arguments give that value.
        Assert.Equal(highest - lowest + 1, seen.Count);
    }

    [Fact]
    public void IntRangeOverTheWholeIntSpanDoesNotOverflow()
    {
        NimboEngine.Random.InitState(5);
        bool negative = false, positive = false;
        for (int i = 0; i < 200; i++)
        {
            // The span is 4294967295, which does not fit an int; a width computed in int
            // arithmetic would wrap to -1.
            int v = NimboEngine.Random.Range(int.MinValue, int.MaxValue);
            Assert.NotEqual(int.MaxValue, v);
            negative |= v < 0;
            positive |= v > 0;
        }
        Assert.True(negative && positive);
    }

    [Fact]
    public void GeometricDrawsStayOnOrInsideTheirShapes()
    {
        NimboEngine.Random.InitState(2024);
        for (int i = 0; i < 1000; i++)
        {
            MathAssert.Near(1f, NimboEngine.Random.onUnitSphere.magnitude, 1e-5f);
            Assert.True(NimboEngine.Random.insideUnitSphere.magnitude <= 1f + 1e-5f);
            Assert.True(NimboEngine.Random.insideUnitCircle.magnitude <= 1f + 1e-5f);
            Quaternion q = NimboEngine.Random.rotation;
            MathAssert.Near(1f, MathF.Sqrt(Quaternion.Dot(q, q)), 1e-5f);
        }
    }

    [Fact]
    public void ColorHsvDrawsWithinTheRanges()
    {
        NimboEngine.Random.InitState(3);
        for (int i = 0; i < 200; i++)
        {
            Color c = NimboEngine.Random.ColorHSV(0f, 1f, 0.5f, 1f, 0.25f, 0.75f, 0.2f, 0.4f);
            Color.RGBToHSV(c, out _, out float s, out float v);
            // Saturation and value are recovered from RGB, so rounding needs a tolerance. Alpha
            // takes no part in that conversion and is checked exactly.
            Assert.InRange(s, 0.5f - 1e-5f, 1f + 1e-5f);
            Assert.InRange(v, 0.25f - 1e-5f, 0.75f + 1e-5f);
            Assert.InRange(c.a, 0.2f, 0.4f);
        }
        // Both ends of each range are equal, so the result is fixed whatever the generator draws.
        MathAssert.Near(Color.red, NimboEngine.Random.ColorHSV(0f, 0f, 1f, 1f, 1f, 1f, 1f, 1f));
    }
}
