using System;
using System.Security.Cryptography;

namespace Lua4Nimbo.Crypto;

/// <summary>
/// The 64-bit Diffie-Hellman exchange of the game-server protocol; keys are 8 bytes, least significant first.
/// </summary>
/// <remarks>
/// A 64-bit group gives no real protection; it is kept only because the game server agrees its session keys this
/// way. Never use it for anything new.
/// </remarks>
public sealed class DH64
{
    private static readonly ulong g;
    private static readonly ulong p;

    static DH64()
    {
        g = 5;
        p = 0xFFFFFFFFFFFFFFC5;
    }

    /// <summary>
    /// A fresh private key. The bytes come from the system's cryptographic source: a tick-seeded generator would let
    /// anyone who can guess the uptime recompute the key, and would repeat keys drawn within one millisecond.
    /// </summary>
    public static byte[] PrivateKey() => RandomNumberGenerator.GetBytes(8);

    public static byte[] PublicKey(byte[] private_key_bytes) =>
        PutLittleUint64(powmodp(g, ReadKey(private_key_bytes, nameof(private_key_bytes))));

    public static byte[] Secret(byte[] other_key_bytes, byte[] private_key_bytes)
    {
        ulong other = ReadKey(other_key_bytes, nameof(other_key_bytes));
        ulong own = ReadKey(private_key_bytes, nameof(private_key_bytes));
        return PutLittleUint64(powmodp(other, own));
    }

    /// <summary>a × b mod p by adding and doubling, so that no wider type is needed; a must not exceed p.</summary>
    internal static ulong mul_mod_p(ulong a, ulong b)
    {
        unchecked
        {
            ulong m = 0;
            while (b != 0)
            {
                if ((b & 1) != 0)
                {
                    ulong t = p - a;
                    if (m >= t)
                        m -= t;
                    else
                        m += a;
                }

                if (a >= p - a)
                    a = a * 2 - p;
                else
                    a *= 2;
                b >>= 1;
            }

            return m;
        }
    }

    internal static ulong pow_mod_p(ulong a, ulong b)
    {
        if (b == 0)
            return 1;
        if (b == 1)
            return a;
        ulong t = pow_mod_p(a, b >> 1);
        t = mul_mod_p(t, t);
        if ((b & 1) != 0)
            t = mul_mod_p(t, a);
        return t;
    }

    internal static ulong powmodp(ulong a, ulong b)
    {
        // A base equal to p is left as it is: the server does the same, and both sides must agree.
        if (a > p)
            a %= p;
        return pow_mod_p(a, b);
    }

    internal static byte[] PutLittleUint64(ulong v)
    {
        var bytes = new byte[8];
        for (int k = 0; k < 8; k++)
            bytes[k] = (byte)(v >> (8 * k));
        return bytes;
    }

    private static ulong ReadKey(byte[] key, string name)
    {
        ArgumentNullException.ThrowIfNull(key, name);
        if (key.Length < 8)
            throw new ArgumentException("A key needs 8 bytes", name);
        ulong v = 0;
        for (int k = 7; k >= 0; k--)
            v = (v << 8) | key[k];
        return v;
    }
}
