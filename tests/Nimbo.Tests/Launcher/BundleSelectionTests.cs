/*
 * Checks which script bundles ScriptBundleLoader picks at launch, the installed ones or those in
 * the update folder, and what becomes of that folder. The selection tests run a first launch, lay
 * out an update through LauncherFixture, call Restart to reset the loader's static state, launch
 * again and read the static results. That order matters, because an update already present when a
 * version first starts is removed as a leftover of an older install. Smaller tests cover the
 * paths, the screen clear, the key block and DeleteBundleUpdate.
 */
using System;
using System.IO;
using System.Linq;
using Lua4Nimbo;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Launcher;

/// <summary>
/// xUnit creates a new instance for each test case, so each starts with a fresh fixture; Dispose
/// then puts the loader's statics and the host wiring back.
/// </summary>
public sealed class BundleSelectionTests : IDisposable
{
    private const string L = "localize.packbundle";
    private const string O = "operator.packbundle";

    private readonly LauncherFixture fx = new();

    public void Dispose() => fx.Dispose();

    [Fact]
    public void Folders_are_fixed_under_the_persistent_folder_and_the_packaged_assets()
    {
        fx.Launch();

        string data = Application.persistentDataPath;
        Assert.Equal(data + "/Update/", ScriptBundleLoader.BundleUpdatePath);
        Assert.Equal(data + "/Download/", ScriptBundleLoader.AssetDownLoadPath);
        Assert.Equal(data + "/SubPack/", ScriptBundleLoader.SubPackPath);
        Assert.Equal(Application.dataPath + "!assets/Data/", ScriptBundleLoader.BundleInstallPath);
        Assert.Contains(fx.Errors, e => e == "ANDROID");
    }

    [Fact]
    public void The_screen_is_cleared_to_opaque_black_leaving_depth_alone()
    {
        // The recording backend has to be installed before the launch, since the clear happens
        // while the loader starts.
        var screen = new NimboEngine.Rendering.HeadlessRenderBackend();
        PlatformServices.Install(new PlatformServices { Renderer = screen });

        fx.Launch();

        Assert.Equal(new[] { new NimboEngine.Rendering.RecordedClear(false, true, Color.black) }, screen.immediateClears);
    }

