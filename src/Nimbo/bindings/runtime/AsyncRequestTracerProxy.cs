/*
 * Lets Lua scripts query the request tracer about one asynchronous operation, or call its asset
 * bundle report. Both entry points are native callbacks that return a result count and route
 * exceptions to ExceptionReturn. The operation query does its work in PushOperationInfo, which
 * still runs under its caller's catch.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using NimboEngine;
using RuVev.Lua;
using Tracer = global::RuVev.AsyncRequestTracer;

namespace Lua4Nimbo.NimboClass.RuVev;

/// <summary>Script class "AsyncRequestTracer": a read-only look into what the request tracer holds.</summary>
public static unsafe class AsyncRequestTracerProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("GetAsyncOperationInfo", &GetAsyncOperationInfo));
        info.StaticMethods.Add(new MethodInfo("GetAssetBundleInfo", &GetAssetBundleInfo));
        info.Type = typeof(Tracer);
        info.CustomName = "AsyncRequestTracer";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetAsyncOperationInfo(IntPtr l)
    {
        try
        {
            return PushOperationInfo(l);
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    /// <summary>
    /// NoInlining keeps this body, with its native calls, out of the caller's try region.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int PushOperationInfo(IntPtr l)
    {
        AsyncOperation? operation = ProxyHelper.CheckObject<AsyncOperation>(l, 1);

        // The tracer's maps take no null key; scripts that pass nil are told so instead of hearing "not tracked".
        if (operation == null)
            throw new ArgumentNullException("key");
        var (desc, done, from, owner, ownerAlive) = Tracer.GetAsyncOperationInfo(operation);
        // Scripts receive the values in push order: description, done, origin, owner, owner alive.
        // The 5 returned below must match the number of pushes.
        ProxyHelper.PushString(l, desc);
        lua.luaA_pushboolean(l, done ? lua.LUA_BOOL_TRUE : lua.LUA_BOOL_FALSE);
        lua.luaA_pushint32(l, (int)from);
        ProxyHelper.PushString(l, owner);
        lua.luaA_pushboolean(l, ownerAlive ? lua.LUA_BOOL_TRUE : lua.LUA_BOOL_FALSE);
        return 5;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetAssetBundleInfo(IntPtr l)
    {
        try
        {
            // Pushes nothing, so scripts get no value back from this call.
            Tracer.GetAssetBundleInfo();
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
