using System;
using System.Text;

namespace NimboEngine;

/// <summary>
/// The rich-text tags log messages may carry for a console that colours them: <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>,
/// <c>&lt;color=…&gt;</c>, <c>&lt;size=…&gt;</c> and <c>&lt;material=…&gt;</c>, each with its closing tag. A plain
/// console shows them as noise, so its echo leaves them out; every other angle bracket stays as written.
/// </summary>
internal static class LogMarkup
{
    private static readonly string[] PlainTags = { "b", "i" };
    private static readonly string[] ValueTags = { "color", "size", "material" };

    /// <summary>The text without its tags; the same instance when it has none.</summary>
    public static string Strip(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        int at = text.IndexOf('<');
        if (at < 0)
            return text;
        StringBuilder? plain = null;
        int copied = 0;
        while (at >= 0)
        {
            int length = TagLength(text.AsSpan(at));
            if (length > 0)
            {
                plain ??= new StringBuilder(text.Length);
                plain.Append(text, copied, at - copied);
                copied = at + length;
                at = copied;
            }
            else
            {
                at++;
            }
            at = at < text.Length ? text.IndexOf('<', at) : -1;
        }
        if (plain == null)
            return text;
        return plain.Append(text, copied, text.Length - copied).ToString();
    }

    /// <summary>The length of the tag <paramref name="text"/> starts with, or 0 when it starts with none.</summary>
    private static int TagLength(ReadOnlySpan<char> text)
    {
        int close = text.IndexOf('>');
        if (close < 0)
            return 0;
        ReadOnlySpan<char> inside = text.Slice(1, close - 1);
        if (inside.StartsWith("/"))
            return IsName(inside.Slice(1), PlainTags) || IsName(inside.Slice(1), ValueTags) ? close + 1 : 0;
        if (IsName(inside, PlainTags))
            return close + 1;
        int eq = inside.IndexOf('=');
        if (eq <= 0 || eq == inside.Length - 1 || !IsName(inside.Slice(0, eq), ValueTags))
            return 0;
        // A value runs to the closing bracket on the same line.
        return inside.Slice(eq + 1).IndexOfAny('<', '\n', '\r') < 0 ? close + 1 : 0;
    }

    private static bool IsName(ReadOnlySpan<char> name, string[] names)
    {
        foreach (string candidate in names)
        {
            if (name.SequenceEqual(candidate))
                return true;
        }
        return false;
    }
}
