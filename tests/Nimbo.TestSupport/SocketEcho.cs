using System.Net.Sockets;

namespace Nimbo.TestSupport;

/// <summary>The echo side of a stream test: a peer that sends back what it gets.</summary>
public static class SocketEcho
{
    /// <summary>Sends back what comes until the other side's end of stream; the count of bytes echoed.</summary>
    public static long UntilEnd(Socket peer)
    {
        var buffer = new byte[1 << 16];
        long total = 0;
        int n;
        while ((n = peer.Receive(buffer)) > 0)
        {
            for (int at = 0; at < n;)
                at += peer.Send(buffer, at, n - at, SocketFlags.None);
            total += n;
        }
        return total;
    }
}
