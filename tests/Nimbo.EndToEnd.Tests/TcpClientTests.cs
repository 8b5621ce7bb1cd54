using System;
using System.Collections.Concurrent;
using System.IO;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Threading;
using Nimbo.TestSupport;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>The scripts' TCP client in the shipped program, against loopback peers the test runs.</summary>
public sealed class TcpClientTests
{
    [Fact]
    public void Scripts_read_smaller_sizes_stream_through_an_echo_peer_until_their_close_and_see_a_reset_peer_as_refused_sends_then_disconnected()
    {
        using var sendsTwoBytes = new LoopbackPeer(peer =>
        {
            peer.Send("AB"u8);
            // Open until the client goes.
            peer.ReceiveTimeout = 20_000;
            while (peer.Receive(new byte[4096]) > 0)
            {
            }
        });
        using var resets = new LoopbackPeer(peer =>
        {
            // Resets once the client is up and sending: an abortive close, not an orderly one.
            peer.ReceiveTimeout = 20_000;
            peer.Receive(new byte[1]);
            peer.LingerState = new LingerOption(true, 0);
        });
        // Echoes until the client's end of stream, and counts what it echoed.
        var echoed = new ConcurrentQueue<long>();
        using var echoes = new LoopbackPeer(peer =>
        {
            peer.ReceiveTimeout = 20_000;
            peer.SendTimeout = 20_000;
            echoed.Enqueue(SocketEcho.UntilEnd(peer));
        });
        using var install = ShippedInstall.WithProbe("tcp.lua");
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));
        install.Environment["NIMBO_PROBE_PORT"] = sendsTwoBytes.Port.ToString();
        install.Environment["NIMBO_PROBE_RESET_PORT"] = resets.Port.ToString();
        install.Environment["NIMBO_PROBE_ECHO_PORT"] = echoes.Port.ToString();

        ProgramRun run = install.Run(frames: 1500);

        Assert.True(run.ExitCode == 0, run.Describe());
        // Each smaller size is served at once; above the buffer size the client fails and then is not ready.
        Assert.True(run.Read("probe/short") == "0 A|0 B|-2|-1", run.Describe());
        Assert.Contains("[net] Clear ReceiveError ...", run.LogText);
        // Every round got all its bytes back in order, and no poll said the live peer had gone; each peer saw the end
        // of the stream only when the script closed, with every byte echoed.
        Assert.True(run.Read("probe/stream") == string.Join(" ", Enumerable.Repeat("4194304", 5)), run.Describe());
        Assert.True(SpinWait.SpinUntil(() => echoed.Count == 5, 60_000), "peers that saw the end: " + echoed.Count);
        Assert.All(echoed, total => Assert.Equal(4L << 20, total));
        // The reset peer: sends are refused, the next poll says disconnected, and Close disconnects as usual.
        Assert.True(run.Read("probe/reset") == "-3 nil true false", run.Describe());
        Assert.Contains("[net] Disconnect...", run.LogText);
        Assert.DoesNotContain("Tcp 状态无效！", run.LogText);
        Assert.Single(run.LogLines, l => l.Contains("[net] Clear", StringComparison.Ordinal));
    }

    /// <summary>Accepts connections on loopback and hands each to the test's behaviour; closes it afterwards.</summary>
    private sealed class LoopbackPeer : IDisposable
    {
        private readonly TcpListener listener = new(IPAddress.Loopback, 0);

        public LoopbackPeer(Action<Socket> behaviour)
        {
            listener.Start();
            new Thread(() => Serve(behaviour)) { IsBackground = true }.Start();
        }

        public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

        private void Serve(Action<Socket> behaviour)
        {
            try
            {
                while (true)
                {
                    Socket peer = listener.AcceptSocket();
                    var worker = new Thread(() =>
                    {
                        using (peer)
                        {
                            try
                            {
                                behaviour(peer);
                            }
                            catch (SocketException)
                            {
                            }
                        }
                    });
                    worker.IsBackground = true;
                    worker.Start();
                }
            }
            catch (SocketException)
            {
            }
            catch (ObjectDisposedException)
            {
            }
        }

        public void Dispose() => listener.Stop();
    }
}
