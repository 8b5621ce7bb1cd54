using System;
using System.Net.Sockets;

namespace Lua4Nimbo;

/// <summary>The transports' words for a host name that does not resolve, which the scripts and the log read.</summary>
internal static class HostName
{
    /// <summary>
    /// A resolution failure in the transports' own words, with the host name and the system's reason; any other failure
    /// as it is.
    /// </summary>
    public static Exception Unresolved(string? host, Exception failure) =>
        failure is SocketException socket
            ? new SocketException((int)socket.SocketErrorCode, "cannot resolve the host name \"" + host + "\": " + socket.Message)
            : failure;
}
