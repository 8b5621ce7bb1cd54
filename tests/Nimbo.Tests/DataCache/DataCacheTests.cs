/*
 * Runs the data cache on a temporary data folder, from the call on the main thread to its
 * callback. Set, SetEx and Get hand file work to workers, and callbacks arrive only while the
 * fixture pumps frames. Read therefore gathers outcomes in Results, and PumpResults and Store pump
 * until the answer is there. The tests cover round trips, call order, wrong digests, failed
 * writes, refused names and clearing.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using Lua4Nimbo;
using Nimbo.TestSupport;
using Nimbo.Tests.Dispatcher;
using Nimbo.Tests.Support;
using NimboEngine;
using SystemExt;
using Xunit;
using Cache = Lua4Nimbo.DataCache;

namespace Nimbo.Tests.DataCache;

/// <summary>The cache end to end: calls on the main thread, file work on pool workers, results through the dispatcher.</summary>
public sealed class DataCacheTests : IDisposable
{
    private readonly TempFolder data = new();
    private readonly LogCapture log = new();
    private readonly DispatcherFixture fx;

    public DataCacheTests()
    {
        Application.SetPersistentDataPath(data.Path);
        // The cache settles its folder on first use and keeps it, so the choice left by an earlier
        // test must be dropped before this one touches it.
        Cache.Forget();
        fx = new DispatcherFixture();
    }

    public void Dispose()
    {
        // The dispatcher stops while the data folder still exists; deleting the folder first would
        // pull it from under work still running.
        fx.Dispose();
        log.Dispose();
        Cache.Forget();
        Application.SetPersistentDataPath(null);
        data.Dispose();
    }

    /// <summary>
    /// Worked out from the data path instead of asked of the cache, because reading CachePath would
    /// already create the folder.
    /// </summary>
    private string Root => Path.Combine(data.Path, Cache.FolderName);

    /// <summary>
    /// The same seed and length give the same bytes, so a test can build the expected content again
    /// instead of keeping it.
    /// </summary>
    private static byte[] Payload(int seed, int length = 64 * 1024)
    {
        var bytes = new byte[length];
        new System.Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>One read's outcome, with the thread that saw it.</summary>
    private sealed record Outcome(byte[]? Bytes, int Thread);

    /// <summary>
    /// Filled by the read callbacks in the order they arrive; a miss is stored with null bytes.
    /// </summary>
    private List<Outcome> Results { get; } = new();

    /// <summary>
    /// Returns before the outcome is known. Unless reserved is true, a digest mismatch lets the
    /// cache delete the entry.
    /// </summary>
    private void Read(string name, string md5, bool reserved = false) =>
        Cache.Get(name, md5, bytes => Results.Add(new Outcome(bytes, Environment.CurrentManagedThreadId)), reserved);

    /// <summary>
    /// The count is the total since the test began, not the number of further results to wait for.
    /// </summary>
    private void PumpResults(int count) => Assert.True(fx.PumpUntil(() => Results.Count >= count), "the reads never finished");

    /// <summary>Writes through the cache and waits until the worker says how it went.</summary>
    private bool Store(string name, byte[] bytes)
    {
        // Null means no answer yet, which keeps a write still under way apart from one that
        // failed.
        bool? ok = null;
        Cache.Set(name, bytes, written => ok = written);
        Assert.True(fx.PumpUntil(() => ok.HasValue), "the write never finished");
        return ok!.Value;
    }

    [Fact]
    public void FirstUseFixesTheFolderLogsItAndCreatesIt()
    {
        Assert.False(Directory.Exists(Root));

        string path = Cache.CachePath;

        Assert.Equal(Root, path);
        Assert.True(Directory.Exists(path));
        Assert.Contains(log.Lines, l => l.Type == LogType.Log && l.Text == "cache: " + Root);
        // The second access must reuse the settled folder, so the log still holds a single "cache:
        // " line.
        _ = Cache.CachePath;
        Assert.Single(log.Lines, l => l.Text.StartsWith("cache: ", StringComparison.Ordinal));
    }

    [Fact]
    public void SetExThenGetWithTheReturnedDigestGivesTheBytesBackOnTheMainThread()
    {
        byte[] bytes = Encoding.UTF8.GetBytes("战斗数据");
        // SetEx returns the digest without the test waiting for the write. The read that follows
        // at once must still find the finished file.
        string digest = Cache.SetEx("maps/level1/data.bin", bytes);
        Assert.Equal(MD5Helper.ComputeHash(bytes), digest);

        Read("maps/level1/data.bin", digest);
        PumpResults(1);

        Outcome outcome = Assert.Single(Results);
        Assert.Equal(bytes, outcome.Bytes);
        Assert.Equal(Environment.CurrentManagedThreadId, outcome.Thread);
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(Root, "maps", "level1", "data.bin")));
    }

    [Fact]
    public void MissingEntryIsAMiss()
    {
        Read("never/written", MD5Helper.ComputeHash("x"));
        PumpResults(1);

        Assert.Null(Assert.Single(Results).Bytes);
    }

    /// <summary>
    /// Digests are compared with regard to case, so the right digest in lower case counts as wrong.
    /// The mismatch is a miss either way; reserved decides only whether the file survives it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void WrongDigestIsAMissAndDeletesTheEntryUnlessReserved(bool lowerCaseOfTheRightDigest, bool reserved)
    {
        byte[] bytes = Payload(1, 100);
        // Waits for the write, so a miss below comes from the digest and not from an absent file.
        Assert.True(Store("entry", bytes));
        string asked = lowerCaseOfTheRightDigest ? MD5Helper.ComputeHash(bytes).ToLowerInvariant() : MD5Helper.ComputeHash("other");

        Read("entry", asked, reserved);
        PumpResults(1);

        Assert.Null(Assert.Single(Results).Bytes);
        Assert.Equal(reserved, File.Exists(Path.Combine(Root, "entry")));
    }

    [Fact]
    public void ReadsAndWritesOfOneEntryTakeEffectInCallOrder()
    {
        // Each read follows the write before it at once, with the new digest and the right to delete a mismatch:
        // a read that ran early, or that met a half-written file, would miss and delete the entry.
        const int rounds = 40;
        var payloads = new List<byte[]>();
        for (int i = 0; i < rounds; i++)
        {
            // The length grows with i, so payloads differ in size as well as content and a mix of
            // two rounds cannot pass for either.
            byte[] bytes = Payload(i, 32 * 1024 + i);
            payloads.Add(bytes);
            Cache.Set("shared/one.bin", bytes);
            Read("shared/one.bin", MD5Helper.ComputeHash(bytes), reserved: false);
            // A stale digest with the entry reserved must leave the good entry in place for the next read.
            if (i > 0)
                Read("shared/one.bin", MD5Helper.ComputeHash(payloads[i - 1]), reserved: true);
        }

        // 40 reads with the current digest and 39 with the stale one, as round 0 has no
        // predecessor: 79 results.
        PumpResults(rounds * 2 - 1);

        // Stale reads report null, so dropping them leaves the current ones, which must come in
        // the order of their calls.
        var hits = Results.Where(r => r.Bytes is not null).ToList();
        Assert.Equal(rounds, hits.Count);
        for (int i = 0; i < rounds; i++)
            Assert.Equal(payloads[i], hits[i].Bytes);
        Assert.All(Results, r => Assert.Equal(Environment.CurrentManagedThreadId, r.Thread));
        Assert.Equal(payloads[^1], File.ReadAllBytes(Path.Combine(Root, "shared", "one.bin")));
        // A single name in the folder shows that the 40 writes left no temporary file beside the
        // entry.
        Assert.Equal(new[] { "one.bin" }, Directory.GetFiles(Path.Combine(Root, "shared")).Select(Path.GetFileName));
    }

    [Fact]
    public void ManyEntriesWrittenAtOnceAreEachWholeAndLeaveNoTemporaryFiles()
    {
        var written = new Dictionary<string, byte[]>();
        int reported = 0;
        for (int i = 0; i < 24; i++)
        {
            string name = "bulk/" + (i % 3) + "/e" + i;
            written[name] = Payload(100 + i);
            // The counter needs no lock, because callbacks run on the main thread while frames are
            // pumped.
            Cache.Set(name, written[name], ok => { Assert.True(ok); reported++; });
        }
        Assert.True(fx.PumpUntil(() => reported == written.Count));

        string[] files = Directory.GetFiles(Root, "*", SearchOption.AllDirectories);
        // 24 entries spread over three folders; one file more would be a temporary one left
        // behind.
        Assert.Equal(written.Count, files.Length);
        foreach ((string name, byte[] bytes) in written)
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(Root, name)));
    }

    [Fact]
    public void FailedWriteIsReportedAndLogsAndLeavesNoPartialFile()
    {
        // A folder where the entry's file should go makes the final rename fail after the bytes were written.
        Directory.CreateDirectory(Path.Combine(Root, "taken", "keep"));

        Assert.False(Store("taken", Payload(7)));

        Assert.Contains(log.Lines, l => l.Type == LogType.Exception);
        // Searches all depths for files, so a temporary file holding the written bytes would be
        // found wherever it was put.
        Assert.Empty(Directory.GetFiles(Root, "*", SearchOption.AllDirectories));
        Assert.True(Directory.Exists(Path.Combine(Root, "taken", "keep")));
    }

    [Fact]
    public void ReplacingAnEntryKeepsNoOldBytesBehind()
    {
        Assert.True(Store("entry", Payload(1, 5000)));
        // 10 bytes over 5000: writing in place without cutting the file would leave 4990 old bytes
        // behind.
        Assert.True(Store("entry", Payload(2, 10)));

        Assert.Equal(Payload(2, 10), File.ReadAllBytes(Path.Combine(Root, "entry")));
    }

    public static TheoryData<string> Escapes => new()
    {
        "../outside.bin",
        "a/../../outside.bin",
        "../DataCache2/x",
        "/tmp/outside.bin",
        // Too long to be stored, and leading out all the same: the way out is what is refused.
        "../" + new string('x', 300),
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void EntryNamesLeavingTheCacheFolderAreRefused(string name)
    {
        _ = Cache.CachePath;
        // The refusal is thrown by the call itself, not reported later through the callback.
        var calls = new Action[]
        {
            () => Read(name, MD5Helper.ComputeHash("x")),
            () => Cache.Set(name, Payload(3, 10)),
            () => Cache.SetEx(name, Payload(3, 10)),
        };
        foreach (Action call in calls)
        {
            var refused = Assert.Throws<UnauthorizedAccessException>(call);
            Assert.Equal(PathGuard.EscapeMessage + name, refused.Message);
        }

        // A few frames give work that was queued in spite of the refusal the chance to report
        // before Results is checked.
        for (int i = 0; i < 5; i++)
            fx.Frame();
        Assert.Empty(Results);
        Assert.False(File.Exists(Path.Combine(data.Path, "outside.bin")));
        Assert.False(Directory.Exists(Path.Combine(data.Path, "DataCache2")));
    }

    /// <summary>
    /// Pairs a name with its form in the log: the first 80 characters and the full length. In the
    /// second, é takes two bytes, so 128 of them make 256, one over the limit; the 80 shown are
    /// "sub/" and 76 of them, and the length is 4 + 128 + 2 = 134. In the last, 21 parts of 201
    /// characters and the final e make 4222.
    /// </summary>
    public static TheoryData<string, string> NamesNoFileCanHave => new()
    {
        { new string('x', 256), new string('x', 80) + "… (256 characters)" },
        { "sub/" + new string('é', 128) + "/e", "sub/" + new string('é', 76) + "… (134 characters)" },
        { new string('x', 2_000_000), new string('x', 80) + "… (2000000 characters)" },
        // Every part short enough, the whole path not.
        { string.Concat(Enumerable.Repeat(new string('p', 200) + "/", 21)) + "e", new string('p', 80) + "… (4222 characters)" },
    };

    [Theory]
    [MemberData(nameof(NamesNoFileCanHave))]
    public void NamesNoFileCanHaveFailAsAWriteOrReadDoesLaterAndQuietly(string name, string shown)
    {
        // Creates the cache folder, which the last assertion lists.
        _ = Cache.CachePath;
        byte[] bytes = Payload(5, 10);
        string prefix = "the data cache cannot keep the entry \"" + shown + "\": a file name holds at most 255 bytes and a path at most 4095";

        // The digest depends on the bytes alone, so it is returned even though the entry cannot be
        // stored.
        Assert.Equal(MD5Helper.ComputeHash(bytes), Cache.SetEx(name, bytes));
        bool? written = null;
        Cache.Set(name, bytes, ok => written = ok);
        Read(name, MD5Helper.ComputeHash(bytes));
        // The failure can be known at once, but callers rely on the callback coming later, so
        // nothing may have arrived before a frame is pumped.
        Assert.Empty(Results);
        Assert.Null(written);

        PumpResults(1);
        Assert.True(fx.PumpUntil(() => written.HasValue));

        Assert.Null(Assert.Single(Results).Bytes);
        Assert.False(written);
        // Leaves out plain log lines such as the one naming the cache folder. What remains must be
        // one error per call in call order: SetEx, Set, then the read.
        var lines = log.Lines.Where(l => l.Type != LogType.Log).Select(l => (l.Type, l.Text)).ToArray();
        Assert.Equal(new[]
        {
            (LogType.Error, prefix + "; nothing was written"),
            (LogType.Error, prefix + "; nothing was written"),
            (LogType.Error, prefix + "; it reads as missing"),
        }, lines);
        Assert.Empty(Directory.GetFileSystemEntries(Root));
    }

    /// <summary>
    /// These names do not leave the cache folder, so the path guard has no reason to refuse them;
    /// they fold to the folder itself, which cannot be an entry. The error is therefore an
    /// ArgumentException instead of the escape error.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("sub/..")]
    public void EntryNamesThatNameTheCacheFolderItselfAreRefused(string name)
    {
        Assert.Throws<ArgumentException>(() => Read(name, MD5Helper.ComputeHash("x")));
        var refused = Assert.Throws<ArgumentException>(() => Cache.Set(name, Payload(3, 10)));
        Assert.StartsWith(Cache.BadNameMessage, refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void CallsThatNeedWorkersFailWithoutTheDispatcher()
    {
        // The class's Dispose disposes the fixture again after the test, so the fixture has to
        // accept a second call.
        fx.Dispose();

        var calls = new Action[]
        {
            () => Read("a", MD5Helper.ComputeHash("x")),
            () => Cache.Set("a", Payload(3, 10)),
            () => Cache.SetEx("a", Payload(3, 10)),
        };
        foreach (Action call in calls)
            Assert.Equal(Cache.NoDispatcherMessage, Assert.Throws<InvalidOperationException>(call).Message);
    }

    /// <summary>
    /// Writes each name as its own content and waits for it, so the files are on disk when this
    /// returns.
    /// </summary>
    private void Seed(params string[] names)
    {
        foreach (string name in names)
            Assert.True(Store(name, Encoding.UTF8.GetBytes(name)));
    }

    /// <summary>
    /// Paths are made relative, given forward slashes and sorted by ordinal, so they compare
    /// directly with the literals in the tests.
    /// </summary>
    private string[] RemainingFiles() =>
        Directory.GetFiles(Root, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToArray();

    /// <summary>
    /// Null and the empty string both mean the whole cache. A nested folder takes only its own
    /// subtree with it, so world/a leaves world/map.bin, and a folder that does not exist deletes
    /// nothing and is no error.
    /// </summary>
    [Theory]
    [InlineData(null, new string[0])]
    [InlineData("", new string[0])]
    [InlineData("ui", new[] { "top.bin", "world/a/b/deep.bin", "world/map.bin" })]
    [InlineData("world", new[] { "top.bin", "ui/icons/i.png" })]
    [InlineData("world/a", new[] { "top.bin", "ui/icons/i.png", "world/map.bin" })]
    [InlineData("no/such/folder", new[] { "top.bin", "ui/icons/i.png", "world/a/b/deep.bin", "world/map.bin" })]
    public void ClearDeletesFilesAtEveryDepthAndKeepsFolders(string? directory, string[] left)
    {
        Seed("top.bin", "ui/icons/i.png", "world/map.bin", "world/a/b/deep.bin");

        // No frames are pumped afterwards, so the files must be gone by the time Clear returns.
        Cache.Clear(directory);

        Assert.Equal(left, RemainingFiles());
        // Both folders must remain even in the cases that empty them.
        Assert.True(Directory.Exists(Path.Combine(Root, "world", "a", "b")));
        Assert.True(Directory.Exists(Path.Combine(Root, "ui", "icons")));
    }

    /// <summary>
    /// The last case goes into ui and then up two levels, which ends in the data folder above the
    /// cache.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData("../..")]
    [InlineData("/")]
    [InlineData("ui/../../")]
    public void ClearOfAFolderOutsideTheCacheIsRefusedAndDeletesNothing(string directory)
    {
        Seed("ui/keep.bin");
        string outside = Path.Combine(data.Path, "precious.txt");
        File.WriteAllText(outside, "keep");

        var refused = Assert.Throws<UnauthorizedAccessException>(() => Cache.Clear(directory));

        Assert.Equal(PathGuard.EscapeMessage + directory, refused.Message);
        Assert.True(File.Exists(outside));
        // The refusal has to come before any deletion, so the entry inside the cache survives as
        // well as the file outside.
        Assert.Equal(new[] { "ui/keep.bin" }, RemainingFiles());
    }

    [Fact]
    public void ClearLeavesLinkedFoldersAndWhatTheyPointAt()
    {
        string elsewhere = Path.Combine(data.Path, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        File.WriteAllText(Path.Combine(elsewhere, "precious.txt"), "keep");
        Seed("own.bin");
        // The link lies inside the cache but points to a folder beside it, so a recursive delete
        // that followed it would remove precious.txt.
        Directory.CreateSymbolicLink(Path.Combine(Root, "link"), elsewhere);

        Cache.Clear("");

        Assert.True(File.Exists(Path.Combine(elsewhere, "precious.txt")));
        // The cache's own file must be gone, which shows that the link was passed over and did not
        // stop the clearing.
        Assert.False(File.Exists(Path.Combine(Root, "own.bin")));
    }
}
