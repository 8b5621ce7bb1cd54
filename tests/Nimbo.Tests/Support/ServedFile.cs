using System;
using System.Collections.Generic;
using System.Globalization;
using System.Threading;
using System.Threading.Tasks;
using Nimbo.TestSupport;

namespace Nimbo.Tests.Support;

/// <summary>
/// One byte array served at "/pkg" of a loopback server (and a redirect to it at "/redirect"), honouring
/// "Range: bytes=N-". Switches make it misbehave the ways real servers and networks do.
/// </summary>
public sealed class ServedFile : IDisposable
{
    private readonly LoopbackHttpServer server;

    public ServedFile(byte[] content)
    {
        Content = content;
        server = new LoopbackHttpServer(Answer);
    }

    public byte[] Content { get; set; }

    public string Url => server.Root + "/pkg";

    public string RedirectUrl => server.Root + "/redirect";

    /// <summary>Answer every request with the whole content and status 200, whatever it asked for.</summary>
    public bool IgnoreRange { get; set; }

    /// <summary>Requests answered without a Content-Length: the body ends when the connection closes.</summary>
    public Func<LoopbackRequest, bool> OmitLength { get; set; } = _ => false;

    /// <summary>Requests whose body is cut after this many bytes by dropping the connection.</summary>
    public Func<LoopbackRequest, long?> CutAfter { get; set; } = _ => null;

    /// <summary>Requests answered with this error status instead.</summary>
    public Func<LoopbackRequest, int?> FailStatus { get; set; } = _ => null;

    /// <summary>Bytes written at a time, and the pause after each write (slow delivery).</summary>
    public int ChunkSize { get; set; } = 64 * 1024;

    public int ChunkDelayMilliseconds { get; set; }

    /// <summary>When set, every answer waits until it is signalled (or the server stops).</summary>
    public ManualResetEventSlim? Gate { get; set; }

    public IReadOnlyList<LoopbackRequest> Requests => server.Requests;

    public void Dispose() => server.Dispose();

    private Task<LoopbackAnswer> Answer(LoopbackRequest request, CancellationToken stop)
    {
        Gate?.Wait(stop);
        return Task.FromResult(Respond(request));
    }

    private LoopbackAnswer Respond(LoopbackRequest request)
    {
        if (request.Path == "/redirect")
            return LoopbackAnswer.Redirect("/pkg") with { ContentType = null };
        if (FailStatus(request) is int status)
            return Empty(status);
        if (request.Path != "/pkg")
            return Empty(404);

        byte[] content = Content;
        int from = 0;
        int code = 200;
        var headers = new List<string>();
        if (!IgnoreRange && request.Range is string range && range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-'))
        {
            long asked = long.Parse(range.AsSpan(6, range.Length - 7), CultureInfo.InvariantCulture);
            if (asked >= content.Length)
                return Empty(416) with { Headers = new[] { "Content-Range: bytes */" + content.Length.ToString(CultureInfo.InvariantCulture) } };
            from = (int)asked;
            code = 206;
            headers.Add(string.Create(CultureInfo.InvariantCulture, $"Content-Range: bytes {from}-{content.Length - 1}/{content.Length}"));
        }

        return new LoopbackAnswer(code, content.AsMemory(from))
        {
            ContentType = null,
            Headers = headers,
            AnnounceLength = !OmitLength(request),
            CutAfter = CutAfter(request),
            ChunkSize = ChunkSize,
            ChunkDelay = TimeSpan.FromMilliseconds(ChunkDelayMilliseconds),
        };
    }

    private static LoopbackAnswer Empty(int status) => new(status, ReadOnlyMemory<byte>.Empty) { ContentType = null };
}
