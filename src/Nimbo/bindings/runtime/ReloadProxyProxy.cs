/*
 * Forwards a script's reload request to RuVev.ReloadProxy.StartReload, with no arguments and no
 * result.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RuVev.Lua;
using Starter = global::RuVev.ReloadProxy;

namespace Lua4Nimbo.NimboClass.RuVev;

/// <summary>Script class "ReloadProxy": scripts ask for an in-process reload, which starts a frame later.</summary>
public static unsafe class ReloadProxyProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("StartReload", &StartReload));
        info.Type = typeof(Starter);
        info.CustomName = "ReloadProxy";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int StartReload(IntPtr l)
    {
        try
        {
            // This returns to the calling script before the reload begins, so the catch covers
            // only errors in making the request, not errors in the reload itself.
            Starter.StartReload();
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
