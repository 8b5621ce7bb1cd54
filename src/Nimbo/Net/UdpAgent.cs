using System;
using System.Net;
using System.Net.Sockets;

namespace Lua4Nimbo;

/// <summary>
/// A datagram socket connected to one peer, polled from the main thread: whole datagrams in and out, never blocking.
/// </summary>
public sealed class UdpAgent : IDisposable
{
    private const int MaxDatagram = 65536;

    // Bounds the empty datagrams dropped in one poll, so a flood of them cannot hold the frame.
    private const int MaxEmptyDropsPerPoll = 64;

    private readonly Socket udp_client;
    public EndPoint RemoteIpEndPoint;
    private readonly string host_rec = string.Empty;
    private readonly int port_rec;
    private readonly byte[] scratch = new byte[MaxDatagram];
    private bool closed;

    public UdpAgent(string host, int port, bool is_ipv6only)
    {
        TransportLog.Info("[udp] new client to " + host + ", " + port + ", " + (is_ipv6only ? "True" : "False"));
        if (port < IPEndPoint.MinPort || port > IPEndPoint.MaxPort)
            throw new ArgumentOutOfRangeException(nameof(port), "a UDP port is a number from 0 to 65535, not " + port);
        Socket? socket = null;
        if (is_ipv6only)
        {
            try
            {
                IPAddress[] list = Resolve(host);
                foreach (IPAddress a in list)
                    TransportLog.Info("[udp] address resolve: " + a.AddressFamily + ", " + a);
                IPAddress address = list[NimboEngine.Random.Range(0, list.Length)];
                socket = new Socket(address.AddressFamily, SocketType.Dgram, ProtocolType.Udp);
                socket.Connect(address, port);
            }
            catch (Exception ex)
            {
                socket?.Dispose();
                socket = null;
                show_exception(ex);
            }
        }
        socket ??= ConnectByHostName(host, port);
        socket.Blocking = false;
        // Receiving needs an end point of the socket's own family.
        RemoteIpEndPoint = new IPEndPoint(
            socket.AddressFamily == AddressFamily.InterNetworkV6 ? IPAddress.IPv6Any : IPAddress.Any, 0);
        udp_client = socket;
        host_rec = host;
        port_rec = port;
    }

    private static Socket ConnectByHostName(string host, int port)
    {
        ArgumentNullException.ThrowIfNull(host);
        IPAddress[] list = Resolve(host);
        var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        Exception? last = null;
        foreach (IPAddress address in list)
        {
            try
            {
                socket.Connect(address, port);
                return socket;
            }
            catch (Exception ex)
            {
                last = ex;
            }
        }
        socket.Dispose();
        throw last!;
    }

    /// <summary>The host's addresses; a name that resolves to none, or not at all, fails in the transports' words.</summary>
    private static IPAddress[] Resolve(string host)
    {
        if (HostName.Refused(host) is { } refused)
            throw refused;
        try
        {
            IPAddress[] list = Dns.GetHostAddresses(host);
            return list.Length > 0 ? list : throw new SocketException((int)SocketError.HostNotFound);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            throw HostName.Unresolved(host, e);
        }
    }

    /// <summary>The next datagram's length with its bytes, 0 when none waits (or on a benign error), −1 on a failure.</summary>
    public int recvfrom(out byte[]? data)
    {
        data = null;
        if (closed)
            return Closed();
        try
        {
            // Only what a read returns tells an empty datagram from one with bytes, so each read's own answer decides
            // whether to hand it out or to go on: a datagram that came after the socket was looked at is never
            // dropped as an empty one. The drops are bounded, so a flood of empty ones cannot hold the frame.
            for (int drops = 0; drops <= MaxEmptyDropsPerPoll && Waiting(); drops++)
            {
                int length = udp_client.ReceiveFrom(scratch, 0, scratch.Length, SocketFlags.None, ref RemoteIpEndPoint);
                if (length > 0)
                {
                    data = scratch.AsSpan(0, length).ToArray();
                    return length;
                }
            }
            return 0;
        }
        catch (Exception ex) when (is_normal_exception(ex))
        {
            return 0;
        }
        catch (SocketException ex)
        {
            show_exception(Failed("receiving from", ex));
            return -1;
        }
        catch (Exception ex)
        {
            show_exception(ex);
            return -1;
        }
    }

    // The waiting count shows only the size of the datagram at the head, so an empty one there counts 0 while the
    // socket is readable; either look finding something means a read will not block.
    private bool Waiting() => udp_client.Available > 0 || udp_client.Poll(0, SelectMode.SelectRead);

    /// <summary>Sends the bytes as one datagram: the count sent, 0 on a benign error, −1 on a failure.</summary>
    public int sendto(byte[] data)
    {
        if (closed)
            return Closed();
        try
        {
            return udp_client.Send(data);
        }
        catch (Exception ex) when (is_normal_exception(ex))
        {
            return 0;
        }
        catch (SocketException ex)
        {
            show_exception(Failed("sending " + data.Length + " bytes to", ex));
            return -1;
        }
        catch (Exception ex)
        {
            show_exception(ex);
            return -1;
        }
    }

    public void close()
    {
        TransportLog.Info("[udp] close client " + host_rec + ", " + port_rec);
        closed = true;
        udp_client.Close();
    }

    /// <summary>A send or receive after <see cref="close"/>: the failure is logged in the agent's words, and the call answers −1.</summary>
    private int Closed()
    {
        show_exception(new InvalidOperationException("[udp] the agent to " + host_rec + ", " + port_rec + " is closed: it sends and receives nothing"));
        return -1;
    }

    /// <summary>
    /// A socket failure of a send or receive in the agent's words: what was done (<paramref name="what"/> names it and
    /// the peer follows), with whom, and why; the code stays the system's.
    /// </summary>
    private SocketException Failed(string what, SocketException failure)
    {
        SocketError code = failure.SocketErrorCode;
        string failed = "[udp] " + what + " " + host_rec + ", " + port_rec + " failed: ";
        return code switch
        {
            SocketError.MessageSize => new((int)code, failed + "one datagram carries at most 65507 bytes (65527 over IPv6)"),
            SocketError.ConnectionRefused or SocketError.ConnectionReset => new((int)code, failed + "nothing at the peer receives on that port"),
            SocketError.NetworkUnreachable or SocketError.HostUnreachable => new((int)code, failed + "the peer cannot be reached from this network"),
            _ => new((int)code, failed + "the system reports " + code + " (" + failure.ErrorCode + ")"),
        };
    }

    internal static bool is_normal_exception(Exception failure) =>
        failure is SocketException { SocketErrorCode: SocketError.Interrupted or SocketError.WouldBlock };

    internal static void show_exception(Exception failure) => TransportLog.PostException(failure);

    public void Dispose() => udp_client.Dispose();
}
