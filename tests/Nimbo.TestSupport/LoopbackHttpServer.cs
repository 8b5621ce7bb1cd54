using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace Nimbo.TestSupport;

/// <summary>
/// One request as the loopback server read it; <paramref name="Index"/> counts from 0 in arrival order.
/// </summary>
public sealed record LoopbackRequest(int Index, string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);

    /// <summary>The value of the "Range" header, or null.</summary>
    public string? Range => Headers.TryGetValue("Range", out string? range) ? range : null;
}

/// <summary>
/// What the loopback server sends for one request, and how it misbehaves while sending it, the ways real servers and
/// networks do: late, slowly, without a length, or cut short.
/// </summary>
public sealed record LoopbackAnswer(int Status, ReadOnlyMemory<byte> Body)
{
    public LoopbackAnswer(int status, string text)
        : this(status, Encoding.UTF8.GetBytes(text))
    {
    }

    /// <summary>Null sends no Content-Type header.</summary>
    public string? ContentType { get; init; } = "text/plain; charset=utf-8";

    /// <summary>Further header lines ("Name: value"), such as Location or Content-Range.</summary>
    public IReadOnlyList<string> Headers { get; init; } = Array.Empty<string>();

    /// <summary>When false, the answer has no Content-Length and its body ends when the connection closes.</summary>
    public bool AnnounceLength { get; init; } = true;

    /// <summary>
    /// When set, the answer announces the whole body but the connection closes after this many of its bytes.
    /// </summary>
    public long? CutAfter { get; init; }

    /// <summary>How long the server waits before it answers (time-outs, aborts, slow answers).</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>
    /// The body goes out this many bytes at a time, with <see cref="ChunkDelay"/> after each (slow delivery).
    /// </summary>
    public int ChunkSize { get; init; } = 64 * 1024;

    public TimeSpan ChunkDelay { get; init; }

    /// <summary>A redirect to <paramref name="location"/>.</summary>
    public static LoopbackAnswer Redirect(string location) =>
        new(302, ReadOnlyMemory<byte>.Empty) { Headers = new[] { "Location: " + location } };
}

