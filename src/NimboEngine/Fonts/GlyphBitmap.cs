using System;

namespace NimboEngine;

/// <summary>
/// One glyph as a rasteriser hands it over: an 8-bit coverage bitmap (rows from the top) and its placement, in
/// pixels: <see cref="offsetX"/> right of the pen, <see cref="offsetY"/> down from the top of the line, where the
/// baseline lies at the face's ascent.
/// </summary>
public readonly struct GlyphBitmap
{
    public GlyphBitmap(int codepoint, int offsetX, int offsetY, int advance, int width, int height, byte[] coverage)
    {
        ArgumentNullException.ThrowIfNull(coverage);
        if (width < 0 || height < 0 || coverage.Length < width * height)
            throw new ArgumentException("The coverage does not hold " + width + "x" + height + " pixels", nameof(coverage));
        this.codepoint = codepoint;
        this.offsetX = offsetX;
        this.offsetY = offsetY;
        this.advance = advance;
        this.width = width;
        this.height = height;
        this.coverage = coverage;
    }

    public int codepoint { get; }
    public int offsetX { get; }
    public int offsetY { get; }
    public int advance { get; }
    public int width { get; }
    public int height { get; }

    /// <summary>width × height bytes, 0 (empty) to 255 (covered), the top row first.</summary>
    public byte[] coverage { get; }
}
