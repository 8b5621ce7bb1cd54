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
    /// <summary>
    /// Starts resolving and connecting, and returns the client at once. <c>done</c> runs once on the main thread: with
    /// the client and nil when connected, with the client and the failure's text when not. The buffer sizes are the
    /// socket's, in bytes, and the receive size is also the most one <c>Receive</c> may ask for; key1, key2, seed1 and
    /// seed2 play no part in the connection.
    /// </summary>
    [ScriptStatic]
    private static AsyncTcp Connect(string hostname, int port, int receiveBufferSize, int sendBufferSize, byte[] key1, byte[] key2,
        int seed1, int seed2, Action<AsyncTcp, string?> done) =>
        new AsyncTcp(hostname, port, receiveBufferSize, sendBufferSize, key1, key2, seed1, seed2, done);

    /// <summary>
    /// Drops the connection (what is still queued is not sent) and shuts the socket down in the background;
    /// <c>GetIsReady</c> is false from then on. On a client without a socket (closed already, or never connected) it
    /// logs "Tcp 状态无效！".
    /// </summary>
    [ScriptInstance] private static void Close(AsyncTcp client) => client.Close();

    // Hand-written: the data goes out as the first bytes of the client's buffer, without a copy.
    // Polled every frame: kept out of the entry's try region so its native calls go direct.
    /// <summary>
    /// Takes exactly <c>size</c> bytes: <c>NotEnough</c> until that many have arrived, then <c>Received</c> with them,
    /// the rest waiting for the next call. <c>NotReady</c> before the connection and after <c>Close</c>;
    /// <c>Disconnected</c> only once the peer has closed its end (or reset the connection) or a send failed, never
    /// because no bytes have come yet: a live peer that is silent, or slow, gives <c>NotEnough</c>. Bytes the peer
    /// sent before closing are still served to sizes they cover. A size above the receive buffer size is logged
    /// and gives <c>Exception</c>, ending the connection; a size below 1 logs "不支持接收 0 字节！".
    /// </summary>
    [ScriptSignature("int32 size", "2: int32 (Net.ReceiveResult) result, bytes data (nil unless Received)")]
    [ScriptInstance, HandWritten, MethodImpl(MethodImplOptions.NoInlining)]
    private static int Receive(IntPtr l)
    {
        AsyncTcp client = ProxyHelper.CheckObjectNotNil<AsyncTcp>(l, 1);
        int size = lua.luaA_toint32(l, 2);
        ReceiveResult result = client.Receive(size, out MemoryStream? data);
        lua.luaA_pushint32(l, (int)result);
        if (result == ReceiveResult.Received && data != null)
            lua.luaA_pushbytes(l, data.GetBuffer(), size);
        else
            lua.luaA_pushnil(l);
        return 2;
    }

    /// <summary>
    /// Adds the bytes to the outgoing batch and returns true; nothing is sent until <c>SendUpdate</c> (unless the batch
    /// would pass 64 KiB, which starts the one before). False when not connected, after <c>Close</c> or once a send has
    /// failed; empty data is refused with "不支持发送 0 字节！".
    /// </summary>
    [ScriptInstance] private static bool Send(AsyncTcp client, byte[] data) => client.Send(data);

    /// <summary>As <c>Send</c>, reading the string's bytes in place instead of copying them first.</summary>
    [ScriptInstance] private static bool SendEx(AsyncTcp client, BytesPtr data) => client.SendEx(data);

    /// <summary>
    /// Starts sending the oldest queued batch (at most 64 KiB) unless one is still on its way; call it every frame
    /// after sending. Does nothing when not connected.
    /// </summary>
    [ScriptInstance] private static void SendUpdate(AsyncTcp client) => client.SendUpdate();

    /// <summary>
    /// True from the successful connect until <c>Close</c> (or a receive failure). It stays true after <c>Receive</c>
    /// has answered <c>Disconnected</c>: close the client then.
    /// </summary>
    [ScriptInstance] private static bool GetIsReady(AsyncTcp client) => client.IsReady;
}
