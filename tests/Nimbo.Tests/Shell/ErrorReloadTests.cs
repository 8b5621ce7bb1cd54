/*
 * Checks what happens when a script error reaches ReloadProxy.ShowErrorReload: the failed update
 * is marked in PlayerPrefs, the reload screen appears, and a crash report is written as JSON.
 * LoadLauncher supplies the proxy, and tests that leave it out show what the entry does alone.
 * Marking comes first and needs no proxy; the screen and the report do. The last two tests
 * exercise the text helpers MaskFirstMarker and SplitError directly.
 */
using System;
using System.IO;
using System.Linq;
using Newtonsoft.Json.Linq;
using Misc;
using NimboEngine;
using RuVev;
using Nimbo.Tests.Support;
using Xunit;
using ReloadScreen = RuVev.Reload;

namespace Nimbo.Tests.Shell;

public sealed class ErrorReloadTests : ReloadFixture
{
    /// <summary>
    /// Parses each crash report in the test's folder. The folder may not exist when nothing was
    /// reported, which counts as no reports and not as a failure.
    /// </summary>
    private JObject[] Reports()
    {
        string folder = Folder["crashes"];
        return Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.json").Select(f => JObject.Parse(File.ReadAllText(f))).ToArray()
            : Array.Empty<JObject>();
    }

    [Fact]
    public void The_first_error_shows_the_screen_and_is_reported_once_a_second_in_the_same_frame_only_marks_the_update()
    {
        LoadLauncher();
        PlayerPrefs.SetInt("updating", 1);
        const string error = "[string \"ui\"]:3: attempt to index a nil value\nstack traceback:\n\t[C]: in ?";

        ReloadProxy.ShowErrorReload(error);
        // Clears the mark left by the first call, so that a value of 1 afterwards can only come
        // from the second call. That call adds no screen, logged error or report.
        PlayerPrefs.SetInt("error_in_updating", 0);
        ReloadProxy.ShowErrorReload("second");

        ReloadScreen screen = ReloadScreen.Instance!;
        Assert.True(ApplicationStatus.IsReloading);
        // Said in full when it fails: the mark is made under the loader's keys, which another test once left set.
        Assert.True(PlayerPrefs.GetInt("error_in_updating") == 1,
            "error_in_updating " + PlayerPrefs.GetInt("error_in_updating") + ", updating " + PlayerPrefs.GetInt("updating")
            + ", the loader's keys " + ScriptBundleLoader.UpdatingKey + " / " + ScriptBundleLoader.UpdatingErrorKey
            + ", the persistent data folder " + Application.persistentDataPath + " (the test's " + Folder.Path + ")");
        Assert.Single(LiveObjects<ReloadScreen>());
        Assert.Equal(string.Empty, screen.LabelDetail!.text); // the error text is not for the player's eyes
        Assert.Equal(new[] { error }, Errors());
        JObject report = Assert.Single(Reports());
        Assert.Equal("lua error", (string?)report["name"]);
        // The report divides the error at its traceback line: the text before it becomes the
        // message, and the traceback opens the stack, followed by the host's own stack under its
        // heading.
        Assert.Equal("[string \"ui\"]:3: attempt to index a nil value", (string?)report["message"]);
        string stack = (string)report["stackTrace"]!;
        Assert.StartsWith("stack traceback:\n\t[C]: in ?\n\nCorlin StackTrace:\n", stack, StringComparison.Ordinal);
        Assert.Contains(nameof(The_first_error_shows_the_screen_and_is_reported_once_a_second_in_the_same_frame_only_marks_the_update), stack);
        // The host stack starts at the caller: this test's name is in it, the reporting entry's is
        // not.
        Assert.DoesNotContain(nameof(ReloadProxy.ShowErrorReload), stack);
        Assert.Equal(NimboHelper.GetVersionStr(), (string?)report["userId"]);
    }

    /// <summary>
    /// The qualified name is required, because with System imported too, a bare Object would be
    /// ambiguous.
    /// </summary>
    private static T[] LiveObjects<T>() where T : NimboEngine.Object => NimboEngine.Object.FindObjectsOfType<T>();

