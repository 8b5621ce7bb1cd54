/*
 * Runs UpdatePackageRequest against a test server and checks the files left on disk, the requests
 * sent and the final progress fields. A test serves a package through ServedFile, points a request
 * at a TempFolder and lets Finish wait for the end. The request starts work on construction and
 * reports a failed transfer through its exception field. A fresh download takes three requests,
 * numbered from 0: the length, the header, then the data from byte H on. Server hooks pick a
 * request by that number, which keeps counting when a second download uses the same server.
 * Throttle tests swap real time for a FakeThrottleClock.
 */
using System;
using System.IO;
using System.Linq;
using System.Net.Http;
using System.Text;
using System.Threading;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using Valtoro.Update;
using Xunit;
using static Nimbo.Tests.Update.PackageFixtures;

namespace Nimbo.Tests.Update;

public class UpdatePackageRequestTests
{
    /// <summary>
    /// Shared by the tests, so it must stay unchanged; a test that needs other bytes clones it
    /// first.
    /// </summary>
    private static readonly byte[] Package = Pack(Tree);
    /// <summary>
    /// Offset of the first data byte, the base of the expected ranges and cut points. It must stand
    /// below Package, because static fields are initialised in textual order.
    /// </summary>
    private static readonly int H = HeaderSize(Package);

    /// <summary>
    /// Returns a request that has already ended, whether it succeeded or not, so callers must look
    /// at its exception. A null url means the server's plain address; the redirect test passes
    /// another.
    /// </summary>
    private static UpdatePackageRequest Download(ServedFile server, string folder, int speedLimit = 0, ThrottleClock? clock = null, string? url = null) =>
        Finish(new UpdatePackageRequest(url ?? server.Url, folder, speedLimit, clock));

    [Fact]
    public void FreshDownloadAsksForLengthHeaderThenOneRangeAndUnpacksEverything()
    {
        using var server = new ServedFile(Package);
        using var save = new TempFolder();
        UpdatePackageRequest request = Download(server, save["out"]);

        Assert.Null(request.exception);
        AssertTree(save["out"], Tree);
        Assert.Equal(Package.Length, request.totalLength);
        // The header bytes count as downloaded too, otherwise progress could not reach exactly 1.
        Assert.Equal(Package.Length, request.downloadedLength);
        Assert.Equal(1.0f, request.progress);
        Assert.Equal(Tree.Length, request.Headers.Count);
        // The first two requests carry no Range header; the third is open-ended and fetches the
        // data of all files in one go.
        Assert.Equal(new[] { null, null, $"bytes={H}-" }, server.Requests.Select(r => r.Range));
    }

    [Fact]
    public void EmptyPackageNeedsNoDataRequest()
    {
        byte[] empty = Pack(Array.Empty<(string, byte[])>());
        // Five bytes are header and nothing else, so the length and header requests already
        // deliver the whole package and a third request would have no data to ask for.
        Assert.Equal(new byte[] { 5, 0, 0, 0, 0 }, empty);
        using var server = new ServedFile(empty);
        using var save = new TempFolder();
        UpdatePackageRequest request = Download(server, save["out"]);

        Assert.Null(request.exception);
        Assert.Equal(5, request.downloadedLength);
        Assert.Equal(2, server.Requests.Count);
        Assert.True(Directory.Exists(save["out"]));
    }

    [Fact]
    public void CompletePackageOnDiskIsOnlyVerified()
    {
        using var server = new ServedFile(Package);
        using var save = new TempFolder();
        Assert.Null(Download(server, save.Path).exception);
        // The same folder again: the files are found complete, so the second run needs the length
        // and the header but no data. That gives 3 + 2 = 5 requests on this server.
        UpdatePackageRequest again = Download(server, save.Path);

        Assert.Null(again.exception);
        Assert.Equal(again.totalLength, again.downloadedLength);
        Assert.Equal(5, server.Requests.Count);
    }

