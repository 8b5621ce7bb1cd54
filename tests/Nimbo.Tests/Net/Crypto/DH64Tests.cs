/*
 * Checks the 64-bit Diffie-Hellman helper, whose public key is 5 raised to the private key modulo
 * P. Expected values come from fixed rows and from ModPow, which repeats the arithmetic with
 * BigInteger, so the helper is never judged by its own results. Key and Read convert between
 * numbers and the 8-byte arrays that the helper exchanges.
 */
using System;
using System.Numerics;
using Lua4Nimbo.Crypto;
using Xunit;

namespace Nimbo.Tests.Net.Crypto;

public class DH64Tests
{
    /// <summary>
    /// This is 2^64 - 59, so a residue fits a ulong but the product of two residues generally does
    /// not.
    /// </summary>
    private const ulong P = 0xFFFFFFFFFFFFFFC5;

    private static byte[] Key(ulong v) => BitConverter.GetBytes(v); // little-endian on every machine we run on

    private static ulong Read(byte[] key) => BitConverter.ToUInt64(key, 0);

    /// <summary>
    /// The result is below P, so the cast back to ulong loses nothing.
    /// </summary>
    private static ulong ModPow(ulong b, ulong e) =>
        (ulong)BigInteger.ModPow(new BigInteger(b) % P, new BigInteger(e), P);

    /// <summary>
    /// The edge rows follow from P being prime: exponent P - 1 gives 1 by Fermat's little theorem,
    /// and ulong.MaxValue, which is (P - 1) + 59, gives the same result as exponent 59.
    /// </summary>
    [Theory]
    [InlineData(0x0123456789abcdefUL, 0x445fea74f4a7a181UL)]
    [InlineData(0UL, 1UL)]
    [InlineData(1UL, 5UL)]
    [InlineData(2UL, 25UL)]
    [InlineData(P - 1, 1UL)]
    [InlineData(ulong.MaxValue, 0x77b351f6baa62e4eUL)]
    public void PublicKeyIsFiveToThePrivateKey(ulong privateKey, ulong expected)
    {
        Assert.Equal(expected, Read(DH64.PublicKey(Key(privateKey))));
        // This checks the expected column itself, so a mistyped row fails here rather than being
        // blamed on DH64.
        Assert.Equal(ModPow(5, privateKey), expected);
    }

    [Fact]
    public void BothSidesAgreeOnTheSecret()
    {
        for (int round = 0; round < 20; round++)
        {
            byte[] a = DH64.PrivateKey();
            byte[] b = DH64.PrivateKey();
            Assert.Equal(8, a.Length);
            byte[] publicA = DH64.PublicKey(a);
            byte[] publicB = DH64.PublicKey(b);
            byte[] secretA = DH64.Secret(publicB, a);
            byte[] secretB = DH64.Secret(publicA, b);
            Assert.Equal(secretA, secretB);
            // Agreement alone could hide an error common to both sides, so the secret is also
            // compared with an independent calculation.
            Assert.Equal(ModPow(Read(publicB), Read(a)), Read(secretA));
        }
    }

    [Fact]
    public void ArithmeticMatchesIndependentModularExponentiation()
    {
        // The fixed seed repeats the same inputs on each run, so a failure can be reproduced.
        var random = new Random(7);
        var bytes = new byte[8];
        for (int i = 0; i < 2000; i++)
        {
            random.NextBytes(bytes);
            ulong a = BitConverter.ToUInt64(bytes) % P;
            random.NextBytes(bytes);
            // Here b keeps its full 64 bits because it serves as an exponent; it is reduced only
            // where it is a factor of mul_mod_p.
            ulong b = BitConverter.ToUInt64(bytes);
            Assert.Equal((ulong)(new BigInteger(a) * (b % P) % P), DH64.mul_mod_p(a, b % P));
            Assert.Equal(ModPow(a, b), DH64.powmodp(a, b));
        }
    }

    [Fact]
    public void BaseOfExactlyPStaysAndLargerBasesAreReduced()
    {
        // Only bases above P are reduced: P to the power 1 comes back as P, not 0, while P + 1
        // becomes 1 and stays 1 under any exponent.
        Assert.Equal(P, DH64.powmodp(P, 1));
        Assert.Equal(1UL, DH64.powmodp(P + 1, 12345));
        Assert.Equal(ModPow(ulong.MaxValue, 99), Read(DH64.Secret(Key(ulong.MaxValue), Key(99))));
    }

    [Fact]
    public void KeysAreReadFromTheirFirstEightBytes()
    {
        byte[] nine = { 0xef, 0xcd, 0xab, 0x89, 0x67, 0x45, 0x23, 0x01, 0xff };
        Assert.Equal(DH64.PublicKey(nine[..8]), DH64.PublicKey(nine));
        Assert.Throws<ArgumentException>(() => DH64.PublicKey(new byte[7]));
        Assert.Throws<ArgumentException>(() => DH64.Secret(new byte[8], new byte[7]));
        Assert.Throws<ArgumentException>(() => DH64.Secret(new byte[7], new byte[8]));
    }

    [Fact]
    public void PrivateKeysDoNotRepeat()
    {
        // They come from the system's cryptographic source, so two calls in the same millisecond differ too.
        Assert.NotEqual(DH64.PrivateKey(), DH64.PrivateKey());
    }
}
