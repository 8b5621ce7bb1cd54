using System;
using NimboEngine;

/// <summary>
/// A font asset for labels. This stand-in has no glyph sheet of its own: it names a dynamic font and the size to
/// print it at, so labels that scene data gives a font asset print with that dynamic font.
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
