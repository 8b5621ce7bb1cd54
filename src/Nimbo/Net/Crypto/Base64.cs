using System;

namespace Lua4Nimbo.Crypto;

/// <summary>Standard Base64 (the "+" and "/" alphabet, "=" filling, no line breaks).</summary>
public sealed class Base64
{
    public static string Encode(byte[] s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return Convert.ToBase64String(s);
    }

    /// <summary>Throws <see cref="FormatException"/> for text that is not Base64.</summary>
    public static byte[] Decode(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        return Convert.FromBase64String(s);
    }
}
