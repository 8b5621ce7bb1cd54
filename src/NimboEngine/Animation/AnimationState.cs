using System;

namespace NimboEngine;

/// <summary>
/// The play state of one clip of a legacy <see cref="Animation"/>: where it is, how fast it runs and how much it
/// counts. The animation component makes and removes its states; a removed state is dead (it compares as none).
/// </summary>
public sealed class AnimationState : Object
{
    private float speedValue = 1f;
    private bool enabledValue;

    internal AnimationState(Animation owner, AnimationClip clip, string name)
    {
        Owner = owner;
        this.clip = clip;
        base.name = name;
        wrapMode = clip.wrapMode;
    }

    internal Animation Owner { get; }

    public AnimationClip clip { get; }

    public override string name
    {
        get => base.name;
        set => base.name = value;
    }

    public float time { get; set; }

    public float length => clip.length;

    public float normalizedTime
    {
        get
        {
            float l = length;
            return l > 0f ? time / l : 0f;
        }
        set => time = value * length;
    }

    public float speed
    {
        get => speedValue;
        set => speedValue = value;
    }

    public float normalizedSpeed
    {
        get
        {
            float l = length;
            return l > 0f ? speedValue / l : 0f;
        }
        set => speedValue = value * length;
    }

    public float weight { get; set; } = 1f;

    public bool enabled
    {
        get => enabledValue;
        set
        {
            if (enabledValue == value)
                return;
            enabledValue = value;
            if (value)
                JustStarted = true;
        }
    }

    public WrapMode wrapMode { get; set; }

    public int layer { get; set; }

    public AnimationBlendMode blendMode { get; set; }

    // Fades run by CrossFade and Blend.
    internal float TargetWeight = 1f;
    internal float FadeSpeed;
    internal bool StopWhenFaded;

    // A queued copy waits for the others to finish, then plays once and goes away.
    internal bool IsQueuedClone;
    internal bool WaitingInQueue;
    internal PlayMode QueuedPlayMode;

    // The first frame after a start meets the events at the start time too.
    internal bool JustStarted;

    internal WrapMode EffectiveWrap
    {
        get
        {
            WrapMode w = wrapMode != WrapMode.Default ? wrapMode : Owner.wrapMode;
            return w == WrapMode.Default ? WrapMode.Once : w;
        }
    }

    internal float SampleTime(float t)
    {
        float l = length;
        if (l <= 0f)
            return 0f;
        return EffectiveWrap switch
        {
            WrapMode.Loop => Mathf.Repeat(t, l),
            WrapMode.PingPong => Mathf.PingPong(t, l),
            _ => Math.Clamp(t, 0f, l),
        };
    }

    internal void Kill() => MarkDestroyed();
}

public enum AnimationBlendMode
{
    Blend = 0,
    Additive = 1,
}
