using NimboEngine;

/// <summary>Tweens a widget's width; with <see cref="TweenWidgetSize.updateTable"/> the table above it lays out again each step.</summary>
[RequireComponent(typeof(UIWidget))]
public partial class TweenWidth : TweenWidgetSize
{
    public override int value
    {
        get => cachedWidget.width;
        set => cachedWidget.width = value;
    }

    public static TweenWidth Begin(UIWidget widget, float duration, int width) => BeginSize<TweenWidth>(widget, duration, widget.width, width);
}
