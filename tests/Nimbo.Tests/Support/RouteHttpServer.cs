/*
 * Speaks HTTP over a raw socket, so that tests control the exact bytes a client receives. The base
 * class hands each connection to Serve, which reads head and body, records the request, picks the
 * answer by path and writes it; the base then closes the connection. Connections run on concurrent
 * tasks, so the request list is read and written under a lock. The gate is shared as well: once
 * opened, it stays open for later "/slow" requests until a test resets it.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace Nimbo.Tests.Support;

/// <summary>One request as the route server read it.</summary>
public sealed record RoutedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}

/// <summary>
/// An HTTP/1.1 server on a loopback port of its own with a few fixed routes, one answer per connection:
/// "/text" (200 "hello"), "/echo" (200: the method, the "X-" and content-type headers by name, a blank line and the body), "/created" (201),
/// "/empty" (204), "/missing" (404 "nope"), "/broken" (500 "oops"), "/cut" (200 announcing ten bytes, closed after four),
/// "/redirect" (302 to "/text"), "/slow" (200 once <see cref="Gate"/> opens,
/// at most after ten seconds), "/image.png" and "/sound.wav" (<see cref="Png"/> and <see cref="Wav"/>).
/// </summary>
public sealed class RouteHttpServer : LoopbackServer
{
    private readonly List<RoutedRequest> requests = new();

    public byte[] Png { get; set; } = Array.Empty<byte>();

    public byte[] Wav { get; set; } = Array.Empty<byte>();

    public ManualResetEventSlim Gate { get; } = new(false);

    public IReadOnlyList<RoutedRequest> Requests
    {
        get
        {
            // Copied under the lock that Serve adds under, so a test can enumerate the result
            // while connections are still being served.
            lock (requests)
                return requests.ToArray();
        }
    }

    /// <summary>A loopback address where nothing listens.</summary>
    public static string Unreachable()
    {
        // Port 0 makes the system choose a free port, which is known only after Start; stopping
        // the probe leaves that port without a listener.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return $"http://127.0.0.1:{port}/text";
    }

    /// <summary>
    /// The "/slow" wait does not watch the stop token, so without this it would block its thread
    /// for up to ten seconds after the stop.
    /// </summary>
    protected override void Stopping() => Gate.Set();

    protected override async Task Serve(NetworkStream stream)
    {
        MemoryStream head = new();
        byte[] one = new byte[1];
        // Reading single bytes ends exactly at the blank line, so no body byte is swallowed with
        // the head.
        while (!EndsWithBlankLine(head))
        {
            if (await stream.ReadAsync(one, Stop.Token).ConfigureAwait(false) == 0)
                return;
            head.WriteByte(one[0]);
        }

        string[] lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        string[] start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 1; i < lines.Length; i++)
        {
            // Only the first colon splits, so "X-Time: 10:30" keeps "10:30". Lines without a name
            // are skipped, and a repeated header keeps its last value.
            int colon = lines[i].IndexOf(':');
            if (colon > 0)
                headers[lines[i][..colon].Trim()] = lines[i][(colon + 1)..].Trim();
        }

        // Without a Content-Length the body counts as empty.
        int length = headers.TryGetValue("Content-Length", out string? text) ? int.Parse(text, CultureInfo.InvariantCulture) : 0;
        byte[] body = new byte[length];
        // A read may return less than asked for: ten bytes arriving as four and six take two
        // passes. A client that closes early is never recorded.
        for (int read = 0; read < length;)
        {
            int n = await stream.ReadAsync(body.AsMemory(read), Stop.Token).ConfigureAwait(false);
            if (n == 0)
                return;
            read += n;
        }

        // Recorded before the answer is sent, so a test can see a "/slow" request in Requests
        // while the gate is still shut.
        var request = new RoutedRequest(start[0], start[1], headers, body);
        lock (requests)
            requests.Add(request);
        (int status, string type, byte[] answer, string? location) = Answer(request);
        if (request.Path == "/slow")
            Gate.Wait(TimeSpan.FromSeconds(10));
        var reply = new StringBuilder();
        reply.Append("HTTP/1.1 ").Append(status).Append(' ').Append(Reason(status)).Append("\r\n");
        if (location != null)
            reply.Append("Location: ").Append(location).Append("\r\n");
        // A 204 has no body and so announces neither type nor length; the bodiless 302 still
        // announces length 0.
        if (status != 204)
            reply.Append("Content-Type: ").Append(type).Append("\r\nContent-Length: ").Append(answer.Length).Append("\r\n");
        reply.Append("Connection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(reply.ToString()), Stop.Token).ConfigureAwait(false);
        // "/cut" has announced ten bytes but sends only "0123"; the close that follows leaves the
        // client six short.
        if (status != 204)
            await stream.WriteAsync(request.Path == "/cut" ? answer.AsMemory(0, 4) : answer, Stop.Token).ConfigureAwait(false);
    }

    private (int, string, byte[], string?) Answer(RoutedRequest r)
    {
        const string Text = "text/plain; charset=utf-8";
        switch (r.Path)
        {
            case "/text":
            case "/slow":
                return (200, Text, "hello"u8.ToArray(), null);
            case "/echo":
                var echo = new StringBuilder(r.Method).Append('\n');
                var names = new List<string>(r.Headers.Keys);
                // Sorting makes the echo independent of the order sent: a GET with X-B: 2 and X-A:
                // 1 lists X-A first.
                names.Sort(StringComparer.OrdinalIgnoreCase);
                foreach (string name in names)
                {
                    string value = r.Headers[name];
                    if (name.StartsWith("X-", StringComparison.OrdinalIgnoreCase) || name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
                        echo.Append(name).Append(": ").Append(value).Append('\n');
                }

                echo.Append('\n').Append(r.BodyText);
                return (200, Text, Encoding.UTF8.GetBytes(echo.ToString()), null);
            case "/created":
                return (201, Text, "made"u8.ToArray(), null);
            case "/broken":
                return (500, Text, "oops"u8.ToArray(), null);
            case "/cut":
                return (200, Text, "0123456789"u8.ToArray(), null);
            case "/empty":
                return (204, Text, Array.Empty<byte>(), null);
            case "/redirect":
                return (302, Text, Array.Empty<byte>(), "/text");
            case "/image.png":
                return (200, "image/png", Png, null);
            case "/sound.wav":
                return (200, "audio/wav", Wav, null);
            default:
                return (404, Text, "nope"u8.ToArray(), null);
        }
    }

    /// <summary>
    /// 404 takes the default arm, so a new status needs an arm of its own or it reads "Not Found".
    /// </summary>
    private static string Reason(int status) => status switch
    {
        200 => "OK",
        201 => "Created",
        204 => "No Content",
        302 => "Found",
        500 => "Internal Server Error",
        _ => "Not Found",
    };

    private static bool EndsWithBlankLine(MemoryStream head)
    {
        if (head.Length < 4)
            return false;
        // GetBuffer avoids a copy for each byte read, but the array can be longer than the data,
        // so the indexes count back from Length.
        byte[] b = head.GetBuffer();
        long n = head.Length;
        return b[n - 4] == '\r' && b[n - 3] == '\n' && b[n - 2] == '\r' && b[n - 1] == '\n';
    }
}
