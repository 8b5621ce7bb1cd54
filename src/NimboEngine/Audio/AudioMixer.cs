using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// Runs every voice once a frame on the frames' unscaled time: moves it on by the time times its pitch, wraps or
/// ends it at the clip's end, works out its gain and pan against the listener, and gives the output channels to
/// the voices of highest priority (lowest number; the louder first among equals).
/// </summary>
internal static class AudioMixer
{
    private static readonly List<AudioVoice> Voices = new();
    private static readonly List<AudioClip> Loading = new();
    private static readonly List<AudioVoice> Order = new();
    private static readonly List<(AudioSource Source, double Due)> Delayed = new();
    private static bool attached;

    internal static double Clock { get; private set; }

    internal static IReadOnlyList<AudioVoice> Live => Voices;

    private static void Attach()
    {
        if (attached)
            return;
        attached = true;
        AnimationDriver.Attach();
        AnimationDriver.AfterPlayers += Advance;
    }

    internal static void PlayLater(AudioSource source, float delay)
    {
        Attach();
        Delayed.RemoveAll(d => ReferenceEquals(d.Source, source));
        Delayed.Add((source, Clock + delay));
    }

    internal static void CancelLater(AudioSource source) => Delayed.RemoveAll(d => ReferenceEquals(d.Source, source));

    internal static void TrackLoading(AudioClip clip)
    {
        Attach();
        if (!Loading.Contains(clip))
            Loading.Add(clip);
    }

    internal static AudioVoice Start(AudioSource? source, AudioClip clip, bool oneShot, float volumeScale, float position)
    {
        Attach();
        var v = new AudioVoice(source, clip, oneShot, volumeScale) { position = position };
        Voices.Add(v);
        Refresh(v);
        if (clip.loadState == AudioDataLoadState.Loaded)
            Begin(v);
        return v;
    }

    internal static void Stop(AudioVoice v)
    {
        if (!Voices.Remove(v))
            return;
        if (v.Started)
            Guard(() => AudioSettings.backend.Stop(v));
    }

    internal static void MoveVoices(IAudioBackend from, IAudioBackend to)
    {
        foreach (AudioVoice v in Voices)
        {
            if (!v.Started)
                continue;
            Guard(() => from.Stop(v));
            v.backendData = null;
            Guard(() => to.Start(v));
        }
    }

    private static void Begin(AudioVoice v)
    {
        v.Started = true;
        Guard(() => AudioSettings.backend.Start(v));
    }

    private static void Advance(float dt)
    {
        Clock += dt;
        for (int i = Loading.Count - 1; i >= 0; i--)
        {
            if (Loading[i].TryFinishLoading())
                Loading.RemoveAt(i);
        }
        for (int i = Delayed.Count - 1; i >= 0; i--)
        {
            (AudioSource source, double due) = Delayed[i];
            if (!source)
            {
                Delayed.RemoveAt(i);
            }
            else if (Clock >= due)
            {
                Delayed.RemoveAt(i);
                source.Play();
            }
        }
        IAudioBackend output = AudioSettings.backend;
        foreach (AudioVoice v in Voices.ToArray())
        {
            AudioSource? s = v.source;
            if (s is not null && !s)
            {
                Stop(v);
                continue;
            }
            if (!v.Started)
            {
                switch (v.clip.loadState)
                {
                    case AudioDataLoadState.Loaded:
                        Begin(v);
                        break;
                    case AudioDataLoadState.Loading:
                        continue;
                    default:
                        Stop(v);
                        continue;
                }
            }
            Refresh(v);
            if (v.paused)
                continue;
            float length = v.clip.length;
            v.position += dt * Math.Max(0f, v.pitch);
            if (v.position < length)
                continue;
            if (v.loop && length > 0f)
            {
                int wraps = (int)(v.position / length);
                v.position -= wraps * length;
                v.loops += wraps;
                // The output plays a clip once; a looping voice starts it again from its new position.
                Guard(() => output.Stop(v));
                v.backendData = null;
                Guard(() => output.Start(v));
            }
            else
            {
                Stop(v);
                s?.VoiceEnded(v);
            }
        }
        Allocate();
        foreach (AudioVoice v in Voices)
        {
            if (v.Started)
                Guard(() => output.Update(v));
        }
    }

    private static void Allocate()
    {
        Order.Clear();
        Order.AddRange(Voices);
        Order.Sort(static (a, b) =>
        {
            int pa = a.source is { } sa ? sa.priority : 128, pb = b.source is { } sb ? sb.priority : 128;
            return pa != pb ? pa.CompareTo(pb) : b.gain.CompareTo(a.gain);
        });
        int real = Math.Max(0, AudioSettings.maxRealVoices);
        for (int i = 0; i < Order.Count; i++)
            Order[i].audible = i < real;
        Order.Clear();
    }

    /// <summary>Gain, pan and pitch from the source and the listener as they are now.</summary>
    internal static void Refresh(AudioVoice v)
    {
        AudioSource? s = v.source;
        if (s is null || !s)
        {
            v.gain = Math.Clamp(v.volumeScale * AudioListener.volume, 0f, 1f);
            return;
        }
        v.pitch = s.pitch;
        v.loop = !v.oneShot && s.loop;
        v.paused = s.Paused || AudioListener.pause && !s.ignoreListenerPause;
        float gain = s.mute ? 0f : s.volume * v.volumeScale * AudioListener.volume;
        float pan = Math.Clamp(s.panStereo, -1f, 1f);
        float blend = Mathf.Clamp01(s.spatialBlend);
        if (blend > 0f && AudioListener.Active is { } listener)
        {
            Vector3 offset = s.transform.position - listener.transform.position;
            float distance = offset.magnitude;
            float attenuation = Attenuation(s, distance);
            gain *= 1f + (attenuation - 1f) * blend;
            if (distance > 1e-4f)
                pan = pan * (1f - blend) + Vector3.Dot(offset / distance, listener.transform.right) * blend;
        }
        v.gain = Math.Clamp(gain, 0f, 1f);
        v.pan = Math.Clamp(pan, -1f, 1f);
    }

    private static float Attenuation(AudioSource s, float distance)
    {
        float min = Math.Max(0.0001f, s.minDistance), max = Math.Max(min, s.maxDistance);
        if (distance >= max)
            return s.rolloffMode == AudioRolloffMode.Linear ? 0f : min / max;
        if (distance <= min)
            return 1f;
        return s.rolloffMode == AudioRolloffMode.Linear ? 1f - (distance - min) / (max - min) : min / distance;
    }

    private static void Guard(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            // A failing output loses its sound, not the frame.
            Debug.LogException(e);
        }
    }
}
