using System;
using NimboEngine;
using BehaviourEventT = global::Lua4Nimbo.LuaBehaviour.BehaviourEvent;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.LuaBehaviour;

/// <summary>Script class "BehaviourEvent": script functions run when a component is disabled or destroyed.</summary>
[ScriptClass(typeof(BehaviourEventT), "BehaviourEvent")]
public static partial class BehaviourEventProxy
{
    [ScriptStatic] private static BehaviourEventT Bind(GameObject? go) => BehaviourEventT.Bind(go!);

    [ScriptInstance] private static void AddDisableEvent(BehaviourEventT self, Action handler) => self.DisableEvent += handler;

    [ScriptInstance] private static void RemoveDisableEvent(BehaviourEventT self, Action handler) => self.DisableEvent -= handler;

    [ScriptInstance] private static void AddDestroyEvent(BehaviourEventT self, Action handler) => self.DestroyEvent += handler;

    [ScriptInstance] private static void RemoveDestroyEvent(BehaviourEventT self, Action handler) => self.DestroyEvent -= handler;
}
