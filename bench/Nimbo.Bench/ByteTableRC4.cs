/*
 * Applies the RC4 stream cipher in place. The constructor shuffles the table from the key, and
 * each Transform continues the keystream where the last one stopped, so splitting data over
 * several calls gives the same bytes as one call.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Nimbo.Bench;

/// <summary>The cipher's earlier form, a byte table and one keystream byte at a time, kept to compare with.</summary>
internal sealed class ByteTableRC4
{
    private readonly byte[] s = new byte[256];
    private int i;
    private int j;

    public ByteTableRC4(byte[] keys)
    {
        for (int k = 0; k < 256; k++)
            s[k] = (byte)k;
        int m = 0;
        for (int k = 0; k < 256; k++)
        {
            // A key shorter than 256 bytes repeats; it must hold at least one byte.
            m = (m + s[k] + keys[k % keys.Length]) & 0xFF;
            (s[k], s[m]) = (s[m], s[k]);
        }
    }

    public void Transform(Span<byte> data)
    {
        ref byte t = ref MemoryMarshal.GetArrayDataReference(s);
        ref byte d = ref MemoryMarshal.GetReference(data);
        nuint x = (nuint)i;
        nuint y = (nuint)j;
        for (int k = 0; k < data.Length; k++)
        {
            x = (x + 1) & 0xFF;
            byte sx = Unsafe.Add(ref t, x);
            y = (y + sx) & 0xFF;
            byte sy = Unsafe.Add(ref t, y);
            Unsafe.Add(ref t, x) = sy;
            Unsafe.Add(ref t, y) = sx;
            // The byte cast wraps the sum into the table: 200 + 100 picks entry 44.
            Unsafe.Add(ref d, k) ^= Unsafe.Add(ref t, (nuint)(byte)(sx + sy));
        }

        i = (int)x;
        j = (int)y;
    }
}
