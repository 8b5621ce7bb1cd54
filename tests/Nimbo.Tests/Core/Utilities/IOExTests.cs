/*
 * Runs the IOEx file helpers on a real temporary folder and checks many of the results through
 * File and Directory directly. WriteAllText, WriteAllBytes and FileMove create missing parent
 * folders, whereas CreateFile, AppendAllText and FileDelete throw when the folder is absent.
 * Writes replace the target whole or leave it as it was, and must not leave a temporary file
 * behind. The remaining tests fix path splitting, folder moves and deletes, and recursive file
 * search.
 */
using System;
using System.IO;
using System.Linq;
using System.Text;
using Nimbo.TestSupport;
using Xunit;

namespace Nimbo.Tests.Core.Utilities;

public sealed class IOExTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("plain")]
    [InlineData("中文 and ünïcödé\r\nline two")]
    [InlineData("")]
    public void TextRoundTripsAsUtf8WithoutBomIntoNewFolders(string text)
    {
        string path = _dir["new/deeper/file.txt"];
        IOEx.WriteAllText(path, text);

        byte[] raw = File.ReadAllBytes(path);
        // A byte order mark would add three bytes in front, so the empty text must give an empty
        // file.
        Assert.Equal(new UTF8Encoding(false).GetBytes(text), raw);
        Assert.Equal(text, IOEx.ReadAllText(path));
    }

    [Fact]
    public void ReadingDropsAByteOrderMarkAndSharesTheFileWithAWriter()
    {
        string path = _dir["bom.txt"];
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        using FileStream writer = new(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);

        // The writer is still open here, so the read must not demand the file for itself.
        Assert.Equal("hi", IOEx.ReadAllText(path));
    }

    [Fact]
    public void WritesReplaceTheWholeFileAndLeaveNoTemporaryFiles()
    {
        string path = _dir["sub/data.bin"];
        IOEx.WriteAllBytes(path, [1, 2, 3, 4, 5, 6]);
        // A shorter second write would expose old content left in place: without replacement, the
        // bytes 2 to 6 would still follow.
        IOEx.WriteAllBytes(path, [9]);
        IOEx.WriteAllText(path, "ok");

        Assert.Equal("ok", IOEx.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_dir["sub"]));
    }

    [Fact]
    public void WriteThatFailsLeavesTheOldFileAndNoTemporaryFile()
    {
        // A folder standing at the target path cannot be replaced by a file, which forces the
        // write to fail.
        string folderInTheWay = _dir["target"];
        Directory.CreateDirectory(folderInTheWay);

        Assert.ThrowsAny<IOException>(() => IOEx.WriteAllBytes(folderInTheWay, [1]));
        Assert.Empty(Directory.GetFiles(_dir.Path));
    }

    [Fact]
    public void NameAtTheLengthLimitIsStillWrittenWhole()
    {
        // This name has no room left: a temporary name made by adding to it would pass the limit
        // and the write would fail.
        string path = _dir[new string('n', 255)];
        IOEx.WriteAllBytes(path, [7, 8]);
        Assert.Equal([7, 8], IOEx.ReadAllBytes(path));
    }

    /// <summary>
    /// The writers need a parent folder to create. A bare file name has none, and for "/"
    /// GetDirName returns null.
    /// </summary>
    [Theory]
    [InlineData("no-folder.txt")]
    [InlineData("/")]
    public void WriterNeedsAFolderPart(string path)
    {
        Assert.Throws<ArgumentException>(() => IOEx.WriteAllText(path, "x"));
    }

    [Fact]
    public void CreateFileEmptiesButNeedsItsFolder()
    {
        string path = _dir["log.txt"];
        File.WriteAllText(path, "old");
        IOEx.CreateFile(path);
        Assert.Equal(0, new FileInfo(path).Length);

        Assert.Throws<DirectoryNotFoundException>(() => IOEx.CreateFile(_dir["missing/log.txt"]));
    }

    [Fact]
    public void AppendCreatesTheFileButNotItsFolder()
    {
        string path = _dir["append.txt"];
        IOEx.AppendAllText(path, "a");
        IOEx.AppendAllText(path, "é");
        // The expected bytes are one for a and two for é, so neither append may add a byte order
        // mark.
        Assert.Equal(new UTF8Encoding(false).GetBytes("aé"), File.ReadAllBytes(path));

        Assert.Throws<DirectoryNotFoundException>(() => IOEx.AppendAllText(_dir["missing/a.txt"], "a"));
    }

    [Fact]
    public void ExistenceTellsFilesFromFolders()
    {
        IOEx.CreateDir(_dir["a/b"]);
        // Creating a folder that is already there must pass without an error.
        IOEx.CreateDir(_dir["a/b"]);
        IOEx.WriteAllBytes(_dir["a/f"], []);

        Assert.True(IOEx.ExistDir(_dir["a/b"]));
        Assert.False(IOEx.ExistFile(_dir["a/b"]));
        Assert.True(IOEx.ExistFile(_dir["a/f"]));
        Assert.False(IOEx.ExistDir(_dir["a/f"]));
    }

    /// <summary>
    /// The extension runs from the last dot of the file name, so name.tar.gz gives .gz and the dot
    /// in the folder y.d is ignored. A trailing slash means an empty file name.
    /// </summary>
    [Theory]
    [InlineData("/x/y/name.tar.gz", "name.tar.gz", ".gz", "/x/y")]
    [InlineData("/x/y/noext", "noext", "", "/x/y")]
    [InlineData("/x/y.d/noext", "noext", "", "/x/y.d")]
    [InlineData("/x/y/", "", "", "/x/y")]
    [InlineData("/", "", "", null)]
    public void PathParts(string path, string name, string extension, string? folder)
    {
        Assert.Equal(name, IOEx.GetFileName(path));
        Assert.Equal(extension, IOEx.GetExtension(path));
        Assert.Equal(folder, IOEx.GetDirName(path));
    }

    [Fact]
    public void FileMoveCreatesTheTargetFolderAndRefusesAnExistingTarget()
    {
        IOEx.WriteAllText(_dir["from.txt"], "1");
        IOEx.FileMove(_dir["from.txt"], _dir["new/to.txt"]);
        Assert.Equal("1", IOEx.ReadAllText(_dir["new/to.txt"]));
        Assert.False(IOEx.ExistFile(_dir["from.txt"]));

        IOEx.WriteAllText(_dir["other.txt"], "2");
        Assert.Throws<IOException>(() => IOEx.FileMove(_dir["other.txt"], _dir["new/to.txt"]));
        // The refused move must not have touched the target, which still holds the text of the
        // first move.
        Assert.Equal("1", IOEx.ReadAllText(_dir["new/to.txt"]));
    }

    [Fact]
    public void DirMoveAndDeleteFollowTheirFlags()
    {
        IOEx.WriteAllText(_dir["d/f.txt"], "x");
        IOEx.CreateDir(_dir["taken"]);
        // Even an empty target folder is refused. The source must stay whole, as the next move
        // uses it.
        Assert.Throws<IOException>(() => IOEx.DirMove(_dir["d"], _dir["taken"]));

        IOEx.DirMove(_dir["d"], _dir["e"]);
        // The folder still holds f.txt, so deleting it without the recursive flag fails.
        Assert.Throws<IOException>(() => IOEx.DirDelete(_dir["e"], false));
        IOEx.DirDelete(_dir["e"], true);
        Assert.False(IOEx.ExistDir(_dir["e"]));
    }

    [Fact]
    public void FileDeleteIgnoresAMissingFileButNotAMissingFolder()
    {
        IOEx.FileDelete(_dir["never.txt"]);
        Assert.Throws<DirectoryNotFoundException>(() => IOEx.FileDelete(_dir["nowhere/never.txt"]));
    }

    /// <summary>
    /// The pattern has to cover the whole name: *.txt leaves out a.txt2. A star also matches names
    /// that begin with a dot, while ? stands for exactly one character.
    /// </summary>
    [Theory]
    [InlineData("*.txt", new[] { "a.txt", "sub/b.txt", "sub/deep/.hidden.txt" })]
    [InlineData("?.txt", new[] { "a.txt", "sub/b.txt" })]
    [InlineData("*", new[] { "a.txt", "a.txt2", "sub/b.txt", "sub/deep/.hidden.txt", "sub/c.dat" })]
    [InlineData("*.none", new string[0])]
    public void GetDirFilesSearchesEverySubfolderWithSimpleWildcards(string pattern, string[] expected)
    {
        foreach (string name in new[] { "a.txt", "a.txt2", "sub/b.txt", "sub/c.dat", "sub/deep/.hidden.txt" })
        {
            IOEx.WriteAllBytes(_dir[name], []);
        }

        string[] found = IOEx.GetDirFiles(_dir.Path, pattern);
        Assert.All(found, f => Assert.StartsWith(_dir.Path, f, StringComparison.Ordinal));
        // The search promises no order, so both sides are sorted by ordinal before they are
        // compared.
        Assert.Equal(
            expected.Select(e => _dir[e]).Order(StringComparer.Ordinal),
            found.Order(StringComparer.Ordinal));
    }
}
