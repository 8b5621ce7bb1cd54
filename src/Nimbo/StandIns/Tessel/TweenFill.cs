/*
 * Drives the fill amount of the sprite on the same object; value finds that sprite on demand, and
 * OnUpdate, Begin and the endpoint setters go through it.
 */
using System;
using NimboEngine;

/// <summary>Tweens how much of a filled sprite shows.</summary>
public partial class TweenFill : UITweener
{
    public float from = 1f;
    public float to = 1f;

    [NonSerialized]
    private UIBasicSprite? mSprite;

    public float value
    {
        get
        {
            // A null result is not kept as final, so the next access searches again and can pick
            // up a sprite added later. Until then reads give 0 and writes do nothing.
            mSprite ??= GetComponent<UIBasicSprite>();
            return mSprite ? mSprite!.fillAmount : 0f;
        }
        set
        {
            mSprite ??= GetComponent<UIBasicSprite>();
            if (mSprite)
                mSprite!.fillAmount = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Mathf.Lerp(from, to, factor);

    public static TweenFill Begin(GameObject go, float duration, float fill)
    {
        TweenFill comp = Begin<TweenFill>(go, duration);
        comp.from = comp.value;
        comp.to = fill;
        comp.EndNowIfInstant(duration);
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;
}
