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
    private static readonly List<AudioVoice> Scratch = new();
    private static readonly ByPriority PriorityOrder = new();
    private static readonly List<(AudioSource Source, double Due)> Delayed = new();

    // The sources woken and not destroyed: the mixer's lists keep room for a voice and a one-shot of each.
    private static int sources;

    internal static double Clock { get; private set; }

    /// <summary>
    /// Made ready for a source that woke, so that its first sound (a hit's, long after the scene loaded) makes
    /// nothing: room in the lists of voices for the voices of every source, and the listener's registry.
    /// </summary>
    internal static void Prepare()
    {
        sources++;
        int room = 2 * sources;
        Voices.EnsureCapacity(room);
        Scratch.EnsureCapacity(room);
        Order.EnsureCapacity(room);
        _ = AudioListener.Active;
    }

    /// <summary>A source that woke is destroyed.</summary>
    internal static void Forget() => sources = Math.Max(0, sources - 1);

    /// <summary>Where <paramref name="v"/> is in <paramref name="list"/>, by reference; -1 when it is not.</summary>
    internal static int IndexOf(List<AudioVoice> list, AudioVoice v)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], v))
                return i;
        }
        return -1;
    }

    internal static IReadOnlyList<AudioVoice> Live => Voices;

    internal static void PlayLater(AudioSource source, float delay)
    {
        Delayed.RemoveAll(d => ReferenceEquals(d.Source, source));
        Delayed.Add((source, Clock + delay));
    }

    internal static void CancelLater(AudioSource source) => Delayed.RemoveAll(d => ReferenceEquals(d.Source, source));

    internal static void TrackLoading(AudioClip clip)
    {
        if (!Loading.Contains(clip))
            Loading.Add(clip);
    }

    /// <summary>
    /// Starts a voice; <paramref name="ended"/>, a voice of the caller's that has ended (stopped or run out, so
    /// neither the mixer nor a back end holds it), is made the new one instead of a new object.
    /// </summary>
    internal static AudioVoice Start(AudioSource? source, AudioClip clip, bool oneShot, float volumeScale, float position, AudioVoice? ended = null)
    {
        AudioVoice v;
        if (ended is not null && ended.backendData is null && IndexOf(Voices, ended) < 0)
        {
            ended.Reuse(source, clip, oneShot, volumeScale);
            v = ended;
        }
        else
        {
            v = new AudioVoice(source, clip, oneShot, volumeScale);
        }
        v.position = position;
        Voices.Add(v);
        Refresh(v);
        if (clip.loadState == AudioDataLoadState.Loaded)
            Begin(v);
        return v;
    }

    internal static void Stop(AudioVoice v)
    {
        int at = IndexOf(Voices, v);
        if (at < 0)
            return;
        Voices.RemoveAt(at);
        if (v.Started)
            Call(AudioSettings.backend, v, Op.Stop);
    }

    internal static void MoveVoices(IAudioBackend from, IAudioBackend to)
    {
        foreach (AudioVoice v in Voices)
        {
            if (!v.Started)
                continue;
            Call(from, v, Op.Stop);
            v.backendData = null;
            Call(to, v, Op.Start);
        }
    }

    private static void Begin(AudioVoice v)
    {
        v.Started = true;
        Call(AudioSettings.backend, v, Op.Start);
    }

    /// <summary>The mixer's frame, run by the engine's step after the players: the clock moves on by the frame's unscaled time.</summary>
    internal static void Advance()
    {
        float dt = Time.unscaledDeltaTime;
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
        Scratch.Clear();
        Scratch.AddRange(Voices);
        foreach (AudioVoice v in Scratch)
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
                Call(output, v, Op.Stop);
                v.backendData = null;
                Call(output, v, Op.Start);
            }
            else
            {
                Stop(v);
                s?.VoiceEnded(v);
            }
        }
        Scratch.Clear();
        Allocate();
        foreach (AudioVoice v in Voices)
        {
            if (v.Started)
                Call(output, v, Op.Update);
        }
    }

    private static void Allocate()
    {
        if (Voices.Count == 0)
            return;
        Order.Clear();
        Order.AddRange(Voices);
        // An insertion sort of its own: the library's sorts make a delegate per call, and voices are few.
        for (int i = 1; i < Order.Count; i++)
        {
            AudioVoice v = Order[i];
            int j = i - 1;
            while (j >= 0 && PriorityOrder.Compare(Order[j], v) > 0)
            {
                Order[j + 1] = Order[j];
                j--;
            }
            Order[j + 1] = v;
        }
        int real = Math.Max(0, AudioSettings.maxRealVoices);
        for (int i = 0; i < Order.Count; i++)
            Order[i].audible = i < real;
        Order.Clear();
    }

    private sealed class ByPriority : IComparer<AudioVoice>
    {
        public int Compare(AudioVoice? a, AudioVoice? b)
        {
            int pa = a?.source is { } sa ? sa.priority : 128, pb = b?.source is { } sb ? sb.priority : 128;
            return pa != pb ? pa.CompareTo(pb) : (b?.gain ?? 0f).CompareTo(a?.gain ?? 0f);
        }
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

    private enum Op
    {
        Start,
        Update,
        Stop,
    }

    // No lambdas here: a frame of the mixer allocates nothing.
    private static void Call(IAudioBackend output, AudioVoice v, Op op)
    {
        try
        {
            switch (op)
            {
                case Op.Start:
                    output.Start(v);
                    break;
                case Op.Update:
                    output.Update(v);
                    break;
                default:
                    output.Stop(v);
                    break;
            }
        }
        catch (Exception e)
        {
            // A failing output loses its sound, not the frame.
            Debug.LogException(e);
        }
    }
}
