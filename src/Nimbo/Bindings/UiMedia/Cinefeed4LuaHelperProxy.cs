using System;
using HelperT = global::Vantrel.Media.CinefeedVideo.Cinefeed4LuaHelper;
using MediaPlayerT = global::Vantrel.Media.CinefeedVideo.MediaPlayer;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Vantrel.Media.CinefeedVideo;

/// <summary>Script class "Vantrel.Media.CinefeedVideo.Cinefeed4LuaHelper": a player's events as three script callbacks.</summary>
[ScriptClass(typeof(HelperT))]
public static partial class Cinefeed4LuaHelperProxy
{
    /// <summary>
    /// `ready` runs when the first frame is ready, `start` when playback starts, `finish(true)` at the end of the video
    /// and `finish(false)` on an error. Each call replaces the callbacks but adds one more listener to the player, so
    /// registering twice runs the latest callbacks twice; a nil player is an error.
    /// </summary>
    [ScriptInstance]
    private static void RegisterProVideoEventListener(HelperT? helper, MediaPlayerT? player, Action ready, Action start, Action<bool> finish) =>
        Live(helper).RegisterProVideoEventListener(Live(player), ready, start, finish);
}
