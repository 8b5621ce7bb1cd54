using System;
using System.Collections.Generic;
using System.Globalization;
using System.Text;

namespace SystemExt;

public static class StringHelper
{
    /// <summary>
    /// The strings with the separator between each two; a null string contributes nothing, though its separator
    /// stays, so positions in the joined text still count every entry.
    /// </summary>
    public static string StringJoin(IEnumerable<string?> list, string? seperator)
    {
        ArgumentNullException.ThrowIfNull(list);
        StringBuilder text = new();
        bool first = true;
        foreach (string? item in list)
        {
            if (!first)
            {
                text.Append(seperator);
            }

            text.Append(item);
            first = false;
        }

        return text.ToString();
    }

    public static string DumpToHexString(IReadOnlyList<byte> bytes) => DumpToHexString(bytes, 0, int.MaxValue);

    /// <summary>
    /// Each byte as its decimal value with at least two digits followed by "x" (5 is "05x", 200 is "200x"), with a
    /// line break after every sixteenth byte except the last; at most <paramref name="length"/> bytes from
    /// <paramref name="start"/>, and never beyond the end.
    /// </summary>
    public static string DumpToHexString(IReadOnlyList<byte> bytes, int start, int length)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentOutOfRangeException.ThrowIfNegative(start);
        int end = start + Math.Min(length, bytes.Count - start);
        if (start >= end)
        {
            return string.Empty;
        }

        StringBuilder text = new((end - start) * 4);
        for (int i = start; i < end; i++)
        {
            byte b = bytes[i];
            if (b < 10)
            {
                text.Append('0');
            }

            text.Append(b.ToString(CultureInfo.InvariantCulture)).Append('x');
            if ((i - start) % 16 == 15 && i != end - 1)
            {
                text.Append('\n');
            }
        }

        return text.ToString();
    }
}
