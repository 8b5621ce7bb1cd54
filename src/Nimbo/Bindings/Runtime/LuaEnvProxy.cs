using System;
using FirstUpdateDelegate = global::Lua4Nimbo.NimboFirstComponent.FirstUpdateDelegate;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "LuaEnv": the frame hooks and script routines of the environment.</summary>
[ScriptClass(typeof(LuaEnv), "LuaEnv")]
public static unsafe partial class LuaEnvProxy
{
    [ScriptStatic] private static void AddFirstUpdateEvent(FirstUpdateDelegate handler) => LuaEnv.FirstUpdateEvent += handler;

    [ScriptStatic] private static void RemoveFirstUpdateEvent(FirstUpdateDelegate handler) => LuaEnv.FirstUpdateEvent -= handler;

    [ScriptStatic] private static void AddLastUpdateEvent(Action handler) => LuaEnv.LastUpdateEvent += handler;

    [ScriptStatic] private static void RemoveLastUpdateEvent(Action handler) => LuaEnv.LastUpdateEvent -= handler;

    [ScriptStatic] private static void AddLateUpdateEvent(Action handler) => LuaEnv.LateUpdateEvent += handler;

    [ScriptStatic] private static void RemoveLateUpdateEvent(Action handler) => LuaEnv.LateUpdateEvent -= handler;

    // The routines keep their own entries beside the environment's routine table.
    [ScriptSignature("string name, function f, then any values as f's arguments", "2: bool true, bool running")]
    [ScriptStatic("StartCoroutine")] private static delegate* unmanaged[Cdecl]<IntPtr, int> StartCoroutine() => &LuaEnv.OnLuaStartCoroutine;

    [ScriptSignature("function f, bool quiet", "1: bool (false for a function with no routine, when quiet)")]
    [ScriptStatic("StopCoroutine")] private static delegate* unmanaged[Cdecl]<IntPtr, int> StopCoroutine() => &LuaEnv.OnLuaStopCoroutine;
}
