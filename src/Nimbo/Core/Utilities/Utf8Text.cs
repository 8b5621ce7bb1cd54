using System;
using System.Text;

namespace SystemExt;

/// <summary>Text told apart by its UTF-8 without decoding the bytes.</summary>
internal static class Utf8Text
{
    /// <summary>
    /// Whether <paramref name="utf8"/> is exactly the UTF-8 of <paramref name="text"/>, each character's bytes
    /// compared as its encoding gives them. Text with a lone surrogate is the UTF-8 of no bytes.
    /// </summary>
    public static bool IsEncodingOf(ReadOnlySpan<byte> utf8, ReadOnlySpan<char> text)
    {
        // Every character takes a byte at least, and only ASCII takes just one.
        if (text.Length > utf8.Length)
            return false;
        if (text.Length == utf8.Length)
            return Ascii.Equals(utf8, text);
        for (int i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (c < 0x80)
            {
                if (utf8.IsEmpty || utf8[0] != c)
                    return false;
                utf8 = utf8[1..];
            }
            else if (c < 0x800)
            {
                if (utf8.Length < 2 || utf8[0] != (0xC0 | c >> 6) || utf8[1] != (0x80 | c & 0x3F))
                    return false;
                utf8 = utf8[2..];
            }
            else if (!char.IsSurrogate((char)c))
            {
                if (utf8.Length < 3 || utf8[0] != (0xE0 | c >> 12) || utf8[1] != (0x80 | c >> 6 & 0x3F) || utf8[2] != (0x80 | c & 0x3F))
                    return false;
                utf8 = utf8[3..];
            }
            else
            {
                if (i + 1 == text.Length || !char.IsSurrogatePair((char)c, text[i + 1]) || utf8.Length < 4)
                    return false;
                int p = char.ConvertToUtf32((char)c, text[++i]);
                if (utf8[0] != (0xF0 | p >> 18) || utf8[1] != (0x80 | p >> 12 & 0x3F) || utf8[2] != (0x80 | p >> 6 & 0x3F)
                    || utf8[3] != (0x80 | p & 0x3F))
                    return false;
                utf8 = utf8[4..];
            }
        }
        return utf8.IsEmpty;
    }
}
