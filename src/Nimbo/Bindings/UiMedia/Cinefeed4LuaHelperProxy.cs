using System;
using HelperT = global::Vantrel.Media.CinefeedVideo.Cinefeed4LuaHelper;
using MediaPlayerT = global::Vantrel.Media.CinefeedVideo.MediaPlayer;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Vantrel.Media.CinefeedVideo;

/// <summary>Script class "Vantrel.Media.CinefeedVideo.Cinefeed4LuaHelper": a player's events as three script callbacks.</summary>
[ScriptClass(typeof(HelperT))]
public static partial class Cinefeed4LuaHelperProxy
{
    [ScriptInstance]
    private static void RegisterProVideoEventListener(HelperT? helper, MediaPlayerT? player, Action ready, Action start, Action<bool> finish) =>
        Live(helper).RegisterProVideoEventListener(player!, ready, start, finish);
}
