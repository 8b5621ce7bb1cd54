/*
 * Gives Lua scripts a TCP client. Connect builds it and hands it over, and the other functions
 * expect that object in slot 1. Each native callback returns how many results it pushed and sends
 * exceptions to ExceptionReturn, since they must not unwind into native code. Receive and SendEx
 * delegate to Core methods outside the try region, whose exceptions the callers still catch.
 */
using System;
using System.IO;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua4Nimbo.NimboClass.System;
using RuVev.Lua;
using SystemExt;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "Net.AsyncTcp": the scripts' TCP client.</summary>
public static unsafe class AsyncTcpProxy
{
    /// <summary>
    /// Passed to CheckFunction along with the wrapper type. It is plain text that the compiler
    /// cannot compare with ActionAsyncTcpStringWrap, so change the two together.
    /// </summary>
    private const string DoneName = "System.Action<Lua4Nimbo.AsyncTcp, System.String>";

    public static void __GetInfo(ClassInfo info)
    {
        info.StaticMethods.Add(new MethodInfo("Connect", &Connect));
        info.InstanceMethods.Add(new MethodInfo("Close", &Close));
        info.InstanceMethods.Add(new MethodInfo("Receive", &Receive));
        info.InstanceMethods.Add(new MethodInfo("Send", &Send));
        info.InstanceMethods.Add(new MethodInfo("SendEx", &SendEx));
        info.InstanceMethods.Add(new MethodInfo("SendUpdate", &SendUpdate));
        info.InstanceMethods.Add(new MethodInfo("GetIsReady", &GetIsReady));
        info.Type = typeof(AsyncTcp);
        // Sets a script name that differs from the C# type name; scripts find the class under this
        // text.
        info.CustomName = "Net.AsyncTcp";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int Connect(IntPtr l)
    {
        try
        {
            // All nine arguments are converted before the client is constructed, so a conversion
            // that throws creates no client. The slot numbers follow the constructor's parameter
            // order.
            string hostname = ProxyHelper.CheckString(l, 1);
            int port = lua.luaA_toint32(l, 2);
            int receiveBufferSize = lua.luaA_toint32(l, 3);
            int sendBufferSize = lua.luaA_toint32(l, 4);
            byte[] key1 = ProxyHelper.CheckBytes(l, 5);
            byte[] key2 = ProxyHelper.CheckBytes(l, 6);
            int seed1 = lua.luaA_toint32(l, 7);
            int seed2 = lua.luaA_toint32(l, 8);
            var done = ProxyHelper.CheckFunction<ActionAsyncTcpStringWrap>(l, 9, DoneName);
            // Wraps the script function in the delegate type the constructor expects; its string
            // argument may be null.
            var client = new AsyncTcp(hostname, port, receiveBufferSize, sendBufferSize, key1, key2, seed1, seed2,
                new Action<AsyncTcp, string?>(done.Value));
            ProxyHelper.PushObject(l, client);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int Close(IntPtr l)
    {
        try
        {
            // The exclamation mark adds no runtime check. Should CheckObject return null, the
            // member access throws and the catch below handles it.
            ProxyHelper.CheckObject<AsyncTcp>(l, 1)!.Close();
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int Receive(IntPtr l)
    {
        try
        {
            return ReceiveCore(l);
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    // Polled every frame: kept out of the try region so its native calls go direct.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int ReceiveCore(IntPtr l)
    {
        AsyncTcp client = ProxyHelper.CheckObject<AsyncTcp>(l, 1)!;
        // The script chooses how many bytes it wants, and the same number later limits what is
        // pushed.
        int size = lua.luaA_toint32(l, 2);
        ReceiveResult result = client.Receive(size, out MemoryStream? data);
        // The result code is pushed first, so scripts can tell the outcomes apart even when the
        // second value is nil.
        lua.luaA_pushint32(l, (int)result);
        // GetBuffer returns the stream's backing array without copying. That array can be longer
        // than the content, so size sets how much is pushed: with size 4, the first 4 bytes. In
        // other cases nil fills the place, which keeps the count of 2 below correct.
        if (result == ReceiveResult.Received && data != null)
            lua.luaA_pushbytes(l, data.GetBuffer(), size);
        else
            lua.luaA_pushnil(l);
        return 2;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int Send(IntPtr l)
    {
        try
        {
            AsyncTcp client = ProxyHelper.CheckObject<AsyncTcp>(l, 1)!;
            // Slot 2 becomes a managed byte array here, whereas SendEx passes a BytesPtr.
            bool sent = client.Send(ProxyHelper.CheckBytes(l, 2));
            // Lua booleans cross the native call as integers, 1 for true and 0 for false.
            lua.luaA_pushboolean(l, sent ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int SendEx(IntPtr l)
    {
        try
        {
            return SendExCore(l);
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    /// <summary>
    /// Split from SendEx for the same reason as ReceiveCore: its native calls stay outside the try
    /// region.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int SendExCore(IntPtr l)
    {
        AsyncTcp client = ProxyHelper.CheckObject<AsyncTcp>(l, 1)!;
        BytesPtr bytes = ProxyHelper.CheckBytesView(l, 2);
        lua.luaA_pushboolean(l, client.SendEx(bytes) ? 1 : 0);
        return 1;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int SendUpdate(IntPtr l)
    {
        try
        {
            // Takes no data and pushes no result, so a script learns of trouble here only through
            // an exception.
            ProxyHelper.CheckObject<AsyncTcp>(l, 1)!.SendUpdate();
            return 0;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    private static int GetIsReady(IntPtr l)
    {
        try
        {
            // Reads the property afresh on each call, so scripts can poll it.
            lua.luaA_pushboolean(l, ProxyHelper.CheckObject<AsyncTcp>(l, 1)!.IsReady ? 1 : 0);
            return 1;
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }
}
