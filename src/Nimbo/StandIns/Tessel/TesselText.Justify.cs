using System.Collections.Generic;

public static partial class TesselText
{
    /// <summary>The number of laid-out characters on each line.</summary>
    private static readonly List<int> LineCounts = new();

    /// <summary>Numbers the characters of each line from 0 and counts them, for justified lines.</summary>
    private static void CountColumns()
    {
        LineCounts.Clear();
        for (int l = 0; l < LineWidths.Count; l++)
            LineCounts.Add(0);
        for (int i = 0; i < Layout.Count; i++)
        {
            Placed p = Layout[i];
            p.Column = LineCounts[p.Line]++;
            Layout[i] = p;
        }
    }

    /// <summary>
    /// The left edge of a laid-out character after alignment. Justified lines spread their characters over the
    /// whole width; the last line, and lines filling less than 65% of it, stay left-aligned, as a paragraph's
    /// short end line would look wrong stretched.
    /// </summary>
    private static float LeftOf(in Placed p)
    {
        if (alignment != Alignment.Justified)
            return AlignOffset(LineWidths[p.Line]) + p.X;
        int count = LineCounts[p.Line];
        float width = LineWidths[p.Line];
        if (p.Line == LineWidths.Count - 1 || count < 2 || width < rectWidth * 0.65f || width >= rectWidth)
            return p.X;
        return p.X + (rectWidth - width) * p.Column / (count - 1);
    }
}
