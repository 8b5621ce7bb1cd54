using System;
using System.Buffers;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Net.Http;
using System.Threading;
using System.Threading.Tasks;

namespace NimboEngine.Networking;

/// <summary>
/// One HTTP request: set it up (method, handlers, headers, time-out), send it once, then read its outcome. The
/// transfer runs on a worker; the outcome (code, error, handler content) appears on the main thread in the frame
/// after the worker finished, when the operation that <see cref="SendWebRequest"/> returned becomes done.
/// </summary>
public class NimboWebRequest : IDisposable
{
    public const string kHttpVerbGET = "GET";
    public const string kHttpVerbPOST = "POST";
    public const string kHttpVerbPUT = "PUT";
    public const string kHttpVerbHEAD = "HEAD";
    public const string kHttpVerbDELETE = "DELETE";

    // Reads of a body whose length is not known ask for this much at first and for up to the largest piece later.
    private const int ChunkSize = 64 * 1024;
    private const int MaxPieceSize = 4 * 1024 * 1024;

    private readonly List<KeyValuePair<string, string>> requestHeaders = new();
    private readonly CancellationTokenSource abort = new();
    private Dictionary<string, string>? responseHeaders;
    private AsyncOperation? operation;
    private volatile Outcome? finished;
    private string address = string.Empty;
    private string verb = kHttpVerbGET;
    private int timeoutSeconds;

    /// <summary>The longest wait a cancellation timer takes (2^32 - 2 milliseconds), in whole seconds.</summary>
    private const int LongestTimerSeconds = (int)((uint.MaxValue - 1L) / 1000);
    private bool done;
    private bool disposed;
    private string? failure;
    private bool networkFailure;
    private long code;
    private long expectedBytes = -1;
    private long receivedBytes;
    private ulong sentBytes;
    private float shownDownloadProgress;
    private float shownUploadProgress;

    public NimboWebRequest()
    {
    }

    public NimboWebRequest(string url)
        : this(url, kHttpVerbGET)
    {
    }

    public NimboWebRequest(string url, string method)
        : this(url, method, null, null)
    {
    }

    public NimboWebRequest(string url, string method, DownloadHandler? downloadHandler, UploadHandler? uploadHandler)
    {
        this.url = url;
        this.method = method;
        this.downloadHandler = downloadHandler;
        this.uploadHandler = uploadHandler;
    }

    public string url
    {
        get => address;
        set
        {
            ThrowIfSent();
            address = value ?? string.Empty;
        }
    }

    /// <summary>The HTTP verb, upper case; any token is accepted.</summary>
    public string method
    {
        get => verb;
        set
        {
            ThrowIfSent();
            // No method at all is no word either: the same words, not the runtime's "empty string".
            if (string.IsNullOrEmpty(value) || value.Any(c => c <= ' ' || c >= 127))
                throw new ArgumentException("An HTTP method is one word of visible ASCII letters: \"" + value + "\"", nameof(value));

            verb = value.ToUpperInvariant();
        }
    }

    public DownloadHandler? downloadHandler { get; set; }

    public UploadHandler? uploadHandler { get; set; }

    public bool disposeDownloadHandlerOnDispose { get; set; } = true;

    public bool disposeUploadHandlerOnDispose { get; set; } = true;

