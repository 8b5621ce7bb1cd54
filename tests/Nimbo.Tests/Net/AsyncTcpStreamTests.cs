/*
 * Checks that AsyncTcp carries a long stream out and back without loss, reordering or an early
 * disconnect. Each round opens a fresh loopback connection, lets a worker task echo what the peer
 * reads, and plays the client from the test thread: queue some writes, flush, poll for replies,
 * run a frame. Returned blocks are compared with the stretch of the source array they must match,
 * so progress is held in two counters, sent and received. Spinning threads compete for the cores
 * throughout, and errors or exceptions logged during the rounds fail the test at the end.
 */
using System;
using System.Diagnostics;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Threading;
using System.Threading.Tasks;
using Lua4Nimbo;
using Nimbo.Tests.Dispatcher;
using Nimbo.Tests.Support;
using NimboEngine;
using Nimbo.TestSupport;
using SystemExt;
using Xunit;

namespace Nimbo.Tests.Net;

/// <summary>
/// Long streams through a loopback echo peer, driven frame by frame as a script drives the client: random send and
/// receive sizes, the machine busy on other threads. What matters is what arrives, never how fast.
/// </summary>
public sealed class AsyncTcpStreamTests : IDisposable
{
    private const int Rounds = 10;
    private const int StreamLength = 20 << 20;

    // Bounds, not expectations: a round that needs more than this has stalled.
    private const int MaxFramesPerRound = 400_000;
    private static readonly TimeSpan MaxRoundTime = TimeSpan.FromSeconds(60);

    private readonly DispatcherFixture fx = new();
    private readonly LogCapture log = new();

    public void Dispose()
    {
        log.Dispose();
        fx.Dispose();
    }

    [Fact]
    public void EveryByteComesBackInOrderAndTheConnectionStaysUpUntilItsOwnClose()
    {
        using var busy = new BusyThreads(Environment.ProcessorCount);
        for (int round = 0; round < Rounds; round++)
            StreamOnce(round);
        Assert.Empty(log.Errors);
        Assert.Empty(log.Exceptions);
    }

    private void StreamOnce(int round)
    {
        // The seed fixes the payload, but not the whole run: polls that answer NotEnough also draw
        // a size, so the later sizes depend on timing.
        var rng = new System.Random(1000 + round);
        var stream = new byte[StreamLength];
        rng.NextBytes(stream);

        using var server = new LoopbackTcpPeer(IPAddress.Loopback);
        // Null means a successful connect, so a non-null start value is needed to tell "no answer
        // yet" from success.
        string? connected = "not yet";
        var client = new AsyncTcp("127.0.0.1", server.Port, 1 << 16, 1 << 16, null, null, 0, 0, (_, m) => connected = m);
        try
        {
            Task<Socket> accepting = server.AcceptAsync();
            Assert.True(fx.PumpUntil(() => accepting.IsCompleted && connected != "not yet"));
            Assert.Null(connected);
            using Socket peer = accepting.Result;
            Task<long> echo = Task.Run(() => SocketEcho.UntilEnd(peer));

            int sent = 0;
            int received = 0;
            var clock = Stopwatch.StartNew();
            // The loop runs on bytes received, not sent: once everything is queued, frames must go
            // on flushing and polling until the last echo is back.
            for (int frame = 0; received < StreamLength; frame++)
            {
                Assert.True(frame < MaxFramesPerRound && clock.Elapsed < MaxRoundTime,
                    $"round {round} stalled at {received} of {StreamLength} bytes back ({sent} sent)");
                // A few writes a frame, in both forms, then the flush a script makes every frame.
                for (int k = rng.Next(0, 4); k > 0 && sent < StreamLength; k--)
                {
                    int n = Math.Min(rng.Next(1, 24_000), StreamLength - sent);
                    Assert.True(Send(client, stream.AsSpan(sent, n), rng.Next(2) == 0), $"round {round}: send refused at {sent}");
                    sent += n;
                }
                client.SendUpdate();

                while (received < StreamLength)
                {
                    // Capped by what is still owed: with 100 bytes left, a request for 5,000 would
                    // wait for data that never comes. The largest draw, 65,535, also stays within
                    // the 65,536-byte receive buffer.
                    int size = Math.Min(rng.Next(1, 1 << 16), StreamLength - received);
                    ReceiveResult result = client.Receive(size, out MemoryStream? data);
                    if (result == ReceiveResult.NotEnough)
                        break;
                    Assert.True(result == ReceiveResult.Received,
                        $"round {round}: {result} after {received} of {StreamLength} bytes back ({sent} sent)");
                    Assert.True(data!.GetBuffer().AsSpan(0, size).SequenceEqual(stream.AsSpan(received, size)),
                        $"round {round}: the {size} bytes from {received} differ");
                    received += size;
                }
                fx.Frame();
            }

            client.Close();
            // The peer sees the end only now, and has echoed every byte and no more.
            Assert.True(echo.Wait(TimeSpan.FromSeconds(20)), $"round {round}: the peer never saw the end");
            Assert.Equal(StreamLength, echo.Result);
        }
        finally
        {
            client.Dispose();
        }
    }

    private static unsafe bool Send(AsyncTcp client, ReadOnlySpan<byte> bytes, bool inPlace)
    {
        if (!inPlace)
            return client.Send(bytes.ToArray());
        // The array is pinned only for the length of this call, so the pointer must not be used
        // after SendEx returns.
        fixed (byte* p = bytes)
            return client.SendEx(new BytesPtr((IntPtr)p, bytes.Length));
    }

    /// <summary>Threads that keep every core busy until disposed.</summary>
    private sealed class BusyThreads : IDisposable
    {
        /// <summary>
        /// Volatile, so that the spinning loops see the write made by the disposing thread.
        /// </summary>
        private volatile bool stop;
        private readonly Thread[] threads;

        public BusyThreads(int count)
        {
            threads = new Thread[count];
            for (int i = 0; i < count; i++)
            {
                threads[i] = new Thread(Spin) { IsBackground = true, Name = "busy " + i };
                threads[i].Start();
            }
        }

        private void Spin()
        {
            double x = 1;
            while (!stop)
                x = Math.Sqrt(x + 1);
            // Using the result keeps the JIT from treating the loop's arithmetic as dead code.
            GC.KeepAlive(x);
        }

        public void Dispose()
        {
            // Must be set before the joins, which would otherwise wait forever on threads that
            // never leave their loop.
            stop = true;
            foreach (Thread t in threads)
                t.Join();
        }
    }
}
