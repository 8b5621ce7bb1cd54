using System;
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SystemExt;

namespace Lua4Nimbo;

/// <summary>
/// The stream cipher that the scripts use for their game-server protocol, with the server's seeded key derivation.
/// </summary>
/// <remarks>
/// Kept only because the game server speaks it: RC4, and a key derived from a 32-bit seed, give no real secrecy.
/// Never use this class for anything new.
/// </remarks>
public sealed class RC4
{
    // Held as 32-bit words: byte stores followed by loads of the same table stall far more than word ones.
    private uint[]? S;
    private int I;
    private int J;

    /// <param name="keys">At least one byte; only the first 256 take part in the key schedule.</param>
    public RC4(byte[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0)
            throw new ArgumentException("RC4 needs a key of at least one byte", nameof(keys));

        var s = new uint[256];
        for (int i = 0; i < 256; i++)
            s[i] = (uint)i;
        int j = 0;
        for (int i = 0; i < 256; i++)
        {
            j = (int)((j + s[i] + keys[i % keys.Length]) & 0xFF);
            (s[i], s[j]) = (s[j], s[i]);
        }

        S = s;
        I = 0;
        J = 0;
    }

    /// <summary>Advances the keystream by one byte and returns it.</summary>
    public byte Next()
    {
        uint[] s = S ?? throw new InvalidOperationException("RC4 state was cleared");
        I = (I + 1) & 0xFF;
        J = (int)((J + s[I]) & 0xFF);
        (s[I], s[J]) = (s[J], s[I]);
        return (byte)s[(s[I] + s[J]) & 0xFF];
    }

    /// <summary>
    /// XORs data[0..length) in place with the next keystream bytes. A length past the array transforms the whole
    /// array and then fails, as the server-side code it mirrors does.
    /// </summary>
    public void Transform(byte[] data, int length)
    {
        ArgumentNullException.ThrowIfNull(data);
        int count = Math.Min(length, data.Length);
        if (count > 0)
            Apply(S ?? throw new InvalidOperationException("RC4 state was cleared"), data.AsSpan(0, count));
        if (length > data.Length)
#pragma warning disable CA2201 // scripts see an index-out-of-range error here, as an array read past its end makes
            throw new IndexOutOfRangeException("Index was outside the bounds of the array.");
#pragma warning restore CA2201
    }

    // The hot path of every packet: the table and the data are reached by reference, since the indices are masked to
    // the table's size and the loop stays within the span, so no bounds check is needed per byte.
    private void Apply(uint[] table, Span<byte> data)
    {
        ref uint s = ref MemoryMarshal.GetArrayDataReference(table);
        ref byte d = ref MemoryMarshal.GetReference(data);
        nuint i = (nuint)I;
        nuint j = (nuint)J;
        int k = 0;
        // Four keystream bytes at a time, applied with one 32-bit XOR.
        for (; k + 4 <= data.Length; k += 4)
        {
            uint ks = 0;
            for (int b = 0; b < 32; b += 8)
            {
                i = (i + 1) & 0xFF;
                uint si = Unsafe.Add(ref s, i);
                j = (j + si) & 0xFF;
                uint sj = Unsafe.Add(ref s, j);
                Unsafe.Add(ref s, i) = sj;
                Unsafe.Add(ref s, j) = si;
                ks |= Unsafe.Add(ref s, (nuint)((si + sj) & 0xFF)) << b;
            }

            ref byte at = ref Unsafe.Add(ref d, k);
            Unsafe.WriteUnaligned(ref at, Unsafe.ReadUnaligned<uint>(ref at) ^ (BitConverter.IsLittleEndian ? ks : BinaryPrimitives.ReverseEndianness(ks)));
        }

        for (; k < data.Length; k++)
        {
            i = (i + 1) & 0xFF;
            uint si = Unsafe.Add(ref s, i);
            j = (j + si) & 0xFF;
            uint sj = Unsafe.Add(ref s, j);
            Unsafe.Add(ref s, i) = sj;
            Unsafe.Add(ref s, j) = si;
            Unsafe.Add(ref d, k) ^= (byte)Unsafe.Add(ref s, (nuint)((si + sj) & 0xFF));
        }

        I = (int)i;
        J = (int)j;
    }

    /// <summary>Wipes and drops the state table; the object can no longer produce a keystream.</summary>
    public void Clear()
    {
        if (S != null)
            Array.Clear(S);
        S = null;
        I = 0;
        J = 0;
    }

    /// <summary>The 256 key bytes that the server derives from the same seed.</summary>
    public static byte[] BuildKeys(int seed)
    {
        var keys = new byte[256];
        new SeededRandom(seed).NextBytes(keys);
        return keys;
    }
}
