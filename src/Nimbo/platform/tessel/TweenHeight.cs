/*
 * Animates a widget's height between two whole numbers. Begin sets up the tween from the current
 * height, and OnUpdate then writes the blended height and, if asked, flags the enclosing table for
 * a new layout.
 */
using System;
using NimboEngine;

/// <summary>Tweens a widget's height; with <see cref="updateTable"/> the table above it lays out again each step.</summary>
[RequireComponent(typeof(UIWidget))]
public partial class TweenHeight : UITweener
{
    public int from = 100;
    public int to = 100;
    public bool updateTable;

    [NonSerialized]
    private UIWidget? mWidget;

    [NonSerialized]
    private UITable? mTable;

    public UIWidget cachedWidget => mWidget ??= GetComponent<UIWidget>()!;

    public int value
    {
        get => cachedWidget.height;
        set => cachedWidget.height = value;
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        // From 100 to 200, a factor of 0.25 gives 75 + 50 = 125.
        value = Mathf.RoundToInt(from * (1f - factor) + to * factor);
        if (updateTable)
        {
            if (!mTable)
            {
                mTable = TesselTools.FindInParents<UITable>(gameObject);
                if (!mTable)
                {
                    // No table above: the flag is cleared so later steps skip the parent search.
                    updateTable = false;
                    return;
                }
            }
            mTable!.repositionNow = true;
        }
    }

    public static TweenHeight Begin(UIWidget widget, float duration, int height)
    {
        TweenHeight comp = Begin<TweenHeight>(widget.gameObject, duration);
        comp.from = widget.height;
        comp.to = height;
        // Without a duration the end height is applied at once and the component switched off.
        if (duration <= 0f)
        {
            comp.Sample(1f, true);
            comp.enabled = false;
        }
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;
}
