/*
 * Checks the binary entry list of a package header by writing entries, parsing them back and
 * feeding the parser broken input. An entry is a length-prefixed UTF-8 path, a 16-byte digest and
 * two 32-bit offsets, and a zero length ends the list. Parse adds to a list owned by the caller,
 * so entries read before an exception stay visible.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text;
using Valtoro.Update;
using Xunit;

namespace Nimbo.Tests.Update;

public class PackageHeaderTests
{
    [Fact]
    public void ParsesWhatItWritesAndIgnoresBytesAfterTheTerminator()
    {
        byte[] md5 = Enumerable.Range(1, 16).Select(i => (byte)i).ToArray();
        var bytes = new byte[512];
        int at = PackageHeader.WriteEntry(bytes, Encoding.UTF8.GetBytes("dir/ünï.txt"), md5, 100, 250);
        // A 300-byte path needs a two-byte length prefix, and equal offsets describe an empty
        // file.
        at += PackageHeader.WriteEntry(bytes.AsSpan(at), Encoding.UTF8.GetBytes(new string('x', 300)), md5, 250, 250);
        bytes[at] = 0;
        bytes[at + 1] = 0x7F; // would be another entry if the terminator were not the end

        var entries = new List<UpdatePackageRequest.FileHeader>();
        PackageHeader.Parse(bytes.AsSpan(0, at + 2), entries);
        Assert.Equal(2, entries.Count);
        Assert.Equal(("dir/ünï.txt", 100, 250), (entries[0].relativePath, entries[0].start, entries[0].end));
        Assert.Equal(md5, entries[0].md5);
        Assert.Equal((300, 250, 250), (entries[1].relativePath.Length, entries[1].start, entries[1].end));
        Assert.Equal(2 + 300 + 24, PackageHeader.EntrySize(300));
    }

    [Theory]
    [InlineData("")]                                   // no terminator
    [InlineData("0561")]                               // path cut short
    [InlineData("0161" + "00112233")]                  // digest cut short
    [InlineData("80")]                                 // length prefix cut short
    public void TruncatedHeaderFails(string hex)
    {
        // Every row ends in the middle of something the parser still needs, so running out of
        // bytes must be an error and not a quiet end of the list.
        Assert.Throws<EndOfStreamException>(() => PackageHeader.Parse(Convert.FromHexString(hex), new List<UpdatePackageRequest.FileHeader>()));
    }

    [Theory]
    [InlineData("808080808001")]                       // six prefix bytes
    [InlineData("ffffffff0f")]                          // beyond int32
    public void MalformedLengthPrefixFails(string hex)
    {
        // The added zero byte keeps the input from simply ending after the prefix. The second row
        // carries 32 one-bits, 4294967295, which does not fit a positive int.
        Assert.Throws<InvalidDataException>(() => PackageHeader.Parse(Convert.FromHexString(hex + "00"), new List<UpdatePackageRequest.FileHeader>()));
    }

    [Fact]
    public void EntriesBeforeAFailureAreKept()
    {
        var bytes = new byte[64];
        int at = PackageHeader.WriteEntry(bytes, "a"u8, new byte[16], 30, 31);
        var entries = new List<UpdatePackageRequest.FileHeader>();
        // The first entry takes 1 + 1 + 24 = 26 bytes, so at is 26. Byte 26 becomes a path length
        // of 5 with only one byte after it, which makes the second entry fail once the first is
        // complete.
        Assert.Throws<EndOfStreamException>(() => PackageHeader.Parse(bytes.AsSpan(0, at + 2).ToArray().Select((b, i) => i == at ? (byte)5 : b).ToArray(), entries));
        Assert.Equal("a", Assert.Single(entries).relativePath);
    }
}