/// <summary>
/// An HTTP/1.1 server on a loopback port of its own for the tests' requests. Each connection is served on a task of
/// its own: the request is read (its body by Content-Length), recorded, answered with what the answer function gives
/// for it, and the connection closed. A connection the client drops or the stop cuts short ends quietly; an answer
/// function that fails answers 500 with its error, so a test sees it instead of waiting.
/// </summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Func<LoopbackRequest, CancellationToken, Task<LoopbackAnswer>> answer;
    private readonly List<LoopbackRequest> requests = new();
    private readonly Task loop;

    /// <summary>Answers every request with 200 "ok".</summary>
    public LoopbackHttpServer()
        : this(new LoopbackAnswer(200, "ok"))
    {
    }

    /// <summary>Answers every request with <paramref name="fixedAnswer"/>.</summary>
    public LoopbackHttpServer(LoopbackAnswer fixedAnswer)
        : this(_ => fixedAnswer)
    {
    }

    public LoopbackHttpServer(Func<LoopbackRequest, LoopbackAnswer> answer)
        : this((request, _) => Task.FromResult(answer(request)))
    {
    }

    /// <summary>
    /// <paramref name="answer"/> may wait for what the test lets go; the token it gets is cancelled when the server
    /// stops, so that no answer outlives the test.
    /// </summary>
    public LoopbackHttpServer(Func<LoopbackRequest, CancellationToken, Task<LoopbackAnswer>> answer)
    {
        this.answer = answer;
        listener.Start();
        loop = Task.Run(AcceptLoop);
    }

    /// <summary>"http://127.0.0.1:port", no slash at the end.</summary>
    public string Root => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port.ToString(CultureInfo.InvariantCulture);

    public IReadOnlyList<LoopbackRequest> Requests
    {
        get
        {
            lock (requests)
                return requests.ToArray();
        }
    }

    /// <summary>An address on a loopback port where nothing listens.</summary>
    public static string Unreachable(string path = "/")
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return "http://127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture) + path;
    }

    /// <summary>Waits until <paramref name="count"/> requests came in, a minute at most (a guard against a hang).</summary>
    public bool WaitForRequests(int count) => SpinWait.SpinUntil(() => Requests.Count >= count, TimeSpan.FromSeconds(60));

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
                        // Clients close early (length probes, aborts, time-outs); that is expected.
                    }
                }
            });
        }
    }

    private async Task Serve(NetworkStream stream)
    {
        string? head = await ReadHead(stream).ConfigureAwait(false);
        if (head == null)
            return;
        string[] lines = head.Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        string[] start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 1; i < lines.Length; i++)
        {
            int colon = lines[i].IndexOf(':', StringComparison.Ordinal);
            if (colon > 0)
                headers[lines[i][..colon].Trim()] = lines[i][(colon + 1)..].Trim();
        }

        int length = headers.TryGetValue("Content-Length", out string? text) ? int.Parse(text, CultureInfo.InvariantCulture) : 0;
        byte[] body = new byte[length];
        for (int read = 0; read < length;)
        {
            int n = await stream.ReadAsync(body.AsMemory(read), stop.Token).ConfigureAwait(false);
            if (n == 0)
                return;
            read += n;
        }

        LoopbackRequest request;
        lock (requests)
        {
            request = new LoopbackRequest(requests.Count, start[0], start.Length > 1 ? start[1] : "/", headers, body);
            requests.Add(request);
        }

        LoopbackAnswer reply;
        try
        {
            reply = await answer(request, stop.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            reply = new LoopbackAnswer(500, "the test's answer failed: " + e);
        }

        await Send(stream, reply).ConfigureAwait(false);
    }

    private async Task Send(NetworkStream stream, LoopbackAnswer reply)
    {
        if (reply.Delay > TimeSpan.Zero)
            await Task.Delay(reply.Delay, stop.Token).ConfigureAwait(false);
        // These statuses never carry a body, so they announce none.
        bool bodyless = reply.Status is (>= 100 and < 200) or 204 or 304;
        var head = new StringBuilder();
        head.Append("HTTP/1.1 ").Append(reply.Status.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(Reason(reply.Status)).Append("\r\n");
        foreach (string line in reply.Headers)
            head.Append(line).Append("\r\n");
        if (!bodyless && reply.ContentType != null)
            head.Append("Content-Type: ").Append(reply.ContentType).Append("\r\n");
        if (!bodyless && reply.AnnounceLength)
            head.Append("Content-Length: ").Append(reply.Body.Length.ToString(CultureInfo.InvariantCulture)).Append("\r\n");
        head.Append("Connection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), stop.Token).ConfigureAwait(false);
        if (bodyless)
            return;

        long limit = Math.Min(reply.Body.Length, reply.CutAfter ?? reply.Body.Length);
        for (int at = 0; at < limit;)
        {
            int n = (int)Math.Min(Math.Max(1, reply.ChunkSize), limit - at);
            await stream.WriteAsync(reply.Body.Slice(at, n), stop.Token).ConfigureAwait(false);
            at += n;
            if (reply.ChunkDelay > TimeSpan.Zero)
                await Task.Delay(reply.ChunkDelay, stop.Token).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// The header up to the blank line that ends it, without that line; null when the client left first.
    /// </summary>
    private async Task<string?> ReadHead(NetworkStream stream)
    {
        var head = new List<byte>();
        byte[] one = new byte[1];
        while (head.Count < 65536)
        {
            if (await stream.ReadAsync(one, stop.Token).ConfigureAwait(false) == 0)
                return null;
            head.Add(one[0]);
            int c = head.Count;
            if (c >= 4 && head[c - 4] == '\r' && head[c - 3] == '\n' && head[c - 2] == '\r' && head[c - 1] == '\n')
                return Encoding.ASCII.GetString(head.ToArray(), 0, c - 4);
        }

        return null;
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        201 => "Created",
        204 => "No Content",
        206 => "Partial Content",
        302 => "Found",
        400 => "Bad Request",
        403 => "Forbidden",
        404 => "Not Found",
        416 => "Range Not Satisfiable",
        500 => "Internal Server Error",
        503 => "Service Unavailable",
        _ => "Status",
    };
}
