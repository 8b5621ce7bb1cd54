/*
 * Fades a single target between two alphas: OnUpdate writes the interpolated alpha through value,
 * which looks its target up on first use and keeps it. Begin and the two SetTo methods read the
 * same property to take the present alpha as an endpoint.
 */
using System;
using NimboEngine;

/// <summary>Tweens the alpha of a UI rectangle, or else of the renderer's material colour.</summary>
public partial class TweenAlpha : UITweener
{
    public float from = 1f;
    public float to = 1f;

    [NonSerialized]
    private bool mCached;

    [NonSerialized]
    private UIRect? mRect;

    [NonSerialized]
    private Material? mMat;

    private void Cache()
    {
        // Set whatever the search finds, so it runs only once; a rectangle or renderer added later
        // is not noticed.
        mCached = true;
        mRect = GetComponent<UIRect>();
        if (!mRect)
        {
            Renderer? ren = GetComponent<Renderer>();
            if (ren)
                mMat = ren!.material;
            // A rectangle further down is the last resort, tried only when the object itself has
            // neither a rectangle nor a material.
            if (!mMat)
                mRect = GetComponentInChildren<UIRect>();
        }
    }

    public float value
    {
        get
        {
            if (!mCached)
                Cache();
            if (mRect)
                return mRect!.alpha;
            if (mMat)
                return mMat!.color.a;
            // Without a target the alpha reads as opaque, and the setter does nothing.
            return 1f;
        }
        set
        {
            if (!mCached)
                Cache();
            if (mRect)
            {
                mRect!.alpha = value;
            }
            else if (mMat)
            {
                Color c = mMat!.color;
                c.a = value;
                mMat.color = c;
            }
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Mathf.Lerp(from, to, factor);

    public static TweenAlpha Begin(GameObject go, float duration, float alpha)
    {
        TweenAlpha comp = Begin<TweenAlpha>(go, duration);
        comp.from = comp.value;
        comp.to = alpha;
        comp.EndNowIfInstant(duration);
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;
}
