/*
 * Covers the single-file downloader against a test server that can omit lengths, ignore ranges,
 * cut bodies or fail chosen requests. Download builds a request and waits for its end, so each
 * test can go straight to the exception, the file on disk and the requests the server saw. A
 * download first asks for the length and then, if bytes are missing, makes a second request for
 * the body. The requests' Index values let a test disturb only one of the two.
 */
using System;
using System.IO;
using System.Linq;
using System.Security.Cryptography;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using Valtoro.Update;
using Xunit;
using static Nimbo.Tests.Update.PackageFixtures;

namespace Nimbo.Tests.Update;

public class UpdateFileRequestTests
{
    /// <summary>
    /// The i / 256 term makes each block of 256 bytes differ from the one before. Without it the
    /// pattern would repeat, and a resume that was off by 256 bytes would go unnoticed.
    /// </summary>
    private static readonly byte[] Content = Enumerable.Range(0, 30000).Select(i => (byte)(i * 13 + i / 256)).ToArray();
    private static readonly string Md5 = Convert.ToHexStringLower(MD5.HashData(Content));

    /// <summary>
    /// Returns only after the request has ended, whether it succeeded or not.
    /// </summary>
    private static UpdateFileRequest Download(ServedFile server, string path, string? md5 = null, int speedLimit = 0, ThrottleClock? clock = null) =>
        Finish(new UpdateFileRequest(server.Url, path, md5, speedLimit, clock));

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("lower")]
    [InlineData("UPPER")]
    public void FreshDownloadCreatesTheFileAndChecksItInEitherCase(string? md5)
    {
        using var server = new ServedFile(Content);
        using var save = new TempFolder();
        // Null and the empty string are passed on as they are, and a download without a digest
        // must still succeed.
        string digest = md5 switch { "lower" => Md5, "UPPER" => Md5.ToUpperInvariant(), _ => md5! };
        UpdateFileRequest request = Download(server, save["new/folder/file.bin"], digest);

        Assert.Null(request.exception);
        Assert.Equal(Content, File.ReadAllBytes(save["new/folder/file.bin"]));
        // Neither the length request nor the body request carries a range when there is nothing to
        // resume.
        Assert.Equal(new string?[] { null, null }, server.Requests.Select(r => r.Range));
        Assert.Equal(Content.Length, request.downloadedLength);
        Assert.Equal(1.0f, request.progress);
    }

    [Fact]
    public void PartialFileIsResumedWithARange()
    {
        using var server = new ServedFile(Content);
        using var save = new TempFolder();
        string path = save.Write("file.bin", Content[..12345]);
        UpdateFileRequest request = Download(server, path, Md5);

        Assert.Null(request.exception);
        Assert.Equal(Content, File.ReadAllBytes(path));
        // The range starts at the number of bytes already on disk, so the first missing byte,
        // index 12345, is the first one asked for.
        Assert.Equal("bytes=12345-", server.Requests.Last().Range);
    }

    [Fact]
    public void CompleteFileNeedsNoTransferButIsChecked()
    {
        using var server = new ServedFile(Content);
        using var save = new TempFolder();
        string path = save.Write("file.bin", Content);
        Assert.Null(Download(server, path).exception);
        Assert.Null(Download(server, path, Md5).exception);
        // One request per download: the length matches the file, so no body is fetched.
        Assert.Equal(2, server.Requests.Count);

        byte[] wrong = (byte[])Content.Clone();
        // Changing a bit keeps the length right, so only the digest can reveal the damage.
        wrong[0] ^= 1;
        File.WriteAllBytes(path, wrong);
        UpdateFileRequest request = Download(server, path, Md5.ToUpperInvariant());
        var failure = Assert.IsType<MD5ChecksumFailedException>(request.exception);
        // The expected digest was passed in upper case, but the message shows it in lower case.
        // The wrong file is deleted, or every later attempt would find it complete and fail again.
        Assert.Equal($"MD5 checksum failed of {path}, should be {Md5} but got {Convert.ToHexStringLower(MD5.HashData(wrong))}", failure.Message);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void FileLongerThanAnnouncedIsFetchedAgain()
    {
        using var server = new ServedFile(Content);
        using var save = new TempFolder();
        // With 30003 bytes on disk and 30000 announced, the file can't be a prefix of the content.
        // The download starts over without a range, and the three extra bytes must be gone
        // afterwards.
        string path = save.Write("file.bin", Content.Concat(new byte[] { 1, 2, 3 }).ToArray());
        UpdateFileRequest request = Download(server, path);

        Assert.Null(request.exception);
        Assert.Equal(Content, File.ReadAllBytes(path));
        Assert.Null(server.Requests.Last().Range);
    }

    [Fact]
    public void WithoutAnnouncedLengthTheWholeBodyIsFetched()
    {
        using var server = new ServedFile(Content) { OmitLength = _ => true };
        using var save = new TempFolder();
        UpdateFileRequest fresh = Download(server, save["fresh.bin"]);
        Assert.Null(fresh.exception);
        // A total length of -1 stands for unknown.
        Assert.Equal(-1, fresh.totalLength);
        Assert.Equal(Content, File.ReadAllBytes(save["fresh.bin"]));

        // A leftover could be partial or stale; nothing tells, so it is replaced rather than trusted.
        string stale = save.Write("stale.bin", Content[..100]);
        UpdateFileRequest replaced = Download(server, stale, Md5);
        Assert.Null(replaced.exception);
        Assert.Equal(Content, File.ReadAllBytes(stale));
        Assert.Null(server.Requests.Last().Range);
    }

    [Fact]
    public void ServerIgnoringTheRangeDoesNotDoubleTheFile()
    {
        // The server answers with all 30000 bytes although 5000 are present. Appending them would
        // give 35000, and as no digest is passed, the comparison of the content is what catches
        // it.
        using var server = new ServedFile(Content) { IgnoreRange = true };
        using var save = new TempFolder();
        string path = save.Write("file.bin", Content[..5000]);
        UpdateFileRequest request = Download(server, path);

        Assert.Null(request.exception);
        Assert.Equal(Content, File.ReadAllBytes(path));
    }

    [Fact]
    public void BodyEndingEarlyIsNotCompleteAndKeepsThePartialFile()
    {
        // Request 0 announces the length, while request 1 sends its body without one and stops
        // after 7000 bytes. The connection's end then looks like a normal end of body, so the
        // downloader has to compare its own count with the 30000 announced earlier.
        using var server = new ServedFile(Content) { OmitLength = r => r.Index > 0, CutAfter = r => r.Index == 1 ? 7000 : null };
        using var save = new TempFolder();
        string path = save["file.bin"];
        UpdateFileRequest request = Download(server, path, Md5);

        var failure = Assert.IsType<UpdateNotCompleteException>(request.exception);
        Assert.Equal($"File not complete, should be {Content.Length} bytes but got 7000 bytes", failure.Message);
        // The partial file stays, in contrast to one that fails its digest, because its bytes can
        // still be used by a later attempt.
        Assert.Equal(Content[..7000], File.ReadAllBytes(path));

        server.CutAfter = _ => null;
        Assert.Null(Download(server, path, Md5).exception);
        Assert.Equal(Content, File.ReadAllBytes(path));
    }

    [Fact]
    public void DamagedTransferFailsTheCheckAndIsDeleted()
    {
        byte[] damaged = (byte[])Content.Clone();
        // Only the last byte is damaged, so the length is right and the digest is the one thing
        // that can fail.
        damaged[^1] ^= 0x40;
        using var server = new ServedFile(damaged);
        using var save = new TempFolder();
        UpdateFileRequest request = Download(server, save["file.bin"], Md5);

        Assert.IsType<MD5ChecksumFailedException>(request.exception);
        Assert.False(File.Exists(save["file.bin"]));
    }

    [Fact]
    public void ErrorStatusIsRecorded()
    {
        // The length request succeeds and the body request gets the 403, so the error arises after
        // the download is under way.
        using var server = new ServedFile(Content) { FailStatus = r => r.Index == 1 ? 403 : null };
        using var save = new TempFolder();
        UpdateFileRequest request = Download(server, save["file.bin"]);
        Assert.IsType<System.Net.Http.HttpRequestException>(request.exception);
    }

    [Fact]
    public void AbortLeavesThePartialFile()
    {
        // At 256 bytes every 5 ms the 30000 bytes need 118 chunks, more than half a second, which
        // leaves time to abort midway.
        using var server = new ServedFile(Content) { ChunkSize = 256, ChunkDelayMilliseconds = 5 };
        using var save = new TempFolder();
        var request = new UpdateFileRequest(server.Url, save["file.bin"], Md5, 0);
        // Aborting before any data arrived would leave no partial file to measure.
        WaitUntil(() => request.downloadedLength > 1024, "part of the file arrived");
        request.Abort();
        Finish(request);

        Assert.IsType<UpdateNotCompleteException>(request.exception);
        Assert.InRange(new FileInfo(save["file.bin"]).Length, 1, Content.Length - 1);
    }

    [Fact]
    public void BandwidthLimitHoldsOverTheTransfer()
    {
        var clock = new FakeThrottleClock();
        using var server = new ServedFile(Content);
        using var save = new TempFolder();
        Assert.Null(Download(server, save["file.bin"], Md5, 2048, clock).exception);
        // The fake clock moves only when the throttle sleeps, so its time is the sum of the
        // sleeps. At 2048 bytes per second 30000 bytes take about 14.65 s. The last window may end
        // without a sleep, so up to 1.25 s may be missing, while the 0.01 s allows for rounding.
        Assert.InRange(Content.Length, 2048 * (clock.Now - 0.01), 2048 * (clock.Now + 1.25));
    }
}
