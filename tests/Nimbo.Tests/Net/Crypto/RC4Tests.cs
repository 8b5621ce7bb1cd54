/*
 * Checks the RC4 stream cipher and BuildKeys, which derives a 256-byte key table from an integer
 * seed. An RC4 object carries its keystream position from one Transform call to the next, and many
 * of the tests are about that position: when it advances, by how much, and when a new object is
 * needed to start again. The Keystream helper gives the reference stream for a key, always from
 * its beginning.
 */
using System;
using System.Linq;
using System.Text;
using Lua4Nimbo;
using Xunit;

namespace Nimbo.Tests.Net.Crypto;

public class RC4Tests
{
    private static byte[] Hex(string hex) => Convert.FromHexString(hex);

    /// <summary>
    /// Transform XORs the keystream into the array in place, so an array of zeros comes out as the
    /// keystream itself.
    /// </summary>
    private static byte[] Keystream(byte[] key, int count)
    {
        var data = new byte[count];
        new RC4(key).Transform(data, count);
        return data;
    }

    [Theory]
    // Keys 01 02 03 ... of the given length; published keystream blocks at the given offsets.
    [InlineData(5, 0, "b2396305f03dc027ccc3524a0a1118a8")]
    [InlineData(5, 16, "6982944f18fc82d589c403a47a0d0919")]
    [InlineData(5, 240, "28cb1132c96ce286421dcaadb8b69eae")]
    [InlineData(5, 256, "1cfcf62b03eddb641d77dfcf7f8d8c93")]
    [InlineData(5, 4096, "ff25b58995996707e51fbdf08b34d875")]
    [InlineData(7, 0, "293f02d47f37c9b633f2af5285feb46b")]
    [InlineData(8, 0, "97ab8a1bf0afb96132f2f67258da15a8")]
    [InlineData(10, 0, "ede3b04643e586cc907dc21851709902")]
    [InlineData(16, 0, "9ac7cc9a609d1ef7b2932899cde41b97")]
    [InlineData(16, 240, "065902e4b620f6cc36c8589f66432f2b")]
    [InlineData(16, 4096, "a36a4c301ae8ac13610ccbc12256cacc")]
    [InlineData(24, 0, "0595e57fe5f0bb3c706edac8a4b2db11")]
    [InlineData(32, 0, "eaa6bd25880bf93d3f5d1e4ca2611d91")]
    [InlineData(32, 256, "02e1e7056b0f623900496422943e97b6")]
    [InlineData(32, 4096, "f3e4c0a2e02d1d01f7f0a74618af2b48")]
    public void KeystreamMatchesPublishedVectors(int keyLength, int offset, string expected)
    {
        byte[] key = Enumerable.Range(1, keyLength).Select(i => (byte)i).ToArray();
        // The stream can't be entered in the middle, so everything before the offset is generated
        // too: offset 4096 takes 4112 bytes, of which the last 16 are compared.
        byte[] stream = Keystream(key, offset + 16);
        Assert.Equal(expected, Convert.ToHexStringLower(stream, offset, 16));
    }

    [Theory]
    [InlineData("Key", "Plaintext", "bbf316e8d940af0ad3")]
    [InlineData("Wiki", "pedia", "1021bf0420")]
    [InlineData("Secret", "Attack at dawn", "4543cb48deea40ac797757fb1333")]
    public void EnciphersTextVectors(string key, string plain, string expected)
    {
        byte[] data = Encoding.ASCII.GetBytes(plain);
        // Transform overwrites its input, so data holds the plaintext before this call and the
        // ciphertext after it.
        new RC4(Encoding.ASCII.GetBytes(key)).Transform(data, data.Length);
        Assert.Equal(expected, Convert.ToHexStringLower(data));
    }

    [Fact]
    public void OnlyTheFirst256KeyBytesCount()
    {
        byte[] longKey = Enumerable.Range(0, 300).Select(i => (byte)(i * 7 + 3)).ToArray();
        // The key is 300 bytes long, so 44 of them must have no effect. Comparing 512 bytes goes
        // well past the start of the stream.
        Assert.Equal(Keystream(longKey[..256], 512), Keystream(longKey, 512));
    }

