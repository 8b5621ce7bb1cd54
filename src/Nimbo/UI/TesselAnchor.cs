/*
 * UpdateMargin turns Side and the new margins into an anchor offset (x, y) and a tween correction
 * (dx, dy). It writes the offset to the rectangle's anchors, passes the correction to
 * CorrectChildTweens and finally records the margins. Without a UIRect, the tweens are still
 * corrected and the margins recorded.
 */
using NimboEngine;

namespace TesselExt;

/// <summary>
/// Moves an anchored rectangle inward from one side or corner of the screen by the screen margins, and keeps
/// the off-screen end of its children's slide tweens where it was.
/// </summary>
public partial class TesselAnchor : TesselMargin
{
    public const string Tag = "Tessel Anchor";

    [SerializeField]
    private UIAnchor.Side Side = UIAnchor.Side.Left;

#pragma warning disable CS0649 // set by scene data
    [SerializeField]
    private bool IgnoreTopBottom;
#pragma warning restore CS0649

    public override void UpdateMargin(int left, int right, int top, int bottom)
    {
        // dx is the opposite of the rectangle's own shift. If MarginLeft is 0 and left is 44, x is
        // 44 and dx is -44, so a tween end moved by dx stays put on screen. hx true means that the
        // end with the smaller x is the one corrected.
        int x, dx;
        bool hx;
        switch (Side)
        {
            case UIAnchor.Side.BottomLeft:
            case UIAnchor.Side.Left:
            case UIAnchor.Side.TopLeft:
                x = left; dx = MarginLeft - left; hx = true;
                break;
            case UIAnchor.Side.Top:
            case UIAnchor.Side.Bottom:
            case UIAnchor.Side.Center:
                x = 0; dx = 0; hx = false;
                break;
            // Covers Right, TopRight and BottomRight, where moving inward is negative and the
            // signs flip.
            default:
                x = -right; dx = right - MarginRight; hx = false;
                break;
        }
        int y, dy;
        bool hy;
        if (IgnoreTopBottom)
        {
            y = 0; dy = 0; hy = false;
        }
        else
        {
            switch (Side)
            {
                case UIAnchor.Side.BottomLeft:
                case UIAnchor.Side.BottomRight:
                case UIAnchor.Side.Bottom:
                    y = bottom; dy = MarginBottom - bottom; hy = true;
                    break;
                case UIAnchor.Side.Left:
                case UIAnchor.Side.Right:
                case UIAnchor.Side.Center:
                    y = 0; dy = 0; hy = false;
                    break;
                // Covers the three top sides; y is negative because inward is down.
                default:
                    y = -top; dy = top - MarginTop; hy = false;
                    break;
            }
        }
        UIRect? rect = GetComponent<UIRect>();
        if (rect)
        {
            // Opposite anchors get the same offset, so the rectangle moves without being resized.
            // The value is set, not added, so repeated calls do not accumulate.
            rect!.leftAnchor.absolute = x;
            rect.rightAnchor.absolute = x;
            rect.topAnchor.absolute = y;
            if (rect.bottomAnchor != null)
                rect.bottomAnchor.absolute = y;
            if (rect.leftAnchor.rect)
                rect.UpdateAnchors();
        }
        CorrectChildTweens(dx, hx, dy, hy);
        // Comes last because dx and dy are measured against the margins held before this call.
        Record(left, right, top, bottom);
    }

    /// <summary>Moves the inner end of the tagged children's position tweens with the margin.</summary>
    partial void CorrectChildTweens(int dx, bool hx, int dy, bool hy);
}
