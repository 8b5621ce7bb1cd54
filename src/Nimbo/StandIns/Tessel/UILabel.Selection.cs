using System;
using System.Collections.Generic;
using NimboEngine;

public partial class UILabel
{
    /// <summary>
    /// Adds to lines, in the widget's space, one rectangle per printed line that holds characters of the processed
    /// text from start up to end: from the left edge of the first such character on the line to the right edge of
    /// the last, the line's full height. Lines with none of them (an empty line, a selection that ends where a line
    /// begins) add nothing.
    /// </summary>
    /// <summary>
    /// Where the text's character at index (or its end) stands in the processed text. Wrapping turns the space it
    /// breaks at into the line break, but a break inside a word or between wide characters is put in as a
    /// character of its own, which moves everything after it one on; a text cut short ends at the processed end.
    /// </summary>
    internal int ProcessedIndexOf(int index)
    {
        if (mShouldBeProcessed)
            ProcessText();
        TakeFieldText();
        ReadOnlySpan<char> printed = mProcessed.Span, text = mChars.Span;
        if (printed.SequenceEqual(text))
            return System.Math.Clamp(index, 0, text.Length);
        int i = 0, j = 0;
        while (i < index && i < text.Length && j < printed.Length)
        {
            // The wrap puts its own breaks only before a printing character: one facing a space replaced it.
            if (printed[j] == '\n' && text[i] != '\n' && text[i] != ' ')
            {
                j++;
                continue;
            }
            i++;
            j++;
        }
        return j;
    }

    internal void GetSelectedLines(int start, int end, List<Rect> lines)
    {
        string printed = processedText;
        if (start >= end || printed.Length == 0)
            return;
        ApplySettings(mFinalFontSize);
        Vector2 offset = PrintOffset;
        var verts = new List<Vector3>();
        var indices = new List<int>();
        TesselText.PrintExactCharacterPositions(printed, verts, indices);
        int first = lines.Count;
        for (int i = 0; i < indices.Count; i++)
        {
            if (indices[i] < start || indices[i] >= end)
                continue;
            float left = verts[i * 4].x + offset.x, bottom = verts[i * 4].y + offset.y;
            float right = verts[i * 4 + 2].x + offset.x, top = verts[i * 4 + 1].y + offset.y;
            int last = lines.Count - 1;
            // Characters come line by line, each line left to right: one on the row of the last rectangle widens it.
            if (last >= first && System.Math.Abs(lines[last].yMax - top) < 0.5f)
            {
                Rect r = lines[last];
                lines[last] = Rect.MinMaxRect(System.Math.Min(r.xMin, left), r.yMin, System.Math.Max(r.xMax, right), r.yMax);
            }
            else
            {
                lines.Add(Rect.MinMaxRect(left, bottom, right, top));
            }
        }
    }
}
