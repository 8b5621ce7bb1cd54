using System;

namespace Lua4Nimbo.Crypto;

/// <summary>
/// The game server's own 8-byte keyed digest over MD5. It is not the standard HMAC and is weak; it is kept only for
/// the server's protocol. Never use it for anything new.
/// </summary>
public sealed class HMAC_MD5
{
    /// <summary>
    /// MD5 of x, y, x, y, x, y (the first 8 bytes of each), folded to 8 bytes by XOR of its two halves. Arrays shorter
    /// than 8 bytes fail with an index error.
    /// </summary>
    public byte[] HMAC(byte[] x, byte[] y)
    {
        ArgumentNullException.ThrowIfNull(x);
        ArgumentNullException.ThrowIfNull(y);
        if (x.Length < 8 || y.Length < 8)
#pragma warning disable CA2201 // scripts see an index-out-of-range error here, as an array read past its end makes
            throw new IndexOutOfRangeException("Index was outside the bounds of the array.");
#pragma warning restore CA2201

        Span<byte> block = stackalloc byte[48];
        for (int k = 0; k < 3; k++)
        {
            x.AsSpan(0, 8).CopyTo(block.Slice(k * 16));
            y.AsSpan(0, 8).CopyTo(block.Slice(k * 16 + 8));
        }

        Span<byte> d = stackalloc byte[16];
        System.Security.Cryptography.MD5.HashData(block, d);
        var result = new byte[8];
        for (int i = 0; i < 8; i++)
            result[i] = (byte)(d[i] ^ d[i + 8]);
        return result;
    }
}
