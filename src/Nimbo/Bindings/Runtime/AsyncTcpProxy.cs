using System;
using System.IO;
using System.Runtime.CompilerServices;
using RuVev.Lua;
using SystemExt;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "Net.AsyncTcp": the scripts' TCP client.</summary>
[ScriptClass(typeof(AsyncTcp), "Net.AsyncTcp")]
public static partial class AsyncTcpProxy
{
    [ScriptStatic]
    private static AsyncTcp Connect(string hostname, int port, int receiveBufferSize, int sendBufferSize, byte[] key1, byte[] key2,
        int seed1, int seed2, Action<AsyncTcp, string?> done) =>
        new AsyncTcp(hostname, port, receiveBufferSize, sendBufferSize, key1, key2, seed1, seed2, done);

    [ScriptInstance] private static void Close(AsyncTcp client) => client.Close();

    // Hand-written: the data goes out as the first bytes of the client's buffer, without a copy.
    // Polled every frame: kept out of the entry's try region so its native calls go direct.
    [ScriptSignature("int32 size", "2: int32 (Net.ReceiveResult) result, bytes data (nil unless Received)")]
    [ScriptInstance, HandWritten, MethodImpl(MethodImplOptions.NoInlining)]
    private static int Receive(IntPtr l)
    {
        AsyncTcp client = ProxyHelper.CheckObject<AsyncTcp>(l, 1)!;
        int size = lua.luaA_toint32(l, 2);
        ReceiveResult result = client.Receive(size, out MemoryStream? data);
        lua.luaA_pushint32(l, (int)result);
        if (result == ReceiveResult.Received && data != null)
            lua.luaA_pushbytes(l, data.GetBuffer(), size);
        else
            lua.luaA_pushnil(l);
        return 2;
    }

    [ScriptInstance] private static bool Send(AsyncTcp client, byte[] data) => client.Send(data);

    [ScriptInstance] private static bool SendEx(AsyncTcp client, BytesPtr data) => client.SendEx(data);

    [ScriptInstance] private static void SendUpdate(AsyncTcp client) => client.SendUpdate();

    [ScriptInstance] private static bool GetIsReady(AsyncTcp client) => client.IsReady;
}
