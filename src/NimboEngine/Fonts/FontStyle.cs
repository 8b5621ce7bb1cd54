namespace NimboEngine;

/// <summary>The style a dynamic font draws a glyph in. Faces without their own bold or italic get them made up.</summary>
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldAndItalic = 3,
}
