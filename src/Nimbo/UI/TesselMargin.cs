using System.Collections.Generic;
using NimboEngine;

namespace TesselExt;

/// <summary>
/// Base of the components that keep UI clear of screen areas such as a display cut-out. Holds the live
/// components and the current screen margins in UI units, and per component the margins it applied last.
/// </summary>
public abstract class TesselMargin : OstraBehaviour
{
    private static readonly HashSet<TesselMargin> Margins = new();

    public static int ScreenMarginLeft;
    public static int ScreenMarginRight;
    public static int ScreenMarginTop;
    public static int ScreenMarginBottom;

    protected int MarginLeft;
    protected int MarginRight;
    protected int MarginTop;
    protected int MarginBottom;

    /// <summary>
    /// Takes insets in screen pixels, turns them into UI units with the first root's pixel-size adjustment and
    /// pushes them to every live margin component. Without a UI root the pixels are taken as units.
    /// </summary>
    public static void SetScreenMargin(int left, int right, int top, int bottom)
    {
        float adjust = UIRoot.list.Count > 0 && UIRoot.list[0] ? UIRoot.list[0].pixelSizeAdjustment : 1f;
        ScreenMarginLeft = Mathf.RoundToInt(left * adjust);
        ScreenMarginRight = Mathf.RoundToInt(right * adjust);
        ScreenMarginTop = Mathf.RoundToInt(top * adjust);
        ScreenMarginBottom = Mathf.RoundToInt(bottom * adjust);
        // A component woken by an update may join the set; apply to the ones present when the call began.
        var current = new List<TesselMargin>(Margins);
        foreach (TesselMargin m in current)
        {
            if (m)
                m.UpdateMargin(ScreenMarginLeft, ScreenMarginRight, ScreenMarginTop, ScreenMarginBottom);
        }
    }

    protected override void Awake() => MarginAwake();

    protected virtual void MarginAwake()
    {
        Margins.Add(this);
        if (MarginLeft == 0 && MarginRight == 0 && MarginTop == 0 && MarginBottom == 0
            && ScreenMarginLeft == 0 && ScreenMarginRight == 0 && ScreenMarginTop == 0 && ScreenMarginBottom == 0)
            return;
        UpdateMargin(ScreenMarginLeft, ScreenMarginRight, ScreenMarginTop, ScreenMarginBottom);
    }

    /// <summary>Applies the new margins, then records them as the ones applied.</summary>
    public abstract void UpdateMargin(int left, int right, int top, int bottom);

    protected override void OnDestroy() => Margins.Remove(this);

    protected void Record(int left, int right, int top, int bottom)
    {
        MarginLeft = left;
        MarginRight = right;
        MarginTop = top;
        MarginBottom = bottom;
    }
}
