using System;
using System.Globalization;
using System.IO;
using System.Net;
using System.Net.Http;
using System.Net.Http.Headers;
using System.Threading;
using NimboEngine;

namespace Valtoro.Update;

/// <summary>
/// What the package and single-file downloaders share: a worker thread that starts with the request, lengths and a
/// failure that the main thread polls, a bandwidth limit it may change at any time, and a stop request.
/// </summary>
/// <remarks>
/// The request is also a routine wait object: a routine that yields it resumes once the worker has ended. Failures
/// are never thrown at the caller; they end the worker and are kept in <see cref="exception"/>.
/// </remarks>
public abstract class UpdateRequestBase : CustomYieldInstruction
{
    /// <summary>The smallest effective limit, in bytes per second.</summary>
    public const int minSpeedLimit = 1024;

    /// <summary>The largest receive buffer, in bytes.</summary>
    public const int maxBufferSize = 1048576;

    private readonly CancellationTokenSource _stop = new();
    private readonly ThrottleClock _clock;
    private readonly Thread _thread;
    private int _speedLimit;
    private int _speedLimitDirty;
    private long _totalLength = -1;
    private long _downloadedLength;
    private Exception? _exception;
    private TransferThrottle? _throttle;

    private protected UpdateRequestBase(string url, string savePath, int speedLimit, ThrottleClock? clock)
    {
        this.url = url;
        this.savePath = savePath;
        _speedLimit = speedLimit;
        _speedLimitDirty = 1;
        _clock = clock ?? ThrottleClock.System;
        _thread = new Thread(Run) { IsBackground = true, Name = GetType().Name };
    }

    public string url { get; }

    public string savePath { get; }

    /// <summary>Bytes per second; below 1 means unlimited, 1 to 1023 mean 1024. The worker takes a change at once.</summary>
    public int speedLimit
    {
        get => Volatile.Read(ref _speedLimit);
        set
        {
            Volatile.Write(ref _speedLimit, value);
            Volatile.Write(ref _speedLimitDirty, 1);
        }
    }

    /// <summary>The length the server announced; −1 until known, and for good when it announces none.</summary>
    public long totalLength => Interlocked.Read(ref _totalLength);

    public long downloadedLength => Interlocked.Read(ref _downloadedLength);

    /// <summary>The failure that ended the download; null while it runs and after success.</summary>
    public Exception? exception => Volatile.Read(ref _exception);

    /// <summary>downloaded / total; the negated downloaded length while no length is known.</summary>
    public float progress
    {
        get
        {
            long total = totalLength;
            long done = downloadedLength;
            return total == 0 ? 1f : (float)(done / (double)total);
        }
    }

    public override bool keepWaiting => _thread.IsAlive;

    /// <summary>Asks the worker to stop; it leaves at its next wait or read. No effect once it has ended.</summary>
    public void Abort()
    {
        if (_thread.IsAlive)
            _stop.Cancel();
    }

    /// <summary>Blocks until the worker has ended or the timeout has passed; true when it has ended.</summary>
    internal bool WaitForEnd(TimeSpan timeout) => _thread.Join(timeout);

    private protected CancellationToken StopToken => _stop.Token;

    private protected void StartWorker() => _thread.Start();

    /// <summary>The transfer steps; any failure ends them.</summary>
    private protected abstract void Work();

    /// <summary>The completion check, run whenever the worker ends; <paramref name="finished"/> tells that
    /// <see cref="Work"/> ran to its end. A failure it throws is recorded unless one already is.</summary>
    private protected abstract void Complete(bool finished);

    private void Run()
    {
        bool finished = false;
        try
        {
            Work();
            finished = true;
        }
        catch (OperationCanceledException) when (_stop.IsCancellationRequested)
        {
            // A stop is not a failure; the completion check tells what it left.
        }
        catch (Exception e)
        {
            Fail(e);
        }

        try
        {
            if (exception == null)
                Complete(finished);
        }
        catch (Exception e)
        {
            Fail(e);
        }
    }

    private void Fail(Exception e) => Interlocked.CompareExchange(ref _exception, e, null);

    private protected void SetTotalLength(long value) => Interlocked.Exchange(ref _totalLength, value);

    private protected void AddDownloaded(long count) => Interlocked.Add(ref _downloadedLength, count);

    /// <summary>Sends a GET of <see cref="url"/>, asking for the bytes from <paramref name="from"/> on when given.</summary>
    private protected HttpResponseMessage Send(long? from)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (from is long offset)
            request.Headers.Range = new RangeHeaderValue(offset, null);
        HttpResponseMessage response = UpdateHttp.Client.Send(request, HttpCompletionOption.ResponseHeadersRead, _stop.Token);
        int status = (int)response.StatusCode;
        if (status >= 400)
        {
            response.Dispose();
            throw new HttpRequestException(
                string.Format(CultureInfo.InvariantCulture, "Response status code does not indicate success: {0} ({1}).", status, response.ReasonPhrase),
                null, response.StatusCode);
        }

