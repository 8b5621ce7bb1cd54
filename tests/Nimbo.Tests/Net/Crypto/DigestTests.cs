/*
 * Checks the digest and encoding helpers: MD5, Base64, two 32-bit string hashes and a keyed digest
 * built on MD5. Nearly all of it compares results with fixed values, and the rest pins down edge
 * cases such as malformed text, characters outside ASCII and input that is too long or too short.
 * The tests share no state.
 */
using System;
using System.Text;
using Lua4Nimbo.Crypto;
using Xunit;
using CryptoMD5 = Lua4Nimbo.Crypto.MD5;

namespace Nimbo.Tests.Net.Crypto;

public class DigestTests
{
    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("a", "0cc175b9c0f1b6a831c399e269772661")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("message digest", "f96b697d7cb7938d525a2f31aaf161d0")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "c3fcd3d76192e4007dfb496cca67e13b")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789", "d16d604df7ca152656fd5eb070dd5976")]
    [InlineData("12345678901234567890123456789012345678901234567890123456789012345678901234567890", "57edf4a22be3c955ac49da2e2107b67a")]
    public void Md5MatchesPublishedSuite(string input, string expected)
    {
        // One object serves both calls, so the second result also shows that the first left
        // nothing behind.
        var md5 = new CryptoMD5();
        byte[] raw = Encoding.ASCII.GetBytes(input);
        Assert.Equal(expected, md5.ToHexString(raw));
        Assert.Equal(Convert.FromHexString(expected), md5.ToBytes(raw));
    }

    [Fact]
    public void HexTextIsLowerCaseTwoDigitsPerByte()
    {
        // The bytes 0x00 and 0x0f would shorten the text if leading zeros were dropped, and 0xa0
        // and 0xff would show upper-case letters.
        Assert.Equal("000fa0ff", CryptoMD5.ByteArrayToString(new byte[] { 0x00, 0x0f, 0xa0, 0xff }));
        Assert.Equal("", CryptoMD5.ByteArrayToString(Array.Empty<byte>()));
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("f", "Zg==")]
    [InlineData("fo", "Zm8=")]
    [InlineData("foo", "Zm9v")]
    [InlineData("foob", "Zm9vYg==")]
    [InlineData("fooba", "Zm9vYmE=")]
    [InlineData("foobar", "Zm9vYmFy")]
    public void Base64MatchesPublishedVectors(string raw, string text)
    {
        // The rows cover each remainder modulo 3: one byte left over ends in "==", two in "=",
        // none in no padding.
        Assert.Equal(text, Base64.Encode(Encoding.ASCII.GetBytes(raw)));
        Assert.Equal(Encoding.ASCII.GetBytes(raw), Base64.Decode(text));
    }

    [Fact]
    public void Base64UsesPlusAndSlashAndRefusesOtherText()
    {
        // The bits of fb ff split into the 6-bit groups 62, 63 and 60, which are '+', '/' and '8';
        // this covers the two symbols that URL-safe Base64 replaces.
        Assert.Equal("+/8=", Base64.Encode(new byte[] { 0xfb, 0xff }));
        Assert.Throws<FormatException>(() => Base64.Decode("Zm9v!"));
        // Every character is legal here, but three of them do not make up a group of four.
        Assert.Throws<FormatException>(() => Base64.Decode("Zm9"));
    }

    [Theory]
    [InlineData("", 5381u, 1315423911u)]
    [InlineData("abc", 193485963u, 446371745u)]
    [InlineData("中", 177618u, 2935291921u)]
    [InlineData("Hello, World!", 2531426958u, 2347556785u)]
    [InlineData("héllo wörld", 1259250924u, 1150839882u)]
    [InlineData("游戏服务器", 201122434u, 1754511897u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 885799134u, 3757047352u)]
    public void StringHashesTakeTheLowByteOfEachCodeUnit(string text, uint djb, uint js)
    {
        // The DJB column starts at 5381 and, per character, multiplies by 33 and adds the low
        // byte, wrapping at 32 bits. For "中" (U+4E2D) that is 5381 * 33 + 0x2D = 177618.
        Assert.Equal(djb, DJBHash.Sum(text));
        Assert.Equal(js, JSHash.Sum(text));
    }

    [Fact]
    public void NonAsciiCharacterHashesLikeItsLowByte()
    {
        // U+4E2D and '-' (U+002D) share the low byte 2D, so hashing whole code units or UTF-8
        // bytes would break this equality.
        Assert.Equal(DJBHash.Sum("-"), DJBHash.Sum("中"));
        Assert.Equal(JSHash.Sum("-"), JSHash.Sum("中"));
    }

    [Theory]
    // MD5 over x|y three times, folded by XOR of its halves; values from an independent implementation.
    [InlineData("0001020304050607", "08090a0b0c0d0e0f", "fa7f664251ac3c8c")]
    [InlineData("0000000000000000", "0000000000000000", "54ffbebd728133f0")]
    [InlineData("6162636465666768", "3132333435363738", "b390b2dafc9e40da")]
    public void KeyedDigestMatchesServerConstruction(string x, string y, string expected)
    {
        // MD5 gives 16 bytes, and XOR of the two halves leaves the 8 bytes compared here.
        byte[] digest = new HMAC_MD5().HMAC(Convert.FromHexString(x), Convert.FromHexString(y));
        Assert.Equal(expected, Convert.ToHexStringLower(digest));

        // Bytes past the eighth take no part.
        byte[] x9 = Convert.FromHexString(x + "ff");
        byte[] y9 = Convert.FromHexString(y + "ee");
        // The two extra bytes differ from each other, and a new object is used so that only the
        // input can matter.
        Assert.Equal(digest, new HMAC_MD5().HMAC(x9, y9));
    }

    [Fact]
    public void KeyedDigestRefusesShortInput()
    {
        // Each argument is shortened in turn, which shows that both need eight bytes.
        Assert.Throws<IndexOutOfRangeException>(() => new HMAC_MD5().HMAC(new byte[7], new byte[8]));
        Assert.Throws<IndexOutOfRangeException>(() => new HMAC_MD5().HMAC(new byte[8], new byte[7]));
    }
}