    /// <summary>
    /// Body cut at every kind of place: before the first byte, inside a file, on a file boundary, just before the
    /// empty file, inside the last file. Data order: a.txt 3, big.bin 20000, z.bin 5000, sub/empty.dat, the json 24.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(3 + 10000)]
    [InlineData(3 + 20000)]
    [InlineData(3 + 20000 + 5)]
    [InlineData(3 + 20000 + 5000)]
    [InlineData(3 + 20000 + 5000 + 23)]
    public void CutTransferResumesWhereItStopped(int cutAfter)
    {
        // Request 2 is the data request of the first download. The second download has numbers 3
        // to 5, so its body is not cut.
        using var server = new ServedFile(Package) { CutAfter = r => r.Index == 2 ? cutAfter : null };
        using var save = new TempFolder();
        UpdatePackageRequest first = Download(server, save.Path);
        Assert.NotNull(first.exception);
        // A cut must not surface as a checksum failure, because that failure deletes the file and
        // the bytes already received would be lost.
        Assert.IsNotType<MD5ChecksumFailedException>(first.exception);
        Assert.Equal(H + cutAfter, first.downloadedLength);

        UpdatePackageRequest second = Download(server, save.Path);
        Assert.Null(second.exception);
        AssertTree(save.Path, Tree);
        // The resume offset is worked out from what is on disk. With a cut after 10003 bytes,
        // a.txt gives 3 and big.bin 10000, so the range starts at H + 10003. The longest cut,
        // 25026 of 25027 bytes, leaves a single byte to fetch.
        Assert.Equal($"bytes={H + cutAfter}-", server.Requests.Last().Range);
        Assert.Equal(Package.Length, second.downloadedLength);
    }

    [Fact]
    public void PartialFileIsAppendedToNotRewritten()
    {
        using var server = new ServedFile(Package);
        using var save = new TempFolder();
        save.Write("a.txt", Encoding.ASCII.GetBytes("abc"));
        // Tree[1] is big.bin. Its true first 1234 bytes are needed here, since the checksum covers
        // the whole file, including the part that was already there.
        save.Write("big.bin", Tree[1].Content[..1234]);
        UpdatePackageRequest request = Download(server, save.Path);

        Assert.Null(request.exception);
        AssertTree(save.Path, Tree);
        Assert.Equal($"bytes={H + 3 + 1234}-", server.Requests.Last().Range);
    }

