/*
 * Plays named clips on a game object through a list of states, one per clip name plus temporary
 * queued copies. Play, CrossFade, Blend and PlayQueued set up flags, weights and fades on these
 * states. Advance then does the frame's work in a fixed order: move time and fire events, step
 * fades, write the pose, end finished clips, start a waiting copy. Queued copies share the list
 * with the component's own states, so code that walks it has to mind IsQueuedClone and
 * WaitingInQueue. Enabling and disabling the component adds it to and removes it from
 * AnimationDriver.
 */
using System;
using System.Collections;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// The legacy animation player: named clips, each with its own <see cref="AnimationState"/>, played, cross-faded
/// and queued by name. Enabled states advance every frame between the updates and the late updates; the states
/// that count are mixed by weight and written to the objects below this one.
/// </summary>
public sealed class Animation : Behaviour, IEnumerable
{
    private readonly List<AnimationState> states = new();
    /// <summary>
    /// Resolved bindings per clip for this object; Sampler replaces an entry when the clip's
    /// Version has moved on.
    /// </summary>
    private readonly Dictionary<AnimationClip, ClipSampler> samplers = new();
    /// <summary>
    /// Working copy of the state list, reused so that Advance need not allocate one each frame.
    /// </summary>
    [NonSerialized] private readonly List<AnimationState> scratch = new();

    public AnimationClip? clip { get; set; }

    public bool playAutomatically { get; set; } = true;

    public WrapMode wrapMode { get; set; } = WrapMode.Default;

    public AnimationCullingType cullingType { get; set; } = AnimationCullingType.AlwaysAnimate;

    public bool animatePhysics { get; set; }

    /// <summary>The clips of the component, each under its own name (what scene files set).</summary>
    public AnimationClip?[] animations
    {
        get
        {
            var list = new List<AnimationClip?>();
            foreach (AnimationState s in states)
            {
                if (!s.IsQueuedClone)
                    list.Add(s.clip);
            }
            return list.ToArray();
        }
        // Replaces everything, queued copies included. Null entries are skipped, and of two clips
        // with the same name the later one stays, because AddClip replaces by name.
        set
        {
            foreach (AnimationState s in states)
                s.Kill();
            states.Clear();
            if (value is null)
                return;
            foreach (AnimationClip? c in value)
            {
                if (c)
                    AddClip(c!, c!.name);
            }
        }
    }

    /// <summary>
    /// A copy still waiting does not count; otherwise StartQueued, which acts only when nothing
    /// plays, would be held up by the very copy it should start.
    /// </summary>
    public bool isPlaying
    {
        get
        {
            foreach (AnimationState s in states)
            {
                if (s.enabled && !s.WaitingInQueue)
                    return true;
            }
            return false;
        }
    }

    public AnimationState? this[string name] => Find(name);

    public int GetClipCount()
    {
        int n = 0;
        foreach (AnimationState s in states)
        {
            if (!s.IsQueuedClone)
                n++;
        }
        return n;
    }

    /// <summary>
    /// Enumerates a copy of the list, so the caller may add or remove clips inside the loop. Queued
    /// copies are included.
    /// </summary>
    public IEnumerator GetEnumerator() => states.ToArray().GetEnumerator();

    public void AddClip(AnimationClip clip, string newName)
    {
        ArgumentNullException.ThrowIfNull(clip);
        ArgumentNullException.ThrowIfNull(newName);
        ThrowIfDestroyed();
        AnimationState? old = Find(newName);
        if (old is not null)
        {
            states.Remove(old);
            old.Kill();
        }
        // A replacement goes to the end of the list and starts with a fresh state; settings of the
        // old state are not carried over.
        states.Add(new AnimationState(this, clip, newName));
    }

    /// <summary>
    /// Finds only the component's own state; queued copies made from it stay in the list.
    /// </summary>
    public void RemoveClip(string clipName)
    {
        ThrowIfDestroyed();
        AnimationState? s = Find(clipName);
        if (s is null)
            return;
        states.Remove(s);
        s.Kill();
    }

    /// <summary>
    /// Removes each state that uses the clip, under whatever name, queued copies included. The loop
    /// runs backwards so that RemoveAt does not shift entries still to be visited.
    /// </summary>
    public void RemoveClip(AnimationClip clip)
    {
        ThrowIfDestroyed();
        for (int i = states.Count - 1; i >= 0; i--)
        {
            if (states[i].clip == clip)
            {
                states[i].Kill();
                states.RemoveAt(i);
            }
        }
    }

