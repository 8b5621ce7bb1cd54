using System;
using System.IO;
using System.Linq;
using Lua4Nimbo;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Launcher;

/// <summary>The preference keys across simulated launches, the local settings file, and a start-up step that fails.</summary>
public sealed class LaunchStateTests : IDisposable
{
    private const string Reinstall = "覆盖安装，删除更新文件";
    private const string FailedLastTime = "上次更新出错，删除更新文件";

    private readonly LauncherFixture fx = new();

    public void Dispose() => fx.Dispose();

    private string[] Deletions => fx.Errors.Where(e => e.EndsWith("删除更新文件", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void First_launch_ever_deletes_nothing_and_records_the_version()
    {
        fx.Launch();

        Assert.Empty(Deletions);
        Assert.Equal(LauncherFixture.Version, PlayerPrefs.GetString("installed_version"));
        Assert.Equal(1, PlayerPrefs.GetInt("updating"));
        Assert.Equal(0, PlayerPrefs.GetInt("error_in_updating"));
        Assert.Equal(new[] { LauncherFixture.InstalledPath("localize.packbundle"), LauncherFixture.InstalledPath("operator.packbundle") },
            ScriptBundleLoader.LocalizePaths);
        Assert.True(ScriptBundleLoader.NeedTryLocalizePaths);
        Assert.Contains(LauncherFixture.Version, fx.Lines);
    }

    [Fact]
    public void Launches_walk_the_update_through_install_use_failure_and_a_new_version()
    {
        // An update left by an older install goes once, when this version first starts.
        fx.LayOutUpdate("localize.packbundle");
        fx.Launch();
        Assert.Equal(new[] { Reinstall }, Deletions);
        Assert.False(Directory.Exists(fx.UpdateFolder));

        // An update downloaded for this version is used, launch after launch.
        fx.LayOutUpdate("localize.packbundle", "operator.packbundle");
        for (int launch = 0; launch < 2; launch++)
        {
            fx.Restart();
            fx.Launch();
            Assert.Equal(new[] { Reinstall }, Deletions);
            Assert.False(ScriptBundleLoader.NeedTryLocalizePaths);
        }

        // A script error while updating marks the update as failed; the next launch removes it and clears the mark.
        PlayerPrefs.SetInt(ScriptBundleLoader.UpdatingErrorKey, 1);
        fx.Restart();
        fx.Launch();
        Assert.Equal(new[] { Reinstall, FailedLastTime }, Deletions);
        Assert.False(Directory.Exists(fx.UpdateFolder));
        Assert.Equal(0, PlayerPrefs.GetInt("error_in_updating"));
        Assert.Equal(1, PlayerPrefs.GetInt("updating"));
        Assert.True(ScriptBundleLoader.NeedTryLocalizePaths);

        // Installing a new version over this one removes the update once more and records the new version.
        fx.LayOutUpdate("localize.packbundle");
        Application.SetVersion("1.5.0");
        fx.Restart();
        fx.Launch();
        Assert.Equal(new[] { Reinstall, FailedLastTime, Reinstall }, Deletions);
        Assert.Equal("1.5.0", PlayerPrefs.GetString("installed_version"));
        Assert.True(ScriptBundleLoader.IsReady);
    }

    [Fact]
    public void A_failure_mark_without_an_update_folder_is_cleared_silently()
    {
        fx.Launch();
        PlayerPrefs.SetInt("error_in_updating", 1);
        PlayerPrefs.SetInt("updating", 0);
        fx.Restart();

        fx.Launch();

        Assert.Empty(Deletions);
        Assert.Equal(0, PlayerPrefs.GetInt("error_in_updating"));
        Assert.Equal(1, PlayerPrefs.GetInt("updating"));
    }

    [Fact]
    public void The_host_never_lowers_updating_even_when_scripts_raised_it()
    {
        fx.Launch();
        PlayerPrefs.SetInt("updating", 7);
        fx.Restart();

        fx.Launch();

        Assert.Equal(1, PlayerPrefs.GetInt("updating"));
    }

    [Fact]
    public void A_reload_creates_the_loader_again_and_keeps_it_ready()
    {
        fx.Launch();
        ScriptBundleLoader.Localize = null;
        fx.LayOutUpdate("localize.packbundle");

        // The same process: statics are kept, the scene makes a new loader.
        fx.Launch();

        Assert.True(ScriptBundleLoader.IsReady);
        Assert.NotNull(ScriptBundleLoader.Localize);
        Assert.Equal(new[] { LauncherFixture.UpdatedPath("localize.packbundle") }, ScriptBundleLoader.LocalizePaths);
    }

    public static TheoryData<string?, bool, bool> Settings => new()
    {
        // content of my.json (null: no file), IgnoreSdk before, IgnoreSdk after
        { null, true, true },
        { null, false, false },
        { "{\"ignore_sdk\": true}", false, true },
        { "{\"ignore_sdk\": false}", true, false },
        { "{\"ignore_sdk\": \"true\"}", true, false },
        { "{}", true, false },
        { "[true]", true, false },
        // Unreadable settings are reported and left out rather than failing every launch.
        { "{\"ignore_sdk\": tru", true, true },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void The_local_settings_file_sets_ignore_sdk_only_when_it_exists(string? content, bool before, bool after)
    {
        if (content != null)
            LauncherFixture.Write(fx.Platform.Data("my.json"), content);
        ScriptBundleLoader.IgnoreSdk = before;

        fx.Launch();

        Assert.Equal(after, ScriptBundleLoader.IgnoreSdk);
        Assert.True(ScriptBundleLoader.IsReady);
        Assert.Equal(0, fx.Reloads);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_platform_bridge_chooses_its_edition_from_the_local_settings(bool ignoreSdk, bool sdkEdition)
    {
        LauncherFixture.Write(fx.Platform.Data("my.json"), "{\"ignore_sdk\": " + (ignoreSdk ? "true" : "false") + "}");
        fx.Launch();

        PlatformInfo info = fx.Platform.CreatePlatformInfo();

        Assert.Equal(sdkEdition, info.obj is PlatformQarn);
    }

    [Fact]
    public void A_failing_start_up_step_removes_the_update_clears_the_mark_and_reloads_without_becoming_ready()
    {
        fx.Launch();
        fx.LayOutUpdate("localize.packbundle");
        PlayerPrefs.SetInt("error_in_updating", 1);
        fx.Restart();
        // A key name the preferences refuse fails the step after the failure mark was read.
        ScriptBundleLoader.UpdatingKey = null!;

        fx.Launch();

        Assert.False(ScriptBundleLoader.IsReady);
        Assert.Equal(1, fx.Reloads);
        Assert.False(Directory.Exists(fx.UpdateFolder));
        Assert.Equal(0, PlayerPrefs.GetInt("error_in_updating"));
    }
}