    [Fact]
    public void DamagedFileFailsItsCheckAndIsDeleted()
    {
        byte[] damaged = (byte[])Package.Clone();
        // Flips byte 100 of big.bin, which follows the 3 bytes of a.txt. XOR with 0xFF changes any
        // value, so the damage is certain, while the header with the expected checksum stays
        // intact.
        damaged[H + 3 + 100] ^= 0xFF;
        using var server = new ServedFile(damaged);
        using var save = new TempFolder();
        UpdatePackageRequest request = Download(server, save.Path);

        var failure = Assert.IsType<MD5ChecksumFailedException>(request.exception);
        string expected = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Tree[1].Content));
        // The checksum in the message must be that of the bytes as served, so it is taken over
        // big.bin's 20000 bytes in the damaged copy.
        string found = Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(damaged.AsSpan(H + 3, 20000)));
        Assert.Equal($"MD5 checksum failed of {Path.Combine(save.Path, "big.bin")}, should be {expected} but got {found}", failure.Message);
        Assert.False(File.Exists(save["big.bin"]));
        // Files are finished in package order: a.txt before the damaged file is kept, and z.bin
        // after it is not begun.
        Assert.True(File.Exists(save["a.txt"]));
        Assert.False(File.Exists(save["z.bin"]));
    }

    [Fact]
    public void StaleFileAsLongAsItsEntryIsDeletedAndFails()
    {
        using var server = new ServedFile(Package);
        using var save = new TempFolder();
        // Four bytes against an entry of three: there is nothing left to append, so the file goes
        // straight to its check and fails. No data request follows, which leaves the count at two.
        save.Write("a.txt", Encoding.ASCII.GetBytes("xyz!"));
        UpdatePackageRequest request = Download(server, save.Path);

        Assert.IsType<MD5ChecksumFailedException>(request.exception);
        Assert.False(File.Exists(save["a.txt"]));
        Assert.Equal(2, server.Requests.Count);
    }

    [Fact]
    public void ServerIgnoringRangesStillCompletesFreshAndResumedDownloads()
    {
        // The server answers a ranged request with the whole package, so the request has to skip
        // the bytes it did not ask for.
        using var server = new ServedFile(Package) { IgnoreRange = true };
        using var save = new TempFolder();
        Assert.Null(Download(server, save["fresh"]).exception);
        AssertTree(save["fresh"], Tree);

        save.Write("resumed/a.txt", Encoding.ASCII.GetBytes("abc"));
        // With 3 + 777 bytes on disk, the unwanted start of the body is H + 780 bytes long.
        // Writing any of it would spoil big.bin, and counting it again would push downloadedLength
        // past the package length.
        save.Write("resumed/big.bin", Tree[1].Content[..777]);
        UpdatePackageRequest resumed = Download(server, save["resumed"]);
        Assert.Null(resumed.exception);
        AssertTree(save["resumed"], Tree);
        Assert.Equal(Package.Length, resumed.downloadedLength);
    }

    [Fact]
    public void WithoutAnnouncedLengthProgressStaysNegativeAndShortBodyIsCaught()
    {
        using var server = new ServedFile(Package) { OmitLength = _ => true };
        using var save = new TempFolder();
        UpdatePackageRequest request = Download(server, save["whole"]);
        Assert.Null(request.exception);
        Assert.Equal(-1, request.totalLength);
        // Progress is the downloaded length divided by the total, and a total of -1 turns it into
        // the negated byte count.
        Assert.Equal(-request.downloadedLength, request.progress);
        AssertTree(save["whole"], Tree);

        // The first download used requests 0 to 2, so 5 is the data request of the second. The cut
        // leaves a.txt whole and big.bin with 500 bytes.
        server.CutAfter = r => r.Index >= 5 ? 3 + 500 : null;
        UpdatePackageRequest cut = Download(server, save["cut"]);
        // With no announced length a short body looks like a normal end, so the checksum is what
        // reveals it. Unlike a cut with a known length, this costs the partial file.
        Assert.IsType<MD5ChecksumFailedException>(cut.exception);
        Assert.False(File.Exists(save["cut/big.bin"]));
    }

    [Theory]
    [InlineData(0, 404)]
    [InlineData(1, 500)]
    [InlineData(2, 503)]
    public void ErrorStatusOfAnyRequestIsRecorded(int failingRequest, int status)
    {
        using var server = new ServedFile(Package) { FailStatus = r => r.Index == failingRequest ? status : null };
        using var save = new TempFolder();
        UpdatePackageRequest request = Download(server, save.Path);

        var failure = Assert.IsType<HttpRequestException>(request.exception);
        Assert.Equal(status, (int?)failure.StatusCode);
        // The failing request is the last one sent: there is no retry and no later step. A failure
        // of request 1 gives a count of 2.
        Assert.Equal(failingRequest + 1, server.Requests.Count);
    }

    [Fact]
    public void RedirectIsFollowed()
    {
        using var server = new ServedFile(Package);
        using var save = new TempFolder();
        UpdatePackageRequest request = Download(server, save.Path, url: server.RedirectUrl);
        Assert.Null(request.exception);
        AssertTree(save.Path, Tree);
    }

    [Fact]
    public void WhenOnlyEmptyFilesAreMissingNothingMoreIsAsked()
    {
        byte[] package = Pack(new[] { ("a.txt", Encoding.ASCII.GetBytes("abc")), ("b/empty", Array.Empty<byte>()) });
        using var server = new ServedFile(package);
        using var save = new TempFolder();
        save.Write("a.txt", Encoding.ASCII.GetBytes("abc"));
        UpdatePackageRequest request = Download(server, save.Path);

        Assert.Null(request.exception);
        // An empty file has no data to trigger its creation, so it must be created even though no
        // data request is made.
        Assert.Equal(0, new FileInfo(save["b/empty"]).Length);
        Assert.Equal(2, server.Requests.Count);
    }

    [Theory]
    [InlineData("../evil.txt")]
    [InlineData("sub/../../evil.txt")]
    [InlineData("{root}/evil.txt")]
    [InlineData("..\\evil.txt")]
    [InlineData("sub\\..\\..\\evil.txt")]
    [InlineData(".")]
    public void EntryLeavingTheFolderIsRefusedBeforeAnythingIsWritten(string hostile)
    {
        // The save folder lies inside this root, so an entry that climbs one level, such as
        // sub/../../evil.txt, would land in the root, where the test can see it and the cleanup
        // reaches it.
        using var root = new TempFolder();
        hostile = hostile.Replace("{root}", root.Path);
        // The harmless entry comes first on purpose: it would be on disk if entries were checked
        // one at a time while unpacking.
        byte[] package = Craft(("good.txt", Encoding.ASCII.GetBytes("fine")), (hostile, Encoding.ASCII.GetBytes("pwned")));
        using var server = new ServedFile(package);
        string save = root["save"];
        UpdatePackageRequest request = Download(server, save);

        Assert.IsType<InvalidDataException>(request.exception);
        // Listing a missing folder throws, so this also requires that the save folder itself was
        // created.
        Assert.Empty(Directory.GetFileSystemEntries(save));
        Assert.Equal(new[] { "save" }, Directory.GetFileSystemEntries(root.Path).Select(Path.GetFileName));
        Assert.Equal(2, server.Requests.Count);
    }

    [Fact]
    public void AnEntryThroughALinkInTheSaveFolderIsRefused()
    {
        using var root = new TempFolder();
        Directory.CreateDirectory(root["outside"]);
        Directory.CreateDirectory(root["save"]);
        // The entry's path stays under the save folder as text, and only the link leads outside.
        // Comparing path strings alone would let it through.
        Directory.CreateSymbolicLink(root["save/sub"], root["outside"]);
        byte[] package = Craft(("good.txt", Encoding.ASCII.GetBytes("fine")), ("sub/evil.txt", Encoding.ASCII.GetBytes("pwned")));
        using var server = new ServedFile(package);

        UpdatePackageRequest request = Download(server, root["save"]);

        Assert.IsType<InvalidDataException>(request.exception);
        Assert.Empty(Directory.GetFileSystemEntries(root["outside"]));
        Assert.False(File.Exists(root["save/good.txt"]));
    }

    [Theory]
    [InlineData(new byte[] { 3, 0, 0, 0 })]
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF })]
    [InlineData(new byte[] { 40, 0, 0, 0, 5, (byte)'a' })]
    [InlineData(new byte[] { 12, 0, 0, 0, 0x80, 0x80, 0x80, 0x80, 0x80, 0x01, 0, 0 })]
    [InlineData(new byte[] { 2, 0 })]
    public void MalformedHeaderFailsAndTouchesNoFile(byte[] package)
    {
        using var server = new ServedFile(package);
        using var save = new TempFolder();
        UpdatePackageRequest request = Download(server, save.Path);

        // The exception type is left open; what counts is that the request ends after the header,
        // with no data request and no file.
        Assert.NotNull(request.exception);
        Assert.Empty(Directory.GetFileSystemEntries(save.Path));
        Assert.Equal(2, server.Requests.Count);
    }

    [Fact]
    public void ProgressFieldsBeforeAndAfter()
    {
        // Holds the server back, so the fields can be read before the transfer that began in the
        // constructor changes them.
        using var gate = new ManualResetEventSlim(false);
        using var server = new ServedFile(Package) { Gate = gate };
        using var save = new TempFolder();
        var request = new UpdatePackageRequest(server.Url, save.Path, 0);
        Assert.True(request.keepWaiting);
        Assert.Equal(-1, request.totalLength);
        Assert.Equal(0, request.downloadedLength);
        // Zero bytes divided by a total of -1 is negative zero. It compares equal to 0.0f, so the
        // bits are compared to tell the sign.
        Assert.Equal(BitConverter.SingleToInt32Bits(-0.0f), BitConverter.SingleToInt32Bits(request.progress));
        Assert.Null(request.exception);
        Assert.Equal(server.Url, request.url);
        Assert.Equal(save.Path, request.savePath);

        gate.Set();
        Finish(request);
        Assert.Equal(1.0f, request.progress);
        Assert.Null(request.exception);
    }

    [Fact]
    public void AbortDuringTransferLeavesThePartialFileForTheNextAttempt()
    {
        // Small delayed chunks stretch the transfer: some 98 chunks of 256 bytes at 5 ms each
        // leave about half a second in which to abort.
        using var server = new ServedFile(Package) { ChunkSize = 256, ChunkDelayMilliseconds = 5 };
        using var save = new TempFolder();
        var request = new UpdatePackageRequest(server.Url, save.Path, 0);
        // Past this point a.txt is complete and big.bin has begun, so the abort lands inside
        // big.bin.
        WaitUntil(() => request.downloadedLength > H + 3 + 512, "part of big.bin arrived");
        request.Abort();
        Finish(request);

        var failure = Assert.IsType<UpdateNotCompleteException>(request.exception);
        Assert.Equal($"Package not complete, should be {Package.Length} bytes but got {request.downloadedLength} bytes", failure.Message);
        long partial = new FileInfo(save["big.bin"]).Length;
        Assert.InRange(partial, 1, Tree[1].Content.Length - 1);
        // An abort after the end must change nothing: the very same exception object stays in
        // place.
        request.Abort();
        Assert.Same(failure, request.exception);

        server.ChunkDelayMilliseconds = 0;
        Assert.Null(Download(server, save.Path).exception);
        AssertTree(save.Path, Tree);
    }

    [Fact]
    public void AbortWithoutAnnouncedLengthIsNotASuccess()
    {
        using var server = new ServedFile(Package) { OmitLength = _ => true, ChunkSize = 256, ChunkDelayMilliseconds = 5 };
        using var save = new TempFolder();
        var request = new UpdatePackageRequest(server.Url, save.Path, 0);
        WaitUntil(() => request.downloadedLength > H + 3 + 512, "part of big.bin arrived");
        request.Abort();
        Finish(request);
        // With totalLength at -1 the byte counts cannot show that something is missing, so the
        // abort itself has to be recorded as incomplete.
        Assert.IsType<UpdateNotCompleteException>(request.exception);
    }

    [Fact]
    public void AbortEndsAThrottleSleepAtOnce()
    {
        using var sleeping = new ManualResetEventSlim(false);
        var clock = new FakeThrottleClock { Sleeping = sleeping };
        using var server = new ServedFile(Package);
        using var save = new TempFolder();
        var request = new UpdatePackageRequest(server.Url, save.Path, 1024, clock);
        // Aborting only after the throttle has begun to sleep makes sure the sleep is what gets
        // interrupted. The timeout turns a throttle that never sleeps into a failure instead of a
        // hang.
        Assert.True(sleeping.Wait(TimeSpan.FromSeconds(30)), "the throttle never slept");
        request.Abort();
        Finish(request);
        Assert.IsType<UpdateNotCompleteException>(request.exception);
    }

    [Theory]
    [InlineData(1024)]
    [InlineData(3000)]
    [InlineData(8192)]
    public void BandwidthLimitHoldsOverTheTransfer(int limit)
    {
        var clock = new FakeThrottleClock();
        using var server = new ServedFile(Package);
        using var save = new TempFolder();
        UpdatePackageRequest request = Download(server, save.Path, limit, clock);
        Assert.Null(request.exception);

        // Reads take no virtual time, so all of it is throttle sleep; each window may run one limit ahead at most.
        double seconds = clock.Now;
        long data = Package.Length - H;
        // At 1024 B/s the 25027 data bytes need about 24.44 s. This bound asks for at least 23.19
        // s of sleep, the next one for at most 24.45 s.
        Assert.True(data <= limit * (seconds + 1.25), $"{data} bytes in {seconds} s at {limit} B/s");
        Assert.True(data >= limit * (seconds - 0.01), $"{data} bytes in {seconds} s at {limit} B/s: slept too long");
    }

    [Fact]
    public void ChangedLimitIsTakenDuringTheTransfer()
    {
        UpdatePackageRequest? request = null;
        var clock = new FakeThrottleClock();
        clock.OnSleep = _ =>
        {
            if (clock.Sleeps.Count == 1)
                request!.speedLimit = 16384;
        };
        using var server = new ServedFile(Package);
        using var save = new TempFolder();
        using var gate = new ManualResetEventSlim(false);
        // The callback reads the request variable, so the gate holds the transfer until the
        // constructor has returned and the variable is assigned. Without it the first sleep could
        // meet a null.
        server.Gate = gate;
        request = new UpdatePackageRequest(server.Url, save.Path, 1024, clock);
        gate.Set();
        Finish(request);

        Assert.Null(request.exception);
        Assert.Equal(16384, request.speedLimit);
        // At 1024 B/s the data would take some 27 windows; at the new limit only a couple follow the first.
        Assert.InRange(clock.Sleeps.Count, 2, 4);
    }
}
