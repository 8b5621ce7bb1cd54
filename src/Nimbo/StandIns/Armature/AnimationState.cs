using System;
using System.Collections.Generic;

namespace Armature;

/// <summary>
/// Plays animations on numbered tracks; higher tracks are posed over lower ones. Changing a track's animation
/// cross-fades for the mix that the state data gives the pair. Start, end, complete and event callbacks are queued
/// while the state changes and run once it is consistent again (so a callback may itself change animations):
/// the state's own callbacks first, then the entry's.
/// <list type="bullet">
/// <item>start: when an entry becomes its track's current entry;</item>
/// <item>end: when it stops being posed (replaced without a mix, at the end of the mix that replaces it, or cleared);</item>
/// <item>complete: each time a looping entry finishes a cycle, once when another one reaches its end;</item>
/// <item>event: for each event key that the entry's time passes, before the complete of the same cycle. An entry
/// being faded out still fires its events and completes until its mix is over.</item>
/// </list>
/// </summary>
public class AnimationState
{
    public delegate void TrackEntryDelegate(TrackEntry trackEntry);

    public delegate void TrackEntryEventDelegate(TrackEntry trackEntry, Armature.Event e);

    private enum Kind
    {
        Start,
        End,
        Complete,
        Event,
    }

    private readonly struct Queued
    {
        public Queued(Kind kind, TrackEntry entry, Armature.Event? e)
        {
            Kind = kind;
            Entry = entry;
            Fired = e;
        }

        public Kind Kind { get; }

        public TrackEntry Entry { get; }

        public Armature.Event? Fired { get; }
    }

    // Keeps cycle counting bounded when one huge step spans many loops of a very short animation.
    private const int MaxCyclesPerStep = 1000;

    private readonly List<TrackEntry?> tracks = new();
    private readonly List<Queued> queue = new();
    private readonly List<Animation> resets = new();
    private readonly List<Armature.Event> fired = new();
    private bool draining;

    public AnimationState(AnimationStateData data)
    {
        this.data = data ?? throw new ArgumentNullException(nameof(data), "animation state data cannot be null");
    }

    public readonly AnimationStateData data;

    public float TimeScale { get; set; } = 1f;

    public AnimationStateData Data => data;

    public event TrackEntryDelegate? Start;
    public event TrackEntryDelegate? End;
    public event TrackEntryDelegate? Complete;
    public event TrackEntryEventDelegate? Event;

    /// <summary>The current entry of every track, empty tracks as null.</summary>
    public IReadOnlyList<TrackEntry?> Tracks => tracks;

    public TrackEntry? GetCurrent(int trackIndex) => trackIndex >= 0 && trackIndex < tracks.Count ? tracks[trackIndex] : null;

