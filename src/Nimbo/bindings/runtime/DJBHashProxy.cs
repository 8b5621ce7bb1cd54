/*
 * Gives scripts a string hash and a constructor for its host object. __GetInfo records the type
 * and both function pointers in the ClassInfo; a script call then enters a callback with its state
 * l, which reads arguments from stack index 1 up, pushes its results and returns how many it
 * pushed.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua4Nimbo.Crypto;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Crypto;

/// <summary>Script class "Lua4Nimbo.Crypto.DJBHash": a 32-bit string hash the server computes alike.</summary>
public static unsafe class DJBHashProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("Sum", &Sum));
        info.StaticMethods.Add(new MethodInfo("New", &New));
        info.Type = typeof(DJBHash);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int Sum(IntPtr l)
    {
        // The body stays inside the try because an exception may not leave an UnmanagedCallersOnly
        // method for its native caller; the catch makes it the callback's return value.
        try
        {
            // Unsigned, so a hash with its top bit set stays a non-negative integer in scripts.
            lua.luaA_pushinteger(l, DJBHash.Sum(ProxyHelper.CheckString(l, 1)));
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
            ProxyHelper.PushObject(l, new DJBHash());
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
