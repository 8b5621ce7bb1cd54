/*
 * Scripts drive a MediaPlayer and its Cinefeed4LuaHelper here, and the tests check what both the
 * scripts and the C# side see. The constructor puts both components on one object, hands them to
 * the script host as mp and helper, and writes a small clip to a temporary folder. The script
 * handlers append to the table log, which Log() joins with '|', while state() picks four of the
 * values of GetState. Opening a clip takes effect over frames, so a test opens, calls Frames, and
 * then reads the log or the state.
 */
using System.IO;
using Nimbo.TestSupport;
using Nimbo.Tests.StandIns.Tessel;
using Nimbo.Tests.Support;
using NimboEngine;
using Vantrel.Media.CinefeedVideo;
using Xunit;

namespace Nimbo.Tests.Bindings.UiMedia;

/// <summary>The video player's states and events driven and observed from scripts on the frame clock.</summary>
[Collection(BridgeHost.Collection)]
public sealed class VideoBindingTests : System.IDisposable
{
    private readonly UiWorld world = new();
    private readonly TempFolder folder = new();
    private readonly BindingHost s;
    private readonly MediaPlayer player;
    private readonly Cinefeed4LuaHelper helper;

    public VideoBindingTests()
    {
        s = new BindingHost(new BindingHostOptions { Dispatcher = false, DataFolder = false }, Bindings.TypeOnlyClasses.Missing(typeof(UITexture)));
        var go = new GameObject("video");
        player = go.AddComponent<MediaPlayer>();
        helper = go.AddComponent<Cinefeed4LuaHelper>();
        s.Host.SetGlobal("mp", player);
        s.Host.SetGlobal("helper", helper);
        folder.Write("intro.mp4", new byte[] { 0 });
        // The 300 in this sidecar text comes back as the eighth value of GetState, as 300.0, once
        // the clip has been opened.
        folder.Write("intro.mp4.meta", System.Text.Encoding.ASCII.GetBytes("300 64x36"));
        // select(n, ...) returns everything from position n onwards, but tostring looks at its
        // first argument, so state() gives exactly values 1, 2, 7 and 8.
        s.Run(@"log = {} function ready() log[#log + 1] = 'ready' end function start() log[#log + 1] = 'start' end
            function finish(ok) log[#log + 1] = 'finish ' .. tostring(ok) end
            function state() return table.concat({tostring(select(1, mp:GetState())), tostring(select(2, mp:GetState())), tostring(select(7, mp:GetState())), tostring(select(8, mp:GetState()))}, ' ') end");
    }

    /// <summary>
    /// Closes the script host before the world and the folder that its scripts were using.
    /// </summary>
    public void Dispose()
    {
        s.Dispose();
        world.Dispose();
        folder.Dispose();
    }

    private static void Frames(int n)
    {
        // Each pass hands the clock 0.1, so Frames(3) advances it by 0.3 in all.
        for (int i = 0; i < n; i++)
            BridgeHost.Frame(0.1f);
    }

    private string Log() => s.Eval("table.concat(log, '|')");

    [Fact]
    public void A_video_opens_starts_shows_its_first_frame_and_finishes_through_the_script_callbacks()
    {
        // Counting with select('#') pins the number of results at eight even if some were nil. The
        // inner parentheses cut select to one value per position. On a fresh player the sixth
        // value is -inf and the eighth 0.0; the other six are false.
        Assert.Equal("8 false false false false false -inf false 0.0", s.Eval("select('#', mp:GetState()) .. ' ' .. table.concat((function(...) local t = {} for i = 1, select('#', ...) do t[i] = tostring((select(i, ...))) end return t end)(mp:GetState()), ' ')"));
        s.Run("helper:RegisterProVideoEventListener(mp, ready, start, finish)");
        Assert.Equal("true", s.Eval("tostring(mp:OpenVideoFromFile(0, '" + folder["intro.mp4"] + "', true))"));
        Frames(3);
        // The log keeps the order of arrival: start comes before ready.
        Assert.Equal("start|ready", Log());
        Assert.Equal("true true true 300.0", s.Eval("state()"));
        s.Run("mp:Pause()");
        Assert.Equal("true", s.Eval("tostring(select(4, mp:GetState()))"));
        s.Run("mp:Play()");
        Frames(5);
        // Five more frames after resuming bring the clip to its end, and finish receives true; a
        // clip that fails to open gives false instead.
        Assert.Equal("start|ready|finish true", Log());
        Assert.Equal("true false", s.Eval("tostring(select(1, mp:GetState())) .. ' ' .. tostring(select(2, mp:GetState()))"));
        s.Run("mp:Rewind(true) mp:CloseVideo()");
        Assert.Equal("false", s.Eval("tostring(select(7, mp:GetState()))"));
    }

    [Fact]
    public void A_missing_video_reports_a_failed_finish_and_twice_registered_handlers_run_twice()
    {
        // The first registration passes an empty finish function, yet the log below shows finish
        // twice. Both registrations stay subscribed, and both report through the functions given
        // last.
        s.Run("helper:RegisterProVideoEventListener(mp, ready, start, function() end) helper:RegisterProVideoEventListener(mp, ready, start, finish)");
        s.Run("mp:OpenVideoFromFile(0, '" + folder["missing.mp4"] + "', true)");
        Frames(1);
        Assert.Equal("finish false|finish false", Log());
        // The 3 and the 5 are the argument's position and the argument count; the helper itself
        // counts as the first, so ready stands third.
        s.Fails("helper:RegisterProVideoEventListener(mp, nil, start, finish)", BindingHost.Mismatch("LUA_TNIL", 3, 5, "System.Action"));
        s.Fails("helper:RegisterProVideoEventListener(mp, ready, start, 5)", BindingHost.Mismatch("LUA_TNUMBER", 5, 5, "System.Action<System.Boolean>"));
        s.Fails("helper:RegisterProVideoEventListener(nil, ready, start, finish)");
    }

    [Fact]
    public void Flags_and_locations_are_stored_as_given_before_a_video_is_set_up()
    {
        using var log = new LogCapture();
        s.Run("mp:SetM_AutoStart(false)");
        // With nothing opened, Play2 returns false and leaves the auto-start flag alone, whereas
        // Play below turns that flag on.
        Assert.Equal("false false", s.Eval("tostring(mp:Play2()) .. ' ' .. tostring(mp:GetM_AutoStart())"));
        s.Run("mp:Play()");
        Assert.Equal("true", s.Eval("tostring(mp:GetM_AutoStart())"));
        // Location 9 is read back unchanged, so the setter stores the number without mapping it to
        // a known location.
        s.Run("mp:SetM_VideoLocation(9) mp:SetMuted(true) mp:Print() mp:Stop()");
        Assert.Equal("9 true", s.Eval("mp:GetM_VideoLocation() .. ' ' .. tostring(mp:GetEvents() ~= nil)"));
        Assert.True(player.m_Muted);
        Assert.DoesNotContain(log.Lines, l => l.Type == LogType.Error);
        // Scripts must use the member name with exactly this spelling,
        // RelativeToPeristentDataFolder.
        Assert.Equal("4 0", s.Eval("S('Vantrel.Media.CinefeedVideo.MediaPlayer.FileLocation').RelativeToPeristentDataFolder .. ' ' .. S('Vantrel.Media.CinefeedVideo.MediaPlayer.FileLocation').AbsolutePathOrURL"));
        Assert.Equal("true", s.Eval("S('Vantrel.Media.CinefeedVideo.MediaPlayerEvent').New() ~= mp:GetEvents()"));

        // Opened and playing, the mute reaches the playback at once.
        s.Run("mp:OpenVideoFromFile(4, '../x.mp4', false)");
        Assert.Equal("4", s.Eval("mp:GetM_VideoLocation()"));
        s.Run("mp:SetMuted(false)");
        Assert.False(player.Control!.IsMuted());
    }

    [Fact]
    public void The_texture_adaptor_follows_its_player()
    {
        UITexture widget = world.Add<UITexture>(0, 64, 36);
        var adaptor = widget.gameObject.AddComponent<ApplyToTextureWidgetTessel>();
        s.Host.SetGlobal("adaptor", adaptor);
        s.Host.SetGlobal("widget", widget);
        s.Run("adaptor:Set_uiTexture(widget) adaptor:SetPlayer(mp)");
        Assert.Equal("true true", s.Eval("tostring(adaptor:Get_uiTexture() == widget) .. ' ' .. tostring(adaptor:GetPlayer() == mp)"));
        // The same player is set a second time before opening; the texture must still arrive.
        s.Run("adaptor:SetPlayer(mp) mp:OpenVideoFromFile(0, '" + folder["intro.mp4"] + "', true)");
        Frames(4);
        Assert.NotNull(widget.mainTexture);
        // The widget shows the very object the player produces, not a copy of it.
        Assert.Same(player.TextureProducer, widget.mainTexture);
        // Detaching the player clears the widget's texture by the next frame.
        s.Run("adaptor:SetPlayer(nil)");
        Frames(1);
        Assert.Null(widget.mainTexture);
        Assert.Equal("nil", s.Eval("tostring(adaptor:GetPlayer())"));
    }
}
