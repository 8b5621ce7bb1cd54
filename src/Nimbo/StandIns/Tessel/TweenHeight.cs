using NimboEngine;

/// <summary>Tweens a widget's height; with <see cref="TweenWidgetSize.updateTable"/> the table above it lays out again each step.</summary>
[RequireComponent(typeof(UIWidget))]
public partial class TweenHeight : TweenWidgetSize
{
    public override int value
    {
        get => cachedWidget.height;
        set => cachedWidget.height = value;
    }

    public static TweenHeight Begin(UIWidget widget, float duration, int height) => BeginSize<TweenHeight>(widget, duration, widget.height, height);
}