    /// <summary>Plays the named animation on the track in place of its current entry (and of anything queued after it).</summary>
    public TrackEntry SetAnimation(int trackIndex, string animationName, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animationName);
        Animation animation = data.skeletonData.FindAnimation(animationName) ?? throw new ArgumentException("Animation not found: " + animationName, nameof(animationName));
        return SetAnimation(trackIndex, animation, loop);
    }

    public TrackEntry SetAnimation(int trackIndex, Animation animation, bool loop)
    {
        ArgumentNullException.ThrowIfNull(animation);
        TrackEntry? current = Track(trackIndex);
        TrackEntry entry = NewEntry(trackIndex, animation, loop);
        if (current != null)
            current.next = null;
        SetCurrent(trackIndex, entry, current);
        Drain();
        return entry;
    }

    /// <summary>
    /// Queues the named animation after the last entry of the track. A delay above 0 counts from when that entry
    /// starts; 0 or less counts back from its end, so the new animation starts that long before the old one ends
    /// (and then cross-fades for its mix). On an empty track it starts after the delay.
    /// </summary>
    public TrackEntry AddAnimation(int trackIndex, string animationName, bool loop, float delay)
    {
        ArgumentNullException.ThrowIfNull(animationName);
        Animation animation = data.skeletonData.FindAnimation(animationName) ?? throw new ArgumentException("Animation not found: " + animationName, nameof(animationName));
        return AddAnimation(trackIndex, animation, loop, delay);
    }

    public TrackEntry AddAnimation(int trackIndex, Animation animation, bool loop, float delay)
    {
        ArgumentNullException.ThrowIfNull(animation);
        TrackEntry? last = Track(trackIndex);
        TrackEntry entry = NewEntry(trackIndex, animation, loop);
        if (last == null)
        {
            entry.delay = Math.Max(0f, delay);
            SetCurrent(trackIndex, entry, null);
        }
        else
        {
            while (last.next != null)
                last = last.next;
            last.next = entry;
            if (delay <= 0f)
            {
                delay = Math.Max(0f, last.animationEnd - last.animationStart + delay);
            }
            entry.delay = delay;
        }
        Drain();
        return entry;
    }

    /// <summary>Empties the track: its entries end and what they posed returns to the setup pose at the next apply.</summary>
    public void ClearTrack(int trackIndex)
    {
        TrackEntry? current = GetCurrent(trackIndex);
        if (current == null)
            return;
        tracks[trackIndex] = null;
        if (current.mixingFrom != null)
        {
            Ended(current.mixingFrom);
            current.mixingFrom = null;
        }
        current.next = null;
        if (current.started)
            Ended(current);
        Drain();
    }

    public void ClearTracks()
    {
        for (int i = 0; i < tracks.Count; i++)
            ClearTrack(i);
    }

    /// <summary>Advances every track by <paramref name="delta"/> seconds (times the time scales) and runs the callbacks that came due.</summary>
    public void Update(float delta)
    {
        delta *= TimeScale;
        for (int i = 0; i < tracks.Count; i++)
        {
            TrackEntry? current = tracks[i];
            if (current == null)
                continue;
            float step = delta * current.timeScale;
            if (!current.started)
            {
                current.delay -= step;
                if (current.delay > 0f)
                    continue;
                step = -current.delay;
                current.delay = 0f;
                current.started = true;
                queue.Add(new Queued(Kind.Start, current, null));
            }
            if (current.mixingFrom != null)
            {
                TrackEntry from = current.mixingFrom;
                Advance(from, delta * from.timeScale);
                current.mixTime += step;
                if (current.mixTime >= current.mixDuration)
                {
                    current.mixingFrom = null;
                    Ended(from);
                }
            }
            Advance(current, step);
            TrackEntry? next = current.next;
            if (next != null && current.trackTime >= next.delay)
            {
                float overshoot = (current.trackTime - next.delay) / Math.Max(current.timeScale, 1e-6f) * next.timeScale;
                current.next = null;
                next.delay = 0f;
                SetCurrent(i, next, current);
                Advance(next, overshoot);
            }
        }
        Drain();
    }

    /// <summary>Poses the skeleton from every track, lowest first, without advancing time.</summary>
    public void Apply(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        // What replaced or cleared entries posed goes back to the setup pose; the tracks then pose over it.
        foreach (Animation a in resets)
            a.Apply(skeleton, 0f, false, 0f, MixBlend.Setup);
        resets.Clear();
        for (int i = 0; i < tracks.Count; i++)
        {
            TrackEntry? current = tracks[i];
            if (current == null || !current.started || current.animation == null)
                continue;
            MixBlend blend = i == 0 ? MixBlend.Setup : MixBlend.Current;
            TrackEntry? from = current.mixingFrom;
            if (from?.animation != null && current.mixDuration > 0f)
            {
                float mix = Math.Clamp(current.mixTime / current.mixDuration, 0f, 1f);
                from.animation.Apply(skeleton, from.AnimationTime, false, (1f - mix) * from.alpha, blend);
                current.animation.Apply(skeleton, current.AnimationTime, false, mix * current.alpha, MixBlend.Current);
            }
            else
                current.animation.Apply(skeleton, current.AnimationTime, false, current.alpha, blend);
        }
    }

    private TrackEntry? Track(int trackIndex)
    {
        if (trackIndex < 0)
            throw new ArgumentOutOfRangeException(nameof(trackIndex), "track index must be 0 or more");
        while (tracks.Count <= trackIndex)
            tracks.Add(null);
        return tracks[trackIndex];
    }

    private TrackEntry NewEntry(int trackIndex, Animation animation, bool loop) => new()
    {
        animation = animation,
        trackIndex = trackIndex,
        loop = loop,
        animationEnd = animation.duration,
        owner = this,
    };

    /// <summary>Makes <paramref name="entry"/> the track's current entry, fading from <paramref name="previous"/> when the pair has a mix.</summary>
    private void SetCurrent(int trackIndex, TrackEntry entry, TrackEntry? previous)
    {
        Track(trackIndex);
        tracks[trackIndex] = entry;
        if (previous != null)
        {
            // Only one fade per track: an older one still running ends now.
            if (previous.mixingFrom != null)
            {
                Ended(previous.mixingFrom);
                previous.mixingFrom = null;
            }
            if (!previous.started)
            {
                // Never played: dropped without callbacks of its own.
            }
            else
            {
                float mix = previous.animation != null && entry.animation != null ? data.GetMix(previous.animation, entry.animation) : 0f;
                if (mix > 0f)
                {
                    entry.mixingFrom = previous;
                    entry.mixDuration = mix;
                    entry.mixTime = 0f;
                }
                else
                    Ended(previous);
            }
        }
        if (entry.delay <= 0f)
        {
            entry.started = true;
            queue.Add(new Queued(Kind.Start, entry, null));
        }
    }

    private void Ended(TrackEntry entry)
    {
        if (entry.animation != null)
            resets.Add(entry.animation);
        queue.Add(new Queued(Kind.End, entry, null));
    }

    /// <summary>Moves the entry's track time on and queues the events and completes that the move passes.</summary>
    private void Advance(TrackEntry entry, float step)
    {
        float prev = entry.trackLast;
        float now = Math.Max(entry.trackTime + step, 0f);
        entry.trackTime = now;
        entry.trackLast = now;
        Animation? animation = entry.animation;
        if (animation == null)
            return;
        float start = entry.animationStart;
        float span = entry.animationEnd - start;
        if (!entry.loop || span <= 0f)
        {
            float lo = prev < 0f ? float.NegativeInfinity : Math.Min(prev, span);
            float hi = Math.Min(now, span);
            if (hi > lo || prev < 0f)
                Fire(entry, start + lo, start + hi);
            if ((prev < 0f || prev < span) && now >= span)
                queue.Add(new Queued(Kind.Complete, entry, null));
            return;
        }
        long firstCycle = prev < 0f ? 0 : (long)Math.Floor(prev / span);
        long lastCycle = (long)Math.Floor(now / span);
        if (lastCycle < firstCycle)
            return; // the clock went back (a negative time scale): no cycle is run through
        if (lastCycle - firstCycle > MaxCyclesPerStep)
            firstCycle = lastCycle - MaxCyclesPerStep;
        // The loop ends on the last cycle itself: at a clock so far on that the cycle number saturates, stepping past
        // it would wrap round and never end.
        for (long c = firstCycle; ; c++)
        {
            float lo = c == firstCycle && prev >= 0f ? prev - c * span : float.NegativeInfinity;
            float hi = c == lastCycle ? now - c * span : span;
            Fire(entry, start + lo, start + hi);
            if (c == lastCycle)
                break;
            queue.Add(new Queued(Kind.Complete, entry, null));
        }
    }

    private void Fire(TrackEntry entry, float lo, float hi)
    {
        EventTimeline? timeline = entry.animation?.events;
        if (timeline == null)
            return;
        fired.Clear();
        timeline.Collect(lo, hi, fired);
        foreach (Armature.Event e in fired)
            queue.Add(new Queued(Kind.Event, entry, e));
    }

    /// <summary>Runs the queued callbacks in order. A callback that throws leaves the rest queued for the next drain.</summary>
    private void Drain()
    {
        if (draining)
            return;
        draining = true;
        int done = 0;
        try
        {
            while (done < queue.Count)
            {
                Queued q = queue[done++];
                switch (q.Kind)
                {
                    case Kind.Start:
                        Start?.Invoke(q.Entry);
                        q.Entry.OnStart();
                        break;
                    case Kind.End:
                        End?.Invoke(q.Entry);
                        q.Entry.OnEnd();
                        break;
                    case Kind.Complete:
                        Complete?.Invoke(q.Entry);
                        q.Entry.OnComplete();
                        break;
                    case Kind.Event:
                        Event?.Invoke(q.Entry, q.Fired!);
                        q.Entry.OnEvent(q.Fired!);
                        break;
                }
            }
        }
        finally
        {
            queue.RemoveRange(0, done);
            draining = false;
        }
    }
}
