/*
 * Checks the AES wrapper's encryption against fixed hexadecimal answers, then its padding, its
 * repeatability and the settings it refuses. Most tests take a ready object from Make, which
 * constructs the cipher and then calls init; RefusedSettingsFail calls init itself, because there
 * the failure is the expected result. Every test builds its own objects, so no cipher state passes
 * from one to another.
 */
using System;
using System.Security.Cryptography;
using Xunit;
using CryptoAes = Lua4Nimbo.Crypto.Aes;

namespace Nimbo.Tests.Net.Crypto;

public class AesTests
{
    private const string NistKey = "2b7e151628aed2a6abf7158809cf4f3c";
    private const string NistIv = "000102030405060708090a0b0c0d0e0f";
    private const string NistPlain = "6bc1bee22e409f96e93d7e117393172aae2d8a571e03ac9c9eb76fac45af8e51";

    private static CryptoAes Make(CipherMode mode, PaddingMode padding, string key, string iv)
    {
        // The wrapper's init takes plain integers for mode and padding, hence the casts;
        // RefusedSettingsFail uses that to pass 99, which neither enum defines.
        var aes = new CryptoAes();
        aes.init((int)mode, (int)padding, Convert.FromHexString(key), Convert.FromHexString(iv));
        return aes;
    }

    [Theory]
    // Single-block known answers for the three key sizes.
    [InlineData(CipherMode.ECB, "000102030405060708090a0b0c0d0e0f", "00112233445566778899aabbccddeeff", "69c4e0d86a7b0430d8cdb78070b4c55a")]
    [InlineData(CipherMode.ECB, "000102030405060708090a0b0c0d0e0f1011121314151617", "00112233445566778899aabbccddeeff", "dda97ca4864cdfe06eaf70a0ec0d7191")]
    [InlineData(CipherMode.ECB, "000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f", "00112233445566778899aabbccddeeff", "8ea2b7ca516745bfeafc49904b496089")]
    // Two-block mode examples; CFB runs with a full 128-bit segment.
    [InlineData(CipherMode.ECB, NistKey, NistPlain, "3ad77bb40d7a3660a89ecaf32466ef97f5d3d58503b9699de785895a96fdbaaf")]
    [InlineData(CipherMode.CBC, NistKey, NistPlain, "7649abac8119b246cee98e9b12e9197d5086cb9b507219ee95db113a917678b2")]
    [InlineData(CipherMode.CFB, NistKey, NistPlain, "3b3fd92eb72dad20333449f8e83cfb4ac8a64537a0b3a93fcde3cdad9f1ce58b")]
    public void KnownAnswersWithoutPadding(CipherMode mode, string key, string plain, string expected)
    {
        // The IV is passed for ECB rows too, although ECB does not use one. Without padding the
        // output is as long as the input: the 32-byte plaintext gives 64 hex digits.
        CryptoAes aes = Make(mode, PaddingMode.None, key, NistIv);
        Assert.Equal(expected, aes.EncodeToHexString(Convert.FromHexString(plain)));
    }

    [Theory]
    [InlineData("", "c84af0b613435d5d9182801a9bd9320b")]
    [InlineData("616263", "f3f5f0397ac866c4d1a80131974ade16")]
    public void Pkcs7FillsTheLastBlock(string plain, string expected)
    {
        // PKCS7 always adds at least one byte: "616263" is 3 bytes and gains 13 bytes of value 13,
        // while the empty input gains a whole block of 16 bytes of value 16.
        CryptoAes aes = Make(CipherMode.CBC, PaddingMode.PKCS7, NistKey, NistIv);
        Assert.Equal(expected, aes.EncodeToHexString(Convert.FromHexString(plain)));
    }

    [Theory]
    [InlineData(CipherMode.CBC, PaddingMode.PKCS7)]
    [InlineData(CipherMode.ECB, PaddingMode.ANSIX923)]
    [InlineData(CipherMode.CFB, PaddingMode.ISO10126)]
    public void EmptyInputWithFillingGivesOneBlock(CipherMode mode, PaddingMode padding)
    {
        // Only the length is compared, since ISO10126 fills with random bytes and has no fixed
        // answer.
        Assert.Equal(16, Make(mode, padding, NistKey, NistIv).EncodeToBytes(Array.Empty<byte>()).Length);
    }

    [Fact]
    public void EveryCallStartsAgainFromTheIvExceptRandomFilling()
    {
        CryptoAes aes = Make(CipherMode.CBC, PaddingMode.PKCS7, NistKey, NistIv);
        byte[] raw = { 1, 2, 3 };
        // Both calls use one object, so a chaining block left over from the first call would
        // change the second CBC result.
        Assert.Equal(aes.EncodeToBytes(raw), aes.EncodeToBytes(raw));

        CryptoAes random = Make(CipherMode.CBC, PaddingMode.ISO10126, NistKey, NistIv);
        // Three input bytes leave 13 to fill: 12 random ones and a final length byte, so equal
        // results are practically impossible.
        Assert.NotEqual(random.EncodeToBytes(raw), random.EncodeToBytes(raw));
    }

    [Theory]
    [InlineData((int)CipherMode.OFB, (int)PaddingMode.PKCS7, 16, 16)]
    [InlineData((int)CipherMode.CTS, (int)PaddingMode.PKCS7, 16, 16)]
    [InlineData(99, (int)PaddingMode.PKCS7, 16, 16)]
    [InlineData((int)CipherMode.CBC, 99, 16, 16)]
    [InlineData((int)CipherMode.CBC, (int)PaddingMode.PKCS7, 15, 16)]
    [InlineData((int)CipherMode.CBC, (int)PaddingMode.PKCS7, 16, 8)]
    public void RefusedSettingsFail(int mode, int padding, int keyLength, int ivLength)
    {
        // Each row spoils one setting and keeps the others valid: 15 bytes is no AES key size, and
        // an 8-byte IV is half a block.
        var aes = new CryptoAes();
        Assert.Throws<ArgumentException>(() => aes.init(mode, padding, new byte[keyLength], new byte[ivLength]));
    }

    [Fact]
    public void NoPaddingNeedsWholeBlocks()
    {
        CryptoAes aes = Make(CipherMode.CBC, PaddingMode.None, NistKey, NistIv);
        // ThrowsAny also accepts subclasses of CryptographicException, where Throws would demand
        // the exact type.
        Assert.ThrowsAny<CryptographicException>(() => aes.EncodeToBytes(new byte[15]));
    }
}
