using System;

namespace Lua4Nimbo.Crypto;

/// <summary>MD5 digests for scripts; hexadecimal text is two lower-case digits per byte.</summary>
public sealed class MD5
{
    public byte[] ToBytes(byte[] raw)
    {
        ArgumentNullException.ThrowIfNull(raw);
        return System.Security.Cryptography.MD5.HashData(raw);
    }

    public string ToHexString(byte[] raw) => ByteArrayToString(ToBytes(raw));

    public static string ByteArrayToString(byte[] ba)
    {
        ArgumentNullException.ThrowIfNull(ba);
        return Convert.ToHexStringLower(ba);
    }
}
