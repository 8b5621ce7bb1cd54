/*
 * Exposes AES encryption to Lua through native callbacks that read arguments from the Lua stack
 * and push results onto it. Scripts call New, then init with mode, padding and key material, then
 * one of the two encode functions on the same object. Each callback returns the number of results
 * it pushed, and passes exceptions to ExceptionReturn because a managed exception must not unwind
 * into the native caller.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua4Nimbo.Crypto;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Crypto;

/// <summary>Script class "Lua4Nimbo.Crypto.Aes": AES encryption in the modes the class library allows.</summary>
public static unsafe class AesProxy
{
    /// <summary>
    /// Registers callbacks by address, since UnmanagedCallersOnly methods cannot be called from
    /// managed code. The quoted names are what scripts use, so renaming one breaks its callers.
    /// </summary>
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("New", &New));
        info.InstanceMethods.Add(new MethodInfo("init", &init));
        info.InstanceMethods.Add(new MethodInfo("EncodeToBytes", &EncodeToBytes));
        info.InstanceMethods.Add(new MethodInfo("EncodeToHexString", &EncodeToHexString));
        info.Type = typeof(Aes);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int New(IntPtr l)
    {
        try
        {
            ProxyHelper.PushObject(l, new Aes());
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int init(IntPtr l)
    {
        try
        {
            // Slot 1 holds the object itself, so the script's own arguments start at slot 2.
            Aes aes = ProxyHelper.CheckObject<Aes>(l, 1)!;
            int mode = lua.luaA_toint32(l, 2);
            int padding = lua.luaA_toint32(l, 3);
            byte[] key = ProxyHelper.CheckBytes(l, 4);
            // The last array is read before init is entered, so a conversion that throws leaves
            // the Aes object unchanged.
            aes.init(mode, padding, key, ProxyHelper.CheckBytes(l, 5));
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int EncodeToBytes(IntPtr l)
    {
        try
        {
            Aes aes = ProxyHelper.CheckObject<Aes>(l, 1)!;
            ProxyHelper.PushBytes(l, aes.EncodeToBytes(ProxyHelper.CheckBytes(l, 2)));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int EncodeToHexString(IntPtr l)
    {
        try
        {
            Aes aes = ProxyHelper.CheckObject<Aes>(l, 1)!;
            // Takes the same input as EncodeToBytes but returns the result as hexadecimal text.
            ProxyHelper.PushString(l, aes.EncodeToHexString(ProxyHelper.CheckBytes(l, 2)));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
