/*
 * Offers Lua scripts the steps of a 64-bit key exchange as static functions over byte arrays. A
 * script takes a private key from PrivateKey, derives the public key with PublicKey, and combines
 * two arrays with Secret. This binding stores none of them, so the script must keep its private
 * key between the calls.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua4Nimbo.Crypto;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Crypto;

/// <summary>Script class "Lua4Nimbo.Crypto.DH64": the 64-bit key exchange of the game server protocol.</summary>
public static unsafe class DH64Proxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("PrivateKey", &PrivateKey));
        info.StaticMethods.Add(new MethodInfo("PublicKey", &PublicKey));
        info.StaticMethods.Add(new MethodInfo("Secret", &Secret));
        info.StaticMethods.Add(new MethodInfo("New", &New));
        info.Type = typeof(DH64);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int PrivateKey(IntPtr l)
    {
        try
        {
            // Takes no argument from the script; the bytes come entirely from DH64.
            ProxyHelper.PushBytes(l, DH64.PrivateKey());
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int PublicKey(IntPtr l)
    {
        try
        {
            // The input is whatever array the script passes in slot 1, not a key remembered from
            // PrivateKey.
            ProxyHelper.PushBytes(l, DH64.PublicKey(ProxyHelper.CheckBytes(l, 1)));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int Secret(IntPtr l)
    {
        try
        {
            // The two arguments play different roles, and other has to come first. Both are byte
            // arrays, so the compiler would not catch them being swapped.
            byte[] other = ProxyHelper.CheckBytes(l, 1);
            ProxyHelper.PushBytes(l, DH64.Secret(other, ProxyHelper.CheckBytes(l, 2)));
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
            // The three key functions are static and do not need this object.
            ProxyHelper.PushObject(l, new DH64());
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
