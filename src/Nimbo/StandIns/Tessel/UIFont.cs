using System;
using NimboEngine;

/// <summary>
/// A font asset for labels: either it names a dynamic font and the size to print it at, or it has a glyph sheet of
/// its own (<see cref="glyphSheet"/>, loaded from the resources folder), drawn once at <see cref="defaultSize"/>.
/// </summary>
public partial class UIFont : OstraBehaviour
{
    [SerializeField]
    private Font? mDynamicFont;

    [SerializeField]
    private int mDynamicFontSize = 16;

    [SerializeField]
    private FontStyle mDynamicFontStyle = FontStyle.Normal;

    public Font? dynamicFont
    {
        get => mDynamicFont;
        set => mDynamicFont = value;
    }

    public bool isDynamic => mDynamicFont != null;

    public FontStyle dynamicFontStyle
    {
        get => mDynamicFontStyle;
        set => mDynamicFontStyle = value;
    }

    /// <summary>The size labels print this font at by default.</summary>
    public int defaultSize
    {
        get => mDynamicFontSize;
        set => mDynamicFontSize = Math.Max(1, value);
    }
}
