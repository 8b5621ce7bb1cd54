/*
 * Builds update packages in memory and supplies the bounded waits and the tree comparison that the
 * download tests rely on. Pack runs the real packer over a temporary folder, while Craft writes
 * the same layout by hand. A test usually serves the bytes, passes its request through Finish and
 * then compares the saved folder with AssertTree.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Security.Cryptography;
using System.Text;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using Valtoro.Update;
using Xunit;

namespace Nimbo.Tests.Update;

/// <summary>Packages made for the downloader tests, and the waits the tests share.</summary>
internal static class PackageFixtures
{
    /// <summary>A small tree: files at two depths, an empty file, non-ASCII names.</summary>
    public static readonly (string Path, byte[] Content)[] Tree =
    {
        ("a.txt", Encoding.ASCII.GetBytes("abc")),
        ("big.bin", Enumerable.Range(0, 20000).Select(i => (byte)(i * 31 + 7)).ToArray()),
        ("sub/empty.dat", Array.Empty<byte>()),
        ("sub/deeper/数据.json", Encoding.UTF8.GetBytes("{\"level\":3,\"name\":\"雲\"}")),
        ("z.bin", Enumerable.Range(0, 5000).Select(i => (byte)(i ^ 0x5A)).ToArray()),
    };

    /// <summary>
    /// The package is written beside the source folder, not inside it, so it can't become part of
    /// its own input. A null result from the packer means success, and the file is deleted even
    /// when that assertion fails.
    /// </summary>
    public static byte[] Pack(IEnumerable<(string Path, byte[] Content)> files)
    {
        using var source = new TempFolder();
        foreach ((string path, byte[] content) in files)
            source.Write(path, content);
        string package = source["../" + Guid.NewGuid().ToString("N") + ".pkg"];
        try
        {
            Assert.Null(PackageManager.Pack(source.Path, package, out _, out _));
            return File.ReadAllBytes(package);
        }
        finally
        {
            File.Delete(package);
        }
    }

    /// <summary>A package with exactly these entries (paths as given, digests of the contents), laid out as the packer does.</summary>
    public static byte[] Craft(params (string Path, byte[] Content)[] files)
    {
        // The paths go in unchecked, so a test can craft entries that no real folder would give.
        byte[][] paths = files.Select(f => Encoding.UTF8.GetBytes(f.Path)).ToArray();
        // The 5 is the four-byte size field plus the one-byte terminator. One file a.txt holding
        // abc gives 5 + (1 + 5 + 24) = 35, so its data runs from 35 to 38.
        long headerSize = 5 + paths.Sum(p => PackageHeader.EntrySize(p.Length));
        var header = new byte[headerSize];
        BitConverter.TryWriteBytes(header, (int)headerSize);
        int at = 4;
        // Offsets count from the start of the package, not from the end of the header. The
        // terminator is never written: it is the last byte of the new array, which is already
        // zero.
        long offset = headerSize;
        for (int i = 0; i < files.Length; i++)
        {
            at += PackageHeader.WriteEntry(header.AsSpan(at), paths[i], MD5.HashData(files[i].Content), (int)offset, (int)(offset + files[i].Content.Length));
            offset += files[i].Content.Length;
        }

        return header.Concat(files.SelectMany(f => f.Content)).ToArray();
    }

    /// <summary>
    /// The size includes its own four bytes and the terminator, so it is also the offset of the
    /// first file's data.
    /// </summary>
    public static int HeaderSize(byte[] package) => BitConverter.ToInt32(package, 0);

    /// <summary>
    /// Only the end of the request is checked, not its success: callers must look at the exception
    /// themselves.
    /// </summary>
    public static T Finish<T>(T request) where T : UpdateRequestBase
    {
        Assert.True(request.WaitForEnd(TimeSpan.FromSeconds(60)), "the download did not end");
        Assert.False(request.keepWaiting);
        return request;
    }

    /// <summary>
    /// Extra files in the folder go unnoticed, since only the listed ones are read.
    /// </summary>
    public static void AssertTree(string folder, IEnumerable<(string Path, byte[] Content)> files)
    {
        foreach ((string path, byte[] content) in files)
            Assert.Equal(content, File.ReadAllBytes(Path.Combine(folder, path)));
    }

    /// <summary>Waits (bounded) until the condition holds; the tests use it to act in the middle of a transfer.</summary>
    public static void WaitUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out waiting until " + what);
            System.Threading.Thread.Sleep(2);
        }
    }
}
