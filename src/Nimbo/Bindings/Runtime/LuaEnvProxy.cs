using System;
using FirstUpdateDelegate = global::Lua4Nimbo.NimboFirstComponent.FirstUpdateDelegate;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "LuaEnv": the frame hooks and script routines of the environment.</summary>
[ScriptClass(typeof(LuaEnv), "LuaEnv")]
public static unsafe partial class LuaEnvProxy
{
    /// <summary>
    /// The handler runs every frame before any component's <c>Update</c>. Handlers are dropped when the script
    /// environment ends (a reload); a function added twice runs twice.
    /// </summary>
    [ScriptStatic] private static void AddFirstUpdateEvent(FirstUpdateDelegate handler) => LuaEnv.FirstUpdateEvent += handler;

    /// <summary>Removes one earlier registration of the same function; nothing when it has none.</summary>
    [ScriptStatic] private static void RemoveFirstUpdateEvent(FirstUpdateDelegate handler) => LuaEnv.FirstUpdateEvent -= handler;

    /// <summary>
    /// The handler runs every frame after every component's <c>Update</c> (before the <c>LateUpdate</c> calls).
    /// Handlers are dropped when the script environment ends.
    /// </summary>
    [ScriptStatic] private static void AddLastUpdateEvent(Action handler) => LuaEnv.LastUpdateEvent += handler;

    /// <summary>Removes one earlier registration of the same function; nothing when it has none.</summary>
    [ScriptStatic] private static void RemoveLastUpdateEvent(Action handler) => LuaEnv.LastUpdateEvent -= handler;

    /// <summary>
    /// The handler runs every frame after every component's <c>LateUpdate</c>. Handlers are dropped when the script
    /// environment ends.
    /// </summary>
    [ScriptStatic] private static void AddLateUpdateEvent(Action handler) => LuaEnv.LateUpdateEvent += handler;

    /// <summary>Removes one earlier registration of the same function; nothing when it has none.</summary>
    [ScriptStatic] private static void RemoveLateUpdateEvent(Action handler) => LuaEnv.LateUpdateEvent -= handler;

    // The routines keep their own entries beside the environment's routine table.
    /// <summary>
    /// Calls <c>f</c> at once with the values, then again without arguments each time its wait ends; <c>f</c> answers as
    /// <c>coroutine.resume</c> does. True and a wait go on: nil, false or 0 for the next frame, seconds above 0 in game
    /// time, below 0 (negated) in real time, or a wait object; true and true end the routine; false or an error is
    /// logged as "调用 name 失败!…" and shows the error screen, with the script traceback for the first call and as the
    /// error's message alone for a later one, which runs without a handler. One routine per function: starting a
    /// running one is refused, and <c>running</c> is false when it ended in its first call. Once the error screen shows
    /// (until the reload it leads to), routines no longer go on: <c>f</c> is called once and never again, and what it
    /// answers is not looked at, so a wrong answer prints nothing there ("… yield 返回类型无效！…" before the screen).
    /// </summary>
    [ScriptSignature("string name, function f (kept while its routine runs), then any values as f's arguments", "2: bool true, bool running")]
    [ScriptStatic("StartCoroutine")] private static delegate* unmanaged[Cdecl]<IntPtr, int> StartCoroutine() => &LuaEnv.OnLuaStartCoroutine;

    /// <summary>
    /// Ends the routine of <c>f</c> before its next call and gives true. A function with no routine gives false when
    /// <c>quiet</c>, and is refused with "lua coroutine函数无效！" otherwise.
    /// </summary>
    [ScriptSignature("function f (looked up, not kept), bool quiet", "1: bool (false for a function with no routine, when quiet)")]
    [ScriptStatic("StopCoroutine")] private static delegate* unmanaged[Cdecl]<IntPtr, int> StopCoroutine() => &LuaEnv.OnLuaStopCoroutine;
}
