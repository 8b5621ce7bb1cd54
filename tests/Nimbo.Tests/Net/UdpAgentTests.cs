/*
 * Runs UdpAgent against a real UDP socket on the loopback interface. The constructor binds the
 * peer, Open points an agent at its port, PeerAnswers makes the peer reply to the agent's own
 * address, and Poll repeats the non-blocking recvfrom until something arrives. The agent reports
 * through return values (a byte count, 0 for nothing waiting, -1 for failure) and through the log,
 * where its exceptions appear only after fx.Frame() has run a dispatcher pass. Tests therefore
 * call Frame before they look for logged exceptions.
 */
using System;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Threading;
using Lua4Nimbo;
using Nimbo.Tests.Dispatcher;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Net;

public sealed class UdpAgentTests : IDisposable
{
    private readonly DispatcherFixture fx = new();
    private readonly LogCapture log = new();
    private Socket peer = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    /// <summary>
    /// Open stores the agent here so that Dispose can release it even when an assertion fails
    /// midway.
    /// </summary>
    private UdpAgent? agent;

    public UdpAgentTests()
    {
        // Port 0 lets the system choose a free port, which PeerPort reads back; binding must come
        // first, since there is no port before it.
        peer.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // A datagram that never arrives then fails the test after ten seconds instead of blocking
        // it forever.
        peer.ReceiveTimeout = 10_000;
    }

    public void Dispose()
    {
        // The agent goes first, while the log capture and the dispatcher fixture still exist.
        agent?.Dispose();
        peer.Dispose();
        log.Dispose();
        fx.Dispose();
    }

    /// <summary>
    /// The port is read afresh on each use because the IPv6 test replaces the peer.
    /// </summary>
    private int PeerPort => ((IPEndPoint)peer.LocalEndPoint!).Port;

    private UdpAgent Open(string host = "127.0.0.1", bool ipv6Only = false) => agent = new UdpAgent(host, PeerPort, ipv6Only);

    /// <summary>The peer learns the agent's address from a first datagram and answers with the given ones.</summary>
    private void PeerAnswers(UdpAgent a, params byte[][] datagrams)
    {
        Assert.Equal(1, a.sendto(new byte[] { 0 }));
        // ReceiveFrom requires an endpoint of the socket's own address family, so the IPv6 one is
        // replaced when the peer is IPv4.
        EndPoint from = new IPEndPoint(IPAddress.IPv6Any, 0);
        if (peer.AddressFamily == AddressFamily.InterNetwork)
            from = new IPEndPoint(IPAddress.Any, 0);
        // This fills in the agent's address and also takes its one-byte datagram off the peer's
        // queue.
        peer.ReceiveFrom(new byte[16], ref from);
        foreach (byte[] d in datagrams)
            peer.SendTo(d, from);
    }

    /// <summary>
    /// Returns the first non-zero result, so a failure (-1) ends the wait just as data does; 0
    /// means that nothing came within the time limit.
    /// </summary>
    private static int Poll(UdpAgent a, out byte[]? data)
    {
        data = null;
        // Bounded by time, not tries: a busy machine may hold the receiving worker up for seconds.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < DispatcherFixture.PumpLimit)
        {
            int n = a.recvfrom(out data);
            if (n != 0)
                return n;
            Thread.Sleep(1);
        }
        return 0;
    }

