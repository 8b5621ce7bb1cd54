using System;
using System.Collections.Generic;
using System.Globalization;
using NimboEngine;

/// <summary>
/// Symbols of the game's own: "[~]" … "[/~]" switch symbol parsing off and on (what lies between prints as
/// written), and "[@name]" carries a name out of the text without printing, for the typewriter to stop at.
/// </summary>
public static partial class TesselText
{
    /// <summary>Skips one symbol at the index with fresh state and reports an at-marker's name.</summary>
    public static bool ParseSymbol(string text, ref int index, out string? at)
    {
        int sub = 0;
        bool bold = false, italic = false, underline = false, strike = false, ignoreColor = false, ignoreSymbol = false;
        return ParseSymbol(text, ref index, null, false, ref sub, ref bold, ref italic, ref underline, ref strike, ref ignoreColor, ref ignoreSymbol, out at);
    }

    /// <summary>The full parser: the switch pair and at-markers first, then the printer's own symbols.</summary>
    public static bool ParseSymbol(string text, ref int index, List<Color>? colors, bool premultiply,
        ref int sub, ref bool bold, ref bool italic, ref bool underline, ref bool strike, ref bool ignoreColor,
        ref bool ignoreSymbol, out string? at)
    {
        bool found = ParseSymbol(text.AsSpan(), ref index, colors, premultiply, ref sub, ref bold, ref italic, ref underline,
            ref strike, ref ignoreColor, ref ignoreSymbol, out int atStart, out int atLength);
        at = atLength >= 0 ? text.Substring(atStart, atLength) : null;
        return found;
    }

    /// <summary>The full parser over a span; an at-marker's name is given as its place in the text (length −1: none).</summary>
    internal static bool ParseSymbol(ReadOnlySpan<char> text, ref int index, List<Color>? colors, bool premultiply,
        ref int sub, ref bool bold, ref bool italic, ref bool underline, ref bool strike, ref bool ignoreColor,
        ref bool ignoreSymbol, out int atStart, out int atLength)
    {
        atStart = 0;
        atLength = -1;
        int length = text.Length;
        if (index + 3 > length || text[index] != '[')
            return false;
        if (!ignoreSymbol && text[index + 1] == '~' && text[index + 2] == ']')
        {
            ignoreSymbol = true;
            index += 3;
            return true;
        }
        if (index + 4 <= length && text[index + 1] == '/' && text[index + 2] == '~' && text[index + 3] == ']')
        {
            ignoreSymbol = false;
            index += 4;
            return true;
        }
        if (ignoreSymbol)
            return false;
        bool fourthCloses = index + 3 < length && text[index + 3] == ']';
        if (!fourthCloses && text[index + 1] == '@' && text[index + 2] != ']')
        {
            int close = index + 3 < length ? text.Slice(index + 3).IndexOf(']') : -1;
            if (close != -1)
            {
                close += index + 3;
                atStart = index + 2;
                atLength = close - index - 2;
                index = close + 1;
                return true;
            }
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "@格式无效！{0}, {1}", index, text.ToString()));
        }
        return ParseSymbol(text, ref index, colors, premultiply, ref sub, ref bold, ref italic, ref underline, ref strike, ref ignoreColor);
    }

    /// <summary>
    /// Where the printed text ends with the current settings: the pen after the last character of the last line
    /// and the bottom of that line (y downwards is negative). wrapped is true when the text took more than one line.
    /// </summary>
    public static Vector2 VxCalculatePrintedPosition(string? text, out bool wrapped)
    {
        wrapped = false;
        if (string.IsNullOrEmpty(text))
            return Vector2.zero;
        if (encoding)
            text = StripSymbols(text);
        Prepare(text);
        float x = 0f, y = 0f;
        for (int i = 0; i < text.Length;)
        {
            char c = text[i];
            if (c == '\n')
            {
                x = 0f;
                y += finalLineHeight;
                i++;
                continue;
            }
            if (c < ' ')
            {
                i++;
                continue;
            }
            System.Text.Rune.DecodeFromUtf16(text.AsSpan(i), out System.Text.Rune rune, out int used);
            i += used;
            float w = GetGlyphWidth(rune.Value, 0, fontStyle);
            if (w == 0f)
                continue;
            float advance = w + finalSpacingX;
            // The same break rule as the layout, so a measured end agrees with what a label prints.
            if (x > 0f && MathF.Round(x + w) > regionWidth)
            {
                x = advance;
                y += finalLineHeight;
            }
            else
                x += advance;
        }
        var v = new Vector2(x - finalSpacingX, -(y + finalLineHeight));
        wrapped = finalLineHeight < Math.Abs(v.y);
        return v;
    }
}
