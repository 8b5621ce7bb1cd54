/*
 * Blends the colour of a single target: OnUpdate writes the interpolated colour through value,
 * which picks the target on first use and then keeps to it. Begin starts from the colour that
 * property reads at that moment.
 */
using System;
using NimboEngine;

/// <summary>Tweens a widget's colour, or else the renderer's material colour or a light's colour.</summary>
public partial class TweenColor : UITweener
{
    public Color from = Color.white;
    public Color to = Color.white;

    [NonSerialized]
    private bool mCached;

    [NonSerialized]
    private UIWidget? mWidget;

    [NonSerialized]
    private Material? mMat;

    [NonSerialized]
    private Light? mLight;

    private void Cache()
    {
        // Marks the search as done even if it finds nothing, so later reads and writes do not
        // repeat it.
        mCached = true;
        mWidget = GetComponent<UIWidget>();
        if (mWidget)
            return;
        Renderer? ren = GetComponent<Renderer>();
        if (ren)
        {
            mMat = ren!.material;
            // A renderer ends the search here, so a light on the same object is not looked up.
            return;
        }
        mLight = GetComponent<Light>();
        // Only an object with no widget, renderer or light of its own drives a widget from its
        // children.
        if (!mLight)
            mWidget = GetComponentInChildren<UIWidget>();
    }

    public Color value
    {
        get
        {
            if (!mCached)
                Cache();
            if (mWidget)
                return mWidget!.color;
            if (mMat)
                return mMat!.color;
            if (mLight)
                return mLight!.color;
            return Color.black;
        }
        set
        {
            if (!mCached)
                Cache();
            // Tests the targets in the getter's order, so a colour is written to the same place it
            // is read from.
            if (mWidget)
                mWidget!.color = value;
            else if (mMat)
                mMat!.color = value;
            else if (mLight)
                mLight!.color = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Color.Lerp(from, to, factor);

    public static TweenColor Begin(GameObject go, float duration, Color color)
    {
        TweenColor comp = Begin<TweenColor>(go, duration);
        comp.from = comp.value;
        comp.to = color;
        comp.EndNowIfInstant(duration);
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;
}
