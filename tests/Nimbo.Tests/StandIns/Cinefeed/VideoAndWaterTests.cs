/*
 * Tests the video player by opening small fake clips, stepping the engine by hand and reading what
 * the helper's callbacks and the player's state report. A clip is a dummy file with a text file
 * beside it that supplies its length and size, so nothing is decoded. Opening only begins the
 * work: length, playability and callbacks appear over the following calls to Engine.Step. The last
 * test covers the switch that turns all live SelkorWater components on or off through their static
 * list.
 */
using System.Collections.Generic;
using System.IO;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using NimboEngine;
using Vantrel.Media.CinefeedVideo;
using Xunit;

namespace Nimbo.Tests.StandIns.Cinefeed;

/// <summary>The video player's state machine seen through the script helpers, and the water switch.</summary>
[Collection(Tessel.TesselCollection.Name)]
public sealed class VideoAndWaterTests : System.IDisposable
{
    private readonly TempFolder folder = new();
    private readonly List<string> log = new();

    /// <summary>
    /// Engine state is static, so it is reset before each test as well as after it, whatever ran
    /// earlier.
    /// </summary>
    public VideoAndWaterTests() => Engine.Reset();

    public void Dispose()
    {
        Engine.Reset();
        folder.Dispose();
    }

    /// <summary>
    /// The meta text starts with the length in milliseconds and may add a size, as in "200 32x16".
    /// The path is the same each time, so a second call in one test overwrites the first clip.
    /// </summary>
    private string Video(string meta)
    {
        string path = Path.Combine(folder.Path, "clip.mp4");
        File.WriteAllBytes(path, new byte[] { 0 });
        File.WriteAllText(path + ".meta", meta);
        return path;
    }

    private (MediaPlayer, Cinefeed4LuaHelper) Player()
    {
        var go = new GameObject("video");
        MediaPlayer mp = go.AddComponent<MediaPlayer>();
        // Automatic opening is turned off so that each test decides when, and with which file, the
        // player opens.
        mp.m_AutoOpen = false;
        Cinefeed4LuaHelper helper = go.AddComponent<Cinefeed4LuaHelper>();
        return (mp, helper);
    }

    private void Register(Cinefeed4LuaHelper h, MediaPlayer mp) =>
        h.RegisterProVideoEventListener(mp, () => log.Add("ready"), () => log.Add("start"), ok => log.Add("finish " + ok));

    [Fact]
    public void Callbacks_follow_start_first_frame_and_finish_and_run_once_per_registration()
    {
        (MediaPlayer mp, Cinefeed4LuaHelper h) = Player();
        Register(h, mp);
        // The second registration adds to the first and does not replace it, so each stage is
        // logged twice before the next one begins. Ten steps of 0.05 s give 0.5 s, enough for the
        // 200 ms clip to finish.
        Register(h, mp);
        mp.OpenVideoFromFile(MediaPlayer.FileLocation.AbsolutePathOrURL, Video("200 32x16"), true);
        for (int i = 0; i < 10; i++)
            Engine.Step(0.05f);
        Assert.Equal(new[] { "start", "start", "ready", "ready", "finish True", "finish True" }, log);
        Assert.Equal(32, mp.TextureProducer!.width);
    }

    [Fact]
    public void A_missing_file_reports_failure()
    {
        (MediaPlayer mp, Cinefeed4LuaHelper h) = Player();
        Register(h, mp);
        // Opening a missing file does not throw. The failure arrives through the finish callback
        // with False, and neither start nor ready comes before it.
        mp.OpenVideoFromFile(MediaPlayer.FileLocation.AbsolutePathOrURL, Path.Combine(folder.Path, "none.mp4"), true);
        Engine.Step(0.05f);
        Assert.Equal(new[] { "finish False" }, log);
    }

    [Fact]
    public void Play2_starts_only_media_that_can_play_and_arranges_no_later_start()
    {
        (MediaPlayer mp, _) = Player();
        // Before anything is opened GetState returns false but still fills its values, with a time
        // of negative infinity and a length of 0.
        Assert.False(mp.GetState(out bool playing, out _, out _, out _, out float time, out bool canPlay, out float duration));
        Assert.Equal((false, float.NegativeInfinity, false, 0f), (playing, time, canPlay, duration));
        mp.OpenVideoFromFile(MediaPlayer.FileLocation.AbsolutePathOrURL, Video("3000"), false);
        Assert.True(mp.GetState(out _, out _, out _, out _, out _, out _, out duration));
        Assert.Equal(0f, duration);
        // Too early to play, so the call is refused. The two steps that follow make the clip
        // playable, and it must still not be running: a refused call is not remembered.
        Assert.False(mp.Play2());
        Engine.Step(0.05f);
        Engine.Step(0.05f);
        Assert.False(mp.Control!.IsPlaying());
        Assert.True(mp.Play2());
        Engine.Step(0.05f);
        Assert.True(mp.GetState(out playing, out _, out _, out _, out _, out canPlay, out duration));
        Assert.Equal((true, true, 3000f), (playing, canPlay, duration));
    }

    [Fact]
    public void Print_writes_three_entries_only_with_a_control()
    {
        using var logs = new LogCapture();
        (MediaPlayer mp, _) = Player();
        mp.Print();
        Assert.Empty(logs.Lines);
        mp.OpenVideoFromFile(MediaPlayer.FileLocation.AbsolutePathOrURL, Video("1000"), false);
        Engine.Step(0.05f);
        // The three entries are a rule of underscores, the values and a rule of dots. The line of
        // values is compared exactly, including the spaces at both ends.
        mp.Print();
        Assert.Equal(3, logs.Lines.Count);
        Assert.StartsWith(new string('_', 49), logs.Lines[0].Text);
        Assert.Equal(" False False True False False False 0 1 1 ", logs.Lines[1].Text);
        Assert.Equal(new string('.', 47), logs.Lines[2].Text);
    }

    /// <summary>
    /// A path that climbs out of the base folder resolves to null and does not throw.
    /// </summary>
    [Fact]
    public void A_relative_path_may_not_leave_its_folder() =>
        Assert.Null(MediaPlayer.ResolvePath(MediaPlayer.FileLocation.RelativeToPeristentDataFolder, "../../etc/passwd"));

    [Fact]
    public void The_water_switch_reaches_every_live_water_and_forgets_destroyed_ones()
    {
        // The switch must also work before this test has created any water.
        SelkorWater.SetAllEnable(false);
        SelkorWater a = new GameObject("a").AddComponent<SelkorWater>();
        SelkorWater b = new GameObject("b").AddComponent<SelkorWater>();
        SelkorWater.SetAllEnable(false);
        Assert.False(a.enabled || b.enabled);
        // Destroyed at once, so the next call to the switch already runs without it, and it must
        // be gone from the static list.
        Object.DestroyImmediate(b.gameObject);
        SelkorWater.SetAllEnable(true);
        Assert.True(a.enabled);
        Assert.DoesNotContain(b, SelkorWater.s_Instances);
    }
}
