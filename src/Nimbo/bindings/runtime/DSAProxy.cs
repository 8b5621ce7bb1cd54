/*
 * Lets scripts check signatures through a host object that keeps its key material between calls.
 * New has to come first: it builds the object from the string at stack index 1 and pushes a
 * handle, which the script then passes as the receiver of Verify.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua4Nimbo.Crypto;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.Crypto;

/// <summary>Script class "Lua4Nimbo.Crypto.DSA": signature checks against a shipped certificate.</summary>
public static unsafe class DSAProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("New", &New));
        info.InstanceMethods.Add(new MethodInfo("Verify", &Verify));
        info.Type = typeof(DSA);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int New(IntPtr l)
    {
        try
        {
            ProxyHelper.PushObject(l, new DSA(ProxyHelper.CheckString(l, 1)));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int Verify(IntPtr l)
    {
        try
        {
            // The receiver takes index 1, so the script's own arguments start at 2: the content,
            // then the signature at 3. A failed check on any of them ends in the catch, and no
            // boolean is pushed.
            DSA dsa = ProxyHelper.CheckObject<DSA>(l, 1)!;
            byte[] content = ProxyHelper.CheckBytes(l, 2);
            lua.luaA_pushboolean(l, dsa.Verify(content, ProxyHelper.CheckBytes(l, 3)) ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
