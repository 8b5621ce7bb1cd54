using System;
using NimboEngine;

/// <summary>
/// Base of the tweens of one side of a widget, in whole pixels (<see cref="TweenWidth"/>, <see cref="TweenHeight"/>);
/// with <see cref="updateTable"/> the table above lays out again each step.
/// </summary>
public abstract class TweenWidgetSize : UITweener
{
    public int from = 100;
    public int to = 100;
    public bool updateTable;

    [NonSerialized]
    private UIWidget? mWidget;

    [NonSerialized]
    private UITable? mTable;

    public UIWidget cachedWidget => mWidget ??= GetComponent<UIWidget>()!;

    /// <summary>The side's length, in pixels.</summary>
    public abstract int value { get; set; }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        value = Mathf.RoundToInt(from * (1f - factor) + to * factor);
        if (updateTable && !RepositionTableAbove(ref mTable))
            updateTable = false;
    }

    /// <summary>The tween of type T on the widget's object, begun from one length to another.</summary>
    protected static T BeginSize<T>(UIWidget widget, float duration, int from, int to) where T : TweenWidgetSize
    {
        T comp = Begin<T>(widget.gameObject, duration);
        comp.from = from;
        comp.to = to;
        comp.EndNowIfInstant(duration);
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;

    public override void SetEndToCurrentValue() => to = value;
}
