using NimboEngine;

namespace TesselExt;

/// <summary>
/// Shifts the edge anchors of a stretched rectangle inward by the change of the screen margins, edge by edge;
/// only anchors that hang on the matching edge of their target move.
/// </summary>
public class TesselAnchorOffset : TesselMargin
{
    [SerializeField]
    private EdgeFlags IgnoreEdges = EdgeFlags.Top;

    public override void UpdateMargin(int left, int right, int top, int bottom)
    {
        UIRect? rect = GetComponent<UIRect>();
        if (rect)
        {
            bool changed = false;
            UIRect.AnchorPoint? a = rect!.leftAnchor;
            if (a.target && a.relative == 0f && (IgnoreEdges & EdgeFlags.Left) == 0)
            {
                a.absolute += left - MarginLeft;
                changed = true;
            }
            a = rect.rightAnchor;
            if (a.target && a.relative == 1f && (IgnoreEdges & EdgeFlags.Right) == 0)
            {
                a.absolute += MarginRight - right;
                a.relative = 1f;
                changed = true;
            }
            a = rect.topAnchor;
            if (a.target && a.relative == 1f && (IgnoreEdges & EdgeFlags.Top) == 0)
            {
                a.absolute += MarginTop - top;
                a.relative = 1f;
                changed = true;
            }
            a = rect.bottomAnchor;
            if (a != null && a.target && a.relative == 0f && (IgnoreEdges & EdgeFlags.Bottom) == 0)
            {
                a.absolute += bottom - MarginBottom;
                changed = true;
            }
            if (changed)
                rect.UpdateAnchors();
        }
        Record(left, right, top, bottom);
    }
}