    [Fact]
    public void The_failure_is_marked_under_the_keys_scripts_gave_the_bundle_loader()
    {
        LoadLauncher();
        // The key names are static and outlive the test, so the finally block must put the usual
        // ones back, or later tests would look for the mark under the wrong key.
        ScriptBundleLoader.UpdatingKey = "trial";
        ScriptBundleLoader.UpdatingErrorKey = "trial_failed";
        try
        {
            PlayerPrefs.SetInt("trial", 1);
            ReloadProxy.ShowErrorReload("boom");
            Assert.Equal(1, PlayerPrefs.GetInt("trial_failed"));
            Assert.False(PlayerPrefs.HasKey("error_in_updating"));
        }
        finally
        {
            ScriptBundleLoader.UpdatingKey = PreferenceKeys.Updating;
            ScriptBundleLoader.UpdatingErrorKey = PreferenceKeys.UpdatingError;
        }
    }

    [Fact]
    public void Without_an_update_under_trial_no_failure_is_marked()
    {
        LoadLauncher();
        ReloadProxy.ShowErrorReload("boom");
        Assert.False(PlayerPrefs.HasKey("error_in_updating"));
    }

    [Fact]
    public void Without_the_proxy_the_entry_still_marks_the_update_then_refuses()
    {
        // A value other than 1 shows that the mark is always written as 1 here and not copied from
        // the update key.
        PlayerPrefs.SetInt("updating", 3);

        // No launcher is loaded, so the call throws. The mark is still found afterwards, which
        // means it was written before the refusal.
        var refused = Assert.Throws<InvalidOperationException>(() => ReloadProxy.ShowErrorReload("boom"));

        Assert.Equal("状态无效！", refused.Message);
        Assert.Equal(1, PlayerPrefs.GetInt("error_in_updating"));
        Assert.Empty(Reports());
    }

    [Fact]
    public void The_log_service_is_handed_the_message()
    {
        LoadLauncher();
        var service = Wired.Add<LogInterface>(new GameObject("Log"), (w, log) => w with { Log = log });

        ReloadProxy.ShowErrorReload("boom\nstack traceback:\n\tx");

        Assert.Contains("[app] crash not uploaded", service.sb.ToString());
    }

    [Fact]
    public void Script_call_errors_reach_the_screen_and_never_throw_into_the_call()
    {
        // Called before the launcher exists, this entry logs the invalid-state exception instead
        // of throwing it, unlike ReloadProxy.ShowErrorReload itself.
        Lua4Nimbo.HostWiring.Current.ShowErrorReload("early");
        Assert.Contains(Log.Lines, l => l.Type == LogType.Exception && l.Text.Contains("状态无效！"));

        LoadLauncher();
        Lua4Nimbo.HostWiring.Current.ShowErrorReload("late");
        Assert.True(ReloadScreen.Instance);
        Assert.Single(Reports());
    }

    /// <summary>
    /// The first marker found decides what is masked. In the first case that is ostraobj[12], so
    /// both of its copies change while ostraobj[-3] stays; in the second, -7 is masked and 7 is
    /// not. Brackets without a number are no marker.
    /// </summary>
    [Theory]
    [InlineData("a ostraobj[12] b ostraobj[12] c ostraobj[-3]", "a [!!!NimboObject] b [!!!NimboObject] c ostraobj[-3]")]
    [InlineData("ostraobj[-7]\nostraobj[-7] ostraobj[7]", "[!!!NimboObject]\n[!!!NimboObject] ostraobj[7]")]
    [InlineData("no marker ostraobj[] here", "no marker ostraobj[] here")]
    public void Only_the_first_handle_marker_is_masked_everywhere(string error, string masked)
    {
        Assert.Equal(masked, ReloadProxy.MaskFirstMarker(error));
    }

    /// <summary>
    /// A traceback must begin on its own line, either with the heading, in any case and spacing
    /// shown here, or with "level:" and a digit. The line break before it, \n or \r\n, goes to
    /// neither part, but the indentation stays with the stack.
    /// </summary>
    [Theory]
    [InlineData("msg\nstack traceback:\n\tline", "msg", "stack traceback:\n\tline")]
    [InlineData("msg\r\n  STACK   Traceback:\n\tline", "msg", "  STACK   Traceback:\n\tline")]
    [InlineData("first\nsecond\n\tlevel:2 in f", "first\nsecond", "\tlevel:2 in f")]
    [InlineData("msg stack traceback: on the same line", "msg stack traceback: on the same line", "")]
    [InlineData("msg\nlevel:x", "msg\nlevel:x", "")]
    public void The_error_splits_at_the_first_traceback_line_or_stays_whole(string error, string message, string traceback)
    {
        ReloadProxy.SplitError(error, "|host", out string gotMessage, out string gotStack);

        Assert.Equal(message, gotMessage);
        // The host's text is appended even when no traceback was found, so the stack is then just
        // "|host".
        Assert.Equal(traceback + "|host", gotStack);
    }
}
