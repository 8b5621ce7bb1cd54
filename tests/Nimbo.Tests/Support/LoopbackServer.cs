using System;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Threading;
using System.Threading.Tasks;

namespace Nimbo.Tests.Support;

/// <summary>
/// A test server on a loopback port of its own: each connection is handed to <see cref="Serve"/> on a task of its
/// own and closed afterwards. A connection the client drops or the stop cuts short ends quietly.
/// </summary>
public abstract class LoopbackServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Task loop;

    protected LoopbackServer()
    {
        listener.Start();
        loop = Task.Run(AcceptLoop);
    }

    /// <summary>Cancelled when the server stops.</summary>
    protected CancellationTokenSource Stop { get; } = new();

    /// <summary>"http://127.0.0.1:port", no slash at the end.</summary>
    public string Root => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    /// <summary>Answers one connection.</summary>
    protected abstract Task Serve(NetworkStream stream);

    /// <summary>Runs first when the server stops, before the listener closes: a place to let waiting answers go.</summary>
    protected virtual void Stopping()
    {
    }

    public void Dispose()
    {
        Stopping();
        Stop.Cancel();
        listener.Stop();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task AcceptLoop()
    {
        while (!Stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(Stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            _ = Task.Run(async () =>
            {
                using (client)
                {
                    try
                    {
                        await Serve(client.GetStream()).ConfigureAwait(false);
                    }
                    catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
                    {
                        // Clients close their length and header requests early; that is expected.
                    }
                }
            });
        }
    }
}
