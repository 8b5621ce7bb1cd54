using MediaPlayerEventT = global::Vantrel.Media.CinefeedVideo.MediaPlayerEvent;

namespace Lua4Nimbo.NimboClass.Vantrel.Media.CinefeedVideo;

/// <summary>Script class "Vantrel.Media.CinefeedVideo.MediaPlayerEvent": a player's event object.</summary>
[ScriptClass(typeof(MediaPlayerEventT))]
public static partial class MediaPlayerEventProxy
{
    /// <summary>A new event object on its own, tied to no player; a player's own is its `GetEvents`.</summary>
    [ScriptStatic] private static MediaPlayerEventT New() => new MediaPlayerEventT();
}
