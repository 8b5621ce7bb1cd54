using System;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Threading;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>The scripts' TCP client in the shipped program, against loopback peers the test runs.</summary>
public sealed class TcpClientTests
{
    [Fact]
    public void Scripts_read_smaller_sizes_than_they_waited_for_and_see_a_reset_peer_as_refused_sends_then_disconnected()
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
        using var install = ShippedInstall.WithProbe("tcp.lua");
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));
        install.Environment["NIMBO_PROBE_PORT"] = sendsTwoBytes.Port.ToString();
        install.Environment["NIMBO_PROBE_RESET_PORT"] = resets.Port.ToString();

        ProgramRun run = install.Run(frames: 1500);

        Assert.True(run.ExitCode == 0, run.Describe());
        // Each smaller size is served at once; above the buffer size the client fails and then is not ready.
        Assert.True(run.Read("probe/short") == "0 A|0 B|-2|-1", run.Describe());
        Assert.Contains("[net] Clear ReceiveError ...", run.LogText);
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