    /// <summary>
    /// Rows hold codes instead of full paths because the data is built before a fixture has set the
    /// application's folders. With only localize listed, its updated path stands alone and no
    /// trying is needed; in the rows where localize is not listed, both bundles are given and the
    /// try flag is set.
    /// </summary>
    public static TheoryData<string, string[]?, string[], bool, bool> Outcomes => new()
    {
        // case, listed bundles (null: no version file), expected paths (I/U: installed/updated), try, update kept
        { "no version file", null, new[] { "I" + L, "I" + O }, true, true },
        { "both listed", new[] { L, O }, new[] { "U" + L, "U" + O }, false, true },
        { "localize only", new[] { L }, new[] { "U" + L }, false, true },
        { "operator only", new[] { O }, new[] { "I" + L, "U" + O }, true, true },
        { "neither listed", Array.Empty<string>(), new[] { "I" + L, "I" + O }, true, true },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_update_is_used_for_exactly_the_bundles_its_version_file_vouches_for(
        string @case, string[]? listed, string[] expected, bool tryFlag, bool updateKept)
    {
        // Without this the launch under test would be the version's first and would delete the
        // update before its version file counted.
        FirstLaunchDone();
        if (listed == null)
        {
            // Both bundles are present but no version file is, so their mere presence must not get
            // them used.
            LauncherFixture.Write(fx.Update(L), "updated localize");
            LauncherFixture.Write(fx.Update(O), "updated operator");
        }
        else
        {
            fx.LayOutUpdate(listed);
        }
        fx.Restart();

        fx.Launch();

        Assert.True(ScriptBundleLoader.IsReady, @case);
        Assert.Equal(expected.Select(Resolve).ToArray(), ScriptBundleLoader.LocalizePaths);
        Assert.Equal(tryFlag, ScriptBundleLoader.NeedTryLocalizePaths);
        // An update that goes unused is still kept; only a failing version file removes it.
        Assert.Equal(updateKept, Directory.Exists(fx.UpdateFolder));
        Assert.Equal(0, fx.Reloads);
    }

    /// <summary>
    /// Each action lays out a valid update first and then breaks one aspect of it. The lower-case
    /// rows show that digests are compared with regard to case, as the same digests pass unchanged
    /// in the outcomes above.
    /// </summary>
    public static TheoryData<string, Action<LauncherFixture>> Failures => new()
    {
        { "localize digest in lower case", f => f.LayOutUpdate(new[] { L, O }, d => d.ToLowerInvariant()) },
        { "operator digest in lower case", f => f.LayOutUpdate(new[] { L, O }, d => d == Md5Of(f, O) ? d.ToLowerInvariant() : d) },
        { "operator alone with a wrong digest", f => f.LayOutUpdate(new[] { O }, _ => new string('0', 32)) },
        { "listed localize bundle missing", f => { f.LayOutUpdate(L, O); File.Delete(f.Update(L)); } },
        { "listed operator bundle missing", f => { f.LayOutUpdate(L, O); File.Delete(f.Update(O)); } },
        { "no bundleInfos", f => { f.LayOutUpdate(L); LauncherFixture.Write(f.Update("version"), "{\"bundles\": {}}"); } },
        { "bundleInfos not an object", f => { f.LayOutUpdate(L); LauncherFixture.Write(f.Update("version"), "{\"bundleInfos\": 3}"); } },
        { "entry without md5", f => { f.LayOutUpdate(L); LauncherFixture.Write(f.Update("version"), "{\"bundleInfos\": {\"" + L + "\": {}}}"); } },
        { "md5 not a text", f => { f.LayOutUpdate(L); LauncherFixture.Write(f.Update("version"), "{\"bundleInfos\": {\"" + L + "\": {\"md5\": 5}}}"); } },
        { "version file not JSON", f => { f.LayOutUpdate(L); LauncherFixture.Write(f.Update("version"), "{\"bundleInfos\": "); } },
        { "version file a JSON array", f => { f.LayOutUpdate(L); LauncherFixture.Write(f.Update("version"), "[1, 2]"); } },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_version_file_that_fails_in_any_way_removes_the_update_and_the_installed_bundles_are_used(
        string @case, Action<LauncherFixture> layOut)
    {
        FirstLaunchDone();
        layOut(fx);
        fx.Restart();

        fx.Launch();

        Assert.True(ScriptBundleLoader.IsReady, @case);
        Assert.False(Directory.Exists(fx.UpdateFolder), @case);
        Assert.Equal(new[] { Resolve("I" + L), Resolve("I" + O) }, ScriptBundleLoader.LocalizePaths);
        Assert.True(ScriptBundleLoader.NeedTryLocalizePaths);
        // No reload means the failure was dealt with inside the selection step and the launch
        // carried on to ready.
        Assert.Equal(0, fx.Reloads);
        // Logged as the exception the step caught; no deletion message of its own.
        Assert.Contains(fx.Platform.Log.Lines, l => l.Type == LogType.Exception);
        Assert.DoesNotContain(fx.Errors, e => e.Contains("删除更新文件", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, "文件无效1！")]
    [InlineData(false, "文件无效2！")]
    public void A_wrong_digest_is_reported_with_the_number_of_the_bundle(bool spoilLocalize, string message)
    {
        FirstLaunchDone();
        // The comparison picks one digest to spoil: with spoilLocalize true, the one equal to
        // localize's; with false, the one that differs from it, which is operator's. Replacing the
        // first character by X keeps the length but can match no hexadecimal digest.
        fx.LayOutUpdate(new[] { L, O }, d => (d == Md5Of(fx, L)) == spoilLocalize ? "X" + d.Substring(1) : d);
        fx.Restart();

        fx.Launch();

        Assert.Contains(fx.Platform.Log.Lines, l => l.Type == LogType.Exception && l.Text.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void Each_launch_makes_a_fresh_key_block_of_the_bundle_key_material()
    {
        fx.Launch();
        byte[] first = ScriptBundleLoader.Localize!;
        // Emptied so that the block read below can only come from the second launch.
        ScriptBundleLoader.Localize = null;
        fx.Launch();

        Assert.Equal(ScriptBundleKeys.BlockSize, first.Length);
        // Compares contents, while the next assertion compares references: the bytes are equal but
        // the array is a new one.
        Assert.Equal(ScriptBundleKeys.NewLocalize(), ScriptBundleLoader.Localize);
        Assert.NotSame(first, ScriptBundleLoader.Localize);
    }

    [Fact]
    public void Loose_script_texts_are_never_loaded()
    {
        var e = Assert.Throws<InvalidOperationException>(() => ScriptBundleLoader.LoadScriptText("lua/x.lua"));
        Assert.Equal("不该走到这！lua/x.lua", e.Message);
    }

    [Fact]
    public void DeleteBundleUpdate_without_an_update_folder_logs_nothing()
    {
        fx.Launch();
        // The launch itself logs errors, "ANDROID" among them, so the count is compared with an
        // earlier one and not with zero.
        int before = fx.Errors.Length;

        ScriptBundleLoader.DeleteBundleUpdate("加载失败，删除更新文件");

        Assert.Equal(before, fx.Errors.Length);
    }

    [Fact]
    public void DeleteBundleUpdate_removes_the_folder_that_scripts_set()
    {
        fx.Launch();
        // Ends in a slash like the path the loader sets for itself.
        string other = fx.Platform.Data("Elsewhere") + "/";
        LauncherFixture.Write(other + "localize.packbundle", "x");
        // A file in the default update folder shows that deletion follows the current value of
        // BundleUpdatePath and leaves the former folder alone.
        LauncherFixture.Write(fx.Update(L), "kept");
        ScriptBundleLoader.BundleUpdatePath = other;

        ScriptBundleLoader.DeleteBundleUpdate("加载失败，删除更新文件");

        Assert.False(Directory.Exists(other));
        Assert.True(File.Exists(fx.Update(L)));
        Assert.Equal("加载失败，删除更新文件", fx.Errors[^1]);
    }

    /// <summary>A first launch of this version, so that later launches judge the update on its own merits.</summary>
    private void FirstLaunchDone()
    {
        fx.Launch();
        fx.Restart();
    }

    /// <summary>
    /// Hashes the file as it is on disk now, so the bundle must already be written. Spoil functions
    /// may call this because LayOutUpdate writes both bundles before it passes on a digest.
    /// </summary>
    private static string Md5Of(LauncherFixture f, string bundle) => SystemExt.MD5Helper.ComputeFileHash(f.Update(bundle));

    /// <summary>
    /// Turns a table code into the path the loader should report: "Ulocalize.packbundle" becomes
    /// the persistent folder followed by "/Update/localize.packbundle". It has to run after the
    /// launch fixture has set those folders.
    /// </summary>
    private static string Resolve(string code) =>
        code[0] == 'I' ? LauncherFixture.InstalledPath(code.Substring(1)) : LauncherFixture.UpdatedPath(code.Substring(1));
}
