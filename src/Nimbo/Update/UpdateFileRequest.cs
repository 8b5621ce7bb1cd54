using System.IO;
using System.Net.Http;

namespace Valtoro.Update;

/// <summary>
/// Downloads one file to a path on a worker thread of its own, resuming a partial file left by an earlier attempt,
/// under a bandwidth limit, and optionally checks it against an MD5 given as hexadecimal text.
/// </summary>
public class UpdateFileRequest : UpdateRequestBase
{
    public UpdateFileRequest(string url, string savePath, string md5, int speedLimit) : this(url, savePath, md5, speedLimit, null)
    {
    }

    internal UpdateFileRequest(string url, string savePath, string? md5, int speedLimit, ThrottleClock? clock)
        : base(url, savePath, speedLimit, clock)
    {
        this.md5 = md5;
        StartWorker();
    }

    /// <summary>The expected digest in either case; null or empty for no check.</summary>
    public string? md5 { get; }

    private protected override void Work()
    {
        SetTotalLength(RequestLength());
        long total = totalLength;
        bool resume = File.Exists(savePath);
        long have = resume ? new FileInfo(savePath).Length : 0;
        if (resume && total >= 0 && have == total)
        {
            AddDownloaded(have);
            return;
        }

        // Without an announced length nothing tells a partial file from a whole one, and a file longer than the
        // announced length cannot be part of it: both are fetched again from the first byte.
        if (total < 0 || have > total)
        {
            resume = false;
            have = 0;
        }

        AddDownloaded(have);
        string? folder = Path.GetDirectoryName(savePath);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        BeginTransfer();
        using Stream body = OpenData(have, out HttpResponseMessage response);
        using (response)
        using (var file = new FileStream(savePath, resume ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read))
            Pump(body, file, long.MaxValue);
    }

    private protected override void Complete(bool finished)
    {
        long total = totalLength;
        long done = downloadedLength;
        if (done < total || (total < 0 && !finished))
            throw new UpdateNotCompleteException(Format("File not complete, should be {0} bytes but got {1} bytes", total, done));
        if (string.IsNullOrEmpty(md5))
            return;
        string expected = md5.ToLowerInvariant();
        string found = Hex(FileDigest(savePath));
        if (found == expected)
            return;
        File.Delete(savePath);
        throw new MD5ChecksumFailedException(Format("MD5 checksum failed of {0}, should be {1} but got {2}", savePath, expected, found));
    }
}
