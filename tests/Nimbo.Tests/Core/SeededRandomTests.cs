/*
 * Pins down the number stream of SeededRandom in its two flavours. The default flavour is held to
 * fixed expected values, while the runtimeQuirks flavour is held both to fixed values and to
 * System.Random built from the same seed. A draw advances the generator's state, so the
 * comparisons depend on call order and both sides must be drawn in step.
 */
using System;
using System.Collections.Generic;
using SystemExt;
using Xunit;

namespace Nimbo.Tests.Core;

public class SeededRandomTests
{
    [Fact]
    public void RawSequenceMatchesIndependentImplementation()
    {
        // Computed with a separate implementation of the same steps, not with this class.
        var random = new SeededRandom(42);
        int[] expected = { 1436392141, 452123292, 156182454, 862438906, 249960977 };
        foreach (int value in expected)
            Assert.Equal(value, random.Next());
    }

    [Fact]
    public void RuntimeQuirksReproduceTheRuntimeGeneratorsReferenceValues()
    {
        var random = new SeededRandom(42, runtimeQuirks: true);
        int[] expected = { 1434747710, 302596119, 269548474, 1122627734, 361709742 };
        foreach (int value in expected)
            Assert.Equal(value, random.Next());
    }

    /// <summary>
    /// Edge values come first, such as int.MinValue, whose absolute value does not fit an int. The
    /// 40 random seeds come from a generator with a fixed seed, so a failing seed turns up again on
    /// the next run.
    /// </summary>
    public static IEnumerable<object[]> OracleSeeds()
    {
        int[] fixedSeeds = { 0, 1, -1, 42, -42, 12345, int.MaxValue, int.MinValue, int.MinValue + 1, 161803398, 161803399, -161803398 };
        foreach (int seed in fixedSeeds)
            yield return new object[] { seed };
        var pick = new Random(20240601);
        for (int i = 0; i < 40; i++)
            yield return new object[] { pick.Next(int.MinValue, int.MaxValue) };
    }

    /// <summary>
    /// The seeding, the four mixing passes and the subtraction step are shared by both flavours; with the runtime's
    /// three deviations switched on they must agree with the runtime's own generator call for call.
    /// </summary>
    [Theory]
    [MemberData(nameof(OracleSeeds))]
    public void SharedArithmeticAgreesWithRuntimeGenerator(int seed)
    {
        var mine = new SeededRandom(seed, runtimeQuirks: true);
        var runtime = new Random(seed);
        for (int call = 0; call < 20000; call++)
        {
            // Mixing integer and double draws also shows that both kinds advance the two
            // generators by the same amount.
            if (call % 2 == 0)
                Assert.Equal(runtime.Next(), mine.Next());
            else
                Assert.Equal(runtime.NextDouble(), mine.Sample());
        }
    }

    [Fact]
    public void NegativeSeedEqualsItsAbsoluteValue()
    {
        AssertSameStream(new SeededRandom(-42), new SeededRandom(42));
        AssertSameStream(new SeededRandom(-7), new SeededRandom(7));
    }

    [Fact]
    public void BytesAreTruncatedScaledSamples()
    {
        var bytes = new byte[64];
        new SeededRandom(9).NextBytes(bytes);
        var samples = new SeededRandom(9);
        // A sample of 0.5 gives 128. Both generators start from the same seed, so NextBytes must
        // use exactly one sample per byte for the two to stay aligned.
        foreach (byte b in bytes)
            Assert.Equal((byte)(int)(samples.Sample() * 256.0), b);
    }

    private static void AssertSameStream(SeededRandom a, SeededRandom b)
    {
        for (int i = 0; i < 1000; i++)
            Assert.Equal(a.Next(), b.Next());
    }
}
