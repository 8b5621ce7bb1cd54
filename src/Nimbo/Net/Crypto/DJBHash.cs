using System;

namespace Lua4Nimbo.Crypto;

/// <summary>
/// The server's 32-bit string hash h = h × 33 + c. Each UTF-16 code unit adds only its low byte, so text beyond ASCII
/// hashes like the low bytes of its code units; the server does the same, which is why it is not UTF-8 based.
/// </summary>
public sealed class DJBHash
{
    public static uint Sum(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        uint h = 5381;
        foreach (char c in s)
            h = unchecked(h * 33 + (uint)(c & 0xFF));
        return h;
    }
}
