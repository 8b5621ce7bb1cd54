using System;

namespace NimboEngine;

/// <summary>
/// A font of solid boxes with metrics fixed by rule, so that text layout comes out exact without any rasteriser:
/// at size s a wide (East Asian) character advances s and any other s / 2 (rounded down, at least 1); a space
/// draws nothing; every other box fills its advance and the line from the top (ascent s − s / 5) to the bottom
/// (descent s / 5). The baseline-to-baseline height is s.
/// </summary>
public sealed class FixedMetricsFont : Font
{
    public FixedMetricsFont()
        : this("Fixed", 16)
    {
    }

    public FixedMetricsFont(string name, int size)
        : base(name, size)
    {
    }

    /// <summary>The advance of a character at a size, by the rule above.</summary>
    public static int AdvanceOf(int codepoint, int size) => IsWide(codepoint) ? size : Math.Max(1, size / 2);

    /// <summary>Characters that take a full em: CJK ideographs, kana, hangul, full-width forms.</summary>
    public static bool IsWide(int cp) =>
        (cp >= 0x1100 && cp <= 0x115F) || (cp >= 0x2E80 && cp <= 0xA4CF) || (cp >= 0xAC00 && cp <= 0xD7A3)
        || (cp >= 0xF900 && cp <= 0xFAFF) || (cp >= 0xFE30 && cp <= 0xFE4F) || (cp >= 0xFF00 && cp <= 0xFF60)
        || (cp >= 0xFFE0 && cp <= 0xFFE6) || (cp >= 0x20000 && cp <= 0x3FFFD);

    internal static (int Ascent, int Descent, int LineHeight) Metrics(int size) => (size - size / 5, size / 5, size);

    internal static GlyphBitmap[] Boxes(int size, int[] codepoints)
    {
        var boxes = new GlyphBitmap[codepoints.Length];
        for (int i = 0; i < codepoints.Length; i++)
        {
            int cp = codepoints[i], advance = AdvanceOf(cp, size);
            if (cp == ' ' || cp == '\t' || cp == 0x3000)
            {
                boxes[i] = new GlyphBitmap(cp, 0, 0, advance, 0, 0, Array.Empty<byte>());
                continue;
            }
            var full = new byte[advance * size];
            full.AsSpan().Fill(255);
            boxes[i] = new GlyphBitmap(cp, 0, 0, advance, advance, size, full);
        }
        return boxes;
    }

    private protected override (int Ascent, int Descent, int LineHeight) LineMetrics(int size) => Metrics(size);

    private protected override bool Maps(int codepoint) => codepoint >= 0x20;

    private protected override GlyphBitmap[] Rasterize(int size, int[] codepoints) => Boxes(size, codepoints);
}
