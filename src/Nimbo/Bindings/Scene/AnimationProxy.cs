using System;
using RuVev.Lua;
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Animation": the legacy animation component and its per-clip states.</summary>
[ScriptClass(typeof(Animation))]
public static partial class AnimationProxy
{
    [ScriptInstance] private static int GetWrapMode(Animation? a) => (int)Live(a).wrapMode;

    [ScriptInstance] private static void SetWrapMode(Animation? a, int mode) => Live(a).wrapMode = (WrapMode)mode;

    [ScriptInstance] private static void Stop(Animation? a) => Live(a).Stop();

    [ScriptInstance]
    private static void AddClip(Animation? a, AnimationClip? clip, string newName)
    {
        Animation animation = Live(a);
        // Without a clip there is nothing to add.
        if (LiveOrNull(clip) is { } added)
            animation.AddClip(added, newName);
    }

    [ScriptInstance] private static void RemoveClip(Animation? a, string name) => Live(a).RemoveClip(name);

    [ScriptInstance] private static bool Play(Animation? a, string animation, int mode) => Live(a).Play(animation, (PlayMode)mode);

    // Hand-written: a state is pushed by its hash code, as the states are the component's and not the scene's.
    [ScriptSignature("string animation, int32 (QueueMode) queue", "1: NimboEngine.AnimationState")]
    [ScriptInstance, HandWritten]
    private static int PlayQueued(IntPtr l)
    {
        Animation? a = ProxyHelper.CheckObject<Animation>(l, 1);
        string animation = ProxyHelper.CheckString(l, 2);
        var queue = (QueueMode)lua.luaA_toint32(l, 3);
        return PushState(l, Live(a).PlayQueued(animation, queue));
    }

    [ScriptSignature("string name", "1: NimboEngine.AnimationState (nil when there is none of that name)")]
    [ScriptInstance("GetState"), HandWritten]
    private static int GetStateScript(IntPtr l)
    {
        Animation? a = ProxyHelper.CheckObject<Animation>(l, 1);
        string name = ProxyHelper.CheckString(l, 2);
        return PushState(l, GetState(Live(a), name));
    }

    /// <summary>The component's state of that name; none when it has no animation of that name.</summary>
    [CustomMethodWrap]
    public static AnimationState? GetState(Animation? animation, string name) => Live(animation)[name];

    private static int PushState(IntPtr l, AnimationState? state)
    {
        if (!ObjectHelper.PushNimboObjectLike(l, state))
            throw new InvalidOperationException("压栈 NimboEngine.AnimationState 失败！");
        return 1;
    }
}
