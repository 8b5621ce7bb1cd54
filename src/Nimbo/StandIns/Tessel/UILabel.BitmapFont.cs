using NimboEngine;

public partial class UILabel
{
    [SerializeField]
    private UIFont? mBitmapFont;

    /// <summary>
    /// The label's font asset: it prints with the dynamic font the asset names, else with the asset's glyph sheet.
    /// Setting one drops the label's own dynamic font.
    /// </summary>
    public UIFont? bitmapFont
    {
        get => mBitmapFont ? mBitmapFont : null;
        set
        {
            if (!ReferenceEquals(mBitmapFont, value))
            {
                mBitmapFont = value;
                if (value)
                    mTrueTypeFont = null;
                Changed();
            }
        }
    }

    /// <summary>The glyph sheet the label prints with: its bitmap font's, while it has no dynamic font of its own.</summary>
    private UIGlyphSheet? GlyphSheet =>
        mTrueTypeFont != null && NimboEngine.Object.IsAlive(mTrueTypeFont) ? null : mBitmapFont ? mBitmapFont!.activeSheet : null;

    private Font? BitmapDynamicFont
    {
        get
        {
            Font? f = mBitmapFont ? mBitmapFont!.dynamicFont : null;
            return f != null && NimboEngine.Object.IsAlive(f) ? f : null;
        }
    }
}
