using System.Collections.Generic;
using NimboEngine;

public partial class UILabel
{
    /// <summary>
    /// The cell of the processed text's character at index in the widget's space: its left edge, top and
    /// bottom; at or past the end, the cell just after the last character. False when nothing prints.
    /// </summary>
    internal bool GetCharacterCell(int index, out float left, out float top, out float bottom)
    {
        string printed = processedText;
        ApplySettings(mFinalFontSize);
        Vector2 offset = PrintOffset;
        float lineHeight = TesselText.fontSize * TesselText.fontScale;
        left = offset.x;
        top = offset.y;
        bottom = offset.y - lineHeight;
        if (printed.Length == 0)
            return true;
        var verts = new List<Vector3>();
        var indices = new List<int>();
        TesselText.PrintExactCharacterPositions(printed, verts, indices);
        if (indices.Count == 0)
            return true;
        int found = -1;
        for (int i = 0; i < indices.Count; i++)
        {
            if (indices[i] >= index)
            {
                found = i;
                break;
            }
        }
        if (found >= 0)
        {
            // A line break before the character puts the caret at the start of the next line.
            int lastBreak = printed.LastIndexOf('\n', System.Math.Max(0, System.Math.Min(index, printed.Length) - 1));
            bool breakFirst = index > 0 && lastBreak >= 0 && lastBreak == index - 1 && (found == 0 || indices[found - 1] < lastBreak);
            left = verts[found * 4].x + offset.x;
            top = verts[found * 4 + 1].y + offset.y;
            bottom = verts[found * 4].y + offset.y;
            if (breakFirst && left > offset.x)
            {
                left = offset.x;
            }
            return true;
        }
        int last = indices.Count - 1;
        left = verts[last * 4 + 2].x + offset.x;
        top = verts[last * 4 + 1].y + offset.y;
        bottom = verts[last * 4].y + offset.y;
        if (printed.EndsWith('\n'))
        {
            int lines = 0;
            foreach (char c in printed)
                if (c == '\n')
                    lines++;
            left = offset.x;
            top = offset.y - lines * TesselText.finalLineHeight;
            bottom = top - lineHeight;
        }
        return true;
    }
}
