/*
 * Lets Lua scripts hook functions to the disabling and destruction of a component. Bind takes a
 * game object and returns its BehaviourEvent component, which the four add and remove functions
 * then expect in slot 1. Each of those turns the function in slot 2 into an Action and adds it to,
 * or removes it from, the matching event. The subscriptions are held by the component, not by this
 * class.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua4Nimbo.NimboClass.System;
using NimboEngine;
using RuVev.Lua;
using BehaviourEventT = global::Lua4Nimbo.LuaBehaviour.BehaviourEvent;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.LuaBehaviour;

/// <summary>Script class "BehaviourEvent": script functions run when a component is disabled or destroyed.</summary>
public static unsafe class BehaviourEventProxy
{
    /// <summary>
    /// Shared by the four event functions as the type name given to CheckFunction, and should agree
    /// with ActionWrap.
    /// </summary>
    private const string ActionName = "System.Action";

    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("Bind", &Bind));
        info.InstanceMethods.Add(new MethodInfo("AddDisableEvent", &AddDisableEvent));
        info.InstanceMethods.Add(new MethodInfo("RemoveDisableEvent", &RemoveDisableEvent));
        info.InstanceMethods.Add(new MethodInfo("AddDestroyEvent", &AddDestroyEvent));
        info.InstanceMethods.Add(new MethodInfo("RemoveDestroyEvent", &RemoveDestroyEvent));
        info.Type = typeof(BehaviourEventT);
        info.CustomName = "BehaviourEvent";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int Bind(IntPtr l)
    {
        try
        {
            GameObject? go = ProxyHelper.CheckObject<GameObject>(l, 1);
            // A null game object is passed on as it is; the exclamation mark only silences the
            // compiler.
            BehaviourEventT component = BehaviourEventT.Bind(go!);
            // PushNimboObject reports failure by returning false. Throwing here keeps the callback
            // from claiming one result that was not pushed.
            if (!ObjectHelper.PushNimboObject(l, component))
                throw new Exception("压栈 Lua4Nimbo.LuaBehaviour.BehaviourEvent 失败！");
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int AddDisableEvent(IntPtr l)
    {
        try
        {
            BehaviourEventT self = ProxyHelper.CheckObject<BehaviourEventT>(l, 1)!;
            // Adding combines delegates rather than replacing them, so functions added earlier
            // stay subscribed.
            self.DisableEvent += ProxyHelper.CheckFunction<ActionWrap>(l, 2, ActionName).Value;
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int RemoveDisableEvent(IntPtr l)
    {
        try
        {
            BehaviourEventT self = ProxyHelper.CheckObject<BehaviourEventT>(l, 1)!;
            // Delegate removal goes by equality: it takes effect only if this Value equals one
            // added before. Without a match, nothing is removed and no error is raised.
            self.DisableEvent -= ProxyHelper.CheckFunction<ActionWrap>(l, 2, ActionName).Value;
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int AddDestroyEvent(IntPtr l)
    {
        try
        {
            BehaviourEventT self = ProxyHelper.CheckObject<BehaviourEventT>(l, 1)!;
            // Kept apart from the disable event, so a function wanted in both cases must be added
            // to both.
            self.DestroyEvent += ProxyHelper.CheckFunction<ActionWrap>(l, 2, ActionName).Value;
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int RemoveDestroyEvent(IntPtr l)
    {
        try
        {
            BehaviourEventT self = ProxyHelper.CheckObject<BehaviourEventT>(l, 1)!;
            // Looks only at the destroy event; the same function added to the disable event stays
            // there.
            self.DestroyEvent -= ProxyHelper.CheckFunction<ActionWrap>(l, 2, ActionName).Value;
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
