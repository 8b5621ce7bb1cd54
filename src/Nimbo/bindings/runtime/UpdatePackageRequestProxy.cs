/*
 * Exposes a package download to Lua scripts as a set of native callbacks. The registration method
 * hands function pointers to the class info, so that Lua can call each one with its state pointer.
 * A script first gets an object from the static New entry, then passes it as argument 1 to the
 * instance entries, which resolve it through one shared helper. Results go onto the Lua stack, and
 * the return value says how many there are. Exceptions are caught inside each callback and given
 * to a helper, whose value goes back to Lua.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.Valtoro.Update;

/// <summary>Script class "Valtoro.Update.UpdatePackageRequest": a package download that scripts start and poll.</summary>
public static unsafe class UpdatePackageRequestProxy
{
    /// <summary>
    /// The string is the name an entry is registered under, and the pointer must refer to a static
    /// method with the unmanaged signature used below. New goes into the static list because no
    /// object exists yet; the others read their object from slot 1 and go into the instance list.
    /// </summary>
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("New", &New));
        info.InstanceMethods.Add(new MethodInfo("GetKeepWaiting", &GetKeepWaiting));
        info.InstanceMethods.Add(new MethodInfo("GetTotalLength", &GetTotalLength));
        info.InstanceMethods.Add(new MethodInfo("GetDownloadedLength", &GetDownloadedLength));
        info.InstanceMethods.Add(new MethodInfo("GetProgress", &GetProgress));
        info.InstanceMethods.Add(new MethodInfo("GetUrl", &GetUrl));
        info.InstanceMethods.Add(new MethodInfo("GetSavePath", &GetSavePath));
        info.InstanceMethods.Add(new MethodInfo("GetSpeedLimit", &GetSpeedLimit));
        info.InstanceMethods.Add(new MethodInfo("SetSpeedLimit", &SetSpeedLimit));
        info.InstanceMethods.Add(new MethodInfo("GetException", &GetException));
        info.InstanceMethods.Add(new MethodInfo("Abort", &Abort));
        info.Type = typeof(global::Valtoro.Update.UpdatePackageRequest);
    }

    /// <summary>
    /// Reads the receiver from stack slot 1, where Lua puts the first argument of a call. The
    /// null-forgiving mark adds no run-time check, so a null result would surface as a
    /// NullReferenceException at the member access, inside the caller's try block.
    /// </summary>
    private static global::Valtoro.Update.UpdatePackageRequest Request(IntPtr l) =>
        ProxyHelper.CheckObject<global::Valtoro.Update.UpdatePackageRequest>(l, 1)!;

    /// <summary>
    /// UnmanagedCallersOnly lets native code call the method through a raw cdecl pointer, and
    /// managed code cannot call it directly. An exception that left such a method would end the
    /// process, which is why the whole body sits in the try.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int New(IntPtr l)
    {
        try
        {
            // Arguments start at slot 1 because a static call has no receiver: the url is 1, the
            // save path 2 and the speed limit 3.
            string url = ProxyHelper.CheckString(l, 1);
            string savePath = ProxyHelper.CheckString(l, 2);
            int speedLimit = lua.luaA_toint32(l, 3);
            ProxyHelper.PushObject(l, new global::Valtoro.Update.UpdatePackageRequest(url, savePath, speedLimit));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetKeepWaiting(IntPtr l)
    {
        try
        {
            // The native push takes an int, so the bool becomes 1 or 0.
            lua.luaA_pushboolean(l, Request(l).keepWaiting ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetTotalLength(IntPtr l)
    {
        try
        {
            // Lengths go through luaA_pushinteger, not the luaA_pushint32 used for the speed
            // limit; keep the two apart when adding a getter.
            lua.luaA_pushinteger(l, Request(l).totalLength);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetDownloadedLength(IntPtr l)
    {
        try
        {
            lua.luaA_pushinteger(l, Request(l).downloadedLength);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetProgress(IntPtr l)
    {
        try
        {
            lua.luaA_pushfloat(l, Request(l).progress);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetUrl(IntPtr l)
    {
        try
        {
            ProxyHelper.PushString(l, Request(l).url);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetSavePath(IntPtr l)
    {
        try
        {
            ProxyHelper.PushString(l, Request(l).savePath);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetSpeedLimit(IntPtr l)
    {
        try
        {
            lua.luaA_pushint32(l, Request(l).speedLimit);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int SetSpeedLimit(IntPtr l)
    {
        try
        {
            // The receiver is resolved before the new limit is read from slot 2, so a wrong object
            // fails before anything is assigned.
            var request = Request(l);
            request.speedLimit = lua.luaA_toint32(l, 2);
            // Zero results: nothing was pushed, so the script gets no value back.
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetException(IntPtr l)
    {
        try
        {
            // Only a failure of exactly the general class is registered; any other fails to push.
            ProxyHelper.PushObject(l, Request(l).exception);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int Abort(IntPtr l)
    {
        try
        {
            Request(l).Abort();
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
