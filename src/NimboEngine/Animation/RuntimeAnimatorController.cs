using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// An animator's state machine: parameters and layers of named states, each playing one clip, joined by
/// transitions on exit times and parameter conditions. Animators refer to states and parameters by their name
/// hashes (<see cref="Animator.StringToHash"/>).
/// </summary>
public class RuntimeAnimatorController : Object
{
    public List<AnimatorControllerParameter> parameters { get; } = new();

    public List<AnimatorControllerLayer> layers { get; } = new();

    /// <summary>Every clip the states play, each once, in the order the states name them.</summary>
    public virtual AnimationClip[] animationClips
    {
        get
        {
            var list = new List<AnimationClip>();
            foreach (AnimatorControllerLayer layer in layers)
            {
                foreach (AnimatorState s in layer.states)
                {
                    if (s.motion is { } clip && !list.Contains(clip))
                        list.Add(clip);
                }
            }
            return list.ToArray();
        }
    }

    /// <summary>The controller whose states and parameters run (an override's base).</summary>
    internal virtual RuntimeAnimatorController? Source => this;

    /// <summary>The clip that plays in place of one of the state machine's own clips.</summary>
    internal virtual AnimationClip? Resolve(AnimationClip? original) => original;
}

public sealed class AnimatorControllerParameter
{
    public string name = string.Empty;
    public AnimatorControllerParameterType type = AnimatorControllerParameterType.Float;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;

    public int nameHash => Animator.StringToHash(name);
}

public sealed class AnimatorControllerLayer
{
    public string name = "Base Layer";
    public float defaultWeight = 1f;
    public string? defaultState;
    public List<AnimatorState> states = new();
    public List<AnimatorStateTransition> anyStateTransitions = new();

    public AnimatorState? FindState(int hash)
    {
        foreach (AnimatorState s in states)
        {
            if (s.nameHash == hash || Animator.StringToHash(name + "." + s.name) == hash)
                return s;
        }
        return null;
    }

    internal AnimatorState? DefaultState
    {
        get
        {
            if (defaultState != null)
            {
                foreach (AnimatorState s in states)
                {
                    if (s.name == defaultState)
                        return s;
                }
            }
            return states.Count > 0 ? states[0] : null;
        }
    }
}

public sealed class AnimatorState
{
    public string name = string.Empty;
    public string tag = string.Empty;
    public AnimationClip? motion;
    public float speed = 1f;
    /// <summary>A float parameter that multiplies the speed; none when empty.</summary>
    public string? speedParameter;
    public List<AnimatorStateTransition> transitions = new();

    public int nameHash => Animator.StringToHash(name);
}

public sealed class AnimatorStateTransition
{
    /// <summary>Name of the state the transition leads to, in the same layer.</summary>
    public string destination = string.Empty;
    public bool hasExitTime;
    /// <summary>Normalized time of the source state at which the transition may leave.</summary>
    public float exitTime = 1f;
    /// <summary>Seconds the two states are blended.</summary>
    public float duration;
    /// <summary>Normalized time at which the destination starts.</summary>
    public float offset;
    public bool canTransitionToSelf;
    public List<AnimatorCondition> conditions = new();
}

public sealed class AnimatorCondition
{
    public string parameter = string.Empty;
    public AnimatorConditionMode mode = AnimatorConditionMode.If;
    public float threshold;
}

/// <summary>
/// A controller that plays another controller's state machine with some of its clips replaced, matched by the
/// name of the clip they replace.
/// </summary>
public class AnimatorOverrideController : RuntimeAnimatorController
{
    private readonly Dictionary<string, AnimationClip> overrides = new(StringComparer.Ordinal);
    private RuntimeAnimatorController? baseController;

    public AnimatorOverrideController()
    {
    }

    public AnimatorOverrideController(RuntimeAnimatorController controller) => runtimeAnimatorController = controller;

    public RuntimeAnimatorController? runtimeAnimatorController
    {
        get => baseController ? baseController : null;
        set
        {
            for (RuntimeAnimatorController? c = value; c is AnimatorOverrideController o; c = o.runtimeAnimatorController)
            {
                if (ReferenceEquals(c, this))
                    throw new ArgumentException("An override controller cannot override itself.", nameof(value));
            }
            baseController = value;
        }
    }

    public int overridesCount => runtimeAnimatorController?.animationClips.Length ?? 0;

    /// <summary>The clip that plays for the base's clip of that name: its replacement, or the clip itself.</summary>
    public AnimationClip? this[string name]
    {
        get
        {
            AnimationClip? original = BaseClip(name);
            if (original is null)
                return null;
            return overrides.TryGetValue(name, out AnimationClip? c) && c ? c : original;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(name);
            if (value)
                overrides[name] = value!;
            else
                overrides.Remove(name);
        }
    }

    public AnimationClip? this[AnimationClip clip]
    {
        get => clip ? this[clip.name] : null;
        set
        {
            if (clip)
                this[clip.name] = value;
        }
    }

    public void GetOverrides(List<KeyValuePair<AnimationClip, AnimationClip?>> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (AnimationClip c in runtimeAnimatorController?.animationClips ?? Array.Empty<AnimationClip>())
            into.Add(new KeyValuePair<AnimationClip, AnimationClip?>(c, overrides.TryGetValue(c.name, out AnimationClip? o) && o ? o : null));
    }

    public void ApplyOverrides(IList<KeyValuePair<AnimationClip, AnimationClip?>> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        foreach (KeyValuePair<AnimationClip, AnimationClip?> p in pairs)
            this[p.Key] = p.Value;
    }

    public override AnimationClip[] animationClips
    {
        get
        {
            AnimationClip[] clips = runtimeAnimatorController?.animationClips ?? Array.Empty<AnimationClip>();
            for (int i = 0; i < clips.Length; i++)
            {
                if (overrides.TryGetValue(clips[i].name, out AnimationClip? o) && o)
                    clips[i] = o;
            }
            return clips;
        }
    }

    internal override RuntimeAnimatorController? Source => runtimeAnimatorController?.Source;

    internal override AnimationClip? Resolve(AnimationClip? original)
    {
        AnimationClip? inner = runtimeAnimatorController is { } b ? b.Resolve(original) : original;
        if (inner is null)
            return null;
        return overrides.TryGetValue(inner.name, out AnimationClip? o) && o ? o : inner;
    }

    private AnimationClip? BaseClip(string name)
    {
        foreach (AnimationClip c in runtimeAnimatorController?.animationClips ?? Array.Empty<AnimationClip>())
        {
            if (c.name == name)
                return c;
        }
        return null;
    }
}
