using System;
using NimboEngine;

/// <summary>
/// The bar of a scroll view: the foreground is the handle, as long as the share of the content that shows
/// (<see cref="barSize"/>) and placed along the background by the value.
/// </summary>
public partial class UIScrollBar : UISlider
{
    [SerializeField]
    protected float mSize = 1f;

    public float barSize
    {
        get => mSize;
        set
        {
            float val = Mathf.Clamp01(value);
            if (mSize != val)
            {
                mSize = val;
                if (mStarted)
                    ForceUpdate();
            }
        }
    }

    public override void ForceUpdate()
    {
        if (!mFG || !mBG)
        {
            base.ForceUpdate();
            return;
        }
        Vector3[] c = mBG!.localCorners;
        Vector3 bgPos = mBG.cachedTransform.localPosition;
        float x0 = bgPos.x + c[0].x, y0 = bgPos.y + c[0].y;
        float bw = c[2].x - c[0].x, bh = c[2].y - c[0].y;
        float v = Mathf.Clamp01(value);
        if (isInverted)
            v = 1f - v;
        if (isHorizontal)
        {
            float w = Math.Max(bw * mSize, mFG!.minWidth);
            mFG.SetRect(x0 + (bw - w) * v, y0, w, bh);
        }
        else
        {
            float h = Math.Max(bh * mSize, mFG!.minHeight);
            // Value 0 is the top end of a vertical bar, where the content starts.
            mFG.SetRect(x0, y0 + (bh - h) * (1f - v), bw, h);
        }
        if (thumb)
            SetThumbPosition();
    }
}
