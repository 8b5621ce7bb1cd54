namespace NimboEngine;

/// <summary>
/// Turns outlines of a TrueType/OpenType face into coverage bitmaps. The window back end supplies one
/// (<see cref="Font.rasterizer"/>); the engine itself draws no outlines.
/// </summary>
public interface IGlyphRasterizer
{
    /// <summary>
    /// Rasterises the code points at a pixel height (ascent plus descent of the face scaled to it). One bitmap
    /// per code point, in order; a code point the face lacks may come back as the face's missing-glyph shape.
    /// </summary>
    GlyphBitmap[] Rasterize(byte[] faceData, int pixelHeight, int[] codepoints);
}
