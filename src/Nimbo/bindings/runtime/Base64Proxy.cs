/*
 * Converts between bytes and Base64 text for Lua scripts. Encode and Decode are static and keep
 * nothing between calls, so they need no object from New. Each callback reads its argument from
 * slot 1, pushes one result and returns 1, or leaves the return value to ExceptionReturn when
 * something throws.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua4Nimbo.Crypto;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Crypto;

/// <summary>Script class "Lua4Nimbo.Crypto.Base64": Base64 text of bytes and back.</summary>
public static unsafe class Base64Proxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("Encode", &Encode));
        info.StaticMethods.Add(new MethodInfo("Decode", &Decode));
        info.StaticMethods.Add(new MethodInfo("New", &New));
        info.Type = typeof(Base64);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int Encode(IntPtr l)
    {
        try
        {
            // Conversion and encoding both finish before the push, so a failure in either adds no
            // result to the stack.
            ProxyHelper.PushString(l, Base64.Encode(ProxyHelper.CheckBytes(l, 1)));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int Decode(IntPtr l)
    {
        try
        {
            // Takes text and returns bytes, the reverse of Encode. Text that makes the decoder
            // throw ends in the catch below.
            ProxyHelper.PushBytes(l, Base64.Decode(ProxyHelper.CheckString(l, 1)));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int New(IntPtr l)
    {
        try
        {
            // Gives scripts an instance, though no instance methods are registered for this class.
            ProxyHelper.PushObject(l, new Base64());
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
