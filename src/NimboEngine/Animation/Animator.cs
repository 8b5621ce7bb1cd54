/*
 * Runs state machines over clips. Bind builds the running state from the controller when it is
 * first needed: one LayerRun per layer and the parameter values, keyed by name hash.
 * AnimationDriver calls FrameUpdate, which settles culling and calls Step; Update calls Step
 * directly. Step moves the layers' times, fires events, then finishes a running transition or
 * looks for a new one (TryTransition, Passes, Take, StartTransition), and at the end WritePose
 * samples the clips. Play and CrossFade change the same LayerRun fields, so code that touches
 * layerRuns or parameterValues has to call Bind first.
 */
using System;
using System.Collections.Generic;
using System.Text;

namespace NimboEngine;

/// <summary>
/// Plays a <see cref="RuntimeAnimatorController"/>: per layer one current state (and, during a transition, the
/// state it blends into), parameters set by the game, transitions taken on exit times and conditions, the clips'
/// events delivered to the object's script components. It advances once a frame (or by <see cref="Update"/>) and
/// writes the pose of its layers, higher layers over lower ones by their weights.
/// </summary>
public sealed class Animator : Behaviour
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Kept per clip and made on first use in Sample. An entry is replaced when the clip's Version
    /// has changed, and Rebind drops them all.
    /// </summary>
    private readonly Dictionary<AnimationClip, ClipSampler> samplers = new();
    private readonly Dictionary<int, Parameter> parameterValues = new();
    private readonly List<LayerRun> layerRuns = new();
    /// <summary>
    /// controller is what the game assigned, possibly an override; boundSource is the state machine
    /// behind it that layerRuns and parameterValues were built from. bound goes false to ask for a
    /// rebuild, and is true after Bind even when there is no controller.
    /// </summary>
    private RuntimeAnimatorController? controller;
    private RuntimeAnimatorController? boundSource;
    private bool bound;

    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => controller ? controller : null;
        set
        {
            RuntimeAnimatorController? oldSource = bound ? boundSource : null;
            controller = value;
            // An override of the playing state machine swaps clips only: the states keep running.
            if (bound && value is not null && value.Source is { } src && ReferenceEquals(src, oldSource))
                return;
            bound = false;
        }
    }

    /// <summary>
    /// Scales the step before the states' own speeds: 2 here and a state speed of 0.5 play the clip
    /// at its normal rate. Transitions are timed in the scaled step, so a higher speed shortens
    /// them.
    /// </summary>
    public float speed { get; set; } = 1f;

    public AnimatorCullingMode cullingMode { get; set; } = AnimatorCullingMode.AlwaysAnimate;

    public bool applyRootMotion { get; set; }

    public bool keepAnimatorStateOnDisable { get; set; }

    public bool isInitialized => bound && boundSource is not null;

    public int layerCount
    {
        get
        {
            Bind();
            return layerRuns.Count;
        }
    }

    public int parameterCount
    {
        get
        {
            Bind();
            return parameterValues.Count;
        }
    }

    public AnimatorControllerParameter[] parameters
    {
        get
        {
            Bind();
            return boundSource?.parameters.ToArray() ?? Array.Empty<AnimatorControllerParameter>();
        }
    }

    /// <summary>The engine's name hash: CRC-32 (IEEE) of the UTF-8 name, as a signed 32-bit number.</summary>
    public static int StringToHash(string name)
    {
        // Starts from all ones and inverts at the end, as the standard CRC-32 does: "123456789"
        // gives 0xCBF43926, which as a signed number is -873187034. A null name hashes like an
        // empty one.
        uint crc = 0xFFFFFFFFu;
        foreach (byte b in Encoding.UTF8.GetBytes(name ?? string.Empty))
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return unchecked((int)(crc ^ 0xFFFFFFFFu));
    }

    /// <summary>
    /// Entry n is what eight shift steps make of the byte n, so StringToHash can take a byte at a
    /// time. For 128, seven shifts bring it down to 1, and the eighth leaves 0xEDB88320.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    /// <summary>Back to the default states and parameter values, the animated objects found again.</summary>
    public void Rebind()
    {
        ThrowIfDestroyed();
        // bound has to be false or Bind returns at once. The samplers go too, since they were
        // resolved against the objects as they were; no pose is written until the next step.
        bound = false;
        samplers.Clear();
        Bind();
    }

    /// <summary>Advances the animator by <paramref name="deltaTime"/> seconds now and writes the pose.</summary>
    public void Update(float deltaTime)
    {
        // Goes past FrameUpdate, so it works on a disabled animator and pays no heed to culling.
        // An enabled one still gets its step from the driver in the same frame.
        ThrowIfDestroyed();
        Bind();
        Step(deltaTime * speed, true);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        LayerRun? run = Layer(layerIndex);
        return run?.current is null ? default : Info(run, run.current, run.time);
    }

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        LayerRun? run = Layer(layerIndex);
        return run?.next is null ? default : Info(run, run.next, run.nextTime);
    }

    public bool IsInTransition(int layerIndex) => Layer(layerIndex)?.next is not null;

    public AnimatorClipInfo[] GetCurrentAnimatorClipInfo(int layerIndex)
    {
        LayerRun? run = Layer(layerIndex);
        if (run?.current is null || ClipOf(run.current) is not { } clip)
            return Array.Empty<AnimatorClipInfo>();
        // The two clips' weights add up to 1: at 0.1 seconds into a 0.4 second transition the
        // current clip reports 0.75 and the next one 0.25.
        float w = run.next is null ? 1f : 1f - Blend(run);
        return new[] { new AnimatorClipInfo(clip, w) };
    }

    public AnimatorClipInfo[] GetNextAnimatorClipInfo(int layerIndex)
    {
        LayerRun? run = Layer(layerIndex);
        if (run?.next is null || ClipOf(run.next) is not { } clip)
            return Array.Empty<AnimatorClipInfo>();
        return new[] { new AnimatorClipInfo(clip, Blend(run)) };
    }

    public bool HasState(int layerIndex, int stateID) => Layer(layerIndex)?.data.FindState(stateID) is not null;

    public string GetLayerName(int layerIndex) => Layer(layerIndex)?.data.name ?? string.Empty;

    public int GetLayerIndex(string layerName)
    {
        Bind();
        for (int i = 0; i < layerRuns.Count; i++)
        {
            if (layerRuns[i].data.name == layerName)
                return i;
        }
        return -1;
    }

    public float GetLayerWeight(int layerIndex) => Layer(layerIndex)?.weight ?? 0f;

    public void SetLayerWeight(int layerIndex, float weight)
    {
        if (Layer(layerIndex) is { } run)
            run.weight = layerIndex == 0 ? 1f : Mathf.Clamp01(weight);
    }

    public void Play(string stateName) => Play(StringToHash(stateName), -1, float.NegativeInfinity);

    public void Play(string stateName, int layer) => Play(StringToHash(stateName), layer, float.NegativeInfinity);

    public void Play(string stateName, int layer, float normalizedTime) => Play(StringToHash(stateName), layer, normalizedTime);

    public void Play(int stateNameHash) => Play(stateNameHash, -1, float.NegativeInfinity);

    public void Play(int stateNameHash, int layer) => Play(stateNameHash, layer, float.NegativeInfinity);

    /// <summary>
    /// Jumps to the state with that name hash (on the first layer that has it when <paramref name="layer"/> is −1),
    /// at <paramref name="normalizedTime"/>; negative infinity keeps the time when the state already plays.
    /// </summary>
    public void Play(int stateNameHash, int layer, float normalizedTime)
    {
        ThrowIfDestroyed();
        Bind();
        if (!FindState(stateNameHash, layer, out LayerRun? run, out AnimatorState? state))
        {
            Debug.LogWarning("Animator.Play: state " + stateNameHash + " could not be found on '" + name + "'.", this);
            return;
        }
        // A running transition is dropped even when the state asked for is the one that plays
        // already.
        run!.next = null;
        if (float.IsNegativeInfinity(normalizedTime))
        {
            if (ReferenceEquals(run.current, state))
                return;
            normalizedTime = 0f;
        }
        Enter(run, state!, normalizedTime * LengthOf(state!));
    }

    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
        => CrossFade(StringToHash(stateName), normalizedTransitionDuration, layer, normalizedTimeOffset);

    /// <summary>Blends into the state over a part of the current state's length.</summary>
    public void CrossFade(int stateHashName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        Bind();
        // This search just finds the state whose length the fraction is taken of: 0.25 of a 2
        // second state is 0.5 seconds. When nothing is found, CrossFadeInFixedTime gives the
        // warning.
        float seconds = 0f;
        if (FindState(stateHashName, layer, out LayerRun? run, out _) && run!.current is { } cur)
            seconds = normalizedTransitionDuration * LengthOf(cur);
        CrossFadeInFixedTime(stateHashName, seconds, layer, normalizedTimeOffset);
    }

    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
        => CrossFadeInFixedTime(StringToHash(stateName), fixedTransitionDuration, layer, normalizedTimeOffset);

    public void CrossFadeInFixedTime(int stateHashName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        ThrowIfDestroyed();
        Bind();
        if (!FindState(stateHashName, layer, out LayerRun? run, out AnimatorState? state))
        {
            Debug.LogWarning("Animator.CrossFade: state " + stateHashName + " could not be found on '" + name + "'.", this);
            return;
        }
        // Unlike Play, this doesn't look at whether the state is playing already: it then blends
        // the state into a fresh run of itself.
        float offset = float.IsNegativeInfinity(normalizedTimeOffset) ? 0f : normalizedTimeOffset;
        StartTransition(run!, state!, fixedTransitionDuration, offset);
    }

    public void SetTrigger(string name) => SetTrigger(StringToHash(name));

    /// <summary>
    /// Stays set until a transition with a condition on it is taken, ResetTrigger clears it or the
    /// animator is rebuilt; setting it twice before that counts once.
    /// </summary>
    public void SetTrigger(int id) => SetValue(id, AnimatorControllerParameterType.Trigger, 1f);

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));

    public void ResetTrigger(int id) => SetValue(id, AnimatorControllerParameterType.Trigger, 0f);

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    public void SetFloat(int id, float value) => SetValue(id, AnimatorControllerParameterType.Float, value);

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    public float GetFloat(int id) => GetValue(id);

    public void SetBool(string name, bool value) => SetBool(StringToHash(name), value);

    public void SetBool(int id, bool value) => SetValue(id, AnimatorControllerParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => GetBool(StringToHash(name));

    public bool GetBool(int id) => GetValue(id) != 0f;

    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value);

    public void SetInteger(int id, int value) => SetValue(id, AnimatorControllerParameterType.Int, value);

    public int GetInteger(string name) => GetInteger(StringToHash(name));

    public int GetInteger(int id) => (int)GetValue(id);

    /// <summary>
    /// Writes when the types agree or when neither is a trigger, so SetFloat may feed an Int, which
    /// stores 2.6 as 3 and 2.5 as 2 (halves go to the even number). SetFloat can't set a trigger.
    /// </summary>
    private void SetValue(int id, AnimatorControllerParameterType type, float value)
    {
        ThrowIfDestroyed();
        Bind();
        // Parameters the controller does not have are ignored, as a mistyped name is in scene data.
        if (parameterValues.TryGetValue(id, out Parameter? p) && (p.Type == type || (p.Type != AnimatorControllerParameterType.Trigger && type != AnimatorControllerParameterType.Trigger)))
            p.Value = p.Type == AnimatorControllerParameterType.Int ? MathF.Round(value) : value;
    }

    private float GetValue(int id)
    {
        ThrowIfDestroyed();
        Bind();
        return parameterValues.TryGetValue(id, out Parameter? p) ? p.Value : 0f;
    }

    // ---- running -----------------------------------------------------------------------------------------------

    internal void FrameUpdate(float deltaTime)
    {
        // The driver runs over a copy of its list, so an animator that was disabled earlier in the
        // same pass still gets this call.
        if (!isActiveAndEnabled)
            return;
        Bind();
        bool seen = cullingMode == AnimatorCullingMode.AlwaysAnimate || Visible();
        // An unseen animator stops here in CullCompletely alone. With CullUpdateTransforms, time,
        // events and transitions go on and just the pose is left out.
        if (!seen && cullingMode == AnimatorCullingMode.CullCompletely)
            return;
        Step(deltaTime * speed, seen);
    }

    // Culling only means something where frames are drawn; headless, every animator counts as seen.
    private bool Visible()
    {
        if (Rendering.RenderPipeline.backend is null)
            return true;
        Renderer[] renderers = GetComponentsInChildren<Renderer>();
        // An object without renderers can't become visible, so it counts as seen; otherwise
        // CullCompletely would keep it still for good.
        if (renderers.Length == 0)
            return true;
        foreach (Renderer r in renderers)
        {
            if (r.isVisible)
                return true;
        }
        return false;
    }

    private void Step(float dt, bool writePose)
    {
        if (layerRuns.Count == 0)
            return;
        GameObject go = gameObject;
        for (int li = 0; li < layerRuns.Count; li++)
        {
            LayerRun run = layerRuns[li];
            if (run.current is not { } cur)
                continue;
            float from = run.time;
            run.time += dt * StateSpeed(cur);
            FireEvents(run, cur, from, run.time, run.justEntered);
            run.justEntered = false;
            // An event's receiver may have destroyed the animator or its object. The remaining
            // layers and the pose are then skipped, as they would work on a dead object.
            if (!this || !go)
                return;
            if (run.next is { } next)
            {
                // Both states run during a transition, and no other transition is looked for until
                // it ends.
                float nextFrom = run.nextTime;
                run.nextTime += dt * StateSpeed(next);
                FireEvents(run, next, nextFrom, run.nextTime, run.nextJustEntered);
                run.nextJustEntered = false;
                // The absolute value lets a transition finish while playing backwards. State
                // speeds don't count here, so they leave its length unchanged.
                run.elapsed += Math.Abs(dt);
                if (run.elapsed >= run.duration)
                {
                    // The next state takes over with the time it has reached, so its clip doesn't
                    // jump. justEntered stays false, as its start events were met while it blended
                    // in.
                    run.current = next;
                    run.time = run.nextTime;
                    run.next = null;
                }
            }
            else
            {
                TryTransition(run, cur, from, run.time);
            }
        }
        if (writePose)
            WritePose(go);
    }

    private void FireEvents(LayerRun run, AnimatorState state, float from, float to, bool first)
    {
        // Playing backwards fires nothing. For a clip that doesn't loop, the range ends at the
        // clip's length: a step from 0.95 to 1.05 on a 1 second clip is passed on as 0.95 to 1.
        if (to < from || ClipOf(state) is not { } clip || clip.EventList.Count == 0)
            return;
        WrapMode wrap = clip.isLooping ? WrapMode.Loop : WrapMode.Once;
        ClipEvents.Fire(clip, gameObject, from, wrap == WrapMode.Once ? Math.Min(to, clip.length) : to, first, wrap, null, Info(run, state, to));
    }

    /// <summary>
    /// Any-state transitions come before the state's own, and within a list the first that passes
    /// and has a target wins, so list order is priority. At most one starts per layer and step.
    /// </summary>
    private void TryTransition(LayerRun run, AnimatorState cur, float from, float to)
    {
        float len = LengthOf(cur);
        float prevNorm = from / len, norm = to / len;
        bool loop = ClipOf(cur)?.isLooping ?? false;
        foreach (AnimatorStateTransition t in run.data.anyStateTransitions)
        {
            if (!t.canTransitionToSelf && t.destination == cur.name)
                continue;
            if (Passes(t, prevNorm, norm, loop) && Take(run, t))
                return;
        }
        foreach (AnimatorStateTransition t in cur.transitions)
        {
            if (Passes(t, prevNorm, norm, loop) && Take(run, t))
                return;
        }
    }

    private bool Passes(AnimatorStateTransition t, float prevNorm, float norm, bool loop)
    {
        if (!t.hasExitTime && t.conditions.Count == 0)
            return false;
        if (t.hasExitTime)
        {
            float exit = t.exitTime;
            // In a loop, an exit time below 1 has to be crossed in this very step: for exit 0.75,
            // a step from 1.7 to 1.8 gives floors 0 and 1, so it is reached. Exit 0 on the first
            // step crosses no whole number, hence the extra test. In the other cases the exit
            // stays reached once the time is past it.
            bool reached = loop && exit < 1f
                ? MathF.Floor(norm - exit) > MathF.Floor(prevNorm - exit) || (prevNorm == 0f && norm >= exit && exit == 0f)
                : norm >= exit;
            if (!reached)
                return false;
        }
        // The conditions must all hold in this same step; one that comes true between two exit
        // points of a loop waits for the next exit point.
        foreach (AnimatorCondition c in t.conditions)
        {
            if (!parameterValues.TryGetValue(StringToHash(c.parameter), out Parameter? p))
                return false;
            bool ok = c.mode switch
            {
                AnimatorConditionMode.If => p.Value != 0f,
                AnimatorConditionMode.IfNot => p.Value == 0f,
                AnimatorConditionMode.Greater => p.Value > c.threshold,
                AnimatorConditionMode.Less => p.Value < c.threshold,
                AnimatorConditionMode.Equals => p.Value == c.threshold,
                AnimatorConditionMode.NotEqual => p.Value != c.threshold,
                _ => false,
            };
            if (!ok)
                return false;
        }
        return true;
    }

    private bool Take(LayerRun run, AnimatorStateTransition t)
    {
        AnimatorState? dest = run.data.FindState(StringToHash(t.destination));
        // Checked before the triggers are spent, so a transition without a target uses none up.
        if (dest is null)
            return false;
        // A trigger is spent by the transition it lets through.
        foreach (AnimatorCondition c in t.conditions)
        {
            if (parameterValues.TryGetValue(StringToHash(c.parameter), out Parameter? p) && p.Type == AnimatorControllerParameterType.Trigger)
                p.Value = 0f;
        }
        StartTransition(run, dest, t.duration, t.offset);
        return true;
    }

    /// <summary>
    /// Blends from the current state into dest, or cuts straight to it when there is no time or no
    /// state to blend from. An offset of 0.25 into a 2 second state starts it at 0.5 seconds.
    /// </summary>
    private void StartTransition(LayerRun run, AnimatorState dest, float seconds, float normalizedOffset)
    {
        float start = normalizedOffset * LengthOf(dest);
        if (seconds <= 0f || run.current is null)
        {
            run.next = null;
            Enter(run, dest, start);
            return;
        }
        // Replaces a transition already running: the state it was blending into is dropped, and
        // the new blend starts over from current.
        run.next = dest;
        run.nextTime = start;
        run.nextJustEntered = true;
        run.duration = seconds;
        run.elapsed = 0f;
    }

    /// <summary>
    /// justEntered makes the next step meet events at the start time itself too. A running
    /// transition isn't cleared here; callers see to next.
    /// </summary>
    private static void Enter(LayerRun run, AnimatorState state, float time)
    {
        run.current = state;
        run.time = time;
        run.justEntered = true;
    }

    private void WritePose(GameObject go)
    {
        // Goes from the lowest layer up, so later ones are written over earlier ones. A layer of
        // weight 0 leaves no pose but still ran its events and transitions in Step.
        for (int i = 0; i < layerRuns.Count; i++)
        {
            LayerRun run = layerRuns[i];
            float w = i == 0 ? 1f : run.weight;
            if (run.current is not { } cur || w <= 0f)
                continue;
            Sample(go, cur, run.time, w);
            if (run.next is { } next)
                Sample(go, next, run.nextTime, Blend(run));
        }
    }

    private void Sample(GameObject go, AnimatorState state, float time, float weight)
    {
        if (ClipOf(state) is not { } clip)
            return;
        float len = clip.length;
        // Folds the running time into the clip: 5 seconds on a 2 second clip is 1 when looping and
        // 2 when not. A clip of length 0 is sampled at 0.
        float t = len <= 0f ? 0f : clip.isLooping ? Mathf.Repeat(time, len) : Math.Clamp(time, 0f, len);
        if (!samplers.TryGetValue(clip, out ClipSampler? s) || s.Version != clip.Version)
        {
            s = ClipSampler.Resolve(clip, go);
            samplers[clip] = s;
        }
        s.Apply(t, weight);
    }

    private static float Blend(LayerRun run) => run.duration > 0f ? Mathf.Clamp01(run.elapsed / run.duration) : 1f;

    /// <summary>
    /// Asks the controller each time, so clips swapped by an override take effect without a new
    /// Bind. A destroyed clip comes back as null.
    /// </summary>
    private AnimationClip? ClipOf(AnimatorState state)
    {
        AnimationClip? c = controller ? controller!.Resolve(state.motion) : state.motion;
        return c ? c : null;
    }

    private float LengthOf(AnimatorState state)
    {
        float l = ClipOf(state)?.length ?? 0f;
        // A state without a clip runs a second per pass, so its normalized time still moves.
        return l > 0f ? l : 1f;
    }

    /// <summary>
    /// The parameter multiplies the state's speed: 1.5 with a value of 2 runs at 3. A parameter the
    /// controller doesn't have counts as 1, and a negative product plays backwards.
    /// </summary>
    private float StateSpeed(AnimatorState state)
    {
        float m = 1f;
        if (!string.IsNullOrEmpty(state.speedParameter) && parameterValues.TryGetValue(StringToHash(state.speedParameter), out Parameter? p))
            m = p.Value;
        return state.speed * m;
    }

    /// <summary>
    /// The time is passed in because this serves both the current and the next state. Normalized
    /// time goes on past 1: 3 seconds of a 2 second clip is 1.5.
    /// </summary>
    private AnimatorStateInfo Info(LayerRun run, AnimatorState state, float time)
    {
        float len = LengthOf(state);
        float multiplier = 1f;
        if (!string.IsNullOrEmpty(state.speedParameter) && parameterValues.TryGetValue(StringToHash(state.speedParameter), out Parameter? p))
            multiplier = p.Value;
        return new AnimatorStateInfo(StringToHash(run.data.name + "." + state.name), state.nameHash, StringToHash(state.tag),
            ClipOf(state)?.length ?? 1f, ClipOf(state)?.isLooping ?? false, time / len, state.speed, multiplier);
    }

    private LayerRun? Layer(int index)
    {
        ThrowIfDestroyed();
        Bind();
        // Without layers the queries fall back to their defaults; with layers, a wrong index is an
        // error.
        if (layerRuns.Count == 0)
            return null;
        if (index < 0 || index >= layerRuns.Count)
            throw new ArgumentOutOfRangeException(nameof(index), "the animator of '" + name + "' has " + layerRuns.Count + " layers, no layer " + index);
        return layerRuns[index];
    }

    /// <summary>
    /// A negative layer searches from the first layer up and takes the first match. A layer past
    /// the end finds nothing and doesn't throw, unlike Layer.
    /// </summary>
    private bool FindState(int hash, int layer, out LayerRun? run, out AnimatorState? state)
    {
        for (int i = 0; i < layerRuns.Count; i++)
        {
            if (layer >= 0 && i != layer)
                continue;
            if (layerRuns[i].data.FindState(hash) is { } s)
            {
                run = layerRuns[i];
                state = s;
                return true;
            }
        }
        run = null;
        state = null;
        return false;
    }

    private void Bind()
    {
        if (bound)
            return;
        // Set before the controller is looked at, so an animator without one isn't tried again
        // until a controller is assigned or Rebind is called.
        bound = true;
        layerRuns.Clear();
        parameterValues.Clear();
        boundSource = controller ? controller!.Source : null;
        if (boundSource is null)
            return;
        foreach (AnimatorControllerParameter p in boundSource.parameters)
        {
            float v = p.type switch
            {
                AnimatorControllerParameterType.Float => p.defaultFloat,
                AnimatorControllerParameterType.Int => p.defaultInt,
                AnimatorControllerParameterType.Bool => p.defaultBool ? 1f : 0f,
                _ => 0f,
            };
            parameterValues[p.nameHash] = new Parameter(p.type, v);
        }
        foreach (AnimatorControllerLayer l in boundSource.layers)
        {
            var run = new LayerRun(l) { weight = layerRuns.Count == 0 ? 1f : l.defaultWeight };
            // Without a default state current stays null, and Step skips the layer until Play or
            // CrossFade enters one.
            if (l.DefaultState is { } s)
                Enter(run, s, 0f);
            layerRuns.Add(run);
        }
    }

    internal override void OnEngineEnable() => AnimationDriver.Add(this);

    internal override void OnEngineDisable() => AnimationDriver.Remove(this);

    internal override void OnEngineDestroy() => AnimationDriver.Remove(this);

    /// <summary>
    /// Copies settings, not the play state: a new clone's first Bind starts it in the default
    /// states, with default parameter values and layer weights.
    /// </summary>
    internal override void CopyStateFrom(Component source, CloneContext context)
    {
        var from = (Animator)source;
        enabledSelf = from.enabledSelf;
        controller = from.controller;
        speed = from.speed;
        cullingMode = from.cullingMode;
        applyRootMotion = from.applyRootMotion;
        keepAnimatorStateOnDisable = from.keepAnimatorStateOnDisable;
    }

    /// <summary>
    /// A class, so that SetValue and Take change the stored value through the reference they looked
    /// up.
    /// </summary>
    private sealed class Parameter
    {
        internal Parameter(AnimatorControllerParameterType type, float value)
        {
            Type = type;
            Value = value;
        }

        internal AnimatorControllerParameterType Type { get; }

        internal float Value { get; set; }
    }

    /// <summary>
    /// next is set exactly while a transition runs; nextTime, nextJustEntered, duration and elapsed
    /// mean something just then. Times are in seconds and run on past the clip's end. When elapsed
    /// reaches duration, next becomes current.
    /// </summary>
    private sealed class LayerRun
    {
        internal LayerRun(AnimatorControllerLayer data) => this.data = data;

        internal readonly AnimatorControllerLayer data;
        internal float weight;
        internal AnimatorState? current;
        internal float time;
        internal bool justEntered;
        internal AnimatorState? next;
        internal float nextTime;
        internal bool nextJustEntered;
        internal float duration;
        internal float elapsed;
    }
}
