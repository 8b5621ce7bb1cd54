using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using System;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>
/// Script class "TriggerListener": a trigger volume that calls script functions, without arguments, when a collider
/// of its tag enters or leaves. One script function is one callback: adding it twice calls it twice, and each
/// remove takes one registration away.
/// </summary>
[ScriptClass(typeof(TriggerListener), "TriggerListener")]
public static partial class TriggerListenerProxy
{
    [ScriptStatic]
    private static TriggerListener CreateBoxTriggerListener(string name, int myLayer, string colliderTag, Vector3 pos, Vector3 euler,
        Vector3 size, Transform? root) =>
        TriggerListener.CreateBoxTriggerListener(name, myLayer, colliderTag, pos, euler, size, root);

    [ScriptStatic]
    private static TriggerListener CreateCapsuleTriggerListener(string name, int myLayer, string colliderTag, Vector3 pos, Vector3 euler,
        float Radius, float Height, Transform? root) =>
        TriggerListener.CreateCapsuleTriggerListener(name, myLayer, colliderTag, pos, euler, Radius, Height, root);

    [ScriptInstance] private static void AddTriggerEnterEvent(TriggerListener listener, Action callback) => Live(listener).TriggerEnterEvent += callback;

    [ScriptInstance] private static void RemoveTriggerEnterEvent(TriggerListener listener, Action callback) => Live(listener).TriggerEnterEvent -= callback;

    [ScriptInstance] private static void AddTriggerExitEvent(TriggerListener listener, Action callback) => Live(listener).TriggerExitEvent += callback;

    [ScriptInstance] private static void RemoveTriggerExitEvent(TriggerListener listener, Action callback) => Live(listener).TriggerExitEvent -= callback;
}
