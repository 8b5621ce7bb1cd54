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

    /// <summary>Throws <see cref="FormatException"/> for text that is not Base64, in its own words.</summary>
    public static byte[] Decode(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        try
        {
            return Convert.FromBase64String(s);
        }
        catch (FormatException e)
        {
            throw new FormatException(
                "the text is not Base64: only A-Z, a-z, 0-9, \"+\" and \"/\", filled up with \"=\" to a multiple of 4 characters (spaces and line breaks are skipped)", e);
        }
    }
}
