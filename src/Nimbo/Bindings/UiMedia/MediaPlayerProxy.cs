using MediaPlayerEventT = global::Vantrel.Media.CinefeedVideo.MediaPlayerEvent;
using MediaPlayerT = global::Vantrel.Media.CinefeedVideo.MediaPlayer;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Vantrel.Media.CinefeedVideo;

/// <summary>Script class "Vantrel.Media.CinefeedVideo.MediaPlayer": the video player component.</summary>
[ScriptClass(typeof(MediaPlayerT))]
public static partial class MediaPlayerProxy
{
    /// <summary>Back to the start; with `pause` true it pauses too. Nothing before a video was opened.</summary>
    [ScriptInstance] private static void Rewind(MediaPlayerT? mp, bool pause) => Live(mp).Rewind(pause);

    /// <summary>Plays when the video can play; otherwise it plays as soon as it can.</summary>
    [ScriptInstance] private static void Play(MediaPlayerT? mp) => Live(mp).Play();

    /// <summary>Plays only when the video can play now, and says whether it did; no later start is arranged.</summary>
    [ScriptInstance] private static bool Play2(MediaPlayerT? mp) => Live(mp).Play2();

    /// <summary>Only while playing; `Play` goes on from there.</summary>
    [ScriptInstance] private static void Pause(MediaPlayerT? mp) => Live(mp).Pause();

    /// <summary>Stops without rewinding; `Play` goes on from the same time.</summary>
    [ScriptInstance] private static void Stop(MediaPlayerT? mp) => Live(mp).Stop();

    /// <summary>
    /// Closes the video and drops its frame; a Closing event is sent when its meta data had been read.
    /// </summary>
    [ScriptInstance] private static void CloseVideo(MediaPlayerT? mp) => Live(mp).CloseVideo();

    /// <summary>Whether the video plays as soon as it can; true by default.</summary>
    [ScriptInstance] private static bool GetM_AutoStart(MediaPlayerT? mp) => Live(mp).m_AutoStart;

    /// <summary>Counts for the video being opened; `OpenVideoFromFile` and `Play` set it too.</summary>
    [ScriptInstance] private static void SetM_AutoStart(MediaPlayerT? mp, bool autoStart) => Live(mp).m_AutoStart = autoStart;

    /// <summary>A `MediaPlayer.FileLocation` number; 2, relative to the streaming assets folder, by default.</summary>
    [ScriptInstance] private static int GetM_VideoLocation(MediaPlayerT? mp) => (int)Live(mp).m_VideoLocation;

    /// <summary>Any integer is kept as it is.</summary>
    [ScriptInstance] private static void SetM_VideoLocation(MediaPlayerT? mp, int location) => Live(mp).m_VideoLocation = (MediaPlayerT.FileLocation)location;

    /// <summary>The player's event object, the same one every time.</summary>
    [ScriptInstance] private static MediaPlayerEventT GetEvents(MediaPlayerT? mp) => Live(mp).Events;

    /// <summary>ok, playing, seeking, paused, buffering, time (ms), can play, duration (ms).</summary>
    [ScriptInstance]
    private static (bool, bool, bool, bool, bool, float, bool, float) GetState(MediaPlayerT? mp)
    {
        bool ok = Live(mp).GetState(out bool playing, out bool seeking, out bool paused, out bool buffering, out float time, out bool canPlay, out float duration);
        return (ok, playing, seeking, paused, buffering, time, canPlay, duration);
    }

    /// <summary>
    /// Logs the player's state as three error lines (playing, seeking, paused, finished, buffering, muted, time in ms,
    /// buffering progress, range count); nothing before a video was opened.
    /// </summary>
    [ScriptInstance] private static void Print(MediaPlayerT? mp) => Live(mp).Print();

    /// <summary>
    /// Closes the open video and opens `path` under the location (a `MediaPlayer.FileLocation` number), playing once it
    /// can when `autoPlay` is true. False only for an empty path; a missing file, or a relative path that leaves its
    /// folder, sends an Error event (code 100) on the next frame. This build decodes nothing and shows a blank frame;
    /// the video's length and size come from a side file "name.ext.meta" ("3000 640x360") when there is one.
    /// </summary>
    [ScriptInstance]
    private static bool OpenVideoFromFile(MediaPlayerT? mp, int location, string path, bool autoPlay) =>
        Live(mp).OpenVideoFromFile((MediaPlayerT.FileLocation)location, path, autoPlay);

    /// <summary>Kept for the videos opened later, and applied at once to an open one.</summary>
    [ScriptInstance]
    private static void SetMuted(MediaPlayerT? mp, bool muted)
    {
        MediaPlayerT live = Live(mp);
        live.m_Muted = muted;
        live.Control?.MuteAudio(muted);
    }
}