    [Fact]
    public void SplitTransformEqualsOneCallAndDecipherRestores()
    {
        byte[] key = Hex("0102030405");
        byte[] plain = Encoding.ASCII.GetBytes("eight by");
        byte[] whole = (byte[])plain.Clone();
        new RC4(key).Transform(whole, 8);

        // The 3-byte and 5-byte calls must share one object, as the second continues at keystream
        // byte 3; a new object would start again at byte 0.
        var split = new RC4(key);
        byte[] first = plain[..3];
        byte[] second = plain[3..];
        split.Transform(first, 3);
        split.Transform(second, 5);
        Assert.Equal(whole, first.Concat(second).ToArray());

        // Deciphering is the same XOR, but it needs a new object because the one that enciphered
        // has already moved 8 bytes on.
        new RC4(key).Transform(whole, 8);
        Assert.Equal(plain, whole);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void NonPositiveLengthChangesNothingAndKeepsTheKeystream(int length)
    {
        byte[] key = Hex("0102030405");
        var cipher = new RC4(key);
        var data = new byte[] { 1, 2, 3 };
        // Zero and negative lengths are both accepted quietly, with no exception.
        cipher.Transform(data, length);
        Assert.Equal(new byte[] { 1, 2, 3 }, data);

        var next = new byte[16];
        cipher.Transform(next, 16);
        // Equality with a fresh keystream shows that the earlier call used up none of it.
        Assert.Equal(Keystream(key, 16), next);
    }

    [Fact]
    public void LengthPastTheArrayTransformsItAllThenFails()
    {
        byte[] key = Hex("0102030405");
        var cipher = new RC4(key);
        var data = new byte[4];
        // The call fails only on reaching the fifth byte, so the four that exist are already
        // changed when the exception arrives; a caller must not take the data as untouched.
        Assert.Throws<IndexOutOfRangeException>(() => cipher.Transform(data, 10));
        byte[] expected = Keystream(key, 20);
        Assert.Equal(expected[..4], data);

        // The keystream moved on by the array's size, not by the length asked for.
        var rest = new byte[4];
        cipher.Transform(rest, 4);
        // Keystream bytes 4 to 7 come next; had the position moved by the requested 10, these
        // would be bytes 10 to 13.
        Assert.Equal(expected[4..8], rest);
    }

    [Fact]
    public void EmptyKeyIsRefusedAndClearedCipherStops()
    {
        Assert.Throws<ArgumentException>(() => new RC4(Array.Empty<byte>()));
        // A single byte is enough of a key, so the failure below comes from Clear and not from
        // construction.
        var cipher = new RC4(new byte[] { 1 });
        cipher.Clear();
        Assert.Throws<InvalidOperationException>(() => cipher.Transform(new byte[1], 1));
    }

    [Theory]
    // First 16 bytes and the MD5 of all 256, from an independent implementation of the server's derivation.
    [InlineData(0, "eb41ff261f9fc8b1d0c3e27815a34cdb", "880c492b596cbd142988f2c635b9bde6")]
    [InlineData(1, "5d35f440e85dc09ad65bdb8ca6c4acfb", "3c1d742b238635698b00cea530aed1f3")]
    [InlineData(42, "ab3512661dcb8afdd1aacfbec2021013", "a4d201e75a72cdfbeab87f1b95afa116")]
    [InlineData(-42, "ab3512661dcb8afdd1aacfbec2021013", "a4d201e75a72cdfbeab87f1b95afa116")]
    [InlineData(12345, "9dd8ba7429a73a7a07d18e3a0b794bee", "14bcb3e28b82f9eaf91c164953539959")]
    [InlineData(2147483647, "eb41ff261f9fc8b1d0c3e27815a34cdb", "880c492b596cbd142988f2c635b9bde6")]
    [InlineData(-2147483648, "5d35f440e85dc09ad65bdb8ca6c4acfb", "3c1d742b238635698b00cea530aed1f3")]
    public void BuildKeysMatchesServerDerivation(int seed, string first16, string md5OfAll)
    {
        // The rows fit a seed taken by its magnitude modulo 2147483647: -42 matches 42, 2147483647
        // matches 0, and -2147483648 has magnitude 2147483648 and matches 1.
        byte[] keys = RC4.BuildKeys(seed);
        Assert.Equal(256, keys.Length);
        Assert.Equal(first16, Convert.ToHexStringLower(keys, 0, 16));
        // The digest covers all 256 bytes, so a difference after the first 16 is caught without
        // listing the whole table.
        Assert.Equal(md5OfAll, Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(keys)));
        // A second call must give the same table, so the derivation depends on the seed alone.
        Assert.Equal(keys, RC4.BuildKeys(seed));
    }
}
