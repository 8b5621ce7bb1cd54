/*
 * Tests LogFilePruning.Prune, which deletes the oldest log files of a folder by count and total
 * size. The tests fill a temporary folder, prune it with LogInterface.LogFilePattern and compare
 * what is left. File names carry their time in zero-padded digits, so ordinal name order is also
 * age order. The last test takes its names from LogInterface.OpenNewLogFile, which ties the naming
 * to the pruning.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using Xunit;

namespace Nimbo.Tests.Logging;

public sealed class LogFilePruningTests : IDisposable
{
    private const long MiB = 1024 * 1024;
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static string Name(int i) => $"logfile.2024-05-01-13-45-{i:00}.txt";

    // Each case: sizes of the old log files, oldest first, and the indexes expected to stay.
    public static IEnumerable<object[]> Cases => new[]
    {
        new object[] { Enumerable.Repeat(10L, 12).ToArray(), Enumerable.Range(3, 9).ToArray() },
        new object[] { Enumerable.Repeat(30 * MiB, 9).ToArray(), new[] { 7, 8 } },
        new object[] { new[] { 5L, 80 * MiB }, new[] { 1 } },
        new object[] { new[] { 80 * MiB }, new[] { 0 } },
        new object[] { new[] { 1L, 50 * MiB, 1L }, new[] { 1, 2 } },
        new object[] { new[] { 1L, 50 * MiB - 1, 1L }, new[] { 0, 1, 2 } },
        new object[] { Array.Empty<long>(), Array.Empty<int>() },
    };

    /// <summary>
    /// Nine files may stay, so twelve small ones lose the oldest three. The size rows fit a rule
    /// that keeps a file while the newer ones total at most 50 MiB: with 30 MiB each, the third
    /// newest has 60 MiB after it and goes. The newest stays even at 80 MiB.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void KeepsTheNewestWithinCountAndSize(long[] sizes, int[] kept)
    {
        for (int i = 0; i < sizes.Length; i++)
        {
            // Sparse files: the length counts, not the disk.
            using FileStream file = File.Create(folder[Name(i)]);
            file.SetLength(sizes[i]);
        }

        LogFilePruning.Prune(folder.Path, LogInterface.LogFilePattern);

        string[] left = Directory.GetFiles(folder.Path).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray()!;
        Assert.Equal(kept.Select(Name).ToArray(), left);
    }

    [Fact]
    public void OtherNamesAndSubfoldersAreLeftAlone()
    {
        for (int i = 0; i < 12; i++)
            File.WriteAllText(folder[Name(i)], "x");
        File.WriteAllText(folder["notes.txt"], "x");
        File.WriteAllText(folder["logfile.txt.bak"], "x");
        // This name matches the pattern, so only its place in a subfolder keeps it from being
        // pruned.
        folder.Write("old/" + Name(0), new byte[] { 1 });

        LogFilePruning.Prune(folder.Path, LogInterface.LogFilePattern);

        Assert.True(File.Exists(folder["notes.txt"]));
        Assert.True(File.Exists(folder["logfile.txt.bak"]));
        Assert.True(File.Exists(folder["old/" + Name(0)]));
        Assert.Equal(9, Directory.GetFiles(folder.Path, LogInterface.LogFilePattern).Length);
    }

    [Fact]
    public void FilesOpenedWithinOneSecondGetTheirOwnNamesThatPruneOldestFirst()
    {
        // All files share one fixed time, so OpenNewLogFile itself has to make the names differ.
        var now = new DateTime(2024, 5, 1, 13, 45, 7);
        var paths = new List<string>();
        for (int i = 0; i < 11; i++)
        {
            using FileStream file = LogInterface.OpenNewLogFile(folder.Path, now, out string path);
            file.WriteByte((byte)i);
            paths.Add(path);
        }

        Assert.Equal(11, paths.Distinct().Count());
        // Each file still holds its own single byte, so no later open reused an earlier file.
        Assert.All(paths, p => Assert.Equal(new byte[] { (byte)paths.IndexOf(p) }, File.ReadAllBytes(p)));
        LogFilePruning.Prune(folder.Path, LogInterface.LogFilePattern);
        Assert.Equal(paths.Skip(2).Select(Path.GetFileName), Directory.GetFiles(folder.Path).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal));
    }
}
