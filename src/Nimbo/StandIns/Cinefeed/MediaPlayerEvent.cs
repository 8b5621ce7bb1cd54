using System.Collections.Generic;

namespace Vantrel.Media.CinefeedVideo;

public enum ErrorCode
{
    None = 0,
    LoadFailed = 100,
    DecodeFailed = 200,
}

/// <summary>The player's event object: listeners receive the player, the event type and an error code.</summary>
public class MediaPlayerEvent
{
    public enum EventType
    {
        MetaDataReady,
        ReadyToPlay,
        Started,
        FirstFrameReady,
        FinishedPlaying,
        Closing,
        Error,
        SubtitleChange,
        Stalled,
        Unstalled,
    }

    public delegate void Listener(MediaPlayer mp, EventType et, ErrorCode errorCode);

    private readonly List<Listener> listeners = new();

    public bool HasListeners() => listeners.Count > 0;

    public void AddListener(Listener call) => listeners.Add(call);

    public void RemoveListener(Listener call) => listeners.Remove(call);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(MediaPlayer mp, EventType et, ErrorCode errorCode)
    {
        // A listener may register or remove others while the event runs: go over a copy.
        Listener[] now = listeners.ToArray();
        foreach (Listener l in now)
            l(mp, et, errorCode);
    }
}
