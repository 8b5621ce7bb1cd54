/*
 * Checks how ScriptBundleKeys reads three seeds from a text setting and that the bundle key
 * follows them. Seeds is static state, so each test ends with a reset.
 */
using System;
using Lua4Nimbo;
using Xunit;

namespace Nimbo.Tests.Script.Launch;

public sealed class BundleKeySeedTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards, so changed seeds
    /// are put back even when an assertion fails.
    /// </summary>
    public void Dispose() => ScriptBundleKeys.ResetSeeds();

    [Theory]
    [InlineData(null, 792402003, 1511514313, 1167830671)]
    [InlineData("  ", 792402003, 1511514313, 1167830671)]
    [InlineData("1, -2,3", 1, -2, 3)]
    public void The_setting_gives_the_seeds_and_its_absence_the_shipped_ones(string? text, int localize, int keyBlock, int scriptBlock) =>
        Assert.Equal(new KeySeeds(localize, keyBlock, scriptBlock), ScriptBundleKeys.ParseSeeds(text));

    /// <summary>
    /// The last row has three parts, but 99999999999 is beyond the int limit of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("1,2")]
    [InlineData("1,2,3,4")]
    [InlineData("secret,2,3")]
    [InlineData("1,2,99999999999")]
    public void A_malformed_setting_is_refused_without_repeating_it(string text)
    {
        var refused = Assert.Throws<FormatException>(() => ScriptBundleKeys.ParseSeeds(text));
        // Comparing the whole message proves that input such as "secret" is not echoed.
        Assert.Equal("NIMBO_BUNDLE_KEY_SEEDS must be three whole numbers separated by commas", refused.Message);
    }

    [Fact]
    public void Other_seeds_give_another_key_and_the_seeds_never_print()
    {
        byte[] shipped = ScriptBundleKeys.BundleKey();
        ScriptBundleKeys.Seeds = new KeySeeds(1, 2, 3);
        Assert.NotEqual(shipped, ScriptBundleKeys.BundleKey());
        // One seed is 1, so printing it would show that digit.
        Assert.DoesNotContain("1", ScriptBundleKeys.Seeds.ToString());
        ScriptBundleKeys.Seeds = ScriptBundleKeys.DefaultSeeds;
        Assert.Equal(shipped, ScriptBundleKeys.BundleKey());
    }
}