    /// <summary>Seconds the whole transfer may take; 0 means no limit.</summary>
    public int timeout
    {
        get => timeoutSeconds;
        set
        {
            timeoutSeconds = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "a time-out is 0 (no limit) or more seconds, not " + value);
        }
    }

    /// <summary>True once the request has ended, successfully, with an error, or aborted. Unreadable after Dispose.</summary>
    public bool isDone
    {
        get
        {
            ThrowIfDisposed();
            return done;
        }
    }

    /// <summary>
    /// Why the transfer failed ("Cannot connect to destination host: …", "Request timeout", "Request aborted",
    /// "Failed to receive data: …"); null while running and whenever an answer came whole, whatever its status.
    /// </summary>
    public string? error
    {
        get
        {
            ThrowIfDisposed();
            return failure;
        }
    }

    /// <summary>
    /// The transfer failed: the host was unreachable, the time-out passed, the request was aborted or the answer
    /// broke off before its end.
    /// </summary>
    public bool isNetworkError
    {
        get
        {
            ThrowIfDisposed();
            return networkFailure;
        }
    }

    /// <summary>An answer came with a status of 400 or more. Not an error of the request: the status is in <see cref="responseCode"/>.</summary>
    public bool isHttpError
    {
        get
        {
            ThrowIfDisposed();
            return done && code >= 400;
        }
    }

    /// <summary>The request's error flag: set only when the transfer itself failed (<see cref="isNetworkError"/>), never for a status.</summary>
    public bool isError => isNetworkError;

    /// <summary>The HTTP status of the answer; 0 until one came (it stays when the body then broke off).</summary>
    public long responseCode
    {
        get
        {
            ThrowIfDisposed();
            return code;
        }
    }

    /// <summary>
    /// 0 to 1, as it stood at the start of the frame (the worker's progress is taken over once per frame); while
    /// the size is not known it stays 0, and it is 1 once done.
    /// </summary>
    public float downloadProgress
    {
        get
        {
            ThrowIfDisposed();
            return done ? 1f : shownDownloadProgress;
        }
    }

    public float uploadProgress
    {
        get
        {
            ThrowIfDisposed();
            return done ? 1f : shownUploadProgress;
        }
    }

    public ulong downloadedBytes => (ulong)Interlocked.Read(ref receivedBytes);

    public ulong uploadedBytes => Volatile.Read(ref sentBytes);

    internal float ProgressWhileRunning
    {
        get
        {
            long expected = Interlocked.Read(ref expectedBytes);
            return expected > 0 ? Math.Min(1f, (float)Interlocked.Read(ref receivedBytes) / expected) : 0f;
        }
    }

    public static NimboWebRequest Get(string uri) => new(uri, kHttpVerbGET, new DownloadHandlerBuffer(), null);

    public static NimboWebRequest Delete(string uri) => new(uri, kHttpVerbDELETE);

    public static NimboWebRequest Head(string uri) => new(uri, kHttpVerbHEAD);

    /// <summary>A POST of the form's body with the form's content type, the answer kept in a buffer.</summary>
    public static NimboWebRequest Post(string uri, WWWForm formData)
    {
        ArgumentNullException.ThrowIfNull(formData);
        var upload = new UploadHandlerRaw(formData.data);
        if (formData.headers.TryGetValue("Content-Type", out string? type))
            upload.contentType = type;
        return new NimboWebRequest(uri, kHttpVerbPOST, new DownloadHandlerBuffer(), upload);
    }

    public static NimboWebRequest GetTexture(string uri) => GetTexture(uri, false);

    /// <summary>A GET whose answer becomes a texture; a non-readable one keeps no CPU pixels for scripts to read.</summary>
    public static NimboWebRequest GetTexture(string uri, bool nonReadable) =>
        new(uri, kHttpVerbGET, new DownloadHandlerTexture(!nonReadable), null);

    public static NimboWebRequest GetAudioClip(string uri, AudioType audioType) =>
        new(uri, kHttpVerbGET, new DownloadHandlerAudioClip(uri, audioType), null);

    /// <summary>Sets a header to send; a second call with the same name replaces the value.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ThrowIfSent();
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        // A line break would let a caller's value start a header or a body of its own.
        if (name.Length == 0 || name.Any(c => c <= ' ' || c >= 127 || c == ':'))
            throw new ArgumentException("A header name is one word of visible ASCII letters: \"" + name + "\"", nameof(name));

        foreach (char c in value)
        {
            if (c == '\r' || c == '\n' || c == '\0')
                throw new ArgumentException("A header value may not hold line breaks: \"" + name + "\"", nameof(value));
        }

        for (int i = 0; i < requestHeaders.Count; i++)
        {
            if (string.Equals(requestHeaders[i].Key, name, StringComparison.OrdinalIgnoreCase))
            {
                requestHeaders[i] = new KeyValuePair<string, string>(name, value);
                return;
            }
        }

        requestHeaders.Add(new KeyValuePair<string, string>(name, value));
    }

    public string? GetRequestHeader(string name)
    {
        foreach (KeyValuePair<string, string> header in requestHeaders)
        {
            if (string.Equals(header.Key, name, StringComparison.OrdinalIgnoreCase))
                return header.Value;
        }

        return null;
    }

    public string? GetResponseHeader(string name) =>
        responseHeaders != null && responseHeaders.TryGetValue(name, out string? value) ? value : null;

    /// <summary>The answer's headers, names compared without case; null until an answer came.</summary>
    public Dictionary<string, string>? GetResponseHeaders() =>
        responseHeaders == null ? null : new Dictionary<string, string>(responseHeaders, StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Starts the transfer. A request is sent once; an address that is not http or https fails at once. The
    /// operation is a plain engine operation, so that anything handed one (a routine, a script) treats it as any
    /// other; its progress is the download progress of the frame.
    /// </summary>
    public AsyncOperation SendWebRequest()
    {
        ThrowIfDisposed();
        if (operation != null)
            throw new InvalidOperationException("The web request has been sent already: " + address);
        operation = new AsyncOperation();
        if (!HttpTransport.TryParse(address, out Uri target))
        {
            Complete(new Outcome(0, null, null, "Cannot resolve destination host: " + address, true));
            return operation;
        }

        HttpRequestMessage message = BuildMessage(target);
        // A timer counts up to about 49 days; a longer time-out is a limit no transfer meets, so none is set.
        if (timeoutSeconds > 0 && timeoutSeconds <= LongestTimerSeconds)
            abort.CancelAfter(TimeSpan.FromSeconds(timeoutSeconds));
        WebRequestPump.Add(this);
        bool keepBody = downloadHandler != null;
        _ = Task.Run(() => RunAsync(message, keepBody));
        return operation;
    }

    /// <summary>Stops a running request; it is done at once, with the error "Request aborted".</summary>
    public void Abort()
    {
        if (disposed || done || operation == null)
            return;
        abort.Cancel();
        WebRequestPump.Remove(this);
        Complete(new Outcome(0, null, null, "Request aborted", true));
    }

    /// <summary>Aborts a running request and releases the handlers (unless told to keep them).</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        Abort();
        disposed = true;
        WebRequestPump.Remove(this);
        if (disposeDownloadHandlerOnDispose)
            downloadHandler?.Dispose();
        if (disposeUploadHandlerOnDispose)
            uploadHandler?.Dispose();
        abort.Dispose();
        GC.SuppressFinalize(this);
    }

    public override string ToString() => "NimboWebRequest " + verb + " " + address;

    /// <summary>Main thread: applies the worker's outcome once it is there.</summary>
    internal bool TryCompleteOnMainThread()
    {
        Outcome? outcome = finished;
        if (outcome == null)
        {
            shownDownloadProgress = ProgressWhileRunning;
            shownUploadProgress = Volatile.Read(ref sentBytes) > 0 ? 1f : 0f;
            operation?.SetProgress(shownDownloadProgress);
            return done || disposed;
        }
        Complete(outcome);
        return true;
    }

    private HttpRequestMessage BuildMessage(Uri target)
    {
        var message = new HttpRequestMessage(new HttpMethod(verb), target);
        byte[]? body = uploadHandler?.data;
        if (body != null)
        {
            message.Content = new ByteArrayContent(body);
            string? type = uploadHandler!.contentType;
            if (!string.IsNullOrEmpty(type))
                message.Content.Headers.TryAddWithoutValidation("Content-Type", type);
        }

        foreach (KeyValuePair<string, string> header in requestHeaders)
        {
            if (message.Content != null && IsContentHeader(header.Key))
            {
                message.Content.Headers.Remove(header.Key);
                message.Content.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }
            else
            {
                message.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }
        }

        return message;
    }

    private static bool IsContentHeader(string name) =>
        name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase) || name.Equals("Expires", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Last-Modified", StringComparison.OrdinalIgnoreCase) || name.Equals("Allow", StringComparison.OrdinalIgnoreCase);

    private async Task RunAsync(HttpRequestMessage message, bool keepBody)
    {
        CancellationToken token;
        try
        {
            token = abort.Token;
        }
        catch (ObjectDisposedException)
        {
            message.Dispose();
            return;
        }

        // Once the status line came, a failure is one of the body: the status and headers that came are kept.
        int status = 0;
        Dictionary<string, string>? headers = null;
        Outcome outcome;
        try
        {
            using (message)
            using (HttpResponseMessage response = await HttpTransport.Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false))
            {
                Volatile.Write(ref sentBytes, (ulong)(message.Content?.Headers.ContentLength ?? 0) + 1);
                Interlocked.Exchange(ref expectedBytes, response.Content.Headers.ContentLength ?? -1);
                status = (int)response.StatusCode;
                headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (KeyValuePair<string, IEnumerable<string>> header in response.Headers)
                    headers[header.Key] = string.Join(", ", header.Value);
                foreach (KeyValuePair<string, IEnumerable<string>> header in response.Content.Headers)
                    headers[header.Key] = string.Join(", ", header.Value);
                byte[]? body = await ReadBody(response, keepBody, token).ConfigureAwait(false);
                // Any status is an answer; only a transfer that failed is an error of the request.
                outcome = new Outcome(status, headers, body, null, false);
            }
        }
        catch (OperationCanceledException)
        {
            // An abort has completed the request on the main thread already; what remains is the time-out.
            outcome = new Outcome(status, headers, null, "Request timeout", true);
        }
        catch (Exception e) when (e is HttpRequestException or IOException)
        {
            string what = status == 0 ? "Cannot connect to destination host: " : "Failed to receive data: ";
            outcome = new Outcome(status, headers, null, what + e.Message, true);
        }

        finished = outcome;
    }

    /// <summary>
    /// Reads the whole body, keeping it only when there is a handler. An announced length is read straight into
    /// the body's own array, so the body is in memory once and never copied; without one the body is gathered in
    /// pieces and joined once at the end.
    /// </summary>
    private async Task<byte[]?> ReadBody(HttpResponseMessage response, bool keepBody, CancellationToken token)
    {
        using Stream stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        byte[] piece = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            int read = await stream.ReadAsync(piece, token).ConfigureAwait(false);
            if (!keepBody)
            {
                while (read > 0)
                {
                    Interlocked.Add(ref receivedBytes, read);
                    read = await stream.ReadAsync(piece, token).ConfigureAwait(false);
                }

                return null;
            }

            // The array is made only once bytes came: a HEAD answer, a 204 or a 304 announces a length but has no body.
            if (read == 0)
                return Array.Empty<byte>();
            Interlocked.Add(ref receivedBytes, read);
            long? announced = response.Content.Headers.ContentLength;
            return announced >= read && announced <= Array.MaxLength
                ? await ReadAnnounced(stream, piece, read, (int)announced.Value, token).ConfigureAwait(false)
                : await ReadInPieces(stream, piece.AsSpan(0, read).ToArray(), token).ConfigureAwait(false);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(piece);
        }
    }

    private async Task<byte[]> ReadAnnounced(Stream stream, byte[] first, int firstLength, int length, CancellationToken token)
    {
        byte[] body;
        try
        {
            body = GC.AllocateUninitializedArray<byte>(length);
        }
        catch (OutOfMemoryException)
        {
            throw new IOException("The answer's " + length + " bytes do not fit in memory.");
        }

        first.AsSpan(0, firstLength).CopyTo(body);
        // The transport ends the stream at the announced length, and a stream that ends short fails there.
        for (int filled = firstLength; filled < length;)
        {
            int read = await stream.ReadAsync(body.AsMemory(filled), token).ConfigureAwait(false);
            if (read == 0)
                throw new IOException("The answer ended after " + filled + " of its " + length + " bytes.");
            filled += read;
            Interlocked.Add(ref receivedBytes, read);
        }

        return body;
    }

    private async Task<byte[]> ReadInPieces(Stream stream, byte[] first, CancellationToken token)
    {
        var pieces = new List<byte[]> { first };
        long total = first.Length;
        for (int size = ChunkSize; ; size = Math.Min(size * 2, MaxPieceSize))
        {
            byte[] next = GC.AllocateUninitializedArray<byte>(size);
            int filled = 0;
            int read;
            while (filled < size && (read = await stream.ReadAsync(next.AsMemory(filled), token).ConfigureAwait(false)) > 0)
            {
                filled += read;
                Interlocked.Add(ref receivedBytes, read);
            }

            total += filled;
            if (total > Array.MaxLength)
                throw new IOException("The answer is longer than " + Array.MaxLength + " bytes.");
            pieces.Add(filled == size ? next : next.AsSpan(0, filled).ToArray());
            if (filled < size)
                break;
        }

        byte[] body = GC.AllocateUninitializedArray<byte>((int)total);
        int at = 0;
        foreach (byte[] p in pieces)
        {
            p.CopyTo(body, at);
            at += p.Length;
        }

        return body;
    }

    private void Complete(Outcome outcome)
    {
        if (done)
            return;
        done = true;
        code = outcome.Code;
        failure = outcome.Error;
        networkFailure = outcome.NetworkError;
        responseHeaders = outcome.Headers;
        if (uploadHandler != null)
            uploadHandler.progress = 1f;
        string? contentType = outcome.Headers != null && outcome.Headers.TryGetValue("Content-Type", out string? type) ? type : null;
        try
        {
            downloadHandler?.Complete(outcome.Body, contentType);
        }
        finally
        {
            operation?.SetDone();
        }
    }

    private void ThrowIfSent()
    {
        ThrowIfDisposed();
        if (operation != null)
            throw new InvalidOperationException("The web request has been sent already and cannot be changed: " + address);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    private sealed record Outcome(long Code, Dictionary<string, string>? Headers, byte[]? Body, string? Error, bool NetworkError);
}
