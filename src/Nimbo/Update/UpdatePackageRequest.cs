using System;
using System.Buffers.Binary;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Net.Http;
using System.Threading.Tasks;

namespace Valtoro.Update;

/// <summary>
/// Downloads an update package and unpacks it into a folder on a worker thread of its own: it learns the package
/// length, reads the header, keeps the files that an earlier attempt already completed, fetches the rest with one
/// byte-range request and checks every file against its MD5.
/// </summary>
/// <remarks>
/// A retry is a new request with the same URL and folder; it resumes from what is on disk. What survives a failed or
/// stopped attempt: every verified file, and the file being written when the transfer broke off (the next attempt
/// appends to it). A file that fails its check is deleted. The digests only protect against damage in transit: they
/// come from the same server as the files.
/// </remarks>
public class UpdatePackageRequest : UpdateRequestBase
{
    /// <summary>One file of a package: where it goes, its digest and its byte range in the package.</summary>
    public struct FileHeader
    {
        public string relativePath;
        public byte[] md5;
        public int start;

        /// <summary>One past the file's last byte.</summary>
        public int end;

        public FileHeader(string relativePath, byte[] md5, int start, int end)
        {
            this.relativePath = relativePath;
            this.md5 = md5;
            this.start = start;
            this.end = end;
        }
    }

    private readonly List<FileHeader> _headers = new();

    public UpdatePackageRequest(string url, string savePath, int speedLimit) : this(url, savePath, speedLimit, null)
    {
    }

    internal UpdatePackageRequest(string url, string savePath, int speedLimit, ThrottleClock? clock)
        : base(url, savePath, speedLimit, clock)
    {
        StartWorker();
    }

    /// <summary>The entries read so far; only safe to look at once the worker has ended.</summary>
    internal IReadOnlyList<FileHeader> Headers => _headers;

    private protected override void Work()
    {
        SetTotalLength(RequestLength());
        Directory.CreateDirectory(savePath);
        ReadHeader();
        if (_headers.Count == 0)
            return;

        // Every target is checked before any file is touched, so a hostile header cannot place even one file.
        var targets = new string[_headers.Count];
        for (int i = 0; i < targets.Length; i++)
            targets[i] = EntryPath.Resolve(savePath, _headers[i].relativePath);

        int resume = KeepCompleteFiles(targets);
        if (resume < 0)
            return;

        BeginTransfer();
        long from = downloadedLength;
        long total = totalLength;
        HttpResponseMessage? response = null;
        // When only empty files are missing there is nothing to ask for, and servers refuse a range past the end.
        Stream body = total >= 0 && from >= total ? Stream.Null : OpenData(from, out response);
        // Each finished file is checked on a worker while the next ones arrive.
        var checks = new PendingCheck(_headers, targets);
        try
        {
            for (int i = resume; i < _headers.Count; i++)
            {
                string target = targets[i];
                string? folder = Path.GetDirectoryName(target);
                if (!string.IsNullOrEmpty(folder))
                    Directory.CreateDirectory(folder);
                checks.Writing(i);
                long wanted = _headers[i].end - downloadedLength;
                long copied;
                using (var file = new FileStream(target, File.Exists(target) ? FileMode.Append : FileMode.CreateNew, FileAccess.Write, FileShare.Read))
                    copied = Pump(body, file, wanted);
                // A file whose bytes ran out early is checked at once (after the earlier ones): it fails and goes,
                // rather than staying as a partial file whose missing part no later range request would ever fill.
                if (copied < wanted)
                {
                    checks.Settle();
                    Verify(_headers[i], target);
                }
                else
                {
                    checks.Start(i);
                }
            }

            checks.Settle();
        }
        catch (Exception e) when (e is not MD5ChecksumFailedException)
        {
            // The checks in flight concern earlier files, so a failed one would have ended the download first.
            checks.Settle();
            throw;
        }
        finally
        {
            body.Dispose();
            response?.Dispose();
        }
    }

