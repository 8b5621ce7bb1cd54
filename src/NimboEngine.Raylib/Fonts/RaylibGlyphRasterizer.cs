using System;
using Raylib_cs;

namespace NimboEngine.Raylib.Fonts;

/// <summary>
/// Draws glyph outlines with Raylib's CPU font loader, which needs no window. Faces must be single TrueType or
/// OpenType files; the engine hands them over so.
/// </summary>
public sealed class RaylibGlyphRasterizer : IGlyphRasterizer
{
    public unsafe GlyphBitmap[] Rasterize(byte[] faceData, int pixelHeight, int[] codepoints)
    {
        ArgumentNullException.ThrowIfNull(faceData);
        ArgumentNullException.ThrowIfNull(codepoints);
        if (codepoints.Length == 0)
            return Array.Empty<GlyphBitmap>();
        GlyphInfo* glyphs;
        // The loader warns of every glyph taller than the pixel size ("FONT: Character [0x…] size is bigger than
        // expected font size"), as the tall glyphs of large text are; their bitmaps come whole all the same, and the
        // engine places them by the face's own metrics, so the line would only alarm.
        using (RaylibLog.ErrorsOnly())
        {
            fixed (byte* data = faceData)
            fixed (int* wanted = codepoints)
            {
                glyphs = Raylib_cs.Raylib.LoadFontData(data, faceData.Length, pixelHeight, wanted, codepoints.Length, FontType.Default);
            }
        }
        if (glyphs == null)
            throw new InvalidOperationException("The font face could not be read for glyphs");
        try
        {
            var made = new GlyphBitmap[codepoints.Length];
            for (int i = 0; i < codepoints.Length; i++)
                made[i] = Convert(codepoints[i], glyphs[i]);
            return made;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadFontData(glyphs, codepoints.Length);
        }
    }

    private static unsafe GlyphBitmap Convert(int codepoint, GlyphInfo glyph)
    {
        Image image = glyph.Image;
        int w = Math.Max(0, image.Width), h = Math.Max(0, image.Height);
        int stride = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (image.Data == null || stride == 0 || w == 0 || h == 0 || codepoint == ' ')
            return new GlyphBitmap(codepoint, glyph.OffsetX, glyph.OffsetY, glyph.AdvanceX, 0, 0, Array.Empty<byte>());
        var coverage = new byte[w * h];
        byte* src = (byte*)image.Data;
        // Grey-alpha images (the loader's blank space glyph) carry coverage in alpha, the others in the first byte.
        int channel = stride == 1 ? 0 : stride - 1;
        for (int p = 0; p < w * h; p++)
            coverage[p] = src[p * stride + channel];
        return new GlyphBitmap(codepoint, glyph.OffsetX, glyph.OffsetY, glyph.AdvanceX, w, h, coverage);
    }
}
