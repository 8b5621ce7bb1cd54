/*
 * Runs PackDirectory over small temporary folders and compares the package with exact bytes, sizes
 * or log lines. Failures are reported as one logged error rather than an exception, so those tests
 * capture the log and then look at what is left on disk. The last test sends a packed tree through
 * the downloader to show that both sides agree on the format.
 */
using System;
using System.IO;
using System.Linq;
using System.Text;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using NimboEngine;
using Valtoro.Update;
using Xunit;

namespace Nimbo.Tests.Update;

public class PackageManagerTests
{
    /// <summary>
    /// Size field, two entries, terminator, then data. The header is 4 + 30 + 34 + 1 = 69 bytes,
    /// stored little-endian as 45000000. The file a.txt runs from 69 to 72, and the empty b.bin
    /// starts and ends at 72.
    /// </summary>
    private static readonly byte[] WorkedExample = Convert.FromHexString(
        "45000000" +
        "05" + "612e747874" + "900150983cd24fb0d6963f7d28e17f72" + "45000000" + "48000000" +
        "09" + "7375622f622e62696e" + "d41d8cd98f00b204e9800998ecf8427e" + "48000000" + "48000000" +
        "00" + "616263");

    /// <summary>
    /// Stored paths are relative to the folder, so trailing separators must not shift where they
    /// are cut.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("/")]
    [InlineData("//")]
    public void PacksTheWorkedExampleByteForByteWithOrWithoutTrailingSeparator(string suffix)
    {
        using var folder = new TempFolder();
        folder.Write("in/a.txt", Encoding.ASCII.GetBytes("abc"));
        folder.Write("in/sub/b.bin", Array.Empty<byte>());
        PackageManager.PackDirectory(folder["in"] + suffix, folder["out/p.pkg"]);
        Assert.Equal(WorkedExample, File.ReadAllBytes(folder["out/p.pkg"]));
    }

