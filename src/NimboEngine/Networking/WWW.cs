using System;
using System.Collections.Generic;
using System.Net.Http;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace NimboEngine;

/// <summary>
/// The legacy download: starts at construction (GET, or POST of a form), completes on a worker thread and is
/// observed from the main thread through <see cref="isDone"/>. A routine may yield it to wait for the end.
/// </summary>
public class WWW : CustomYieldInstruction, IDisposable
{
    private static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(60);

    private readonly CancellationTokenSource cancel = new();
    private byte[] body = Array.Empty<byte>();
    private string? failure;
    private int responseCode;
    private volatile bool done;
    private bool disposed;

    public WWW(string url)
        : this(url, HttpMethod.Get, null, null)
    {
    }

    public WWW(string url, WWWForm form)
        : this(url, HttpMethod.Post, (form ?? throw new ArgumentNullException(nameof(form))).data, form.headers)
    {
    }

    public WWW(string url, byte[] postData, Dictionary<string, string>? headers = null)
        : this(url, HttpMethod.Post, postData ?? throw new ArgumentNullException(nameof(postData)), headers)
    {
    }

    private WWW(string url, HttpMethod method, byte[]? payload, Dictionary<string, string>? headers)
    {
        this.url = url ?? string.Empty;
        if (!HttpTransport.TryParse(this.url, out Uri address))
        {
            Finish(Array.Empty<byte>(), 0, "invalid address: " + this.url);
            return;
        }

        HttpRequestMessage request = new(method, address);
        if (payload != null)
        {
            request.Content = new ByteArrayContent(payload);
        }

        if (headers != null)
        {
            foreach (KeyValuePair<string, string> header in headers)
            {
                if (request.Content != null && request.Content.Headers.TryAddWithoutValidation(header.Key, header.Value))
                    continue;
                request.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }
        }

        _ = Task.Run(() => RunAsync(request));
    }

    public string url { get; }

    /// <summary>True once the download has ended, successfully or not.</summary>
    public bool isDone => done;

    /// <summary>Null while running and after success; otherwise what went wrong (an HTTP status such as "404 Not Found").</summary>
    public string? error => done ? failure : null;

    /// <summary>The response body; empty until done.</summary>
    public byte[] bytes => done ? body : Array.Empty<byte>();

    /// <summary>The response body as UTF-8 text; empty until done.</summary>
    public string text => done ? Encoding.UTF8.GetString(body) : string.Empty;

    /// <summary>The HTTP status, 0 when no response came.</summary>
    public int responseStatusCode => done ? responseCode : 0;

    public float progress => done ? 1f : 0f;

    public override bool keepWaiting => !done;

    /// <summary>Stops a running download; it then ends with an error.</summary>
    public void Dispose()
    {
        if (disposed)
            return;
        disposed = true;
        if (!done)
            cancel.Cancel();
        GC.SuppressFinalize(this);
    }

    public override string ToString() => "WWW " + url + (done ? (failure == null ? " (done)" : " (" + failure + ")") : " (running)");

    private async Task RunAsync(HttpRequestMessage request)
    {
        using CancellationTokenSource limit = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token);
        limit.CancelAfter(TimeLimit);
        try
        {
            using (request)
            using (HttpResponseMessage response = await HttpTransport.Client.SendAsync(request, limit.Token).ConfigureAwait(false))
            {
                byte[] content = await response.Content.ReadAsByteArrayAsync(limit.Token).ConfigureAwait(false);
                int code = (int)response.StatusCode;
                string? status = response.IsSuccessStatusCode ? null : code + " " + response.ReasonPhrase;
                Finish(content, code, status);
            }
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            Finish(Array.Empty<byte>(), 0, "aborted");
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or System.IO.IOException)
        {
            Finish(Array.Empty<byte>(), 0, e is OperationCanceledException ? "timed out" : e.Message);
        }
    }

    private void Finish(byte[] content, int code, string? status)
    {
        body = content;
        responseCode = code;
        failure = status;
        // The flag is written last and read first, so a main thread that sees it done also sees the result.
        done = true;
    }
}
