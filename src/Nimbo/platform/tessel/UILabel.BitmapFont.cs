using System;
using NimboEngine;

public partial class UILabel
{
    [SerializeField]
    private UIFont? mBitmapFont;

    /// <summary>
    /// The label's font asset. Only font assets over a dynamic font print here; setting one drops the label's own
    /// dynamic font.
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

    private Font? BitmapDynamicFont
    {
        get
        {
            Font? f = mBitmapFont ? mBitmapFont!.dynamicFont : null;
            return f != null && NimboEngine.Object.IsAlive(f) ? f : null;
        }
    }
}