    [Fact]
    public void EmptyFolderPacksIntoFiveBytes()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder["in"]);
        PackageManager.PackDirectory(folder["in"], folder["p.pkg"]);
        // With no entries only the four-byte size, 5, and the terminator remain.
        Assert.Equal(new byte[] { 5, 0, 0, 0, 0 }, File.ReadAllBytes(folder["p.pkg"]));
    }

    [Theory]
    [InlineData(200, 1, "c801")]
    [InlineData(127, 1, "7f")]
    [InlineData(128, 1, "8001")]
    [InlineData(60, 3, "b401")] // 60 characters of three UTF-8 bytes each: 180 bytes
    public void PathLengthPrefixCountsUtf8Bytes(int characters, int bytesPerCharacter, string prefix)
    {
        using var folder = new TempFolder();
        string name = new string(bytesPerCharacter == 1 ? 'n' : '界', characters);
        folder.Write("in/" + name, new byte[] { 1 });
        PackageManager.PackDirectory(folder["in"], folder["p.pkg"]);
        byte[] package = File.ReadAllBytes(folder["p.pkg"]);
        // The prefix holds seven bits per byte, lowest first, with the high bit set when another
        // byte follows. For 200 that is 72 + 128 = c8, then 01. It starts at byte 4, right after
        // the header size, and the path follows it directly.
        Assert.Equal(prefix, Convert.ToHexStringLower(package, 4, prefix.Length / 2));
        Assert.Equal(name, Encoding.UTF8.GetString(package, 4 + prefix.Length / 2, characters * bytesPerCharacter));
    }

    [Fact]
    public void MissingFolderIsLoggedAndTouchesNothing()
    {
        using var folder = new TempFolder();
        string old = folder.Write("p.pkg", new byte[] { 9 });
        using var log = new LogCapture();
        // The folder is checked before the target is touched, so the old package keeps its one
        // byte.
        PackageManager.PackDirectory(folder["absent"], old);

        var line = Assert.Single(log.Lines);
        Assert.Equal((LogType.Error, $"Directory does not exist: {folder["absent"]}"), line);
        Assert.Equal(new byte[] { 9 }, File.ReadAllBytes(old));
    }

    [Fact]
    public void ReplacesAnOldPackageAndNeverPacksItself()
    {
        using var folder = new TempFolder();
        folder.Write("a.txt", Encoding.ASCII.GetBytes("abc"));
        string package = folder.Write("sub/b.bin", Array.Empty<byte>());
        // The package's path is inside the packed folder and, on the first run, is one of its files.
        PackageManager.PackDirectory(folder.Path, package);
        // The second run meets a real package at the target path. Packing it as input would add a
        // second entry and make the result longer than the 38 bytes expected below.
        PackageManager.PackDirectory(folder.Path, package);
        byte[] bytes = File.ReadAllBytes(package);
        Assert.Equal(4 + 1 + 5 + 24 + 1 + 3, bytes.Length);
        Assert.Equal("a.txt", System.Text.Encoding.ASCII.GetString(bytes, 5, 5));
        // This also shows that no temporary file stays behind in the packed folder.
        Assert.Equal(new[] { "a.txt", "sub" }, Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void FileTooLargeIsRefusedAndLeavesNoPackage()
    {
        using var folder = new TempFolder();
        folder.Write("in/small.txt", new byte[] { 1 });
        // A length equal to int.MaxValue is already refused; one byte less passes this check, as
        // the next test shows.
        string huge = Sparse(folder["in/zz.bin"], int.MaxValue);
        string old = folder.Write("p.pkg", new byte[] { 9 });
        using var log = new LogCapture();
        PackageManager.PackDirectory(folder["in"], old);

        Assert.Equal((LogType.Error, $"File {huge} is too large 2147483647, max is 2147483647"), Assert.Single(log.Lines));
        // Unlike a missing folder, a refused file costs the old package: neither it nor a partial
        // new one may remain.
        Assert.False(File.Exists(old));
        Assert.Equal(new[] { "in" }, Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void PackageTooLargeIsRefused()
    {
        using var folder = new TempFolder();
        // The largest file that passes its own check still makes the package too large with its header.
        Sparse(folder["in/a.bin"], int.MaxValue - 1);
        using var log = new LogCapture();
        PackageManager.PackDirectory(folder["in"], folder["p.pkg"]);
        // The cast makes the sum a long, since 35 header bytes plus 2147483646 data bytes is
        // 2147483681, beyond an int.
        long length = 4 + 1 + 5 + 24 + 1 + (long)int.MaxValue - 1;
        Assert.Equal((LogType.Error, $"Package is too large {length}, max is 2147483647"), Assert.Single(log.Lines));
        Assert.False(File.Exists(folder["p.pkg"]));
    }

    [Fact]
    public void ALinkedFileIsPackedAsTheFileItPointsTo()
    {
        using var folder = new TempFolder();
        string target = folder.Write("elsewhere/real.bin", Encoding.ASCII.GetBytes("the whole content"));
        Directory.CreateDirectory(folder["in"]);
        File.CreateSymbolicLink(folder["in/link.bin"], target);
        // The plain copy has the same relative name as the link, so the two packages can be
        // compared whole. Taking the link's own size or path instead of its target would change
        // the offsets or the data.
        folder.Write("plain/link.bin", Encoding.ASCII.GetBytes("the whole content"));

        PackageManager.PackDirectory(folder["in"], folder["linked.pkg"]);
        PackageManager.PackDirectory(folder["plain"], folder["plain.pkg"]);

        Assert.Equal(File.ReadAllBytes(folder["plain.pkg"]), File.ReadAllBytes(folder["linked.pkg"]));
    }

    [Theory]
    [InlineData(true, "Folder {in}/sub is a symbolic link; link the files, not the folder, or copy it in")]
    [InlineData(false, "File {in}/gone.bin is a symbolic link to nothing")]
    public void LinksThatCannotBePackedAreRefusedAndLeaveNoPackage(bool folderLink, string message)
    {
        using var folder = new TempFolder();
        folder.Write("in/a.txt", new byte[] { 1 });
        if (folderLink)
        {
            folder.Write("elsewhere/b.txt", new byte[] { 2 });
            Directory.CreateSymbolicLink(folder["in/sub"], folder["elsewhere"]);
        }
        else
        {
            File.CreateSymbolicLink(folder["in/gone.bin"], folder["missing.bin"]);
        }
        using var log = new LogCapture();

        PackageManager.PackDirectory(folder["in"], folder["p.pkg"]);

        // The packer reports full paths, so the placeholder is filled with the full path of the
        // folder.
        Assert.Equal((LogType.Error, message.Replace("{in}", Path.GetFullPath(folder["in"]))), Assert.Single(log.Lines));
        Assert.False(File.Exists(folder["p.pkg"]));
    }

    [Fact]
    public void PackedTreeComesBackWholeThroughTheDownloader()
    {
        byte[] package = PackageFixtures.Pack(PackageFixtures.Tree);
        using var server = new ServedFile(package);
        using var save = new TempFolder();
        UpdatePackageRequest request = PackageFixtures.Finish(new UpdatePackageRequest(server.Url, save.Path, 0));
        Assert.Null(request.exception);
        PackageFixtures.AssertTree(save.Path, PackageFixtures.Tree);
        // Data order puts the files of a folder before those of its subfolders, so z.bin comes
        // ahead of sub although Tree lists it last. The cut points and resume offsets of other
        // tests depend on this order.
        Assert.Equal(
            new[] { "a.txt", "big.bin", "z.bin", "sub/empty.dat", "sub/deeper/数据.json" },
            request.Headers.Select(h => h.relativePath));
    }

    /// <summary>
    /// Sets a length without writing data, which lets the size limits be tested without producing
    /// two gigabytes of content. CreateNew fails if the file already exists, and the path is
    /// returned for use in expected messages.
    /// </summary>
    private static string Sparse(string path, long length)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var stream = new FileStream(path, FileMode.CreateNew);
        stream.SetLength(length);
        return path;
    }
}
