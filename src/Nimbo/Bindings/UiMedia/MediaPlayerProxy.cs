using MediaPlayerEventT = global::Vantrel.Media.CinefeedVideo.MediaPlayerEvent;
using MediaPlayerT = global::Vantrel.Media.CinefeedVideo.MediaPlayer;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Vantrel.Media.CinefeedVideo;

/// <summary>Script class "Vantrel.Media.CinefeedVideo.MediaPlayer": the video player component.</summary>
[ScriptClass(typeof(MediaPlayerT))]
public static partial class MediaPlayerProxy
{
    [ScriptInstance] private static void Rewind(MediaPlayerT? mp, bool pause) => Live(mp).Rewind(pause);

    [ScriptInstance] private static void Play(MediaPlayerT? mp) => Live(mp).Play();

    [ScriptInstance] private static bool Play2(MediaPlayerT? mp) => Live(mp).Play2();

    [ScriptInstance] private static void Pause(MediaPlayerT? mp) => Live(mp).Pause();

    [ScriptInstance] private static void Stop(MediaPlayerT? mp) => Live(mp).Stop();

    [ScriptInstance] private static void CloseVideo(MediaPlayerT? mp) => Live(mp).CloseVideo();

    [ScriptInstance] private static bool GetM_AutoStart(MediaPlayerT? mp) => Live(mp).m_AutoStart;

    [ScriptInstance] private static void SetM_AutoStart(MediaPlayerT? mp, bool autoStart) => Live(mp).m_AutoStart = autoStart;

    [ScriptInstance] private static int GetM_VideoLocation(MediaPlayerT? mp) => (int)Live(mp).m_VideoLocation;

    /// <summary>Any integer is kept as it is.</summary>
    [ScriptInstance] private static void SetM_VideoLocation(MediaPlayerT? mp, int location) => Live(mp).m_VideoLocation = (MediaPlayerT.FileLocation)location;

    [ScriptInstance] private static MediaPlayerEventT GetEvents(MediaPlayerT? mp) => Live(mp).Events;

    /// <summary>ok, playing, seeking, paused, buffering, time (ms), can play, duration (ms).</summary>
    [ScriptInstance]
    private static (bool, bool, bool, bool, bool, float, bool, float) GetState(MediaPlayerT? mp)
    {
        bool ok = Live(mp).GetState(out bool playing, out bool seeking, out bool paused, out bool buffering, out float time, out bool canPlay, out float duration);
        return (ok, playing, seeking, paused, buffering, time, canPlay, duration);
    }

    [ScriptInstance] private static void Print(MediaPlayerT? mp) => Live(mp).Print();

    [ScriptInstance]
    private static bool OpenVideoFromFile(MediaPlayerT? mp, int location, string path, bool autoPlay) =>
        Live(mp).OpenVideoFromFile((MediaPlayerT.FileLocation)location, path, autoPlay);

    /// <summary>Kept for the videos opened later, and applied at once to an open one.</summary>
    [ScriptInstance]
    private static void SetMuted(MediaPlayerT? mp, bool muted)
    {
        Live(mp).m_Muted = muted;
        mp.Control?.MuteAudio(muted);
    }
}
