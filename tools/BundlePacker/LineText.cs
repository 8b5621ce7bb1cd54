using System;
using System.Globalization;
using System.Text;

namespace BundlePacker;

/// <summary>
/// Names in one-line messages. A file name may hold any character but '/' and NUL, a line break too; quoted, with its
/// control characters and line separators written as escapes, it keeps its message on one line and shows where it
/// starts and ends. A backslash stays as it is, so a Windows path reads as it is written.
/// </summary>
public static class LineText
{
    /// <summary>
    /// <paramref name="name"/> in double quotes, escaped as <see cref="Escape(string)"/> does, with a double quote in it as \".
    /// </summary>
    public static string Quote(string name) => "\"" + Escape(name, quotes: true) + "\"";

    /// <summary>
    /// <paramref name="text"/> with each control character and line or paragraph separator written as an escape
    /// (\n, \r, \t, else \u followed by four hex digits), so that it is one line. Text without them comes back as it is.
    /// </summary>
    public static string Escape(string text) => Escape(text, quotes: false);

    private static string Escape(string text, bool quotes)
    {
        int first = 0;
        while (first < text.Length && !Escaped(text[first], quotes))
            first++;
        if (first == text.Length)
            return text;
        var line = new StringBuilder(text.Length + 8).Append(text, 0, first);
        foreach (char c in text.AsSpan(first))
        {
            if (!Escaped(c, quotes))
                line.Append(c);
            else if (c == '"')
                line.Append("\\\"");
            else if (c == '\n')
                line.Append("\\n");
            else if (c == '\r')
                line.Append("\\r");
            else if (c == '\t')
                line.Append("\\t");
            else
                line.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
        }
        return line.ToString();
    }

    private static bool Escaped(char c, bool quotes) =>
        char.IsControl(c) || c is '\u2028' or '\u2029' || (quotes && c == '"');
}
