/*
 * Gives scripts a keyed digest over two byte arrays. A script calls New to get a handle and then
 * HMAC on that handle; the digest comes back as bytes and not as hex text, so a script that wants
 * to show it must format it itself.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua4Nimbo.Crypto;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Crypto;

/// <summary>Script class "Lua4Nimbo.Crypto.HMAC_MD5": the 8-byte keyed digest of the game server protocol.</summary>
public static unsafe class HMAC_MD5Proxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("New", &New));
        info.InstanceMethods.Add(new MethodInfo("HMAC", &HMAC));
        info.Type = typeof(HMAC_MD5);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int New(IntPtr l)
    {
        try
        {
            ProxyHelper.PushObject(l, new HMAC_MD5());
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int HMAC(IntPtr l)
    {
        try
        {
            HMAC_MD5 digest = ProxyHelper.CheckObject<HMAC_MD5>(l, 1)!;
            // Index 1 is the receiver, so the two inputs sit at 2 and 3. Their order is passed on
            // unchanged to the host method, and callers must keep to it.
            byte[] x = ProxyHelper.CheckBytes(l, 2);
            ProxyHelper.PushBytes(l, digest.HMAC(x, ProxyHelper.CheckBytes(l, 3)));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
