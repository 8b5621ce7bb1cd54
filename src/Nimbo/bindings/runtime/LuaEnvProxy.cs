/*
 * Lets Lua scripts subscribe functions to the three per-frame events of LuaEnv and start or stop
 * coroutines. Six small unmanaged entry points each fix a hook and a direction and pass them to
 * Change, which turns the Lua function at argument 1 into a delegate and adds or removes it. The
 * coroutine functions are registered straight from LuaEnv and do not pass through Change.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua4Nimbo.NimboClass.Lua4Nimbo.NimboFirstComponent;
using Lua4Nimbo.NimboClass.System;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "LuaEnv": the frame hooks and script routines of the environment.</summary>
public static unsafe class LuaEnvProxy
{
    /// <summary>
    /// Type name handed to CheckFunction together with the matching wrapper type; the two must be
    /// kept in step.
    /// </summary>
    private const string FirstUpdateDelegateName = "Lua4Nimbo.NimboFirstComponent.FirstUpdateDelegate";
    private const string ActionName = "System.Action";

    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("AddFirstUpdateEvent", &AddFirstUpdateEvent));
        info.StaticMethods.Add(new MethodInfo("RemoveFirstUpdateEvent", &RemoveFirstUpdateEvent));
        info.StaticMethods.Add(new MethodInfo("AddLastUpdateEvent", &AddLastUpdateEvent));
        info.StaticMethods.Add(new MethodInfo("RemoveLastUpdateEvent", &RemoveLastUpdateEvent));
        info.StaticMethods.Add(new MethodInfo("AddLateUpdateEvent", &AddLateUpdateEvent));
        info.StaticMethods.Add(new MethodInfo("RemoveLateUpdateEvent", &RemoveLateUpdateEvent));
        // These point at LuaEnv's own callbacks, so the try block in Change does not cover them.
        info.StaticMethods.Add(new MethodInfo("StartCoroutine", &LuaEnv.OnLuaStartCoroutine));
        info.StaticMethods.Add(new MethodInfo("StopCoroutine", &LuaEnv.OnLuaStopCoroutine));
        info.Type = typeof(LuaEnv);
        info.CustomName = "LuaEnv";
    }

    /// <summary>
    /// Selects the event inside Change; it is private and its values are not registered for
    /// scripts.
    /// </summary>
    private enum Hook
    {
        FirstUpdate,
        LastUpdate,
        LateUpdate,
    }

    /// <summary>Adds or removes the wrapper of the function at argument 1 on one of the frame hooks.</summary>
    private static int Change(IntPtr l, Hook hook, bool add)
    {
        // The six callers have no try of their own, so everything that can throw has to stay
        // inside this block.
        try
        {
            if (hook == Hook.FirstUpdate)
            {
                // The first-update event has its own delegate type, while the other two take a
                // plain Action. That is why it is handled apart and returns before the ActionWrap
                // check below.
                global::Lua4Nimbo.NimboFirstComponent.FirstUpdateDelegate? handler =
                    ProxyHelper.CheckFunction<FirstUpdateDelegateWrap>(l, 1, FirstUpdateDelegateName);
                // Removal works by delegate equality: -= takes out a handler only if it equals one
                // added before, and otherwise changes nothing. Adding the same function twice
                // therefore needs two removals.
                if (add)
                    LuaEnv.FirstUpdateEvent += handler;
                else
                    LuaEnv.FirstUpdateEvent -= handler;
                return 0;
            }

            Action? action = ProxyHelper.CheckFunction<ActionWrap>(l, 1, ActionName);
            if (hook == Hook.LastUpdate)
            {
                if (add)
                    LuaEnv.LastUpdateEvent += action;
                else
                    LuaEnv.LastUpdateEvent -= action;
            }
            else if (add)
            {
                // Reached for every hook that is not FirstUpdate or LastUpdate, so a new Hook
                // member without its own branch would end up on LateUpdateEvent.
                LuaEnv.LateUpdateEvent += action;
            }
            else
            {
                LuaEnv.LateUpdateEvent -= action;
            }

            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    /// <summary>
    /// A method with UnmanagedCallersOnly cannot be called from C#, so the shared work lives in the
    /// ordinary method Change. For example, AddLastUpdateEvent passes LastUpdate and true, which
    /// leads to LastUpdateEvent += action and a result count of 0.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int AddFirstUpdateEvent(IntPtr l) => Change(l, Hook.FirstUpdate, true);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int RemoveFirstUpdateEvent(IntPtr l) => Change(l, Hook.FirstUpdate, false);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int AddLastUpdateEvent(IntPtr l) => Change(l, Hook.LastUpdate, true);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int RemoveLastUpdateEvent(IntPtr l) => Change(l, Hook.LastUpdate, false);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int AddLateUpdateEvent(IntPtr l) => Change(l, Hook.LateUpdate, true);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int RemoveLateUpdateEvent(IntPtr l) => Change(l, Hook.LateUpdate, false);
}
