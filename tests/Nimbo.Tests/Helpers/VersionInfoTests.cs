/*
 * Checks the version text kept in NimboHelper's process-wide map: pairs are joined as "key:value "
 * in the order their keys were first set, and clearing forgets values and places alike. Both tests
 * clear the map before asserting, so entries left by another test cannot show.
 */
using Xunit;

namespace Nimbo.Tests.Helpers;

/// <summary>The map is process-wide; tests that touch it share this collection so they never run at once.</summary>
[CollectionDefinition(Name)]
public sealed class VersionInfoCollection
{
    public const string Name = "NimboHelper version information";
}

[Collection(VersionInfoCollection.Name)]
public class VersionInfoTests
{
    [Fact]
    public void TextListsPairsInFirstSetOrderWithTrailingBlank()
    {
        NimboHelper.ClearVersionInfo();
        NimboHelper.SetVersionInfo("a", "1");
        NimboHelper.SetVersionInfo("b", "2");
        Assert.Equal("a:1 b:2 ", NimboHelper.GetVersionStr());

        // Setting a known key again replaces its value in place, so "a" stays ahead of "b".
        NimboHelper.SetVersionInfo("a", "3");
        Assert.Equal("a:3 b:2 ", NimboHelper.GetVersionStr());
        Assert.Equal("3", NimboHelper.TryGetVersionInfo("a"));
    }

    [Fact]
    public void ClearingEmptiesTheTextAndForgetsPlaces()
    {
        NimboHelper.SetVersionInfo("account", "u1");
        NimboHelper.SetVersionInfo("ver", "1.0");
        NimboHelper.ClearVersionInfo();

        Assert.Equal("", NimboHelper.GetVersionStr());
        Assert.Equal("", NimboHelper.TryGetVersionInfo("account"));
        Assert.Equal("", NimboHelper.TryGetVersionInfo("never set"));

        // The keys return in reverse order; a remembered place would put account first again.
        NimboHelper.SetVersionInfo("ver", "2.0");
        NimboHelper.SetVersionInfo("account", "u2");
        Assert.Equal("ver:2.0 account:u2 ", NimboHelper.GetVersionStr());
        NimboHelper.ClearVersionInfo();
    }
}