    public bool Play() => Play(PlayMode.StopSameLayer);

    /// <summary>
    /// Looks the default clip up by its name, so the result is false when no clip is set and also
    /// when none of that name was added to the component.
    /// </summary>
    public bool Play(PlayMode mode) => clip && Play(clip!.name, mode);

    public bool Play(string animation) => Play(animation, PlayMode.StopSameLayer);

    /// <summary>Starts the named clip at full weight; false when the component has no clip of that name.</summary>
    public bool Play(string animation, PlayMode mode)
    {
        ThrowIfDestroyed();
        AnimationState? s = Find(animation);
        if (s is null)
            return false;
        StopOthers(s, mode);
        Start(s);
        return true;
    }

    public void CrossFade(string animation) => CrossFade(animation, 0.3f, PlayMode.StopSameLayer);

    public void CrossFade(string animation, float fadeLength) => CrossFade(animation, fadeLength, PlayMode.StopSameLayer);

    /// <summary>Fades the named clip in and the others of its layer (or all) out over <paramref name="fadeLength"/>.</summary>
    public void CrossFade(string animation, float fadeLength, PlayMode mode)
    {
        ThrowIfDestroyed();
        AnimationState? s = Find(animation);
        if (s is null)
            return;
        // No time to fade means an immediate switch, which also stops the others at once.
        if (fadeLength <= 0f)
        {
            Play(animation, mode);
            return;
        }
        // The others keep running while they fade and are stopped by Advance once their weight
        // reaches zero.
        foreach (AnimationState other in states)
        {
            if (other != s && other.enabled && (mode == PlayMode.StopAll || other.layer == s.layer))
                FadeTo(other, 0f, fadeLength, true);
        }
        // A state that is already enabled keeps its time and present weight, so a clip caught
        // halfway through fading out rises again without a jump.
        if (!s.enabled)
        {
            s.weight = 0f;
            s.time = 0f;
            s.enabled = true;
        }
        FadeTo(s, 1f, fadeLength, false);
    }

    public void Blend(string animation) => Blend(animation, 1f, 0.3f);

    public void Blend(string animation, float targetWeight) => Blend(animation, targetWeight, 0.3f);

    /// <summary>
    /// Moves the weight of this one state and leaves the others alone. Unlike CrossFade, it does
    /// not set the time to zero when it enables the state.
    /// </summary>
    public void Blend(string animation, float targetWeight, float fadeLength)
    {
        AnimationState? s = Find(animation);
        if (s is null)
            return;
        if (!s.enabled)
        {
            s.weight = 0f;
            s.enabled = true;
        }
        FadeTo(s, targetWeight, fadeLength, false);
    }

    public AnimationState? PlayQueued(string animation) => PlayQueued(animation, QueueMode.CompleteOthers, PlayMode.StopSameLayer);

    public AnimationState? PlayQueued(string animation, QueueMode queue) => PlayQueued(animation, queue, PlayMode.StopSameLayer);

    /// <summary>
    /// Plays a copy of the named clip after the others have finished (or at once); the copy is removed when it
    /// has played. None when the component has no clip of that name.
    /// </summary>
    public AnimationState? PlayQueued(string animation, QueueMode queue, PlayMode mode)
    {
        ThrowIfDestroyed();
        AnimationState? source = Find(animation);
        if (source is null)
            return null;
        // The copy has its own time and weight, so a clip can be queued behind itself while it is
        // still playing.
        var copy = new AnimationState(this, source.clip, source.name + " (queued)")
        {
            IsQueuedClone = true,
            wrapMode = source.wrapMode,
            speed = source.speed,
            layer = source.layer,
            QueuedPlayMode = mode,
        };
        states.Add(copy);
        // With nothing playing there is nothing to wait for, so CompleteOthers starts the copy at
        // once too.
        if (queue == QueueMode.PlayNow || !isPlaying)
        {
            StopOthers(copy, mode);
            Start(copy);
        }
        else
        {
            copy.WaitingInQueue = true;
        }
        return copy;
    }

    public AnimationState? CrossFadeQueued(string animation, float fadeLength = 0.3f, QueueMode queue = QueueMode.CompleteOthers,
        PlayMode mode = PlayMode.StopSameLayer) => PlayQueued(animation, queue, mode);

