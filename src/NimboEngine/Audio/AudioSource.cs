using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// Plays its clip (looping or not) and one-shots over it, which overlap each other and the clip. Pitch scales the
/// playing speed, so a pitch of 2 ends a clip in half its length. A spatial blend above 0 makes the sound fade
/// with its distance from the listener up to <see cref="maxDistance"/>; when more voices play than the output
/// has channels, those of the lowest priority (the highest number) run silently.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float volumeValue = 1f;
    private float pitchValue = 1f;
    private int priorityValue = 128;
    private float blendValue;

    [NonSerialized] private AudioVoice? main;

    // The clip's voice that ended last, made the next one by Play.
    [NonSerialized] private AudioVoice? endedMain;
    [NonSerialized] private readonly List<AudioVoice> shots = new();
    [NonSerialized] private bool pausedByCall;
    [NonSerialized] private bool prepared;

    public AudioClip? clip { get; set; }

    public float volume
    {
        get => volumeValue;
        set => volumeValue = Mathf.Clamp01(value);
    }

    public float pitch
    {
        get => pitchValue;
        set => pitchValue = Math.Clamp(value, -3f, 3f);
    }

    public bool loop { get; set; }

    public bool mute { get; set; }

    public bool playOnAwake { get; set; } = true;

    public bool ignoreListenerPause { get; set; }

    public bool ignoreListenerVolume { get; set; }

    public bool bypassEffects { get; set; }

    /// <summary>0 (the most important) … 256 (the least).</summary>
    public int priority
    {
        get => priorityValue;
        set => priorityValue = Math.Clamp(value, 0, 256);
    }

    /// <summary>0 flat, 1 fully positional.</summary>
    public float spatialBlend
    {
        get => blendValue;
        set => blendValue = Mathf.Clamp01(value);
    }

    public float panStereo { get; set; }

    public float minDistance { get; set; } = 1f;

    public float maxDistance { get; set; } = 500f;

    public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    public float dopplerLevel { get; set; } = 1f;

    public float spread { get; set; }

    /// <summary>Whether the clip or a one-shot is sounding (a paused source is not playing).</summary>
    public bool isPlaying => !Paused && (main is not null || shots.Count > 0);

    /// <summary>Whether every voice of the source lost its channel to voices of higher priority.</summary>
    public bool isVirtual
    {
        get
        {
            bool any = false;
            foreach (AudioVoice v in Voices())
            {
                if (v.audible)
                    return false;
                any = true;
            }
            return any;
        }
    }

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get => main?.position ?? 0f;
        set
        {
            if (main is not null && clip is { } c)
                main.position = Math.Clamp(value, 0f, c.length);
        }
    }

    public int timeSamples
    {
        get => clip is { } c ? (int)(time * c.frequency) : 0;
        set
        {
            if (clip is { } c && c.frequency > 0)
                time = (float)value / c.frequency;
        }
    }

    internal bool Paused => pausedByCall;

    /// <summary>The voices this source plays now (its clip first).</summary>
    public IEnumerable<AudioVoice> Voices()
    {
        if (main is not null)
            yield return main;
        foreach (AudioVoice v in shots)
            yield return v;
    }

    /// <summary>Plays the clip from its start, stopping what the clip played before (one-shots go on).</summary>
    public void Play()
    {
        ThrowIfDestroyed();
        StopMain();
        pausedByCall = false;
        if (!Ready(clip))
            return;
        // A sound played again and again (a hit) goes on in the voice it played in before.
        AudioVoice? ended = endedMain;
        endedMain = null;
        main = AudioMixer.Start(this, clip!, false, 1f, 0f, ended);
    }

    public void PlayDelayed(float delay)
    {
        if (delay <= 0f)
        {
            Play();
            return;
        }
        StopMain();
        AudioMixer.PlayLater(this, delay);
    }

    public void Stop()
    {
        ThrowIfDestroyed();
        AudioMixer.CancelLater(this);
        StopMain();
        foreach (AudioVoice v in shots.ToArray())
            AudioMixer.Stop(v);
        shots.Clear();
        pausedByCall = false;
    }

    public void Pause()
    {
        ThrowIfDestroyed();
        if (main is not null || shots.Count > 0)
            pausedByCall = true;
    }

    public void UnPause()
    {
        ThrowIfDestroyed();
        pausedByCall = false;
    }

    public void PlayOneShot(AudioClip clip) => PlayOneShot(clip, 1f);

    /// <summary>Plays the clip once over whatever the source plays, its volume scaled by <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale)
    {
        ThrowIfDestroyed();
        if (clip is null || !clip)
            throw new ArgumentNullException(nameof(clip), "PlayOneShot needs a clip");
        if (!Ready(clip))
            return;
        shots.Add(AudioMixer.Start(this, clip, true, Math.Max(0f, volumeScale), 0f));
    }

    public static void PlayClipAtPoint(AudioClip clip, Vector3 position) => PlayClipAtPoint(clip, position, 1f);

    /// <summary>Plays the clip once at a world position from an object of its own, which goes when the clip ends.</summary>
    public static void PlayClipAtPoint(AudioClip clip, Vector3 position, float volume)
    {
        if (clip is null || !clip)
            throw new ArgumentNullException(nameof(clip), "PlayClipAtPoint needs a clip");
        var go = new GameObject("Sound at point");
        go.transform.position = position;
        AudioSource s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.spatialBlend = 1f;
        s.volume = volume;
        s.Play();
        float scale = Time.timeScale < 0.01f ? 0.01f : Time.timeScale;
        Destroy(go, clip.length * scale);
    }

    internal void VoiceEnded(AudioVoice v)
    {
        if (ReferenceEquals(main, v))
        {
            endedMain = v;
            main = null;
        }
        else
        {
            int at = AudioMixer.IndexOf(shots, v);
            if (at >= 0)
                shots.RemoveAt(at);
        }
    }

    private void StopMain()
    {
        if (main is null)
            return;
        AudioMixer.Stop(main);
        endedMain = main;
        main = null;
    }

    private bool Ready(AudioClip? c)
    {
        if (c is null || !c)
            return false;
        if (c.loadState == AudioDataLoadState.Unloaded)
            c.LoadAudioData();
        if (c.loadState == AudioDataLoadState.Failed)
        {
            Debug.LogWarning("AudioSource on '" + name + "': the clip '" + c.name + "' failed to load (" + c.loadError + "); nothing plays.", this);
            return false;
        }
        return true;
    }

    // The first play finds its voice made and the mixer ready for it.
    internal override void OnEngineAwake()
    {
        AudioMixer.Prepare();
        prepared = true;
        if (clip)
            endedMain ??= new AudioVoice(this, clip!, false, 1f);
    }

    internal override void OnEngineEnable()
    {
        if (playOnAwake && clip && main is null)
            Play();
    }

    internal override void OnEngineDisable()
    {
        if (this)
            Stop();
    }

    internal override void OnEngineDestroy()
    {
        if (prepared)
            AudioMixer.Forget();
        prepared = false;
        AudioMixer.CancelLater(this);
        StopMain();
        foreach (AudioVoice v in shots.ToArray())
            AudioMixer.Stop(v);
        shots.Clear();
    }
}
