using System;
using System.Globalization;
using System.IO;
using NimboEngine;

namespace Vantrel.Media.CinefeedVideo;

/// <summary>
/// The platform player of this build. It decodes nothing: it keeps the state machine of a real player
/// (open → meta data → can play → playing → finished, with pause, seek, rewind, loop and mute), advances the
/// playback time with the frame clock and shows a blank texture of the video's size. A video file that does
/// not exist fails to open. The duration and the size come from an optional side file next to the video,
/// "name.ext.meta" holding "durationMs widthxheight" (for instance "3000 640x360"); without it the duration is
/// 0 (unknown, so playback runs until stopped) and the size 16 × 16.
/// </summary>
internal sealed class StandInPlatformPlayer : IMediaControl, IMediaInfo
{
    private enum Phase
    {
        Closed,
        Opening,
        Loaded,
        Failed,
    }

    private Phase phase = Phase.Closed;
    private bool playing;
    private bool paused;
    private bool finished;
    private bool muted;
    private bool looping;
    private float timeMs;
    private float durationMs;
    private int width = 16;
    private int height = 16;

    public Texture2D? Texture { get; private set; }

    public bool Failed => phase == Phase.Failed;

    public bool Open(string? path)
    {
        Close();
        bool url = path != null && path.Contains("://", StringComparison.Ordinal);
        if (string.IsNullOrEmpty(path) || (!url && !File.Exists(path)))
        {
            phase = Phase.Failed;
            return true;
        }
        durationMs = 0f;
        width = height = 16;
        string meta = path! + ".meta";
        if (!url && File.Exists(meta))
            ReadMeta(File.ReadAllText(meta));
        phase = Phase.Opening;
        return true;
    }

    private void ReadMeta(string text)
    {
        string[] parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length > 0 && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float d) && d >= 0f)
            durationMs = d;
        if (parts.Length > 1)
        {
            string[] wh = parts[1].Split('x');
            if (wh.Length == 2 && int.TryParse(wh[0], out int w) && int.TryParse(wh[1], out int h) && w > 0 && h > 0 && w <= 8192 && h <= 8192)
            {
                width = w;
                height = h;
            }
        }
    }

    public void Close()
    {
        phase = Phase.Closed;
        playing = paused = finished = false;
        timeMs = 0f;
        if (Texture)
            UnityLikeDestroy(Texture!);
        Texture = null;
    }

    private static void UnityLikeDestroy(Texture2D t) => NimboEngine.Object.DestroyImmediate(t);

    /// <summary>One frame of the player: finishes opening, advances time. Returns the events of this frame.</summary>
    public void Update(float dt, Action<MediaPlayerEvent.EventType> raise)
    {
        if (phase == Phase.Opening)
        {
            phase = Phase.Loaded;
            raise(MediaPlayerEvent.EventType.MetaDataReady);
            return;
        }
        if (phase != Phase.Loaded || !playing || paused)
            return;
        if (!Texture)
        {
            Texture = new Texture2D(width, height, TextureFormat.RGBA32, false) { name = "Cinefeed Frame" };
            raise(MediaPlayerEvent.EventType.FirstFrameReady);
            return;
        }
        timeMs += dt * 1000f;
        if (durationMs > 0f && timeMs >= durationMs)
        {
            if (looping)
                timeMs %= durationMs;
            else
            {
                timeMs = durationMs;
                playing = false;
                finished = true;
                raise(MediaPlayerEvent.EventType.FinishedPlaying);
            }
        }
    }

    public bool CanPlay() => phase == Phase.Loaded;

    public void Play()
    {
        if (!CanPlay())
            return;
        if (finished)
        {
            finished = false;
            timeMs = 0f;
        }
        playing = true;
        paused = false;
    }

    public void Pause()
    {
        if (playing)
            paused = true;
    }

    public void Stop()
    {
        playing = false;
        paused = false;
    }

    public void Rewind() => Seek(0f);

    public void Seek(float ms)
    {
        timeMs = Math.Clamp(ms, 0f, durationMs > 0f ? durationMs : float.MaxValue);
        finished = false;
    }

    public bool IsPlaying() => playing && !paused;

    public bool IsSeeking() => false;

    public bool IsPaused() => paused || (phase == Phase.Loaded && !playing);

    public bool IsFinished() => finished;

    public bool IsBuffering() => false;

    public bool IsMuted() => muted;

    public bool IsLooping() => looping;

    public void SetLooping(bool value) => looping = value;

    public void MuteAudio(bool mute) => muted = mute;

    public float GetCurrentTimeMs() => timeMs;

    public float GetBufferingProgress() => phase == Phase.Loaded ? 1f : 0f;

    public int GetBufferedTimeRangeCount() => phase == Phase.Loaded ? 1 : 0;

    public bool HasMetaData() => phase == Phase.Loaded;

    public float GetDurationMs() => durationMs;

    public int GetVideoWidth() => width;

    public int GetVideoHeight() => height;
}
