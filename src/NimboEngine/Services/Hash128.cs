using System;
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace NimboEngine;

/// <summary>
/// A 128-bit hash value. Its text form is 32 lower-case hexadecimal digits, the 16 bytes in order; the four 32-bit
/// words hold those bytes little-endian.
/// </summary>
public readonly struct Hash128 : IEquatable<Hash128>, IComparable<Hash128>
{
    private readonly uint u0, u1, u2, u3;

    public Hash128(uint u32_0, uint u32_1, uint u32_2, uint u32_3)
    {
        u0 = u32_0;
        u1 = u32_1;
        u2 = u32_2;
        u3 = u32_3;
    }

    public Hash128(ulong u64_0, ulong u64_1)
        : this((uint)u64_0, (uint)(u64_0 >> 32), (uint)u64_1, (uint)(u64_1 >> 32))
    {
    }

    /// <summary>True unless every bit is zero.</summary>
    public bool isValid => (u0 | u1 | u2 | u3) != 0;

    /// <summary>
    /// Reads up to 32 hexadecimal digits; a shorter text fills the leading bytes and leaves the rest zero, as a
    /// truncated hash text does. Anything but hexadecimal digits, or more than 32 of them, is refused.
    /// </summary>
    public static Hash128 Parse(string hashString)
    {
        ArgumentNullException.ThrowIfNull(hashString);
        if (hashString.Length > 32)
            throw new FormatException("A 128-bit hash has at most 32 hexadecimal digits: \"" + hashString + "\"");
        Span<byte> bytes = stackalloc byte[16];
        bytes.Clear();
        for (int i = 0; i < hashString.Length; i++)
        {
            int digit = HexValue(hashString[i]);
            if (digit < 0)
                throw new FormatException("Not a hexadecimal hash text: \"" + hashString + "\"");
            bytes[i >> 1] |= (byte)((i & 1) == 0 ? digit << 4 : digit);
        }
        return FromBytes(bytes);
    }

    /// <summary>The MD5 digest of the text's UTF-8 bytes; stable across runs and machines.</summary>
    public static Hash128 Compute(string data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return Compute(Encoding.UTF8.GetBytes(data));
    }

    public static Hash128 Compute(ReadOnlySpan<byte> data)
    {
        Span<byte> digest = stackalloc byte[16];
        MD5.HashData(data, digest);
        return FromBytes(digest);
    }

    public static Hash128 FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != 16)
            throw new ArgumentException("A 128-bit hash is 16 bytes.", nameof(bytes));
        return new Hash128(
            BinaryPrimitives.ReadUInt32LittleEndian(bytes),
            BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(4)),
            BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(8)),
            BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(12)));
    }

    public void WriteBytes(Span<byte> destination)
    {
        if (destination.Length < 16)
            throw new ArgumentException("A 128-bit hash needs 16 bytes.", nameof(destination));
        BinaryPrimitives.WriteUInt32LittleEndian(destination, u0);
        BinaryPrimitives.WriteUInt32LittleEndian(destination.Slice(4), u1);
        BinaryPrimitives.WriteUInt32LittleEndian(destination.Slice(8), u2);
        BinaryPrimitives.WriteUInt32LittleEndian(destination.Slice(12), u3);
    }

    public byte[] ToBytes()
    {
        byte[] bytes = new byte[16];
        WriteBytes(bytes);
        return bytes;
    }

    public override string ToString()
    {
        Span<byte> bytes = stackalloc byte[16];
        WriteBytes(bytes);
        return Convert.ToHexStringLower(bytes);
    }

    public bool Equals(Hash128 other) => u0 == other.u0 && u1 == other.u1 && u2 == other.u2 && u3 == other.u3;

    public override bool Equals(object? obj) => obj is Hash128 other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(u0, u1, u2, u3);

    /// <summary>Orders as the text forms order.</summary>
    public int CompareTo(Hash128 other) => string.CompareOrdinal(ToString(), other.ToString());

    public static bool operator ==(Hash128 a, Hash128 b) => a.Equals(b);

    public static bool operator !=(Hash128 a, Hash128 b) => !a.Equals(b);

    public static bool operator <(Hash128 a, Hash128 b) => a.CompareTo(b) < 0;

    public static bool operator >(Hash128 a, Hash128 b) => a.CompareTo(b) > 0;

    private static int HexValue(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
