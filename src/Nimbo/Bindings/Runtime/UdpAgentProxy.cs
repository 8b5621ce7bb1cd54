namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "Net.UdpAgent": the scripts' connected datagram socket.</summary>
[ScriptClass(typeof(UdpAgent), "Net.UdpAgent")]
public static partial class UdpAgentProxy
{
    [ScriptStatic] private static UdpAgent New(string host, int port, bool ipv6Only) => new UdpAgent(host, port, ipv6Only);

    [ScriptInstance]
    private static (int, byte[]?) recvfrom(UdpAgent agent)
    {
        int count = agent.recvfrom(out byte[]? data);
        return (count, data);
    }

    [ScriptInstance] private static int sendto(UdpAgent agent, byte[] data) => agent.sendto(data);

    [ScriptInstance] private static void close(UdpAgent agent) => agent.close();
}
