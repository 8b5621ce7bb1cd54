using System;
using System.Net;
using System.Net.Sockets;

namespace Lua4Nimbo;

/// <summary>The transports' words for a host name that does not resolve, which the scripts and the log read.</summary>
internal static class HostName
{
    /// <summary>What every resolution failure starts with; the host name and the reason follow.</summary>
    public const string UnresolvedMessage = "cannot resolve the host name \"";

    /// <summary>The reason for a name longer than the resolver takes.</summary>
    public const string TooLongReason = "a host name is at most 254 characters, or 255 ending in a dot";

    /// <summary>The reason for the addresses that stand for any address of this machine, which no connection can reach.</summary>
    public const string UnspecifiedReason = "0.0.0.0 and :: stand for no host to connect to";

    /// <summary>The reason for anything else the resolver refuses to look up.</summary>
    public const string NotANameReason = "it is no host name or address";

    /// <summary>
    /// A resolution failure in the transports' own words, with the host name and the system's reason; a name the
    /// resolver refuses to look up otherwise than <see cref="Refused"/> tells before it (which every lookup asks first)
    /// is no name; any other failure is as it is.
    /// </summary>
    public static Exception Unresolved(string? host, Exception failure) => failure switch
    {
        SocketException socket => Failure(host, socket.SocketErrorCode, socket.Message),
        ArgumentException => Failure(host, SocketError.HostNotFound, NotANameReason),
        _ => failure,
    };

    /// <summary>
    /// The failure for a name the resolver would refuse without a lookup, or null: so that it reads in the transports'
    /// words, and no lookup is started (or retried) for it.
    /// </summary>
    public static Exception? Refused(string? host) =>
        Refusal(host) is { } reason ? Failure(host, SocketError.HostNotFound, reason) : null;

    private static string? Refusal(string? host)
    {
        if (host == null)
            return null;
        // As the resolver counts: a final dot does not count against the length.
        if (host.Length > 255 || host.Length == 255 && host[^1] != '.')
            return TooLongReason;
        if (IPAddress.TryParse(host, out IPAddress? address) && (address.Equals(IPAddress.Any) || address.Equals(IPAddress.IPv6Any)))
            return UnspecifiedReason;
        return null;
    }

    private static SocketException Failure(string? host, SocketError code, string reason) =>
        new((int)code, UnresolvedMessage + host + "\": " + reason);
}
