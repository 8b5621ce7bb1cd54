using MediaPlayerEventT = global::Vantrel.Media.CinefeedVideo.MediaPlayerEvent;
using MediaPlayerT = global::Vantrel.Media.CinefeedVideo.MediaPlayer;

namespace Lua4Nimbo.NimboClass.Vantrel.Media.CinefeedVideo;

/// <summary>Script class "Vantrel.Media.CinefeedVideo.MediaPlayer": the video player component.</summary>
[ScriptClass(typeof(MediaPlayerT))]
public static partial class MediaPlayerProxy
{
    [ScriptInstance] private static void Rewind(MediaPlayerT? mp, bool pause) => mp!.Rewind(pause);

    [ScriptInstance] private static void Play(MediaPlayerT? mp) => mp!.Play();

    [ScriptInstance] private static bool Play2(MediaPlayerT? mp) => mp!.Play2();

    [ScriptInstance] private static void Pause(MediaPlayerT? mp) => mp!.Pause();

    [ScriptInstance] private static void Stop(MediaPlayerT? mp) => mp!.Stop();

    [ScriptInstance] private static void CloseVideo(MediaPlayerT? mp) => mp!.CloseVideo();

    [ScriptInstance] private static bool GetM_AutoStart(MediaPlayerT? mp) => mp!.m_AutoStart;

    [ScriptInstance] private static void SetM_AutoStart(MediaPlayerT? mp, bool autoStart) => mp!.m_AutoStart = autoStart;

    [ScriptInstance] private static int GetM_VideoLocation(MediaPlayerT? mp) => (int)mp!.m_VideoLocation;

    /// <summary>Any integer is kept as it is.</summary>
    [ScriptInstance] private static void SetM_VideoLocation(MediaPlayerT? mp, int location) => mp!.m_VideoLocation = (MediaPlayerT.FileLocation)location;

    [ScriptInstance] private static MediaPlayerEventT GetEvents(MediaPlayerT? mp) => mp!.Events;

    /// <summary>ok, playing, seeking, paused, buffering, time (ms), can play, duration (ms).</summary>
    [ScriptInstance]
    private static (bool, bool, bool, bool, bool, float, bool, float) GetState(MediaPlayerT? mp)
    {
        bool ok = mp!.GetState(out bool playing, out bool seeking, out bool paused, out bool buffering, out float time, out bool canPlay, out float duration);
        return (ok, playing, seeking, paused, buffering, time, canPlay, duration);
    }

    [ScriptInstance] private static void Print(MediaPlayerT? mp) => mp!.Print();

    [ScriptInstance]
    private static bool OpenVideoFromFile(MediaPlayerT? mp, int location, string path, bool autoPlay) =>
        mp!.OpenVideoFromFile((MediaPlayerT.FileLocation)location, path, autoPlay);

    /// <summary>Kept for the videos opened later, and applied at once to an open one.</summary>
    [ScriptInstance]
    private static void SetMuted(MediaPlayerT? mp, bool muted)
    {
        mp!.m_Muted = muted;
        mp.Control?.MuteAudio(muted);
    }
}
