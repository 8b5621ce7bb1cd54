/*
 * Pins the exact strings TheFirstCauseLua.LocalizePath returns for bundle paths; the paths are
 * plain text here, with no bundle packed or opened.
 */
using Lua4Nimbo;
using Xunit;

namespace Nimbo.Tests.Script.Launch;

/// <summary>
/// Expected results use forward slashes even for backslash input, and null gives an empty string.
/// </summary>
public class PathLocalizationTests
{
    /// <summary>
    /// Only an .apk path followed by assets, in either case, is cut to start there:
    /// base.apk!/assets/Data/x gives assets/Data/x, while .obb paths and base.apk!/lib keep their
    /// prefix.
    /// </summary>
    [Theory]
    [InlineData(@"C:\data\upd\localize.packbundle", "C:/data/upd/localize.packbundle")]
    [InlineData("jar:file:///data/app/base.apk!/assets/Data/localize.packbundle", "assets/Data/localize.packbundle")]
    [InlineData("/data/app/base.apk!assets/Data/localize.packbundle", "assets/Data/localize.packbundle")]
    [InlineData("file:///sdcard/x/localize.packbundle", "/sdcard/x/localize.packbundle")]
    [InlineData("jar:file:///sdcard/main.obb!/assets/Data/localize.packbundle", "jar:file:///sdcard/main.obb!/assets/Data/localize.packbundle")]
    [InlineData(@"D:\games\main.obb!\assets\Data\operator.packbundle", "D:/games/main.obb!/assets/Data/operator.packbundle")]
    [InlineData("/data/app/base.apk!/lib/Data/x.packbundle", "/data/app/base.apk!/lib/Data/x.packbundle")]
    [InlineData("JAR:FILE:///a.apk!/ASSETS/Data/x", "ASSETS/Data/x")]
    [InlineData("assets/Data/localize.packbundle", "assets/Data/localize.packbundle")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void BundlePathsAreLocalizedForTheRunner(string? path, string expected) =>
        Assert.Equal(expected, TheFirstCauseLua.LocalizePath(path));
}
