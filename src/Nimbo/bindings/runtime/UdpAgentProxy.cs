/*
 * Gives scripts a UDP socket object. New creates a UdpAgent and pushes it; the script then passes
 * it as argument 1 to recvfrom, sendto and close, which forward to the agent. The socket's state
 * lives in the agent, and exceptions come back through ExceptionReturn.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "Net.UdpAgent": the scripts' connected datagram socket.</summary>
public static unsafe class UdpAgentProxy
{
    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("New", &New));
        info.InstanceMethods.Add(new MethodInfo("recvfrom", &recvfrom));
        info.InstanceMethods.Add(new MethodInfo("sendto", &sendto));
        info.InstanceMethods.Add(new MethodInfo("close", &close));
        info.Type = typeof(UdpAgent);
        info.CustomName = "Net.UdpAgent";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int New(IntPtr l)
    {
        try
        {
            string host = ProxyHelper.CheckString(l, 1);
            int port = lua.luaA_toint32(l, 2);
            // Follows Lua truth: nil or a missing argument reads as false, while any number, even
            // 0, reads as true.
            bool ipv6Only = lua.luaA_toboolean(l, 3) != 0;
            ProxyHelper.PushObject(l, new UdpAgent(host, port, ipv6Only));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    /// <summary>
    /// Returns two values, the agent's count and then the data. The data may be null, so scripts
    /// should look at the count first.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int recvfrom(IntPtr l)
    {
        try
        {
            // The receive completes before the first push, so an exception here leaves neither
            // value on the stack.
            int count = ProxyHelper.CheckObject<UdpAgent>(l, 1)!.recvfrom(out byte[]? data);
            lua.luaA_pushint32(l, count);
            ProxyHelper.PushBytes(l, data);
            return 2;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int sendto(IntPtr l)
    {
        try
        {
            UdpAgent agent = ProxyHelper.CheckObject<UdpAgent>(l, 1)!;
            // The datagram is read as raw bytes, so zero bytes and non-text data are not decoded.
            // The script gets the agent's own result number unchanged.
            lua.luaA_pushint32(l, agent.sendto(ProxyHelper.CheckBytes(l, 2)));
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    /// <summary>
    /// Closes the agent on request and returns nothing. The script still holds the object
    /// afterwards, so later calls on it reach the same closed agent.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int close(IntPtr l)
    {
        try
        {
            ProxyHelper.CheckObject<UdpAgent>(l, 1)!.close();
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
