/*
 * Pins down how Hash128 turns text into bytes and words, and back. Parsing is checked by round
 * trips through ToString and ToBytes, the word layout by building a hash from four known words,
 * and Compute by a known MD5 digest.
 */
using System;
using Xunit;

namespace NimboEngine.Tests.Services;

public class Hash128Tests
{
    [Theory]
    [InlineData("00112233445566778899aabbccddeeff", "00112233445566778899aabbccddeeff")]
    [InlineData("00112233445566778899AABBCCDDEEFF", "00112233445566778899aabbccddeeff")]
    [InlineData("abc", "abc00000000000000000000000000000")]
    [InlineData("", "00000000000000000000000000000000")]
    public void Parse_reads_the_digits_in_byte_order(string text, string expected)
    {
        Hash128 hash = Hash128.Parse(text);

        Assert.Equal(expected, hash.ToString());
        Assert.Equal(hash, Hash128.Parse(hash.ToString()));
        Assert.Equal(hash, Hash128.FromBytes(hash.ToBytes()));
    }

    [Theory]
    [InlineData("00112233445566778899aabbccddeeff0")]
    [InlineData("xyz")]
    [InlineData("0011 22")]
    public void Parse_refuses_what_is_no_hash_text(string text) =>
        Assert.Throws<FormatException>(() => Hash128.Parse(text));

    [Fact]
    public void Words_hold_the_bytes_little_endian_and_zero_is_invalid()
    {
        // Each word is stored low byte first, so 0x33221100 gives the bytes 00 11 22 33 and the
        // digits "00112233".
        var hash = new Hash128(0x33221100u, 0x77665544u, 0xbbaa9988u, 0xffeeddccu);

        Assert.Equal("00112233445566778899aabbccddeeff", hash.ToString());
        Assert.True(hash.isValid);
        Assert.False(default(Hash128).isValid);
        // Short text is padded with zeros on the right, so this compares first bytes 01 and 00.
        // The first words are 0x00000001 and 0x0000ff00, which compared as plain numbers would
        // give the opposite order.
        Assert.True(Hash128.Parse("01") > Hash128.Parse("00ff"));
    }

    [Fact]
    public void Compute_is_the_md5_of_the_utf8_text() =>
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Hash128.Compute("abc").ToString());
}
