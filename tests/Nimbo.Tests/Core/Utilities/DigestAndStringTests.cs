/*
 * Fixes the exact output of the MD5, string and regex-capture helpers. The digest must be the same
 * upper-case hex for a text, its UTF-8 bytes and a file holding them. Joining and dumping are
 * compared with literal results, including null parts and ranges that run past the end. The
 * temporary folder serves the file digests and is removed when the test is disposed.
 */
using System;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using SystemExt;
using Nimbo.TestSupport;
using Xunit;

namespace Nimbo.Tests.Core.Utilities;

public sealed class DigestAndStringTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData("abc", "900150983CD24FB0D6963F7D28E17F72")]
    [InlineData("", "D41D8CD98F00B204E9800998ECF8427E")]
    [InlineData("中", "AED1DFBC31703955E64806B799B67645")]
    public void DigestOfTextBytesAndFileAgreeInUpperCaseHex(string text, string expected)
    {
        byte[] bytes = System.Text.Encoding.UTF8.GetBytes(text);
        string path = _dir["f.bin"];
        File.WriteAllBytes(path, bytes);

        // The text overload has to encode as UTF-8: 中 is three bytes there, and another encoding
        // would give another digest.
        Assert.Equal(expected, MD5Helper.ComputeHash(text));
        Assert.Equal(expected, MD5Helper.ComputeHash(bytes));
        Assert.Equal(expected, MD5Helper.ComputeFileHash(path));
    }

    [Fact]
    public void DigestOfMissingFileFails()
    {
        Assert.Throws<FileNotFoundException>(() => MD5Helper.ComputeFileHash(_dir["missing"]));
    }

    [Fact]
    public void BuildStringGivesTwoUpperCaseDigitsPerByte()
    {
        Assert.Equal("000AFF7F", MD5Helper.BuildString([0x00, 0x0A, 0xFF, 0x7F]));
        Assert.Equal("", MD5Helper.BuildString([]));
    }

    /// <summary>
    /// A null part counts as empty text but keeps its separators, so a, null, c gives "a//c". A
    /// null separator joins the parts directly.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b", "c" }, "/", "a/b/c")]
    [InlineData(new string[0], "/", "")]
    [InlineData(new[] { "only" }, ", ", "only")]
    [InlineData(new[] { "a", null, "c" }, "/", "a//c")]
    [InlineData(new[] { null, "b" }, "-", "-b")]
    [InlineData(new[] { "a", "b" }, null, "ab")]
    public void StringJoin(string?[] parts, string? separator, string expected)
    {
        Assert.Equal(expected, StringHelper.StringJoin(parts, separator));
    }

    [Fact]
    public void DumpBreaksTheLineAfterEverySixteenthByteButNotTheLast()
    {
        // A zero byte prints as "00x". The break is written only when another byte follows, so 16
        // and 32 bytes end without one.
        string sixteen = string.Concat(Enumerable.Repeat("00x", 16));
        Assert.Equal(sixteen + "\n00x", StringHelper.DumpToHexString(new byte[17]));
        Assert.Equal(sixteen, StringHelper.DumpToHexString(new byte[16]));
        Assert.Equal(sixteen + "\n" + sixteen, StringHelper.DumpToHexString(new byte[32]));
    }

    /// <summary>
    /// Bytes print in decimal, padded to two digits: 5 becomes 05x and 200 becomes 200x. A length
    /// past the end is cut short, and a start at or beyond the end, or a length of zero or less,
    /// gives an empty string.
    /// </summary>
    [Theory]
    [InlineData(0, 3, "05x200x00x")]
    [InlineData(1, 1, "200x")]
    [InlineData(2, 10, "00x")]
    [InlineData(3, 1, "")]
    [InlineData(9, 1, "")]
    [InlineData(1, 0, "")]
    [InlineData(1, -4, "")]
    public void DumpIsDecimalWithAnXAndStopsAtTheEnd(int start, int length, string expected)
    {
        Assert.Equal(expected, StringHelper.DumpToHexString(new byte[] { 5, 200, 0 }, start, length));
    }

    [Fact]
    public void DumpCountsLineBreaksFromItsOwnStart()
    {
        byte[] bytes = new byte[20];
        // Indices 3 to 18 fill the first line and index 19 begins the second. Counting from the
        // start of the array would break after index 15, with 13 bytes on the line.
        string dump = StringHelper.DumpToHexString(bytes, 3, 17);
        Assert.Equal(string.Concat(Enumerable.Repeat("00x", 16)) + "\n00x", dump);
    }

    [Fact]
    public void DumpRefusesANegativeStart()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => StringHelper.DumpToHexString(new byte[4], -1, 2));
    }

    [Fact]
    public void CapturesEnumerateAfreshAndResetStartsOver()
    {
        // The group sits inside a repeated part, so one match leaves three captures in it.
        Match match = Regex.Match("a1b22c333", @"(?:[a-z](\d+))+");
        RegexHelper.CaptureEnumerable captures = RegexHelper.ToEnumerable(match.Groups[1].Captures);

        Assert.Equal(["1", "22", "333"], captures);
        // A second pass over the same value must begin at the first capture again.
        Assert.Equal(["1", "22", "333"], captures.ToArray());

        using RegexHelper.CaptureEnumerable.Enumerator e = captures.GetEnumerator();
        Assert.True(e.MoveNext());
        Assert.True(e.MoveNext());
        Assert.Equal("22", e.Current);
        // Reset goes back to before the first capture, so MoveNext has to run before Current is
        // read.
        e.Reset();
        Assert.True(e.MoveNext());
        Assert.Equal("1", e.Current);
    }

    [Fact]
    public void NoCapturesGiveAnEmptySequence()
    {
        // The optional group takes no part in the match at the start of "xyz", so it has no
        // captures.
        Match match = Regex.Match("xyz", @"(\d)?");
        Assert.Empty(RegexHelper.ToEnumerable(match.Groups[1].Captures));
    }
}
