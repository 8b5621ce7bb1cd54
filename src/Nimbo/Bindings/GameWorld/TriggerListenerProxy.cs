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
    /// <summary>
    /// A new object named name on the layer myLayer (0 to 31) with a trigger box of size (world units), under root
    /// (nil: the scene root) at the world position pos turned by euler (degrees). Its callbacks fire for colliders
    /// tagged colliderTag (any collider when the tag is "") that move with a rigid body or are character controllers,
    /// on layers that meet myLayer in the collision settings.
    /// </summary>
    [ScriptStatic]
    private static TriggerListener CreateBoxTriggerListener(string name, int myLayer, string colliderTag, Vector3 pos, Vector3 euler,
        Vector3 size, Transform? root) =>
        TriggerListener.CreateBoxTriggerListener(name, myLayer, colliderTag, pos, euler, size, LiveOrNull(root));

    /// <summary>
    /// A new object named name on the layer myLayer (0 to 31) with an upright trigger capsule of Radius and Height
    /// (world units), under root (nil: the scene root) at the world position pos turned by euler (degrees). Its
    /// callbacks fire as those of <c>CreateBoxTriggerListener</c> do.
    /// </summary>
    [ScriptStatic]
    private static TriggerListener CreateCapsuleTriggerListener(string name, int myLayer, string colliderTag, Vector3 pos, Vector3 euler,
        float Radius, float Height, Transform? root) =>
        TriggerListener.CreateCapsuleTriggerListener(name, myLayer, colliderTag, pos, euler, Radius, Height, LiveOrNull(root));

    /// <summary>
    /// Adds a callback, called without arguments in the fixed physics step each time a counted collider comes to
    /// overlap the volume.
    /// </summary>
    [ScriptInstance] private static void AddTriggerEnterEvent(TriggerListener listener, Action callback) => Live(listener).TriggerEnterEvent += callback;

    /// <summary>
    /// Takes one registration of that script function away from the enter callbacks; nothing when it has none.
    /// </summary>
    [ScriptInstance] private static void RemoveTriggerEnterEvent(TriggerListener listener, Action callback) => Live(listener).TriggerEnterEvent -= callback;

    /// <summary>
    /// Adds a callback, called without arguments each time a counted collider stops overlapping the volume: in the
    /// fixed physics step when it moves out, is switched off or its object is deactivated, and at the end of the frame
    /// in which it is destroyed (its object, or the collider alone). Switching the volume's own collider off ends
    /// every contact too, one call each; a destroyed listener calls nothing.
    /// </summary>
    [ScriptInstance] private static void AddTriggerExitEvent(TriggerListener listener, Action callback) => Live(listener).TriggerExitEvent += callback;

    /// <summary>
    /// Takes one registration of that script function away from the exit callbacks; nothing when it has none.
    /// </summary>
    [ScriptInstance] private static void RemoveTriggerExitEvent(TriggerListener listener, Action callback) => Live(listener).TriggerExitEvent -= callback;
}