    /// <summary>
    /// The checks of finished files, running while later ones are written (a few at a time, so that digests of
    /// several files are computed side by side). Failures are taken in header order: the first failed check deletes
    /// every file written after its own, so that a retry resumes from a clean point, and ends the download.
    /// </summary>
    private sealed class PendingCheck
    {
        private static readonly int MaxRunning = Math.Clamp(Environment.ProcessorCount, 1, 4);

        private readonly List<FileHeader> headers;
        private readonly string[] targets;
        private readonly Queue<(int Index, Task Check)> running = new();
        private int lastWritten = -1;

        public PendingCheck(List<FileHeader> headers, string[] targets)
        {
            this.headers = headers;
            this.targets = targets;
        }

        public void Writing(int index) => lastWritten = index;

        public void Start(int index)
        {
            FileHeader entry = headers[index];
            string target = targets[index];
            running.Enqueue((index, Task.Run(() => Verify(entry, target))));
            while (running.Count > MaxRunning || (running.Count > 0 && running.Peek().Check.IsCompleted))
                SettleFirst();
        }

        /// <summary>Waits for every check in flight, in order; rethrows the first failure.</summary>
        public void Settle()
        {
            while (running.Count > 0)
                SettleFirst();
        }

        private void SettleFirst()
        {
            (int index, Task check) = running.Dequeue();
            try
            {
                check.GetAwaiter().GetResult();
            }
            catch
            {
                // The later checks concern files that are about to go; only their end is awaited.
                while (running.Count > 0)
                {
                    try
                    {
                        running.Dequeue().Check.Wait();
                    }
                    catch (AggregateException)
                    {
                    }
                }

                for (int k = index + 1; k <= lastWritten; k++)
                {
                    if (File.Exists(targets[k]))
                        File.Delete(targets[k]);
                }
                throw;
            }
        }
    }

    private protected override void Complete(bool finished)
    {
        long total = totalLength;
        long done = downloadedLength;
        // Without an announced length only a transfer that ran to its end tells that nothing is missing.
        if (done < total || (total < 0 && !finished))
            throw new UpdateNotCompleteException(Format("Package not complete, should be {0} bytes but got {1} bytes", total, done));
    }

    private void ReadHeader()
    {
        using HttpResponseMessage response = Send(null);
        using Stream body = response.Content.ReadAsStream(StopToken);
        var sizeField = new byte[4];
        if (ReadFully(body, sizeField) < sizeField.Length)
            throw new EndOfStreamException("The package ends before its header size");
        int size = BinaryPrimitives.ReadInt32LittleEndian(sizeField);
        if (size < 4)
            throw new InvalidDataException(string.Create(CultureInfo.InvariantCulture, $"Package header size {size} is below 4"));

        // Grown as bytes arrive, so a forged size cannot make us reserve gigabytes up front.
        using var header = new MemoryStream();
        var chunk = new byte[Math.Min(size - 4, 1 << 16)];
        long left = size - 4;
        while (left > 0)
        {
            int n = Read(body, chunk.AsMemory(0, (int)Math.Min(chunk.Length, left)));
            if (n == 0)
                break;
            header.Write(chunk, 0, n);
            left -= n;
        }

        PackageHeader.Parse(header.GetBuffer().AsSpan(0, (int)header.Length), _headers);
        AddDownloaded(size);
    }

    /// <summary>Verifies the files already on disk, in header order; the index of the first one still to fetch, or −1.</summary>
    private int KeepCompleteFiles(string[] targets)
    {
        for (int i = 0; i < targets.Length; i++)
        {
            if (!File.Exists(targets[i]))
                return i;
            long length = new FileInfo(targets[i]).Length;
            if (length < (long)_headers[i].end - _headers[i].start)
            {
                AddDownloaded(length);
                return i;
            }

            Verify(_headers[i], targets[i]);
            AddDownloaded(length);
        }

        return -1;
    }

    private static void Verify(FileHeader entry, string target)
    {
        byte[] found = FileDigest(target);
        if (found.AsSpan().SequenceEqual(entry.md5))
            return;
        File.Delete(target);
        throw new MD5ChecksumFailedException(Format("MD5 checksum failed of {0}, should be {1} but got {2}", target, Hex(entry.md5), Hex(found)));
    }
}
