using System;
using System.Diagnostics;
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Threading;

namespace Nimbo.Bench;

/// <summary>
/// Serves a folder over HTTP on the loopback address with Python's stock file server, in a process of its own so
/// that serving does not share the measured process.
/// </summary>
public sealed class LoopbackFileServer : IDisposable
{
    private readonly Process process;
    private readonly int port;

    public LoopbackFileServer(string folder)
    {
        port = FreePort();
        process = Process.Start(new ProcessStartInfo("python3", $"-m http.server {port} --bind 127.0.0.1 --directory {folder}")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        // Its request log is not wanted, but an unread pipe would stall it.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        WaitUntilServing();
    }

    public string UrlOf(string name) => $"http://127.0.0.1:{port}/{name}";

    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int free = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return free;
    }

    private void WaitUntilServing()
    {
        using var client = new HttpClient();
        for (int i = 0; i < 100; i++)
        {
            try
            {
                using HttpResponseMessage _ = client.Send(new HttpRequestMessage(HttpMethod.Head, UrlOf("")));
                return;
            }
            catch (HttpRequestException)
            {
                Thread.Sleep(100);
            }
        }

        throw new InvalidOperationException("the file server did not start");
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill();
        process.WaitForExit();
        process.Dispose();
    }
}
