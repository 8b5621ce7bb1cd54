namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "Net.UdpAgent": the scripts' connected datagram socket.</summary>
[ScriptClass(typeof(UdpAgent), "Net.UdpAgent")]
public static partial class UdpAgentProxy
{
    /// <summary>
    /// Resolves the host (the call waits for it) and connects the socket to it; with <c>ipv6Only</c> it tries one of
    /// the host's addresses of any family first, otherwise, or when that fails, an IPv4 address. A host that cannot be
    /// resolved or reached is logged and gives nil.
    /// </summary>
    [ScriptStatic] private static UdpAgent New(string host, int port, bool ipv6Only) => new UdpAgent(host, port, ipv6Only);

    /// <summary>
    /// The next waiting datagram: its length and its bytes; 0 and nil when none waits; -1 and nil on a failure, which
    /// is logged. Never waits; a datagram is at most 65536 bytes.
    /// </summary>
    [ScriptInstance]
    private static (int, byte[]?) recvfrom(UdpAgent agent)
    {
        int count = agent.recvfrom(out byte[]? data);
        return (count, data);
    }

    /// <summary>
    /// Sends the bytes as one datagram: the count sent, 0 when the socket cannot take it now, -1 on a failure (logged,
    /// also after <c>close</c>).
    /// </summary>
    [ScriptInstance] private static int sendto(UdpAgent agent, byte[] data) => agent.sendto(data);

    /// <summary>Closes the socket; later calls answer -1.</summary>
    [ScriptInstance] private static void close(UdpAgent agent) => agent.close();
}
