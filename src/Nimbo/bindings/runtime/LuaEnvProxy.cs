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
        info.StaticMethods.Add(new MethodInfo("StartCoroutine", &LuaEnv.OnLuaStartCoroutine));
        info.StaticMethods.Add(new MethodInfo("StopCoroutine", &LuaEnv.OnLuaStopCoroutine));
        info.Type = typeof(LuaEnv);
        info.CustomName = "LuaEnv";
    }

    private static FirstUpdateDelegateWrap FirstUpdateHandler(IntPtr l)
    {
        if (!ObjectHelper.ToLuaReferWrap(l, 1, out FirstUpdateDelegateWrap? wrap, false) || wrap == null)
            throw new Exception(ObjectHelper.StackTypeError(l, 1, FirstUpdateDelegateName));
        return wrap;
    }

    private static ActionWrap ActionHandler(IntPtr l)
    {
        if (!ObjectHelper.ToLuaReferWrap(l, 1, out ActionWrap? wrap, false) || wrap == null)
            throw new Exception(ObjectHelper.StackTypeError(l, 1, ActionName));
        return wrap;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int AddFirstUpdateEvent(IntPtr l)
    {
        try
        {
            LuaEnv.FirstUpdateEvent += FirstUpdateHandler(l);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int RemoveFirstUpdateEvent(IntPtr l)
    {
        try
        {
            LuaEnv.FirstUpdateEvent -= FirstUpdateHandler(l);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int AddLastUpdateEvent(IntPtr l)
    {
        try
        {
            LuaEnv.LastUpdateEvent += ActionHandler(l);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int RemoveLastUpdateEvent(IntPtr l)
    {
        try
        {
            LuaEnv.LastUpdateEvent -= ActionHandler(l);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int AddLateUpdateEvent(IntPtr l)
    {
        try
        {
            LuaEnv.LateUpdateEvent += ActionHandler(l);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int RemoveLateUpdateEvent(IntPtr l)
    {
        try
        {
            LuaEnv.LateUpdateEvent -= ActionHandler(l);
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