        return response;
    }

    /// <summary>The length that a plain GET announces, −1 for none; the body is not read.</summary>
    private protected long RequestLength()
    {
        using HttpResponseMessage response = Send(null);
        return response.Content.Headers.ContentLength ?? -1;
    }

    /// <summary>
    /// Opens the body of the data request from <paramref name="from"/> on. A server that ignores the range sends
    /// everything from the first byte; the bytes already on disk are then skipped, so resuming still works with it.
    /// </summary>
    private protected Stream OpenData(long from, out HttpResponseMessage response)
    {
        response = Send(from > 0 ? from : null);
        try
        {
            Stream body = response.Content.ReadAsStream(_stop.Token);
            if (from > 0)
            {
                if (response.StatusCode == HttpStatusCode.PartialContent)
                {
                    if (response.Content.Headers.ContentRange?.From is long start && start != from)
                        throw new HttpRequestException(string.Create(CultureInfo.InvariantCulture, $"Asked for the bytes from {from} on but the server sent them from {start}"));
                }
                else if (Pump(body, null, from) < from)
                {
                    throw new IOException(string.Create(CultureInfo.InvariantCulture, $"The response ended before byte {from}"));
                }
            }

            return body;
        }
        catch
        {
            response.Dispose();
            throw;
        }
    }

    /// <summary>Reads into <paramref name="buffer"/> once; 0 at the end of the body.</summary>
    private protected int Read(Stream body, Memory<byte> buffer)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
        cts.CancelAfter(UpdateHttp.ReadTimeout);
        try
        {
            return body.ReadAsync(buffer, cts.Token).AsTask().GetAwaiter().GetResult();
        }
        catch (OperationCanceledException) when (!_stop.IsCancellationRequested)
        {
            throw new TimeoutException(
                string.Create(CultureInfo.InvariantCulture, $"No data from {url} for {UpdateHttp.ReadTimeout.TotalSeconds} seconds"));
        }
    }

    /// <summary>Reads until <paramref name="buffer"/> is full or the body ends; the count read.</summary>
    private protected int ReadFully(Stream body, Memory<byte> buffer)
    {
        int total = 0;
        while (total < buffer.Length)
        {
            int n = Read(body, buffer.Slice(total));
            if (n == 0)
                break;
            total += n;
        }

        return total;
    }

    /// <summary>Takes the bandwidth limit and starts the first throttle window, just before the first chunk.</summary>
    private protected void BeginTransfer()
    {
        Interlocked.Exchange(ref _speedLimitDirty, 0);
        _throttle = new TransferThrottle(_clock, _stop.Token.WaitHandle, speedLimit);
    }

    /// <summary>
    /// Copies at most <paramref name="remaining"/> bytes of the body, chunk by chunk under the bandwidth limit, into
    /// <paramref name="file"/> (counted as downloaded), or drops them when it is null. Returns the bytes copied,
    /// fewer when the body ended first.
    /// </summary>
    private protected long Pump(Stream body, Stream? file, long remaining)
    {
        TransferThrottle throttle = _throttle ?? throw new InvalidOperationException("The transfer has not begun");
        long copied = 0;
        while (remaining > 0)
        {
            byte[] buffer = throttle.Buffer;
            int n = Read(body, buffer.AsMemory(0, (int)Math.Min(buffer.Length, remaining)));
            if (n == 0)
                break;
            if (file != null)
            {
                file.Write(buffer, 0, n);
                AddDownloaded(n);
            }

            throttle.Count(n);
            copied += n;
            remaining -= n;
            if (remaining <= 0)
                break;
            if (throttle.WindowFull)
                throttle.Check();
            // The writer stores the limit before raising the mark, so clearing the mark first never loses a change.
            if (Interlocked.Exchange(ref _speedLimitDirty, 0) != 0)
                throttle.SetLimit(speedLimit);
        }

        return copied;
    }

    /// <summary>MD5 of a whole file.</summary>
    private protected static byte[] FileDigest(string path)
    {
        using FileStream stream = new(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        return System.Security.Cryptography.MD5.HashData(stream);
    }

    private protected static string Hex(byte[] bytes) => Convert.ToHexStringLower(bytes);

    private protected static string Format(string format, params object?[] args) =>
        string.Format(CultureInfo.InvariantCulture, format, args);
}
