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

/// <summary>What the test server saw of one request.</summary>
public sealed record RecordedRequest(int Index, string Method, string Path, string? Range);

/// <summary>
/// A small HTTP/1.1 server on a loopback port of its own that serves one byte array at "/pkg" (and a redirect to it
/// at "/redirect"), honouring "Range: bytes=N-". Each response closes its connection. Switches make it misbehave
/// the ways real servers and networks do.
/// </summary>
public sealed class TestHttpServer : LoopbackServer
{
    private readonly List<RecordedRequest> _requests = new();

    public TestHttpServer(byte[] content)
    {
        Content = content;
    }

    public byte[] Content { get; set; }

    public string Url => Root + "/pkg";

    public string RedirectUrl => Root + "/redirect";

    /// <summary>Answer every request with the whole content and status 200, whatever it asked for.</summary>
    public bool IgnoreRange { get; set; }

    /// <summary>Requests answered without a Content-Length: the body ends when the connection closes.</summary>
    public Func<RecordedRequest, bool> OmitLength { get; set; } = _ => false;

    /// <summary>Requests whose body is cut after this many bytes by dropping the connection.</summary>
    public Func<RecordedRequest, long?> CutAfter { get; set; } = _ => null;

    /// <summary>Requests answered with this error status instead.</summary>
    public Func<RecordedRequest, int?> FailStatus { get; set; } = _ => null;

    /// <summary>Bytes written at a time, and the pause after each write (slow delivery).</summary>
    public int ChunkSize { get; set; } = 64 * 1024;

    public int ChunkDelayMilliseconds { get; set; }

    /// <summary>When set, every response waits until it is signalled.</summary>
    public ManualResetEventSlim? Gate { get; set; }

    public IReadOnlyList<RecordedRequest> Requests
    {
        get
        {
            lock (_requests)
                return _requests.ToArray();
        }
    }

    protected override void Stopping() => Gate?.Set();

    protected override async Task Serve(NetworkStream stream)
    {
        string? head = await ReadHead(stream);
        if (head == null)
            return;
        RecordedRequest request = Record(head);
        Gate?.Wait(Stop.Token);
        await Respond(stream, request);
    }

    private RecordedRequest Record(string head)
    {
        string[] lines = head.Split("\r\n");
        string[] requestLine = lines[0].Split(' ');
        string? range = null;
        foreach (string line in lines)
        {
            if (line.StartsWith("Range:", StringComparison.OrdinalIgnoreCase))
                range = line.Substring(6).Trim();
        }

        lock (_requests)
        {
            var request = new RecordedRequest(_requests.Count, requestLine[0], requestLine[1], range);
            _requests.Add(request);
            return request;
        }
    }

    private async Task Respond(NetworkStream stream, RecordedRequest request)
    {
        if (request.Path == "/redirect")
        {
            await WriteHead(stream, "302 Found", "Location: /pkg\r\nContent-Length: 0\r\n");
            return;
        }

        if (FailStatus(request) is int status)
        {
            await WriteHead(stream, status.ToString(CultureInfo.InvariantCulture) + " Failed", "Content-Length: 0\r\n");
            return;
        }

        if (request.Path != "/pkg")
        {
            await WriteHead(stream, "404 Not Found", "Content-Length: 0\r\n");
            return;
        }

        byte[] content = Content;
        long from = 0;
        string statusLine = "200 OK";
        string extra = "";
        if (!IgnoreRange && request.Range is string range && range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-'))
        {
            from = long.Parse(range.AsSpan(6, range.Length - 7), CultureInfo.InvariantCulture);
            if (from >= content.Length)
            {
                await WriteHead(stream, "416 Range Not Satisfiable", $"Content-Range: bytes */{content.Length}\r\nContent-Length: 0\r\n");
                return;
            }

            statusLine = "206 Partial Content";
            extra = $"Content-Range: bytes {from}-{content.Length - 1}/{content.Length}\r\n";
        }

        long length = content.Length - from;
        if (!OmitLength(request))
            extra += $"Content-Length: {length}\r\n";
        await WriteHead(stream, statusLine, extra);

        long limit = Math.Min(length, CutAfter(request) ?? length);
        long at = 0;
        while (at < limit)
        {
            int n = (int)Math.Min(ChunkSize, limit - at);
            await stream.WriteAsync(content.AsMemory((int)(from + at), n), Stop.Token);
            at += n;
            if (ChunkDelayMilliseconds > 0)
                await Task.Delay(ChunkDelayMilliseconds, Stop.Token);
        }
    }

    private async Task WriteHead(NetworkStream stream, string status, string headers)
    {
        byte[] bytes = Encoding.ASCII.GetBytes($"HTTP/1.1 {status}\r\nConnection: close\r\n{headers}\r\n");
        await stream.WriteAsync(bytes, Stop.Token);
    }

    private async Task<string?> ReadHead(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (head.Count < 65536)
        {
            int n = await stream.ReadAsync(one, Stop.Token);
            if (n == 0)
                return null;
            head.Add(one[0]);
            int c = head.Count;
            if (c >= 4 && head[c - 4] == '\r' && head[c - 3] == '\n' && head[c - 2] == '\r' && head[c - 1] == '\n')
                return Encoding.ASCII.GetString(head.ToArray(), 0, c - 4);
        }

        return null;
    }
}
