using System;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using System.Threading;
using System.Threading.Tasks;
using NimboEngine;
using SystemExt;

namespace Lua4Nimbo;

/// <summary>
/// A raw TCP client for the scripts' own protocol: one connection attempt, outgoing bytes batched up to
/// <see cref="MAX_BUFFER_SIZE"/> per send, and receive polls for an exact byte count that never block the frame.
/// Socket completions run on worker threads and reach the main thread only through the dispatcher.
/// </summary>
public sealed class AsyncTcp : IDisposable, IScriptOwned
{
    public const int MAX_BUFFER_SIZE = 65536;

    // Seams for tests; production resolves through the platform.
    internal static Func<string, Task<IPAddress[]>> AsyncResolver = Dns.GetHostAddressesAsync;
    internal static Func<string, IPAddress[]> SyncResolver = Dns.GetHostAddresses;

    // Loopback always takes a send whole; tests replace this to make a send complete partly or fail.
    internal Func<Socket, ArraySegment<byte>, Task<int>> SocketSend =
        static (socket, bytes) => socket.SendAsync(bytes, SocketFlags.None);

    private bool isReady;
    internal volatile bool Closed;
    private volatile Socket? client;
    internal MemoryStream? RecvStream;
    internal System.Collections.Generic.Queue<MemoryStream>? SendQueue;
    internal int InSending;
    private readonly int m_receiveBufferSize;
    private readonly int m_sendBufferSize;
    private Action<AsyncTcp, string?>? Done;
    private readonly string hostname;
    private readonly int port;

    // Set when a batch could not go out whole: nothing may follow it on the wire, and the connection's last known
    // state is broken, so polls that find too few bytes answer Disconnected.
    private volatile bool sendBroken;

    // Received bytes already taken off the socket, oldest first; they count as held by the socket. Only when the
    // socket holds nothing more can the end of the peer's stream be seen, and a peer may close with fewer bytes
    // sent than a receive waits for.
    private byte[]? pending;
    private int pendingCount;

    // Every client with a socket, so that a reload can close those the old scripts left behind (main thread).
    private static readonly System.Collections.Generic.HashSet<AsyncTcp> Open = new();

