using System;

namespace Lua4Nimbo.Crypto;

/// <summary>
/// The server's second 32-bit string hash, h ^= (h &lt;&lt; 5) + c + (h &gt;&gt; 2), over the low byte of every UTF-16
/// code unit (see <see cref="DJBHash"/>).
/// </summary>
public sealed class JSHash
{
    public static uint Sum(string s)
    {
        ArgumentNullException.ThrowIfNull(s);
        uint h = 1315423911;
        foreach (char c in s)
            h ^= unchecked((h << 5) + (uint)(c & 0xFF) + (h >> 2));
        return h;
    }
}
