using System;
using System.Collections.Generic;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace NimboEngine.Tests.Networking;

/// <summary>One request as the loopback server read it.</summary>
public sealed record LoopbackRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 that answers every request with one fixed status and body, closing the
/// connection after each answer, and records what it received.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly List<LoopbackRequest> requests = new();
    private readonly Task loop;

    public LoopbackHttpServer(int status = 200, string body = "ok")
    {
        Status = status;
        ResponseBody = body;
        listener.Start();
        loop = Task.Run(AcceptLoop);
    }

    public int Status { get; set; }

    public string ResponseBody { get; set; }

    /// <summary>When set, sent instead of <see cref="ResponseBody"/> (images and other binary answers).</summary>
    public byte[]? ResponseBytes { get; set; }

    public string ContentType { get; set; } = "text/plain; charset=utf-8";

    /// <summary>How long the server waits before it answers (time-outs, aborts, slow answers).</summary>
    public TimeSpan Delay { get; set; }

    /// <summary>When false, the answer has no Content-Length and its body ends when the connection closes.</summary>
    public bool AnnounceLength { get; set; } = true;

    /// <summary>When set, the answer announces the whole body but the connection closes after this many of its bytes.</summary>
    public int? CutBodyAfter { get; set; }

    public string Root => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}";

    public IReadOnlyList<LoopbackRequest> Requests
    {
        get
        {
            lock (requests)
                return requests.ToArray();
        }
    }

    /// <summary>Waits, at most ten seconds, until <paramref name="count"/> requests came in.</summary>
    public bool WaitForRequests(int count)
    {
        for (int i = 0; i < 1000; i++)
        {
            if (Requests.Count >= count)
                return true;
            Thread.Sleep(10);
        }

        return false;
    }

    public void Dispose()
    {
        stop.Cancel();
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
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            using (client)
            {
                try
                {
                    await Serve(client.GetStream()).ConfigureAwait(false);
                }
                catch (Exception e) when (e is IOException or SocketException or OperationCanceledException)
                {
                }
            }
        }
    }

    private async Task Serve(NetworkStream stream)
    {
        MemoryStream head = new();
        int matched = 0;
        byte[] one = new byte[1];
        // Read up to the blank line that ends the header.
        while (matched < 4)
        {
            if (await stream.ReadAsync(one, stop.Token).ConfigureAwait(false) == 0)
                return;
            head.WriteByte(one[0]);
            matched = one[0] == (matched % 2 == 0 ? '\r' : '\n') ? matched + 1 : (one[0] == '\r' ? 1 : 0);
        }

        string[] lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        string[] start = lines[0].Split(' ');
        Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);
        for (int i = 1; i < lines.Length; i++)
        {
            int colon = lines[i].IndexOf(':');
            if (colon > 0)
                headers[lines[i][..colon].Trim()] = lines[i][(colon + 1)..].Trim();
        }

        int length = headers.TryGetValue("Content-Length", out string? text) ? int.Parse(text, System.Globalization.CultureInfo.InvariantCulture) : 0;
        byte[] body = new byte[length];
        int read = 0;
        while (read < length)
        {
            int n = await stream.ReadAsync(body.AsMemory(read), stop.Token).ConfigureAwait(false);
            if (n == 0)
                return;
            read += n;
        }

        lock (requests)
            requests.Add(new LoopbackRequest(start[0], start[1], headers, body));

        if (Delay > TimeSpan.Zero)
            await Task.Delay(Delay, stop.Token).ConfigureAwait(false);
        byte[] payload = ResponseBytes ?? Encoding.UTF8.GetBytes(ResponseBody);
        string reason = Status switch { 200 => "OK", 404 => "Not Found", 500 => "Internal Server Error", _ => "Status" };
        string lengthLine = AnnounceLength ? $"Content-Length: {payload.Length}\r\n" : "";
        string answer = $"HTTP/1.1 {Status} {reason}\r\n{lengthLine}Content-Type: {ContentType}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(answer), stop.Token).ConfigureAwait(false);
        await stream.WriteAsync(payload.AsMemory(0, Math.Min(payload.Length, CutBodyAfter ?? payload.Length)), stop.Token).ConfigureAwait(false);
    }
}
