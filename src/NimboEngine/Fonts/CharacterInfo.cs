namespace NimboEngine;

/// <summary>
/// Where one glyph of a font sits in the font's texture and how it is placed on a line. Distances are in pixels,
/// x to the right of the pen and y up from the baseline; texture coordinates run from the bottom left.
/// </summary>
public struct CharacterInfo
{
    /// <summary>The character (a code point; above the basic plane for pairs).</summary>
    public int index;

    /// <summary>The size the glyph was made at; 0 for the font's own size.</summary>
    public int size;

    public FontStyle style;

    /// <summary>How far the pen moves on after this glyph.</summary>
    public int advance;

    public int minX;
    public int maxX;
    public int minY;
    public int maxY;

    public Vector2 uvBottomLeft;
    public Vector2 uvBottomRight;
    public Vector2 uvTopRight;
    public Vector2 uvTopLeft;

    public int glyphWidth => maxX - minX;

    public int glyphHeight => maxY - minY;

    public int bearing => minX;
}
