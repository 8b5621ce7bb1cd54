/*
 * Adds polling and diagnostics to MediaPlayer, all going through Control and Info, which are null
 * until a player has been made and again after destruction.
 */
using System.Globalization;
using System.Text;
using NimboEngine;

namespace Vantrel.Media.CinefeedVideo;

public partial class MediaPlayer
{
    /// <summary>Starts playback when the media can play, without arranging a later start; returns whether it did.</summary>
    public bool Play2()
    {
        IMediaControl? control = Control;
        if (control == null || !control.CanPlay())
            return false;
        control.Play();
        // Counts the ready step as done: if a MetaDataReady listener calls this, the ready check
        // later in the same Update is skipped, so neither ReadyToPlay nor the automatic start
        // follows. Started is still raised.
        m_EventFired_ReadyToPlay = true;
        return true;
    }

    public void Print()
    {
        IMediaControl? c = Control;
        if (c == null)
            return;
        Debug.LogError("_________________________________________________" + Time.frameCount);
        var sb = new StringBuilder();
        // The values carry no labels; their order is playing, seeking, paused, finished,
        // buffering, muted, time in ms, buffering progress, buffered range count.
        sb.Append(' ').Append(c.IsPlaying() ? "True" : "False");
        sb.Append(' ').Append(c.IsSeeking() ? "True" : "False");
        sb.Append(' ').Append(c.IsPaused() ? "True" : "False");
        sb.Append(' ').Append(c.IsFinished() ? "True" : "False");
        sb.Append(' ').Append(c.IsBuffering() ? "True" : "False");
        sb.Append(' ').Append(c.IsMuted() ? "True" : "False");
        sb.Append(' ').Append(c.GetCurrentTimeMs().ToString("G7", CultureInfo.InvariantCulture));
        sb.Append(' ').Append(c.GetBufferingProgress().ToString("G7", CultureInfo.InvariantCulture));
        sb.Append(' ').Append(c.GetBufferedTimeRangeCount().ToString(CultureInfo.InvariantCulture));
        sb.Append(' ');
        Debug.LogError(sb.ToString());
        Debug.LogError("...............................................");
    }

    public bool GetState(out bool isPlaying, out bool isSeeking, out bool isPaused, out bool isBuffing,
        out float currentTimeMs, out bool canPlay, out float durationTimeMs)
    {
        IMediaControl? c = Control;
        IMediaInfo? info = Info;
        if (c == null || info == null)
        {
            isPlaying = isSeeking = isPaused = isBuffing = canPlay = false;
            // Negative infinity tells "no player" apart from a real position of 0.
            currentTimeMs = float.NegativeInfinity;
            durationTimeMs = 0f;
            return false;
        }
        isPlaying = c.IsPlaying();
        isSeeking = c.IsSeeking();
        isPaused = c.IsPaused();
        isBuffing = c.IsBuffering();
        currentTimeMs = c.GetCurrentTimeMs();
        canPlay = c.CanPlay();
        // The duration stays 0 until the meta data is loaded, and also afterwards when the media's
        // length is unknown.
        durationTimeMs = c.HasMetaData() ? info.GetDurationMs() : 0f;
        return true;
    }
}
