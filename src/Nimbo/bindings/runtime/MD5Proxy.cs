/*
 * Gives Lua scripts an MD5 object and two ways to read a digest from it. A script first calls New,
 * then calls ToHexString or ToBytes on the result with the data as argument 2. Both read the data
 * with CheckBytes and differ only in the form of the answer.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua4Nimbo.Crypto;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Crypto;

/// <summary>Script class "Lua4Nimbo.Crypto.MD5": MD5 digests as bytes or lower-case hexadecimal.</summary>
public static unsafe class MD5Proxy
{
    public static void __GetInfo(ClassInfo info)
    {
        // New is static because no object exists yet; the other two need one as argument 1.
        info.StaticMethods.Add(new MethodInfo("New", &New));
        info.InstanceMethods.Add(new MethodInfo("ToHexString", &ToHexString));
        info.InstanceMethods.Add(new MethodInfo("ToBytes", &ToBytes));
        info.Type = typeof(MD5);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int New(IntPtr l)
    {
        try
        {
            ProxyHelper.PushObject(l, new MD5());
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int ToHexString(IntPtr l)
    {
        try
        {
            // The object is checked before the data, so when both arguments are wrong the first
            // one is reported.
            MD5 md5 = ProxyHelper.CheckObject<MD5>(l, 1)!;
            ProxyHelper.PushString(l, md5.ToHexString(ProxyHelper.CheckBytes(l, 2)));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int ToBytes(IntPtr l)
    {
        try
        {
            MD5 md5 = ProxyHelper.CheckObject<MD5>(l, 1)!;
            // A digest is raw binary, 16 bytes for MD5, and not text, so it goes out through
            // PushBytes where the hexadecimal form uses PushString.
            ProxyHelper.PushBytes(l, md5.ToBytes(ProxyHelper.CheckBytes(l, 2)));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
