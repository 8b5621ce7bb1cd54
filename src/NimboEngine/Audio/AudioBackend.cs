using System;

namespace NimboEngine;

/// <summary>
/// Where sound goes. The engine runs every voice's clock itself (position, looping, pitch, what is audible); a
/// back end only turns voices into sound: it is told when a voice starts, changes and stops.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>For the log line that says which output is in use.</summary>
    string name { get; }

    /// <summary>The voice starts sounding at its position.</summary>
    void Start(AudioVoice voice);

    /// <summary>The voice's gain, pan, pitch, pause or audibility changed (called once a frame for live voices).</summary>
    void Update(AudioVoice voice);

    /// <summary>The voice ended or was stopped; whatever the back end holds for it goes.</summary>
    void Stop(AudioVoice voice);
}

/// <summary>One playing sound of a source: the source's clip, or a one-shot played over it.</summary>
public sealed class AudioVoice
{
    internal AudioVoice(AudioSource? source, AudioClip clip, bool oneShot, float volumeScale)
    {
        this.source = source;
        this.clip = clip;
        this.oneShot = oneShot;
        this.volumeScale = volumeScale;
    }

    /// <summary>Makes an ended voice a new one, as the constructor would have made it.</summary>
    internal void Reuse(AudioSource? newSource, AudioClip newClip, bool newOneShot, float newVolumeScale)
    {
        source = newSource;
        clip = newClip;
        oneShot = newOneShot;
        volumeScale = newVolumeScale;
        position = 0f;
        loop = false;
        gain = 0f;
        pan = 0f;
        pitch = 1f;
        paused = false;
        audible = true;
        Started = false;
        loops = 0;
        backendData = null;
    }

    public AudioSource? source { get; private set; }

    public AudioClip clip { get; private set; }

    public bool oneShot { get; private set; }

    internal float volumeScale { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public float position { get; internal set; }

    public bool loop { get; internal set; }

    /// <summary>0..1, everything applied: volumes, mute, distance.</summary>
    public float gain { get; internal set; }

    /// <summary>−1 left … 1 right.</summary>
    public float pan { get; internal set; }

    public float pitch { get; internal set; } = 1f;

    public bool paused { get; internal set; }

    /// <summary>False for a voice that lost its channel to voices of higher priority; its clock still runs.</summary>
    public bool audible { get; internal set; } = true;

    /// <summary>Whether the back end was told to start it (a clip still loading waits).</summary>
    internal bool Started { get; set; }

    /// <summary>Times it wrapped round to its start (a looping voice).</summary>
    public int loops { get; internal set; }

    /// <summary>What the back end keeps for this voice.</summary>
    public object? backendData { get; set; }
}

/// <summary>
/// The output of tests and of machines without a sound device: nothing is heard, every voice still runs on the
/// engine's clock. It counts what it was asked to do.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public string name => "silent";

    public int startCount { get; private set; }

    public int stopCount { get; private set; }

    public void Start(AudioVoice voice) => startCount++;

    public void Update(AudioVoice voice)
    {
    }

    public void Stop(AudioVoice voice) => stopCount++;

    public void Dispose()
    {
    }
}
