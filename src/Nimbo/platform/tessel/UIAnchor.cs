/*
 * Places an object relative to a rectangle taken from a container widget or a camera view. Start
 * finds a camera if none is set and places once; Update repeats it each frame unless runOnlyOnce
 * has disabled the component.
 */
using System;
using NimboEngine;

/// <summary>
/// Keeps an object at a side or corner of a container widget, or of the UI camera's view when there is none,
/// shifted by a share of the container's size and by whole pixels.
/// </summary>
public partial class UIAnchor : OstraBehaviour
{
    public enum Side
    {
        BottomLeft,
        Left,
        TopLeft,
        Top,
        TopRight,
        Right,
        BottomRight,
        Bottom,
        Center,
    }

    public Camera? uiCamera;
    public GameObject? container;
    public Side side = Side.Center;
    public bool runOnlyOnce = true;
    public Vector2 relativeOffset = Vector2.zero;
    public Vector2 pixelOffset = Vector2.zero;

    protected override void Start()
    {
        if (!uiCamera)
        {
            UICamera? uic = UICamera.FindCameraForLayer(gameObject.layer);
            uiCamera = uic ? uic!.cachedCamera : null;
        }
        Place();
        // Disabling stops Update, but Place can still be called directly.
        if (runOnlyOnce)
            enabled = false;
    }

    protected override void Update() => Place();

    /// <summary>Moves the object to its side now.</summary>
    public void Place()
    {
        Transform t = transform;
        Vector3[] corners;
        // A container without a UIWidget counts as none, so the camera view is used.
        UIWidget? w = container ? container!.GetComponent<UIWidget>() : null;
        if (w)
            corners = w!.worldCorners;
        else if (uiCamera)
            corners = new[]
            {
                uiCamera!.ViewportToWorldPoint(new Vector3(0f, 0f, 0f)), uiCamera.ViewportToWorldPoint(new Vector3(0f, 1f, 0f)),
                uiCamera.ViewportToWorldPoint(new Vector3(1f, 1f, 0f)), uiCamera.ViewportToWorldPoint(new Vector3(1f, 0f, 0f)),
            };
        else
            return;
        Transform? parent = t.parent;
        // Corners run bottom-left, top-left, top-right, bottom-right, so 0 and 2 span the
        // rectangle. They are converted to the parent's space because localPosition is set below.
        Vector3 bl = parent ? parent!.InverseTransformPoint(corners[0]) : corners[0];
        Vector3 tr = parent ? parent!.InverseTransformPoint(corners[2]) : corners[2];
        float fx = side switch
        {
            Side.BottomLeft or Side.Left or Side.TopLeft => 0f,
            Side.BottomRight or Side.Right or Side.TopRight => 1f,
            _ => 0.5f,
        };
        float fy = side switch
        {
            Side.BottomLeft or Side.Bottom or Side.BottomRight => 0f,
            Side.TopLeft or Side.Top or Side.TopRight => 1f,
            _ => 0.5f,
        };
        // With bl.x -100, tr.x 100, side Right, relativeOffset.x -0.1 and pixelOffset.x 5, this
        // gives 100 - 20 + 5 = 85.
        float x = Mathf.Lerp(bl.x, tr.x, fx) + (tr.x - bl.x) * relativeOffset.x + pixelOffset.x;
        float y = Mathf.Lerp(bl.y, tr.y, fy) + (tr.y - bl.y) * relativeOffset.y + pixelOffset.y;
        // Rounds to whole local units and keeps the object's own depth.
        t.localPosition = new Vector3(Mathf.Round(x), Mathf.Round(y), t.localPosition.z);
    }
}