    public AsyncTcp(string hostname, int port, int receiveBufferSize, int sendBufferSizse, byte[]? key1, byte[]? key2,
        int seed1, int seed2, Action<AsyncTcp, string?>? done)
    {
        m_receiveBufferSize = receiveBufferSize;
        m_sendBufferSize = sendBufferSizse;
        Done = done;
        this.hostname = hostname;
        this.port = port;
        TransportLog.Info("[net] host: " + hostname + " port: " + port);
        // A name no lookup can take fails as one that cannot be started: no lookup, no retry, no line of its own.
        if (HostName.Refused(hostname) is { } refused)
        {
            TransportLog.Post(() => OnConnectFailed(refused));
            return;
        }
        Task<IPAddress[]> resolution;
        try
        {
            resolution = AsyncResolver(hostname);
        }
        catch (Exception ex)
        {
            TransportLog.Post(() => OnConnectFailed(HostName.Unresolved(hostname, ex)));
            return;
        }
        resolution.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
            {
                IPAddress[] list = t.Result;
                TransportLog.Post(() => BeginConnect(list));
            }
            else
            {
                Exception failure = HostName.Unresolved(hostname, Unwrap(t.Exception));
                TransportLog.Post(() => FallbackResolve(failure));
            }
        }, TaskScheduler.Default);
    }

    /// <summary>True from the successful connect until a teardown.</summary>
    public bool IsReady => isReady;

    internal Socket? Client => client;

    private static Exception Unwrap(AggregateException? e) =>
        e == null ? new SocketException((int)SocketError.HostNotFound)
        : e.InnerExceptions.Count == 1 ? e.InnerExceptions[0] : e;

    private void FallbackResolve(Exception asyncFailure)
    {
        Debug.LogException(asyncFailure);
        IPAddress[] list;
        try
        {
            list = SyncResolver(hostname);
        }
        catch (Exception ex)
        {
            OnConnectFailed(HostName.Unresolved(hostname, ex));
            return;
        }
        BeginConnect(list);
    }

    private void BeginConnect(IPAddress[] list)
    {
        if (Closed)
            return;
        try
        {
            foreach (IPAddress a in list)
                TransportLog.Info("[net] HostAddress: " + a.AddressFamily + ", " + a);
            if (list.Length == 0)
                throw HostName.Unresolved(hostname, new SocketException((int)SocketError.HostNotFound));
            IPAddress address = list[NimboEngine.Random.Range(0, list.Length)];
            TransportLog.Info("[net] connect... " + address.AddressFamily + "@" + address + ":" + port);
            var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            client = socket;
            Open.Add(this);
            socket.NoDelay = true;
            socket.ConnectAsync(new IPEndPoint(address, port)).ContinueWith(t => AsyncConnect(t, socket),
                TaskScheduler.Default);
        }
        catch (Exception ex)
        {
            OnConnectFailed(ex);
        }
    }

    private void AsyncConnect(Task connect, Socket socket)
    {
        try
        {
            if (!connect.IsCompletedSuccessfully)
                throw Unwrap(connect.Exception);
            if (!ReferenceEquals(client, socket))
                throw new ObjectDisposedException(null, "Tcp 状态无效！");
            socket.ReceiveBufferSize = m_receiveBufferSize;
            socket.SendBufferSize = m_sendBufferSize;
            TransportLog.Post(OnConnect);
        }
        catch (Exception ex)
        {
            TransportLog.Post(() => OnConnectFailed(ex));
        }
    }

    private void OnConnect()
    {
        try
        {
            // A Close that came between the connect completion and this step leaves nothing to be ready with.
            if (client == null)
                throw new ObjectDisposedException(null, "Tcp 状态无效！");
            RecvStream = new MemoryStream(4096);
            SendQueue = new System.Collections.Generic.Queue<MemoryStream>();
            isReady = true;
        }
        catch (Exception ex)
        {
            OnConnectFailed(ex);
            return;
        }
        Connected(null);
    }

    private void OnConnectFailed(Exception failure)
    {
        Clear(ClearStatus.ConnectFailed);
        Connected(failure.Message);
    }

    private void Connected(string? message)
    {
        Action<AsyncTcp, string?>? done = Done;
        Done = null;
        done?.Invoke(this, message);
    }

    private void Clear(ClearStatus status)
    {
        isReady = false;
        pendingCount = 0;
        Open.Remove(this);
        Socket? socket = client;
        if (socket != null)
        {
            TransportLog.Info("[net] Clear " + status + " ...");
            socket.Close();
            client = null;
        }
        if (RecvStream != null)
        {
            RecvStream.Dispose();
            RecvStream = null;
        }
        if (SendQueue != null)
        {
            lock (SendQueue)
            {
                foreach (MemoryStream buffer in SendQueue)
                    buffer.SetLength(0);
                SendQueue.Clear();
            }
        }
    }

    /// <summary>
    /// Polls for exactly <paramref name="size"/> bytes. Only <see cref="ReceiveResult.Received"/> comes with a buffer,
    /// whose length is <paramref name="size"/> and whose bytes stay valid until the next call.
    /// </summary>
    public ReceiveResult Receive(int size, out MemoryStream? data)
    {
        data = null;
        if (!isReady)
            return ReceiveResult.NotReady;
        Socket? socket = client;
        try
        {
            if (socket == null)
                throw new ObjectDisposedException(null, "Tcp 状态无效！");
            if (size < 1)
            {
                Debug.LogError("不支持接收 0 字节！");
                return ConnectedState(socket);
            }
            if (size > m_receiveBufferSize)
                throw new InvalidOperationException("试图获取超过缓冲区大小数据！" + size);
            int available = socket.Available;
            if (pendingCount + available >= size)
            {
                MemoryStream stream = RecvStream!;
                stream.SetLength(size);
                byte[] into = stream.GetBuffer();
                int taken = Math.Min(pendingCount, size);
                if (taken > 0)
                {
                    Buffer.BlockCopy(pending!, 0, into, 0, taken);
                    pendingCount -= taken;
                    Buffer.BlockCopy(pending!, taken, pending!, 0, pendingCount);
                }
                // The socket holds the rest, so the read is satisfied by bytes already there.
                if (taken < size && socket.Receive(into, taken, size - taken, SocketFlags.None) != size - taken)
                    throw new SocketException((int)SocketError.ConnectionAborted);
                data = stream;
                return ReceiveResult.Received;
            }
            if (available > 0)
            {
                // Fewer than asked for: set them aside (any later size may take them), so that a close behind
                // them shows.
                int needed = pendingCount + available;
                if (pending == null || pending.Length < needed)
                {
                    int grown = Math.Max(needed, Math.Max(4096, 2 * (pending?.Length ?? 0)));
                    Array.Resize(ref pending, Math.Min(m_receiveBufferSize, grown));
                }
                int read = socket.Receive(pending, pendingCount, available, SocketFlags.None);
                if (read <= 0)
                    throw new SocketException((int)SocketError.ConnectionAborted);
                pendingCount += read;
            }
            return ConnectedState(socket);
        }
        catch (SocketException ex) when (ex.SocketErrorCode == SocketError.Interrupted)
        {
            return ReceiveResult.NotEnough;
        }
        catch (Exception ex)
        {
            ShowException(ex);
            Clear(ClearStatus.ReceiveError);
            return ReceiveResult.Exception;
        }
    }

    private ReceiveResult ConnectedState(Socket socket) =>
        socket.Connected && !sendBroken && !PeerClosed(socket) ? ReceiveResult.NotEnough : ReceiveResult.Disconnected;

    // Tests run this between the two looks at the socket, to make bytes or the end arrive at the worst moment.
    internal Action? BetweenLooks;

    // The socket's own connected flag stays up after the peer's end of stream; a readable socket with nothing to
    // read is that end. The order of the two looks is what makes the answer sound: bytes can only be added between
    // them, and bytes that came make the count above 0, while after the end no byte can come. Counting first would
    // take bytes that came just after the count for the end.
    private bool PeerClosed(Socket socket)
    {
        bool readable = socket.Poll(0, SelectMode.SelectRead);
        BetweenLooks?.Invoke();
        return readable && socket.Available == 0;
    }

    public bool Send(byte[] bytes)
    {
        if (!CanSend())
            return false;
        Append(bytes);
        return true;
    }

    /// <summary>As <see cref="Send"/>, reading the bytes from a view of a script string instead of a copy.</summary>
    public unsafe bool SendEx(BytesPtr bytes)
    {
        if (!CanSend())
            return false;
        Append(bytes.Ptr == IntPtr.Zero ? ReadOnlySpan<byte>.Empty
            : new ReadOnlySpan<byte>((void*)bytes.Ptr, bytes.Length));
        return true;
    }

    private bool CanSend() => isReady && !sendBroken && client is { Connected: true };

    private void Append(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length == 0)
            throw new ArgumentException("不支持发送 0 字节！");
        MemoryStream head = GetSendStream(bytes.Length, false);
        head.Position = head.Length;
        head.Write(bytes);
    }

    internal MemoryStream GetSendStream(int capacity, bool ignoreMaxSize)
    {
        System.Collections.Generic.Queue<MemoryStream> queue = SendQueue!;
        while (true)
        {
            lock (queue)
            {
                if (queue.Count == 0)
                    queue.Enqueue(new MemoryStream((int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(capacity, 1))));
                MemoryStream head = queue.Peek();
                if (head.Length == 0 || head.Length + capacity <= MAX_BUFFER_SIZE || ignoreMaxSize)
                    return head;
            }
            SendUpdate();
            ignoreMaxSize = true;
        }
    }

    /// <summary>Starts sending the current batch unless one is in flight; nothing flushes by itself.</summary>
    public void SendUpdate()
    {
        if (!CanSend())
            return;
        Socket socket = client!;
        System.Collections.Generic.Queue<MemoryStream> queue = SendQueue!;
        MemoryStream? buffer = null;
        lock (queue)
        {
            if (queue.Count > 0 && queue.Peek().Length != 0)
            {
                Thread.MemoryBarrier();
                if (Interlocked.CompareExchange(ref InSending, 1, 0) == 0)
                {
                    // A failed batch is marked broken before its flag is released, so this sees it.
                    if (sendBroken)
                        Interlocked.Exchange(ref InSending, 0);
                    else
                        buffer = queue.Dequeue();
                }
            }
        }
        if (buffer == null)
            return;
        try
        {
            StartSend(socket, buffer, 0);
        }
        catch (Exception)
        {
            Thread.MemoryBarrier();
            Interlocked.Exchange(ref InSending, 0);
            // The batch is lost, so the stream already has a hole: nothing after it may go out as if it were whole.
            sendBroken = true;
            throw;
        }
    }

    private void StartSend(Socket socket, MemoryStream buffer, int pos)
    {
        int count = (int)buffer.Length - pos;
        SocketSend(socket, new ArraySegment<byte>(buffer.GetBuffer(), pos, count))
            .ContinueWith(t => AsyncSend(t, socket, buffer, pos), TaskScheduler.Default);
    }

    private void AsyncSend(Task<int> completion, Socket socket, MemoryStream buffer, int pos)
    {
        try
        {
            long remaining = buffer.Length - pos;
            if (!completion.IsCompletedSuccessfully)
                throw Unwrap(completion.Exception);
            int sent = completion.Result;
            if (sent != remaining)
            {
                if (!socket.Connected)
                    throw new SocketException((int)SocketError.ConnectionReset,
                        "网络中断，发送字节数错误！" + sent + "/" + remaining + ", " + pos);
                Socket? attached = client;
                if (attached == null)
                    throw new ObjectDisposedException(null, "Tcp 状态无效！");
                StartSend(attached, buffer, pos + sent);
                return;
            }
        }
        catch (Exception ex)
        {
            OnSendFailed(ex);
        }
        Recycle(buffer);
    }

    // No teardown: the scripts learn of the broken connection from their sends and polls, and close it.
    private void OnSendFailed(Exception failure)
    {
        sendBroken = true;
        ShowException(failure);
    }

    private void Recycle(MemoryStream buffer)
    {
        buffer.SetLength(0);
        System.Collections.Generic.Queue<MemoryStream>? queue = SendQueue;
        if (queue != null)
        {
            lock (queue)
                queue.Enqueue(buffer);
        }
        Thread.MemoryBarrier();
        int old = Interlocked.Exchange(ref InSending, 0);
        if (old != 1)
            ShowException(new InvalidOperationException("InSending值无效！" + old));
    }

    private void ShowException(Exception failure)
    {
        if (client != null)
            TransportLog.PostException(failure);
    }

    /// <summary>Detaches the socket and disconnects it gracefully in the background.</summary>
    public void Close()
    {
        Closed = true;
        Socket? socket = client;
        if (socket == null)
        {
            Debug.LogError("Tcp 状态无效！");
            return;
        }
        TransportLog.Info("[net] Disconnect...");
        client = null;
        Clear(ClearStatus.None);
        Open.Remove(this);
        // This platform offers no disconnect that keeps the socket for reuse; a shutdown is the graceful part.
        Task.Run(() => AsyncDisconnect(socket));
    }

    private static void AsyncDisconnect(Socket socket)
    {
        try
        {
            socket.Shutdown(SocketShutdown.Both);
        }
        catch (Exception)
        {
            // Nothing is attached any longer, so there is no one to report to.
        }
        socket.Dispose();
    }

    /// <summary>A client dropped while still connected is torn down.</summary>
    public void Dispose()
    {
        Closed = true;
        if (client != null)
            Clear(ClearStatus.Destruct);
    }

    /// <summary>The scripts can no longer reach this client: its socket would stay open until the process ends.</summary>
    public void OnScriptHandleCollected()
    {
        Done = null;
        Dispose();
    }

    /// <summary>Tears down every client that still has a socket; the scripts that held them are gone (reload).</summary>
    public static void CloseAll()
    {
        foreach (AsyncTcp c in new System.Collections.Generic.List<AsyncTcp>(Open))
        {
            c.Done = null;
            c.Dispose();
        }
        Open.Clear();
    }
}
