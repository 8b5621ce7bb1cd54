using System;
using System.Text;

namespace Lua4Nimbo.NimboClass.System;

/// <summary>Script class "System.Uri": percent-escaping of text meant to stand in a URI.</summary>
[ScriptClass(typeof(Uri))]
public static partial class UriProxy
{
    // The class library's own limit on a URI's length.
    private const int MaxLength = 32766;

    /// <summary>
    /// Percent-escapes the UTF-8 bytes of every character but letters, digits and - . _ ~ ! # $ &amp; ' ( ) * + , / : ;
    /// = ? @; a percent sign is escaped too. A text longer than 32766 characters is refused.
    /// </summary>
    [ScriptStatic] private static string EscapeUriString(string text) => Escape(text);

    /// <summary>
    /// Escapes every character outside the letters, digits and the URI punctuation that scripts rely on keeping;
    /// the percent sign is escaped too, so escaped text is escaped again. Square brackets are escaped as well.
    /// </summary>
    public static string Escape(string text)
    {
        if (text.Length > MaxLength)
            throw new UriFormatException("Invalid URI: The Uri string is too long.");
        int first = 0;
        while (first < text.Length && Keeps(text[first]))
            first++;
        if (first == text.Length)
            return text;

        var builder = new StringBuilder(text.Length + 16);
        builder.Append(text, 0, first);
        Span<byte> utf8 = stackalloc byte[4];
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (Keeps(c))
            {
                builder.Append(c);
                continue;
            }

            int units = char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            int count = Encoding.UTF8.GetBytes(text.AsSpan(i, units), utf8);
            for (int b = 0; b < count; b++)
            {
                builder.Append('%');
                builder.Append(HexDigits[utf8[b] >> 4]);
                builder.Append(HexDigits[utf8[b] & 0xF]);
            }
            i += units - 1;
        }

        return builder.ToString();
    }

    private const string HexDigits = "0123456789ABCDEF";

    private static bool Keeps(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9'
            or '-' or '.' or '_' or '~' or '!' or '#' or '$' or '&' or '\'' or '(' or ')' or '*' or '+' or ','
            or '/' or ':' or ';' or '=' or '?' or '@';
}
