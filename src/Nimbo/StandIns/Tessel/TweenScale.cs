/*
 * Scales an object step by step through value and, when asked, has the table above it follow the
 * changing size.
 */
using System;
using NimboEngine;

/// <summary>Tweens the local scale; with <see cref="updateTable"/> the table above lays out again each step.</summary>
public partial class TweenScale : UITweener
{
    public Vector3 from = Vector3.one;
    public Vector3 to = Vector3.one;
    public bool updateTable;

    [NonSerialized]
    private Transform? mTrans;

    [NonSerialized]
    private UITable? mTable;

    public Transform cachedTransform => mTrans ??= transform;

    public Vector3 value
    {
        get => cachedTransform.localScale;
        set => cachedTransform.localScale = value;
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // Written before the table is repositioned, so that the layout works with this step's
        // scale.
        value = from * (1f - factor) + to * factor;
        // When the helper returns false the flag is cleared, so later steps skip the call until
        // someone sets updateTable again. The table field goes by reference, which lets the helper
        // keep what it found between steps.
        if (updateTable && !RepositionTableAbove(ref mTable))
            updateTable = false;
    }

    public static TweenScale Begin(GameObject go, float duration, Vector3 scale)
    {
        TweenScale comp = Begin<TweenScale>(go, duration);
        comp.from = comp.value;
        comp.to = scale;
        comp.EndNowIfInstant(duration);
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;
}
