using System;
using NimboEngine;
using BehaviourEventT = global::Lua4Nimbo.LuaBehaviour.BehaviourEvent;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.LuaBehaviour;

/// <summary>Script class "BehaviourEvent": script functions run when a component is disabled or destroyed.</summary>
[ScriptClass(typeof(BehaviourEventT), "BehaviourEvent")]
public static partial class BehaviourEventProxy
{
    /// <summary>The object's event component, added when it has none yet; nil is refused.</summary>
    [ScriptStatic] private static BehaviourEventT Bind(GameObject? go) => BehaviourEventT.Bind(Live(go));

    /// <summary>
    /// The handler runs each time the component goes from enabled to disabled: when its object is deactivated, when
    /// the component is disabled, and as it is destroyed while it is enabled on an active object (not once more when
    /// it was off already). A function added twice runs twice.
    /// </summary>
    [ScriptInstance] private static void AddDisableEvent(BehaviourEventT self, Action handler) => Live(self).DisableEvent += handler;

    /// <summary>Removes one earlier registration of the same function; nothing when it has none.</summary>
    [ScriptInstance] private static void RemoveDisableEvent(BehaviourEventT self, Action handler) => Given(self).DisableEvent -= handler;

    /// <summary>
    /// The handler runs once when the component is destroyed (with its object, or alone), after the disable handlers;
    /// only for a component whose object has been active since it was bound: one bound on an inactive object that is
    /// destroyed before it is ever active calls nothing.
    /// </summary>
    [ScriptInstance] private static void AddDestroyEvent(BehaviourEventT self, Action handler) => Live(self).DestroyEvent += handler;

    /// <summary>Removes one earlier registration of the same function; nothing when it has none.</summary>
    [ScriptInstance] private static void RemoveDestroyEvent(BehaviourEventT self, Action handler) => Given(self).DestroyEvent -= handler;
}
