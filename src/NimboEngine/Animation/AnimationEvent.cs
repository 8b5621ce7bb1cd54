using System;

namespace NimboEngine;

/// <summary>
/// A call that a clip makes at a time of its own: the receiving method, found by <see cref="functionName"/> on the
/// script components of the animated object, gets this event (or nothing, when it takes no parameter).
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    public float time;
    public string functionName = string.Empty;
    public string stringParameter = string.Empty;
    public float floatParameter;
    public int intParameter;
    public Object? objectReferenceParameter;

    public AnimationEvent()
    {
    }

    internal AnimationEvent(AnimationEvent source)
    {
        time = source.time;
        functionName = source.functionName;
        stringParameter = source.stringParameter;
        floatParameter = source.floatParameter;
        intParameter = source.intParameter;
        objectReferenceParameter = source.objectReferenceParameter;
    }

    /// <summary>The legacy state that played the clip, when a legacy animation fired the event.</summary>
    public AnimationState? animationState { get; internal set; }

    /// <summary>The animator state that played the clip, when an animator fired the event.</summary>
    public AnimatorStateInfo animatorStateInfo { get; internal set; }

    public bool isFiredByAnimator { get; internal set; }

    public bool isFiredByLegacy => animationState is not null;
}
