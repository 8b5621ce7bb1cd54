using System;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>
/// Plays one clip of a legacy animation component at once and stops the whole component as soon as that clip has
/// played once to its end (a looping clip after its first pass). It only works while a clip is watched.
/// </summary>
public sealed class AnimationPlayToEnd : OstraBehaviour
{
    public NimboEngine.Animation? Animation;
    public AnimationState? CurrentState;

    /// <summary>Whether a state was started.</summary>
    public static bool Play(NimboEngine.Animation animation, string name, PlayMode mode)
    {
        ArgumentNullException.ThrowIfNull(animation);
        AnimationPlayToEnd? p = animation.GetComponent<AnimationPlayToEnd>();
        if (!p)
            p = animation.gameObject.AddComponent<AnimationPlayToEnd>();
        return p!.PlayToEnd(animation, name, mode);
    }

    private bool PlayToEnd(NimboEngine.Animation animation, string name, PlayMode mode)
    {
        Animation = animation;
        CurrentState = animation.PlayQueued(name, QueueMode.PlayNow, mode);
        bool started = CurrentState != null;
        enabled = started;
        return started;
    }

    protected override void LateUpdate()
    {
        if (CurrentState && CurrentState!.normalizedTime < 1f && CurrentState.enabled)
            return;
        enabled = false;
        if (Animation)
            Animation!.Stop();
        CurrentState = null;
    }
}
