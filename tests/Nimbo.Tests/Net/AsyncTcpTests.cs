/*
 * Exercises AsyncTcp against real loopback sockets: connecting, name resolution, batched and
 * partly completed sends, receives by size, and the ways a connection ends. Most tests call
 * Connected, which starts a client, pumps dispatcher frames until the peer has accepted and the
 * done function has reported, and hands back both ends. The test thread then plays the script's
 * part, calling Send, SendUpdate and Receive between frames, while log lines and done messages are
 * collected for the assertions. Hooks on the client and its static resolvers replace the socket
 * send, the name lookup or the moment between two looks at the socket, so that rare timings happen
 * on demand.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Threading.Tasks;
using Lua4Nimbo;
using Nimbo.Tests.Dispatcher;
using Nimbo.Tests.Support;
using NimboEngine;
using SystemExt;
using Xunit;

namespace Nimbo.Tests.Net;

public sealed class AsyncTcpTests : IDisposable
{
    private readonly DispatcherFixture fx = new();
    private readonly LogCapture log = new();
    private readonly List<AsyncTcp> clients = new();
    private readonly List<Socket> peers = new();
    /// <summary>
    /// One entry for each call of a client's done function: null for a successful connect,
    /// otherwise the failure text. The count therefore shows double reports as well as missing
    /// ones.
    /// </summary>
    private readonly List<string?> doneMessages = new();

    public void Dispose()
    {
        foreach (AsyncTcp c in clients)
            c.Dispose();
        foreach (Socket s in peers)
            s.Dispose();
        // The resolvers are static, so a replacement left in place would carry over into whichever
        // test runs next.
        AsyncTcp.AsyncResolver = Dns.GetHostAddressesAsync;
        AsyncTcp.SyncResolver = Dns.GetHostAddresses;
        log.Dispose();
        fx.Dispose();
    }

    private IEnumerable<string> Lines(LogType type) => log.Lines.Where(l => l.Type == type).Select(l => l.Text);

    /// <summary>
    /// Only constructs the client and registers it for disposal. No frame runs here, so the caller
    /// has to pump before the connect can make progress.
    /// </summary>
    private AsyncTcp Start(string host, int port, int receiveBuffer = 1 << 16)
    {
        var c = new AsyncTcp(host, port, receiveBuffer, 1 << 16, null, null, 0, 0, (_, m) => doneMessages.Add(m));
        clients.Add(c);
        return c;
    }

    /// <summary>
    /// Pumps in two stages, because the peer's accept and the client's own report of success arrive
    /// separately. It expects doneMessages to be empty beforehand: a second call in the same test
    /// would fail at the Single check.
    /// </summary>
    private (AsyncTcp Client, Socket Peer) Connected(LoopbackTcpPeer server, string host = "127.0.0.1",
        int receiveBuffer = 1 << 16)
    {
        AsyncTcp c = Start(host, server.Port, receiveBuffer);
        Socket peer = Accept(server);
        Assert.True(fx.PumpUntil(() => doneMessages.Count > 0));
        Assert.Null(Assert.Single(doneMessages));
        Assert.True(c.IsReady);
        return (c, peer);
    }

    // The connect starts in a dispatcher pass, so frames must run while the peer waits.
    private Socket Accept(LoopbackTcpPeer server)
    {
        Task<Socket> accepting = server.AcceptAsync();
        Assert.True(fx.PumpUntil(() => accepting.IsCompleted));
        peers.Add(accepting.Result);
        return accepting.Result;
    }

    private byte[] ReceiveExactly(AsyncTcp c, int size)
    {
        ReceiveResult result = ReceiveResult.NotEnough;
        MemoryStream? data = null;
        // The lambda stores each answer, so the last one outlives the pump. Any answer other than
        // NotEnough stops the polling, which makes a Disconnected or Exception fail at the next
        // assertion instead of running into the frame limit.
        Assert.True(fx.PumpUntil(() => (result = c.Receive(size, out data)) != ReceiveResult.NotEnough));
        Assert.Equal(ReceiveResult.Received, result);
        Assert.Equal(size, data!.Length);
        return data.ToArray();
    }

    // Waits until the peer's bytes have reached the client's socket, so that the next poll sees them.
    private static void Arrived(AsyncTcp c, int count) =>
        Assert.True(System.Threading.SpinWait.SpinUntil(() => c.Client!.Available >= count, 30_000));

    [Fact]
    public void ConnectsAndReportsSuccessOnlyInALaterDispatcherPass()
    {
        using var server = new LoopbackTcpPeer(IPAddress.Loopback);
        AsyncTcp c = Start("127.0.0.1", server.Port);
        // No frame has run since the constructor, so nothing may have been reported, and both
        // Receive and Send must turn the caller away.
        Assert.Empty(doneMessages);
        Assert.Equal(ReceiveResult.NotReady, c.Receive(4, out MemoryStream? none));
        Assert.Null(none);
        Assert.False(c.Send(new byte[] { 1 }));

        Accept(server);
        Assert.True(fx.PumpUntil(() => doneMessages.Count > 0));
        Assert.Null(Assert.Single(doneMessages));
        Assert.True(c.IsReady);
        string[] info = Lines(LogType.Log).ToArray();
        Assert.Contains("[net] host: 127.0.0.1 port: " + server.Port, info);
        Assert.Contains("[net] HostAddress: InterNetwork, 127.0.0.1", info);
        Assert.Contains("[net] connect... InterNetwork@127.0.0.1:" + server.Port, info);
    }

    [Fact]
    public void ReceivesAnUnframedStreamInTheSizesAskedFor()
    {
        using var server = new LoopbackTcpPeer(IPAddress.Loopback);
        var (c, peer) = Connected(server);
        Assert.Equal(ReceiveResult.NotEnough, c.Receive(1, out _));

        peer.Send(new byte[] { 1, 2, 3 });
        peer.Send(new byte[] { 4, 5, 6, 7, 8, 9, 10 });

        // The sizes cut across the peer's two sends: the first four bytes take all of the 3-byte
        // send and one byte of the next, and the other six finish it. Send boundaries must not
        // show.
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, ReceiveExactly(c, 4));
        Assert.Equal(new byte[] { 5, 6, 7, 8, 9, 10 }, ReceiveExactly(c, 6));
        Assert.Equal(ReceiveResult.NotEnough, c.Receive(1, out MemoryStream? none));
        Assert.Null(none);
    }

    [Fact]
    public void ReceiveOfZeroBytesIsRefusedWithoutHarm()
    {
        using var server = new LoopbackTcpPeer(IPAddress.Loopback);
        var (c, _) = Connected(server);
        // On a live connection a zero size answers NotEnough and logs an error, but leaves the
        // client ready.
        Assert.Equal(ReceiveResult.NotEnough, c.Receive(0, out _));
        Assert.Contains("不支持接收 0 字节！", Lines(LogType.Error));
        Assert.True(c.IsReady);
    }

    [Fact]
    public void ReceiveAboveTheBufferSizeTearsDown()
    {
        using var server = new LoopbackTcpPeer(IPAddress.Loopback);
        var (c, _) = Connected(server, receiveBuffer: 8192);

        // One byte more than the 8,192-byte buffer given above, the smallest size that can never
        // be satisfied.
        Assert.Equal(ReceiveResult.Exception, c.Receive(8193, out _));
        Assert.Contains("[net] Clear ReceiveError ...", Lines(LogType.Log));
        // The teardown cleared the ready flag, and a client that is not ready says so.
        Assert.False(c.IsReady);
        Assert.Equal(ReceiveResult.NotReady, c.Receive(1, out _));
        // The exception's log line is looked for only after a frame, while the Clear line above is
        // already there when Receive returns.
        fx.Frame();
        Assert.Contains(Lines(LogType.Exception), t => t.Contains("试图获取超过缓冲区大小数据！8193", StringComparison.Ordinal));
    }

    [Fact]
    public async Task SendAndSendExLeaveInCallOrderAcrossManyBatches()
    {
        using var server = new LoopbackTcpPeer(IPAddress.Loopback);
        var (c, peer) = Connected(server);
        var expected = new List<byte>();
        var rng = new System.Random(7);
        // Even chunks go through Send and odd ones through SendEx, with a flush after every fifth
        // (i = 4, 9, ... 39). Both forms thus land between the same flushes, and any difference in
        // how they queue would show as bytes out of order.
        for (int i = 0; i < 40; i++)
        {
            var chunk = new byte[rng.Next(1, 20_000)];
            rng.NextBytes(chunk);
            expected.AddRange(chunk);
            if (i % 2 == 0)
            {
                Assert.True(c.Send(chunk));
            }
            else
            {
                unsafe
                {
                    fixed (byte* p = chunk)
                        Assert.True(c.SendEx(new BytesPtr((IntPtr)p, chunk.Length)));
                }
            }
            if (i % 5 == 4)
                c.SendUpdate();
        }
        // The peer is drained on another thread while this one pumps. Without a reader, the socket
        // buffers could fill and the client's sends would stop completing.
        Task<byte[]> reading = Task.Run(() => LoopbackTcpPeer.ReadExactly(peer, expected.Count));
        Assert.True(fx.PumpUntil(() =>
        {
            c.SendUpdate();
            return reading.IsCompleted;
        }));
        Assert.Equal(expected, await reading);
    }

    [Fact]
    public async Task BatchesFillUpToTheLimitThenTheHeadIsHandedOver()
    {
        using var server = new LoopbackTcpPeer(IPAddress.Loopback);
        var (c, peer) = Connected(server);

        // 65,000 + 536 = 65,536, exactly MAX_BUFFER_SIZE, so both sends must share one batch and
        // fill it to the last byte.
        Assert.True(c.Send(new byte[65_000]));
        Assert.True(c.Send(new byte[536]));
        Assert.Equal(AsyncTcp.MAX_BUFFER_SIZE, c.SendQueue!.Peek().Length);

        // The head has no room left, so this send has to push it out by itself, with no SendUpdate
        // in between.
        Assert.True(c.Send(new byte[537]));
        // The full head left for the wire; the new bytes start the next batch.
        Assert.Equal(537, c.SendQueue.Peek().Length);
        Task<byte[]> reading = Task.Run(() => LoopbackTcpPeer.ReadExactly(peer, 65_536 + 537));
        Assert.True(fx.PumpUntil(() =>
        {
            c.SendUpdate();
            return reading.IsCompleted;
        }));
        Assert.Equal(65_536 + 537, (await reading).Length);
    }

    /// <summary>
    /// Stands in for the socket's send: each call puts at most <see cref="MaxPerCall"/> bytes on the real wire, or
    /// waits for the test to finish it when <see cref="Hold"/> is set.
    /// </summary>
    private sealed class ScriptedSend
    {
        /// <summary>
        /// Guards the call list and the held send, since a continuation may call Send on another
        /// thread while the test is looking at them.
        /// </summary>
        private readonly object gate = new();
        public int MaxPerCall = int.MaxValue;
        /// <summary>
        /// Works once: the call that is held clears it, so the following call goes straight to the
        /// wire unless the test sets it again.
        /// </summary>
        public bool Hold;
        public bool FailAtStart;
        public readonly List<(int Offset, int Count)> Calls = new();
        public TaskCompletionSource<int>? Held;
        public ArraySegment<byte> HeldBytes;
        public Socket? HeldSocket;

        public Task<int> Send(Socket socket, ArraySegment<byte> bytes)
        {
            lock (gate)
            {
                // Recorded before any failure or hold, so a call that throws still counts in
                // CallCount.
                Calls.Add((bytes.Offset, bytes.Count));
                if (FailAtStart)
                    throw new SocketException((int)SocketError.ConnectionReset);
                if (Hold)
                {
                    Hold = false;
                    // Asynchronous continuations keep the client's follow-up work from running
                    // inside SetResult or SetException on the test's own thread.
                    Held = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
                    HeldBytes = bytes;
                    HeldSocket = socket;
                    return Held.Task;
                }
            }
            // Reports fewer bytes than asked for when the cap bites. With a cap of 997, a batch of
            // 3,000 bytes takes four calls, sending 997, 997, 997 and 9.
            return Task.FromResult(socket.Send(bytes.Slice(0, Math.Min(bytes.Count, MaxPerCall)), SocketFlags.None));
        }

        public int CallCount
        {
            get
            {
                lock (gate)
                    return Calls.Count;
            }
        }

        /// <summary>Lets the held send complete after putting its first <paramref name="count"/> bytes out.</summary>
        public void ReleasePartly(int count)
        {
            // The bytes go out before the task completes. In the other order, the continuation
            // could put the rest of the batch on the wire ahead of them.
            HeldSocket!.Send(HeldBytes.Slice(0, count), SocketFlags.None);
            Held!.SetResult(count);
        }
    }

    /// <summary>
    /// Equal arguments give equal bytes, while a different seed gives different content, so swapped
    /// or repeated batches show up in a comparison.
    /// </summary>
    private static byte[] Pattern(int length, int seed)
    {
        var bytes = new byte[length];
        new System.Random(seed).NextBytes(bytes);
        return bytes;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(997)]
    [InlineData(40_000)]
    public async Task PartlyCompletedSendsContinueWithTheRestInOrder(int maxPerCall)
    {
        // Caps what each socket call takes and checks both the stream the peer reads and the
        // offsets the client asked for. At a cap of 1 the three batches need 73,537 calls; at
        // 40,000 only the middle one is split, into (0, 65,536) and (40,000, 25,536).
        using var server = new LoopbackTcpPeer(IPAddress.Loopback);
        var (c, peer) = Connected(server);
        var fake = new ScriptedSend { MaxPerCall = maxPerCall };
        c.SocketSend = fake.Send;

        // Three batches, the second one filled up to the limit.
        byte[] first = Pattern(3_000, 1), second = Pattern(AsyncTcp.MAX_BUFFER_SIZE, 2), third = Pattern(5_001, 3);
        Assert.True(c.Send(first));
        c.SendUpdate();
        Assert.True(c.Send(second));
        Assert.True(c.Send(third));
        byte[] expected = first.Concat(second).Concat(third).ToArray();
        Task<byte[]> reading = Task.Run(() => LoopbackTcpPeer.ReadExactly(peer, expected.Length));
        Assert.True(fx.PumpUntil(() =>
        {
            c.SendUpdate();
            return reading.IsCompleted;
        }, maxFrames: 20_000));

        Assert.Equal(expected, await reading);
        // Each continuation starts where the previous part ended; a new batch starts at its beginning.
        var calls = fake.Calls.ToArray();
        // Offset 0 marks the start of a batch, and any other offset marks a continuation. With a
        // cap of 40,000, the call after (0, 65,536) must start at 0 + 40,000. Before a new batch,
        // the previous count must fit under the cap, which means that call took all that was left.
        for (int i = 1; i < calls.Length; i++)
        {
            (int offset, int count) = calls[i];
            (int prevOffset, int prevCount) = calls[i - 1];
            if (offset != 0)
                Assert.Equal(prevOffset + Math.Min(prevCount, maxPerCall), offset);
            else
                Assert.True(prevCount <= maxPerCall, "a batch started before the previous one went out whole");
            Assert.True(count > 0);
        }
    }

    [Fact]
    public async Task BytesQueuedDuringAPartSendFollowItsRest()
    {
        using var server = new LoopbackTcpPeer(IPAddress.Loopback);
        var (c, peer) = Connected(server);
        // Holding the first send keeps its batch in flight for as long as the test needs, so the
        // later bytes are certain to be queued behind it.
        var fake = new ScriptedSend { Hold = true };
        c.SocketSend = fake.Send;

        byte[] first = Pattern(10_000, 4), later = Pattern(700, 5);
        Assert.True(c.Send(first));
        c.SendUpdate();
        Assert.Equal(1, fake.CallCount);
        Assert.True(c.Send(later));
        // A batch is in flight, so nothing else may start yet.
        c.SendUpdate();
        Assert.Equal(1, fake.CallCount);

        fake.ReleasePartly(4_321);
        Task<byte[]> reading = Task.Run(() => LoopbackTcpPeer.ReadExactly(peer, first.Length + later.Length));
        Assert.True(fx.PumpUntil(() =>
        {
            c.SendUpdate();
            return reading.IsCompleted;
        }));

        Assert.Equal(first.Concat(later).ToArray(), await reading);
        // 4,321 of the 10,000 bytes went out, so the next call asks for the remaining 5,679 from
        // offset 4,321. The 700 later bytes are not merged into that rest; they get a call of
        // their own from offset 0.
        Assert.Equal((4_321, first.Length - 4_321), fake.Calls[1]);
        Assert.Equal((0, later.Length), fake.Calls[2]);
    }

    [Theory]
    [InlineData("start")]
    [InlineData("completion")]
    [InlineData("continuation")]
    public void NothingGoesOutAfterAFailedSendAndPollsShowTheConnectionBroken(string failsAt)
    {
        // Covers three points of failure: the send throws when called, its pending task fails, or
        // the first part succeeds and the send of the rest fails. In each case the client must
        // stop sending for good, yet leave the closing to its caller.
        using var server = new LoopbackTcpPeer(IPAddress.Loopback);
        var (c, peer) = Connected(server);
        var fake = new ScriptedSend { Hold = failsAt != "start", FailAtStart = failsAt == "start" };
        c.SocketSend = fake.Send;

        byte[] first = Pattern(10_000, 6);
        // Number of bytes that reach the peer before the failure: 2,500 in the continuation case,
        // otherwise none.
        int prefix = 0;
        Assert.True(c.Send(first));
        if (failsAt == "start")
        {
            // A send that cannot start fails the call; the batch is dropped.
            Assert.Throws<SocketException>(() => c.SendUpdate());
        }
        else
        {
            c.SendUpdate();
            if (failsAt == "continuation")
            {
                // The first part goes out; the send of the rest is the one that fails.
                prefix = 2_500;
                // Set again before the release, because the release lets the client send the rest
                // at once, and that second call must be held too.
                fake.Hold = true;
                fake.ReleasePartly(prefix);
                // Send records the call and replaces Held under one lock, and CallCount takes the
                // same lock. Seeing 2 therefore means that Held is already the second send's task,
                // the one to be failed below.
                Assert.True(fx.PumpUntil(() => fake.CallCount == 2));
            }
            // Queued behind the batch in flight and accepted, because the failure has not happened
            // yet. These 800 bytes must never reach the peer.
            Assert.True(c.Send(Pattern(800, 7)));
            fake.Held!.SetException(new SocketException((int)SocketError.ConnectionReset));
            // The failure takes effect on another thread, so sends may still be accepted for a
            // while. The first refusal shows that the connection has been marked broken.
            Assert.True(fx.PumpUntil(() =>
            {
                c.SendUpdate();
                return !c.Send(new byte[] { 1 });
            }));
            // The worker marks the connection broken before it posts the failure's line: that comes on a later frame.
            Assert.True(fx.PumpUntil(() => Lines(LogType.Exception).Any()));
            // One more frame gives a second report the chance to appear before the count is
            // checked.
            fx.Frame();
            Assert.Single(Lines(LogType.Exception));
        }
        int calls = fake.CallCount;
        Assert.Equal(failsAt == "continuation" ? 2 : 1, calls);
        // After the failure, new bytes are refused and a flush starts no socket call, which the
        // unchanged call count proves.
        Assert.False(c.Send(new byte[] { 2 }));
        c.SendUpdate();
        Assert.Equal(calls, fake.CallCount);

        // The client does not tear itself down: it stays ready, and its polls tell the scripts to close it.
        Assert.True(c.IsReady);
        Assert.Equal(ReceiveResult.Disconnected, c.Receive(1, out _));
        c.Close();
        Assert.Contains("[net] Disconnect...", Lines(LogType.Log));
        Assert.DoesNotContain(Lines(LogType.Log), l => l.StartsWith("[net] Clear", StringComparison.Ordinal));
        Assert.Empty(Lines(LogType.Error));

        // The peer sees the part that went out, then the end of the stream, and nothing queued behind the failure.
        Assert.Equal(first.Take(prefix).ToArray(), LoopbackTcpPeer.ReadExactly(peer, prefix));
        // With the timeout, a missing end of stream throws instead of blocking the test for good.
        // A result of 0 is the orderly end, so nothing followed the prefix.
        peer.ReceiveTimeout = 30_000;
        Assert.Equal(0, peer.Receive(new byte[16]));
    }

    [Fact]
    public void EmptySendIsRefused()
    {
        using var server = new LoopbackTcpPeer(IPAddress.Loopback);
        var (c, _) = Connected(server);
        var e = Assert.Throws<ArgumentException>(() => c.Send(Array.Empty<byte>()));
        Assert.Equal("不支持发送 0 字节！", e.Message);
        Assert.Throws<ArgumentException>(() => c.SendEx(default));
    }

    [Fact]
    public void APeerThatClosesIsReportedAsDisconnected()
    {
        using var server = new LoopbackTcpPeer(IPAddress.Loopback);
        var (c, peer) = Connected(server);
        peer.Send(new byte[] { 9, 9 });
        // Closes only the peer's sending side. The two bytes sent before it must still be
        // delivered ahead of the end.
        peer.Shutdown(SocketShutdown.Send);

        Assert.Equal(new byte[] { 9, 9 }, ReceiveExactly(c, 2));
        ReceiveResult result = ReceiveResult.NotEnough;
        Assert.True(fx.PumpUntil(() => (result = c.Receive(4, out _)) != ReceiveResult.NotEnough));
        Assert.Equal(ReceiveResult.Disconnected, result);
        // Once the end has been seen, even a zero size answers Disconnected, where a live
        // connection answers NotEnough.
        Assert.Equal(ReceiveResult.Disconnected, c.Receive(0, out _));
    }

    [Theory]
    // Bytes that come between the two looks are bytes, not the end.
    [InlineData("ABC", false)]
    // An end that comes between them is seen on a later poll, after the bytes in front of it.
    [InlineData("ABC", true)]
    [InlineData("", true)]
    public void WhatArrivesBetweenTheTwoLooksAtTheSocketIsNeverTakenForTheEnd(string arriving, bool thenEnd)
    {
        using var server = new LoopbackTcpPeer(IPAddress.Loopback);
        var (c, peer) = Connected(server);
        // Counts how often the hook runs. Only the first run acts, since the later polls in this
        // test pass through the same hook.
        int looks = 0;
        c.BetweenLooks = () =>
        {
            if (looks++ > 0)
                return;
            if (arriving.Length > 0)
            {
                peer.Send(System.Text.Encoding.ASCII.GetBytes(arriving));
                // Waiting here pins the timing: the bytes are in the client's socket before its
                // second look, not merely on their way.
                Arrived(c, arriving.Length);
            }
            if (thenEnd)
            {
                peer.Shutdown(SocketShutdown.Send);
                // SelectRead is true when data is readable or when the peer has closed, so with
                // nothing sent this waits for the end itself.
                Assert.True(System.Threading.SpinWait.SpinUntil(() => c.Client!.Poll(0, SelectMode.SelectRead), 30_000));
            }
        };

        ReceiveResult first = c.Receive(8, out MemoryStream? none);
        Assert.Null(none);
        Assert.Equal(1, looks);
        // The first answer is checked only when bytes came in: they must give NotEnough, since 3
        // are fewer than the 8 asked for, and must then be served whole.
        if (arriving.Length > 0)
        {
            Assert.Equal(ReceiveResult.NotEnough, first);
            Assert.Equal(arriving, System.Text.Encoding.ASCII.GetString(ReceiveExactly(c, arriving.Length)));
        }
        ReceiveResult result = ReceiveResult.NotEnough;
        // The end may need several polls to show. Without one, nothing more is coming, so a single
        // poll settles it.
        if (thenEnd)
            Assert.True(fx.PumpUntil(() => (result = c.Receive(1, out _)) != ReceiveResult.NotEnough));
        else
            result = c.Receive(1, out _);
        Assert.Equal(thenEnd ? ReceiveResult.Disconnected : ReceiveResult.NotEnough, result);
        Assert.True(c.IsReady);
    }

    [Fact]
    public void WithoutADispatcherAResultThatCannotReachTheMainThreadIsLogged()
    {
        using var server = new LoopbackTcpPeer(IPAddress.Loopback);
        // Removes the dispatcher before the client starts, so the connect result has no
        // main-thread queue to go to.
        NimboEngine.Object.DestroyImmediate(fx.Routine.gameObject);
        Assert.False(NimboEngine.Object.IsAlive(RuVev.Routine.Instance));

        // The loss is seen on the worker that had the result.
        using var logged = new System.Threading.ManualResetEventSlim();
        // The threaded log event can call this on the worker, so it does no more than set an event
        // that the test thread waits on.
        Application.LogCallback onLog = (condition, _, type) =>
        {
            if (type == LogType.Error && condition == TransportLog.NoDispatcher)
                logged.Set();
        };
        // Subscribed before the client starts, since the worker could otherwise log its line
        // before anyone listens.
        Application.logMessageReceivedThreaded += onLog;
        try
        {
            Start("127.0.0.1", server.Port);
            Assert.True(logged.Wait(30_000));
        }
        finally
        {
            // The event is static, so the handler would stay attached after the test, holding an
            // event object that has been disposed.
            Application.logMessageReceivedThreaded -= onLog;
        }
    }

    [Fact]
    public void APeerThatClosesShortOfAFrameIsReportedAsDisconnected()
    {
        using var server = new LoopbackTcpPeer(IPAddress.Loopback);
        var (c, peer) = Connected(server);
        peer.Send(new byte[] { 1, 2, 3 });

        // A framed protocol asks for its whole header; the bytes arrive, but not all of them.
        ReceiveResult result = ReceiveResult.NotEnough;
        // Gives the three bytes time to arrive, so the poll meets a part of the header and not an
        // empty socket. NotEnough is the right answer either way.
        System.Threading.Thread.Sleep(50);
        Assert.Equal(ReceiveResult.NotEnough, c.Receive(8, out _));
        peer.Send(new byte[] { 4 });
        peer.Shutdown(SocketShutdown.Send);
        Assert.True(fx.PumpUntil(() => (result = c.Receive(8, out _)) != ReceiveResult.NotEnough));
        Assert.Equal(ReceiveResult.Disconnected, result);
    }

    [Fact]
    public void BytesGatheredOverSeveralPollsArriveWholeAndInOrder()
    {
        using var server = new LoopbackTcpPeer(IPAddress.Loopback);
        var (c, peer) = Connected(server);
        // Two bytes come first and five more later. The request for five joins both deliveries,
        // and the two left over must wait for the next request.
        peer.Send(new byte[] { 1, 2 });
        System.Threading.Thread.Sleep(50);
        Assert.Equal(ReceiveResult.NotEnough, c.Receive(5, out _));
        peer.Send(new byte[] { 3, 4, 5, 6, 7 });
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, ReceiveExactly(c, 5));
        Assert.Equal(new byte[] { 6, 7 }, ReceiveExactly(c, 2));
    }

    [Theory]
    // Two bytes wait for a size of 40; a smaller size is served from them at once.
    [InlineData("AB", 40, "", new[] { 1, 1 }, "A|B")]
    // Six wait for seven; asking for the six that are there takes them.
    [InlineData("ABCDEF", 7, "", new[] { 6 }, "ABCDEF")]
    // A header-then-body protocol: the smaller size takes the waiting bytes and the first of the later ones.
    [InlineData("AB", 5, "CDEFG", new[] { 3, 4 }, "ABC|DEFG")]
    [InlineData("ABCD", 9, "EF", new[] { 2, 2, 2 }, "AB|CD|EF")]
    public void AfterNotEnoughAnySizeTheBytesCoverIsServedInOrder(string first, int waitedFor, string later, int[] asks,
        string expected)
    {
        using var server = new LoopbackTcpPeer(IPAddress.Loopback);
        var (c, peer) = Connected(server);
        peer.Send(System.Text.Encoding.ASCII.GetBytes(first));
        Arrived(c, first.Length);
        // An unmet request must neither consume the waiting bytes nor tie the next request to its
        // size. In the third case AB waits for 5, CDEFG follows, and requests for 3 and 4 return
        // ABC and DEFG.
        Assert.Equal(ReceiveResult.NotEnough, c.Receive(waitedFor, out MemoryStream? none));
        Assert.Null(none);
        if (later.Length > 0)
            peer.Send(System.Text.Encoding.ASCII.GetBytes(later));

        // Join walks the lazy Select from first to last, so the receives happen in the order of
        // asks.
        string got = string.Join("|", asks.Select(n => System.Text.Encoding.ASCII.GetString(ReceiveExactly(c, n))));

        Assert.Equal(expected, got);
        Assert.True(c.IsReady);
        // All bytes have been handed out by now, and the connection is still up, so one more byte
        // gives NotEnough, not Disconnected.
        Assert.Equal(ReceiveResult.NotEnough, c.Receive(1, out _));
        fx.Frame();
        Assert.Empty(Lines(LogType.Exception));
        Assert.DoesNotContain(Lines(LogType.Log), l => l.StartsWith("[net] Clear", StringComparison.Ordinal));
    }

    [Fact]
    public void BytesLeftBeforeAPeerClosedAreStillServedForASmallerSize()
    {
        using var server = new LoopbackTcpPeer(IPAddress.Loopback);
        var (c, peer) = Connected(server);
        peer.Send(new byte[] { 1, 2, 3 });
        peer.Shutdown(SocketShutdown.Send);

        ReceiveResult result = ReceiveResult.NotEnough;
        Assert.True(fx.PumpUntil(() => (result = c.Receive(8, out _)) != ReceiveResult.NotEnough));
        // Disconnected here means that 8 bytes can no longer be reached, not that nothing is left.
        // The three held bytes are still given out as 2 and 1, and only then does a request for
        // one byte answer Disconnected.
        Assert.Equal(ReceiveResult.Disconnected, result);
        Assert.Equal(new byte[] { 1, 2 }, ReceiveExactly(c, 2));
        Assert.Equal(new byte[] { 3 }, ReceiveExactly(c, 1));
        Assert.Equal(ReceiveResult.Disconnected, c.Receive(1, out _));
    }

    [Fact]
    public void CloseAllClosesTheSocketsThatScriptsLeftBehind()
    {
        using var server = new LoopbackTcpPeer(IPAddress.Loopback);
        var (c, peer) = Connected(server);

        // Static, so it reaches the client without a reference from the test. The peer then reads
        // the end of the stream.
        AsyncTcp.CloseAll();

        Assert.False(c.IsReady);
        peer.ReceiveTimeout = 30_000;
        Assert.Equal(0, peer.Receive(new byte[1]));
    }

    [Fact]
    public void APeerThatResetsShowsAsFailedSendsAndDisconnectedAndCloseTakesItsOrdinaryPath()
    {
        using var server = new LoopbackTcpPeer(IPAddress.Loopback);
        var (c, peer) = Connected(server);
        // A reset, not an orderly close: the client's sends must fail.
        peer.LingerState = new LingerOption(true, 0);
        peer.Close();

        var chunk = new byte[4096];
        // Keeps sending until the client refuses. The first writes after a reset may still be
        // accepted locally, so the failure can take several frames to show, either as an exception
        // from SendUpdate or as a refused Send.
        Assert.True(fx.PumpUntil(() =>
        {
            try
            {
                if (!c.Send(chunk))
                    return true;
                c.SendUpdate();
            }
            catch (SocketException)
            {
                // A send that fails at its start fails the call.
            }
            return false;
        }, maxFrames: 500));
        // Whatever the failure queued for the main thread runs before the next poll.
        fx.Frame();

        Assert.True(c.IsReady);
        Assert.Equal(ReceiveResult.Disconnected, c.Receive(1, out _));
        c.Close();
        Assert.False(c.IsReady);
        Assert.Contains("[net] Disconnect...", Lines(LogType.Log));
        Assert.DoesNotContain(Lines(LogType.Log), l => l.StartsWith("[net] Clear", StringComparison.Ordinal));
        Assert.Empty(Lines(LogType.Error));
    }

    [Fact]
    public void ConnectFailureReachesTheDoneFunctionOnce()
    {
        int port;
        // Opening and disposing a listener yields a port number on which nothing listens any more,
        // so the connect is refused.
        using (var closed = new LoopbackTcpPeer(IPAddress.Loopback))
            port = closed.Port;
        AsyncTcp c = Start("127.0.0.1", port);

        Assert.True(fx.PumpUntil(() => doneMessages.Count > 0));
        // Extra frames after the first report, so that a second call of the done function would be
        // caught by Single.
        for (int i = 0; i < 3; i++)
            fx.Frame();
        Assert.False(string.IsNullOrEmpty(Assert.Single(doneMessages)));
        Assert.False(c.IsReady);
        Assert.Contains("[net] Clear ConnectFailed ...", Lines(LogType.Log));
    }

    public static IEnumerable<object[]> Hosts()
    {
        // The name may resolve to either family, depending on the machine, so the peer listens on
        // both. The literal ::1 allows only IPv6.
        yield return new object[] { "localhost", new[] { IPAddress.Loopback, IPAddress.IPv6Loopback } };
        yield return new object[] { "::1", new[] { IPAddress.IPv6Loopback } };
    }

    [Theory]
    [MemberData(nameof(Hosts))]
    public void ResolvesNamesAndSpeaksBothFamilies(string host, IPAddress[] listen)
    {
        using var server = new LoopbackTcpPeer(listen);
        var (c, peer) = Connected(server, host);
        Assert.True(c.Send(new byte[] { 42 }));
        c.SendUpdate();
        Assert.Equal(new byte[] { 42 }, LoopbackTcpPeer.ReadExactly(peer, 1));
        // Checked only for the literal address, where the family is fixed.
        if (host == "::1")
            Assert.Contains("[net] connect... InterNetworkV6@::1:" + server.Port, Lines(LogType.Log));
    }

    [Fact]
    public void EveryResolvedAddressIsLoggedInOrder()
    {
        using var server = new LoopbackTcpPeer(IPAddress.Loopback, IPAddress.IPv6Loopback);
        // Answers without a real lookup, IPv6 first, so the expected log order is known. The peer
        // listens on both addresses and can accept whichever one the client connects to.
        AsyncTcp.AsyncResolver = _ => Task.FromResult(new[] { IPAddress.IPv6Loopback, IPAddress.Loopback });
        Connected(server, "two.test");
        string[] addresses = Lines(LogType.Log).Where(l => l.StartsWith("[net] HostAddress: ", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "[net] HostAddress: InterNetworkV6, ::1", "[net] HostAddress: InterNetwork, 127.0.0.1" }, addresses);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFailedAsyncResolutionIsLoggedAndRetriedOnTheMainThread(bool retryWorks)
    {
        using var server = new LoopbackTcpPeer(IPAddress.Loopback);
        int mainThread = Environment.CurrentManagedThreadId;
        // No managed thread has the id -1, so the comparison below also fails if the synchronous
        // resolver is never called.
        int retryThread = -1;
        AsyncTcp.AsyncResolver = _ => Task.FromException<IPAddress[]>(new SocketException((int)SocketError.TryAgain));
        AsyncTcp.SyncResolver = _ =>
        {
            retryThread = Environment.CurrentManagedThreadId;
            return retryWorks ? new[] { IPAddress.Loopback } : throw new SocketException((int)SocketError.HostNotFound);
        };
        AsyncTcp c = Start("flaky.test", server.Port);
        // When the retry fails too, no connection is ever made, and waiting for one would fail the
        // test.
        if (retryWorks)
            Accept(server);

        Assert.True(fx.PumpUntil(() => doneMessages.Count > 0));
        Assert.Equal(mainThread, retryThread);
        // Both failures name the host in the client's own words, the system's reason after them.
        Assert.StartsWith("System.Net.Sockets.SocketException: cannot resolve the host name \"flaky.test\": ", Assert.Single(Lines(LogType.Exception)), StringComparison.Ordinal);
        Assert.Equal(retryWorks, c.IsReady);
        // A failure of the retry comes through the done function and not the exception log, which
        // holds the first failure's single line in both cases.
        string? done = Assert.Single(doneMessages);
        if (retryWorks)
            Assert.Null(done);
        else
            Assert.StartsWith("cannot resolve the host name \"flaky.test\": ", done, StringComparison.Ordinal);
    }

    [Fact]
    public void CloseWhileResolvingAbandonsTheAttemptSilently()
    {
        using var server = new LoopbackTcpPeer(IPAddress.Loopback);
        AsyncTcp c = Start("127.0.0.1", server.Port);
        c.Close();
        // Gives the abandoned attempt plenty of frames in which a late result could still start a
        // connect or call the done function.
        for (int i = 0; i < 20; i++)
            fx.Frame();
        c.Close();

        Assert.Empty(doneMessages);
        Assert.False(c.IsReady);
        // Neither Close finds a connection to end, so each logs the error once: the first during
        // resolution, the second after the attempt was dropped.
        Assert.Equal(2, Lines(LogType.Error).Count(t => t == "Tcp 状态无效！"));
        Assert.DoesNotContain(Lines(LogType.Log), l => l.StartsWith("[net] connect...", StringComparison.Ordinal));
    }

    [Fact]
    public void CloseDisconnectsAndASecondCloseIsAnError()
    {
        using var server = new LoopbackTcpPeer(IPAddress.Loopback);
        var (c, peer) = Connected(server);
        c.Close();

        Assert.False(c.IsReady);
        Assert.Contains("[net] Disconnect...", Lines(LogType.Log));
        Assert.DoesNotContain(Lines(LogType.Log), l => l.StartsWith("[net] Clear", StringComparison.Ordinal));
        Assert.Equal(0, peer.Receive(new byte[1]));
        c.Close();
        // Comparing the whole list shows that the first Close logged no error and the second
        // logged exactly one.
        Assert.Equal(new[] { "Tcp 状态无效！" }, Lines(LogType.Error));
    }
}
