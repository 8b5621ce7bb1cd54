/*
 * Gives scripts the RC4 class as an object they create and then use. New builds a cipher from the
 * key bytes in argument 1 and pushes it; the script passes that object back as argument 1 of
 * Transform. BuildKeys is a separate static call that makes a byte string from a number. Failures
 * in all three are caught and returned through ExceptionReturn.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "RC4": the stream cipher shared byte for byte with the game server.</summary>
public static unsafe class RC4Proxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("BuildKeys", &BuildKeys));
        info.StaticMethods.Add(new MethodInfo("New", &New));
        // Registered as an instance method, so a script's cipher:Transform(data, n) puts the
        // cipher at position 1, the data at 2 and the number at 3.
        info.InstanceMethods.Add(new MethodInfo("Transform", &Transform));
        info.Type = typeof(RC4);
        info.CustomName = "RC4";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int BuildKeys(IntPtr l)
    {
        try
        {
            ProxyHelper.PushBytes(l, RC4.BuildKeys(lua.luaA_toint32(l, 1)));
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
            ProxyHelper.PushObject(l, new RC4(ProxyHelper.CheckBytes(l, 1)));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int Transform(IntPtr l)
    {
        try
        {
            RC4 cipher = ProxyHelper.CheckObject<RC4>(l, 1)!;
            // The argument is already a copy, so the script string stays as it was.
            byte[] data = ProxyHelper.CheckBytes(l, 2);
            // The cipher works in place: its output is read from the same array, which is then
            // pushed as a new Lua string.
            cipher.Transform(data, lua.luaA_toint32(l, 3));
            ProxyHelper.PushBytes(l, data);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