    /// <summary>Stops every animation of the component and rewinds it; queued copies go away.</summary>
    public void Stop()
    {
        ThrowIfDestroyed();
        // Backwards, because StopState takes queued copies out of the list. Waiting copies are
        // dropped here as well, whereas StopOthers spares them.
        for (int i = states.Count - 1; i >= 0; i--)
            StopState(states[i]);
    }

    public void Stop(string animation)
    {
        ThrowIfDestroyed();
        if (Find(animation) is { } s)
            StopState(s);
    }

    public void Rewind()
    {
        foreach (AnimationState s in states)
            s.time = 0f;
    }

    public void Rewind(string animation)
    {
        if (Find(animation) is { } s)
            s.time = 0f;
    }

    /// <summary>
    /// True also while a started copy of the clip plays; copies are recognised by the suffix that
    /// PlayQueued puts on their name, so the two must stay in step.
    /// </summary>
    public bool IsPlaying(string animation)
    {
        AnimationState? s = Find(animation);
        if (s is { enabled: true })
            return true;
        foreach (AnimationState q in states)
        {
            if (q.IsQueuedClone && q.enabled && !q.WaitingInQueue && q.name == animation + " (queued)")
                return true;
        }
        return false;
    }

    /// <summary>Writes the current pose of the enabled states now.</summary>
    public void Sample() => ApplyPose();

    /// <summary>
    /// Skips queued copies, so lookups by name reach only the component's own states.
    /// </summary>
    private AnimationState? Find(string name)
    {
        foreach (AnimationState s in states)
        {
            if (!s.IsQueuedClone && s.name == name)
                return s;
        }
        return null;
    }

    private void StopOthers(AnimationState keep, PlayMode mode)
    {
        for (int i = states.Count - 1; i >= 0; i--)
        {
            AnimationState s = states[i];
            // Waiting copies are spared; otherwise starting one clip would empty the queue.
            if (s != keep && !s.WaitingInQueue && (mode == PlayMode.StopAll || s.layer == keep.layer))
                StopState(s);
        }
    }

    private static void Start(AnimationState s)
    {
        // A state already at full weight goes on from where it is, so calling Play every frame
        // does not restart it. One at weight 0.4, or a disabled one, starts again from time zero.
        bool running = s.enabled && s.weight >= 1f;
        s.WaitingInQueue = false;
        s.weight = 1f;
        s.TargetWeight = 1f;
        // Cancels any fade in progress, which would otherwise pull the weight down again and
        // perhaps stop the state.
        s.FadeSpeed = 0f;
        s.StopWhenFaded = false;
        if (!running)
        {
            s.time = 0f;
            s.enabled = true;
        }
    }

    private static void FadeTo(AnimationState s, float target, float length, bool stop)
    {
        s.TargetWeight = target;
        // Weight change per second: from 1 to 0 over 0.5 seconds gives 2, so a frame of 0.1
        // seconds moves the weight by 0.2. A state already at its target gets 0, which means no
        // fade.
        s.FadeSpeed = length > 0f ? Math.Abs(target - s.weight) / length : float.PositiveInfinity;
        s.StopWhenFaded = stop;
    }

    /// <summary>
    /// Rewinds the state and puts its weight back to 1. A queued copy lives only for one playing,
    /// so it is removed and killed; callers that loop over the states must allow for the list
    /// shrinking.
    /// </summary>
    private void StopState(AnimationState s)
    {
        s.enabled = false;
        s.time = 0f;
        s.weight = 1f;
        s.FadeSpeed = 0f;
        if (s.IsQueuedClone)
        {
            states.Remove(s);
            s.Kill();
        }
    }

