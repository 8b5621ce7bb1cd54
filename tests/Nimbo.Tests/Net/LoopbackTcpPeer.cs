using System;
using System.Collections.Generic;
using System.Net;
using System.Net.Sockets;

namespace Nimbo.Tests.Net;

/// <summary>Listeners on loopback addresses sharing one port; the test drives each accepted socket itself.</summary>
public sealed class LoopbackTcpPeer : IDisposable
{
    private readonly List<TcpListener> listeners = new();

    public LoopbackTcpPeer(params IPAddress[] addresses)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                int port = 0;
                foreach (IPAddress address in addresses)
                {
                    var l = new TcpListener(address, port);
                    l.Start();
                    listeners.Add(l);
                    port = ((IPEndPoint)l.LocalEndpoint).Port;
                }
                Port = port;
                return;
            }
            catch (SocketException) when (attempt < 10)
            {
                // The port taken for the first address was busy on another one: try a new port.
                StopAll();
            }
        }
    }

    public int Port { get; }

    /// <summary>The next connection on any of the listeners, its reads bounded so a broken test cannot hang.</summary>
    public async System.Threading.Tasks.Task<Socket> AcceptAsync()
    {
        var pending = new System.Threading.Tasks.Task<Socket>[listeners.Count];
        for (int i = 0; i < listeners.Count; i++)
            pending[i] = listeners[i].AcceptSocketAsync();
        Socket s = await await System.Threading.Tasks.Task.WhenAny(pending);
        s.ReceiveTimeout = 10_000;
        s.SendTimeout = 10_000;
        return s;
    }

    /// <summary>Reads exactly count bytes.</summary>
    public static byte[] ReadExactly(Socket s, int count)
    {
        var data = new byte[count];
        int got = 0;
        while (got < count)
        {
            int n = s.Receive(data, got, count - got, SocketFlags.None);
            if (n == 0)
                throw new InvalidOperationException("end of stream after " + got + " bytes");
            got += n;
        }
        return data;
    }

    private void StopAll()
    {
        foreach (TcpListener l in listeners)
            l.Stop();
        listeners.Clear();
    }

    public void Dispose() => StopAll();
}
