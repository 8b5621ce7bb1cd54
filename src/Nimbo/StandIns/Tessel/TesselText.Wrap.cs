using System;
using NimboEngine;

// Word wrapping: lines break at spaces, and around East Asian characters, which need no spaces between words.
public static partial class TesselText
{
    /// <summary>Characters that never begin a line (closing punctuation).</summary>
    private const string NoLineStart = "!%),.:;?]}¢°·’”†‡›℃∶、。〃〆〕〗〞﹚﹜！＂％＇），．：；？］｝～〉》」』】〙〟ー ｡｣､ﾞﾟ…‥";

    /// <summary>Characters that never end a line (opening punctuation).</summary>
    private const string NoLineEnd = "$(£¥·‘“〈《「『【〔〖〝﹙﹛＄（．［｛￡￥〘";

    public static bool WrapText(string? text, out string finalText) => WrapText(text, out finalText, false);

    /// <summary>
    /// Breaks the text into lines no wider than <see cref="regionWidth"/> and keeps as many as fit into
    /// <see cref="regionHeight"/> and <see cref="maxLines"/> (0: any number). A line breaks at its last space
    /// (which becomes the newline when <paramref name="keepCharCount"/> is set, and is dropped otherwise, as are
    /// the other spaces at the break), before or after a wide character unless punctuation forbids it, and
    /// within a word only when the word alone is wider than the region. False when some of the text did not fit;
    /// <paramref name="finalText"/> holds what did.
    /// </summary>
    public static bool WrapText(string? text, out string finalText, bool keepCharCount)
    {
        bool fits = WrapText(text.AsSpan(), WrapScratch, keepCharCount);
        ReadOnlySpan<char> wrapped = WrapScratch.Span;
        finalText = wrapped.IsEmpty ? string.Empty : wrapped.SequenceEqual(text) ? text! : wrapped.ToString();
        return fits;
    }

    private static readonly CharBuffer WrapScratch = new();

    /// <summary>As <see cref="WrapText(string?, out string, bool)"/>, the result written into <paramref name="sb"/>.</summary>
    internal static bool WrapText(ReadOnlySpan<char> text, CharBuffer sb, bool keepCharCount)
    {
        sb.Clear();
        if (regionWidth < 1 || regionHeight < 1 || finalLineHeight <= 0f)
            return false;
        if (text.IsEmpty)
            return true;

        float lineGap = spacingY * fontScale;
        int byHeight = (int)MathF.Floor((regionHeight + lineGap + 0.0001f) / finalLineHeight);
        int allowed = maxLines > 0 ? Math.Min(maxLines, byHeight) : byHeight;
        if (allowed <= 0)
            return false;

        Prepare(text);
        int lines = 1;
        float x = 0f;                 // pen at the end of the current line
        int breakAt = -1;             // place in sb of the last break chance on this line
        bool breakIsSpace = false;    // that chance is a space (replaced) rather than a gap (newline inserted)
        float xAtBreak = 0f;          // pen at that chance (after the space for a space)
        int prev = 0;                 // previous visible character, for the punctuation rules
        int sub = 0;
        bool bold = false, italic = false, underline = false, strike = false, ignoreColor = false, ignoreSymbol = false;

        for (int i = 0; i < text.Length;)
        {
            char c = text[i];
            if (c == '\n')
            {
                if (++lines > allowed)
                    return false;
                sb.Append('\n');
                x = 0f;
                breakAt = -1;
                prev = 0;
                i++;
                continue;
            }
            if (encoding && c == '[')
            {
                int start = i;
                if (ParseSymbol(text, ref i, null, false, ref sub, ref bold, ref italic, ref underline, ref strike, ref ignoreColor, ref ignoreSymbol, out _, out _))
                {
                    sb.Append(text.Slice(start, i - start));
                    continue;
                }
            }
            System.Text.Rune.DecodeFromUtf16(text.Slice(i), out System.Text.Rune rune, out int used);
            int cp = rune.Value;
            FontStyle style = fontStyle | (bold ? FontStyle.Bold : 0) | (italic ? FontStyle.Italic : 0);
            float advance = sub != 0 ? SubGlyphWidth(cp, style) : GetGlyphWidth(cp, 0, style);

            if (cp == ' ')
            {
                // A space never makes a line too long: the line can always end at it.
                sb.Append(' ');
                breakAt = sb.Length - 1;
                breakIsSpace = true;
                x += advance + finalSpacingX;
                xAtBreak = x;
                prev = cp;
                i += used;
                continue;
            }

            if (prev != 0 && prev != ' ' && CanBreakBetween(prev, cp))
            {
                breakAt = sb.Length;
                breakIsSpace = false;
                xAtBreak = x;
            }

            if (x > 0f && MathF.Round(x + advance) > regionWidth)
            {
                if (++lines > allowed)
                {
                    if (breakAt >= 0)
                        sb.Truncate(breakAt);
                    sb.TrimEnd(' ');
                    return false;
                }
                if (breakAt >= 0)
                {
                    if (breakIsSpace)
                    {
                        sb[breakAt] = '\n';
                        if (!keepCharCount)
                            breakAt = TrimSpacesBefore(sb, breakAt);
                    }
                    else
                    {
                        sb.Insert(breakAt, '\n');
                        if (!keepCharCount)
                            breakAt = TrimSpacesBefore(sb, breakAt);
                    }
                    x -= xAtBreak;
                    breakAt = -1;
                    // The rest of the word may itself be too long for a line: break it by character then.
                    if (x > 0f && MathF.Round(x + advance) > regionWidth)
                    {
                        if (++lines > allowed)
                            return false;
                        sb.Append('\n');
                        x = 0f;
                    }
                }
                else
                {
                    sb.Append('\n');
                    x = 0f;
                }
            }

            sb.Append(text.Slice(i, used));
            x += advance + finalSpacingX;
            prev = cp;
            i += used;
        }
        return true;
    }

    /// <summary>Whether a line may end between the two characters (neither being a space).</summary>
    private static bool CanBreakBetween(int before, int after)
    {
        if (!FixedMetricsFont.IsWide(before) && !FixedMetricsFont.IsWide(after))
            return false;
        if (after <= 0xFFFF && NoLineStart.IndexOf((char)after) >= 0)
            return false;
        if (before <= 0xFFFF && NoLineEnd.IndexOf((char)before) >= 0)
            return false;
        return true;
    }

    /// <summary>Drops the spaces right before the newline at the index; returns the newline's new index.</summary>
    private static int TrimSpacesBefore(CharBuffer sb, int newline)
    {
        int from = newline;
        while (from > 0 && sb[from - 1] == ' ')
            from--;
        sb.Remove(from, newline - from);
        return from;
    }
}