    internal void Advance(float deltaTime)
    {
        if (!isActiveAndEnabled)
            return;
        GameObject go = gameObject;
        List<AnimationState> snapshot = scratch;
        snapshot.Clear();
        // Event calls and StopState can change the list during the loop, so the loop walks a copy.
        snapshot.AddRange(states);
        foreach (AnimationState s in snapshot)
        {
            // The last test skips a state that an earlier event call in this frame has removed.
            if (!s.enabled || s.WaitingInQueue || !s)
                continue;
            float from = s.time;
            bool first = s.JustStarted;
            s.JustStarted = false;
            s.time += deltaTime * s.speed;
            WrapMode wrap = s.EffectiveWrap;
            // Clips that do not repeat report time only up to their length, so a step past the end
            // asks for events up to the end and no further. Repeating clips pass the running time,
            // which this method does not wrap. Playing backwards fires no events.
            if (s.speed >= 0f)
                ClipEvents.Fire(s.clip, go, from, wrap is WrapMode.Loop or WrapMode.PingPong ? s.time : Math.Min(s.time, s.length), first, wrap, s, null);
            // An event call may have destroyed the component or its object; nothing may be posed
            // after that.
            if (!this || !go)
            {
                snapshot.Clear();
                return;
            }
            if (s.FadeSpeed > 0f)
            {
                float step = s.FadeSpeed * deltaTime;
                // Min and Max stop the weight exactly on the target: 0.9 with a step of 0.2
                // towards 1 gives 1, not 1.1. The equality test below relies on this.
                s.weight = s.weight < s.TargetWeight ? Math.Min(s.TargetWeight, s.weight + step) : Math.Max(s.TargetWeight, s.weight - step);
                if (s.weight == s.TargetWeight)
                {
                    s.FadeSpeed = 0f;
                    if (s.StopWhenFaded && s.weight <= 0f)
                        StopState(s);
                }
            }
        }
        ApplyPose();
        // Clips that play once end after their last pose was written.
        foreach (AnimationState s in snapshot)
        {
            if (s && s.enabled && !s.WaitingInQueue && s.EffectiveWrap == WrapMode.Once && s.length >= 0f && s.time >= s.length)
                StopState(s);
        }
        snapshot.Clear();
        // Comes after finished clips were stopped, so a waiting copy starts in the frame in which
        // the last one ended; Advance writes its first pose on its next call.
        StartQueued();
    }

    private void StartQueued()
    {
        if (isPlaying)
            return;
        // The first waiting copy in the list is the one queued earliest. StopOthers and Start may
        // change the list, so the loop has to be left right after them.
        foreach (AnimationState s in states)
        {
            if (s.WaitingInQueue)
            {
                StopOthers(s, s.QueuedPlayMode);
                Start(s);
                return;
            }
        }
    }

    private void ApplyPose()
    {
        GameObject go = gameObject;
        float total = 0f;
        for (int i = 0; i < states.Count; i++)
        {
            AnimationState s = states[i];
            if (!s.enabled || s.WaitingInQueue || s.weight <= 0f)
                continue;
            total += s.weight;
            // Each state is applied with its share of the weight summed so far. Weights 1, 1 and 2
            // give 1, 0.5 and 0.5; laid over one another these leave shares of 0.25, 0.25 and 0.5,
            // the weighted mean, without a first pass to find the total.
            Sampler(s.clip, go).Apply(s.SampleTime(s.time), s.weight / total);
        }
    }

    private ClipSampler Sampler(AnimationClip c, GameObject go)
    {
        // Resolves on first use and again after the clip's curves have changed, as a kept sampler
        // would go on using the old ones.
        if (!samplers.TryGetValue(c, out ClipSampler? s) || s.Version != c.Version)
        {
            s = ClipSampler.Resolve(c, go);
            samplers[c] = s;
        }
        return s;
    }

    internal override void OnEngineEnable()
    {
        AnimationDriver.Add(this);
        // Enabling again does not restart anything while a state is still playing.
        if (playAutomatically && clip && !isPlaying)
            Play(clip!.name);
    }

    internal override void OnEngineDisable() => AnimationDriver.Remove(this);

    internal override void OnEngineDestroy()
    {
        AnimationDriver.Remove(this);
        foreach (AnimationState s in states)
            s.Kill();
        states.Clear();
    }

    /// <summary>
    /// Copies settings and the component's own states with wrap mode, speed and layer. Time,
    /// weight, fades and queued copies are not taken over, and samplers are resolved anew for this
    /// object.
    /// </summary>
    internal override void CopyStateFrom(Component source, CloneContext context)
    {
        var from = (Animation)source;
        enabledSelf = from.enabledSelf;
        clip = from.clip;
        playAutomatically = from.playAutomatically;
        wrapMode = from.wrapMode;
        cullingType = from.cullingType;
        animatePhysics = from.animatePhysics;
        foreach (AnimationState s in from.states)
        {
            if (!s.IsQueuedClone)
                states.Add(new AnimationState(this, s.clip, s.name) { wrapMode = s.wrapMode, speed = s.speed, layer = s.layer });
        }
    }
}