    [Fact]
    public void NothingWaitingGivesZeroQuietly()
    {
        UdpAgent a = Open();
        Assert.Equal(0, a.recvfrom(out byte[]? data));
        Assert.Null(data);
        // A pass is run before the log is compared, so an exception held back for the dispatcher
        // would show up as an extra line.
        fx.Frame();
        Assert.Equal(new[] { "[udp] new client to 127.0.0.1, " + PeerPort + ", False" }, log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void DatagramsComeBackWholeOneAPollInOrder()
    {
        UdpAgent a = Open();
        // The two sizes differ widely, so merged, split or reordered datagrams would give other
        // counts than 3 and then 1400. The cast wraps the byte values after 255.
        PeerAnswers(a, new byte[] { 1, 2, 3 }, Enumerable.Range(0, 1400).Select(i => (byte)i).ToArray());

        Assert.Equal(3, Poll(a, out byte[]? first));
        Assert.Equal(new byte[] { 1, 2, 3 }, first);
        Assert.Equal(1400, Poll(a, out byte[]? second));
        Assert.Equal(Enumerable.Range(0, 1400).Select(i => (byte)i), second!);
        Assert.Equal(0, a.recvfrom(out _));
        // After a receive, RemoteIpEndPoint names the sender, here the peer.
        Assert.Equal(PeerPort, ((IPEndPoint)a.RemoteIpEndPoint).Port);
    }

    [Fact]
    public void AnEmptyDatagramIsSkippedAndDoesNotHideTheOnesBehindIt()
    {
        UdpAgent a = Open();
        PeerAnswers(a, Array.Empty<byte>());
        Thread.Sleep(20); // give loopback the time to deliver; the result is 0 either way
        Assert.Equal(0, a.recvfrom(out byte[]? none));
        Assert.Null(none);

        // The empty datagram is queued first, so a recvfrom that stopped at it would keep
        // reporting 0; Poll must instead get the 2 bytes behind it.
        PeerAnswers(a, Array.Empty<byte>(), new byte[] { 7, 7 });
        Assert.Equal(2, Poll(a, out byte[]? data));
        Assert.Equal(new byte[] { 7, 7 }, data);
    }

    [Fact]
    public void SendToReachesThePeerAsOneDatagram()
    {
        UdpAgent a = Open();
        byte[] payload = Enumerable.Range(0, 999).Select(i => (byte)(i * 3)).ToArray();
        Assert.Equal(payload.Length, a.sendto(payload));
        var buffer = new byte[2048];
        int n = peer.Receive(buffer);
        // A single Receive returns a single datagram, so equality shows that the 999 bytes were
        // not split.
        Assert.Equal(payload, buffer.Take(n));
    }

    [Fact]
    public void AfterCloseBothCallsFailAndTheFailureIsLoggedOnTheNextPass()
    {
        UdpAgent a = Open();
        a.close();
        Assert.Contains("[udp] close client 127.0.0.1, " + PeerPort, log.Lines.Select(l => l.Text));

        // Neither call throws after close: each returns -1 and leaves its exception for the next
        // dispatcher pass.
        Assert.Equal(-1, a.sendto(new byte[] { 1 }));
        Assert.Equal(-1, a.recvfrom(out byte[]? data));
        Assert.Null(data);
        Assert.DoesNotContain(log.Lines, l => l.Type == LogType.Exception);
        fx.Frame();
        // In the agent's own words, not the platform's disposed-socket text.
        string closed = "System.InvalidOperationException: [udp] the agent to 127.0.0.1, " + PeerPort + " is closed: it sends and receives nothing";
        // Two failed calls give two identical lines, so repeats are not merged.
        Assert.Equal(new[] { closed, closed }, log.Lines.Where(l => l.Type == LogType.Exception).Select(l => l.Text));
    }

    [Fact]
    public void TheIpv6OnlyPathResolvesLogsAndConnectsOverIpv6()
    {
        // The IPv4 peer is replaced before Open, because Open reads PeerPort and the agent must
        // aim at the IPv6 socket's port.
        peer.Dispose();
        peer = new Socket(AddressFamily.InterNetworkV6, SocketType.Dgram, ProtocolType.Udp);
        peer.Bind(new IPEndPoint(IPAddress.IPv6Loopback, 0));
        peer.ReceiveTimeout = 10_000;

        UdpAgent a = Open("::1", ipv6Only: true);
        // This line is logged during construction, so no Frame is needed before looking for it.
        Assert.Contains("[udp] address resolve: InterNetworkV6, ::1", log.Lines.Select(l => l.Text));
        PeerAnswers(a, new byte[] { 5 });
        Assert.Equal(1, Poll(a, out byte[]? data));
        Assert.Equal(new byte[] { 5 }, data);
    }

    [Fact]
    public void AFailingIpv6OnlyPathIsLoggedAndTheHostNamePathIsTaken()
    {
        // An unknown name fails both paths: the first failure is logged, the second fails the construction.
        var failure = Assert.ThrowsAny<SocketException>(() => new UdpAgent("no-such-host.invalid", 9, true));
        Assert.StartsWith("cannot resolve the host name \"no-such-host.invalid\": ", failure.Message, StringComparison.Ordinal);
        fx.Frame();
        // Exactly one exception is logged, since the second failure is thrown to the caller and
        // not logged as well.
        var logged = Assert.Single(log.Lines, l => l.Type == LogType.Exception);
        Assert.StartsWith("System.Net.Sockets.SocketException: cannot resolve the host name \"no-such-host.invalid\": ", logged.Text, StringComparison.Ordinal);

        // The peer is bound to the IPv4 loopback address only, so its receiving the byte shows
        // that the agent ended up on IPv4 although ipv6Only was set.
        UdpAgent a = Open("localhost", ipv6Only: true);
        Assert.Equal(1, a.sendto(new byte[] { 3 }));
        Assert.Equal(1, peer.Receive(new byte[4]));
    }
}
