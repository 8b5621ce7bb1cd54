/*
 * Places a transform at one of nine points of a rectangle, taken from the container's UIRect when
 * it has one and otherwise from the camera's view. Start fills in a missing camera and runs Update
 * at once. Update works the position out afresh, adds both offsets and, when set to run once,
 * switches the component off in play mode.
 */
using NimboEngine;

/// <summary>
/// Keeps its object at a side or corner of the UI camera's view (or of a container widget), plus a relative
/// and a pixel offset. Widgets normally anchor their own sides; this serves objects that are not widgets.
/// </summary>
public partial class UIAnchor : OstraBehaviour
{
    public enum Side
    {
        BottomLeft = 0,
        Left = 1,
        TopLeft = 2,
        Top = 3,
        TopRight = 4,
        Right = 5,
        BottomRight = 6,
        Bottom = 7,
        Center = 8,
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
            uiCamera = NimboEngine.Camera.main;
        Update();
    }

    protected override void Update()
    {
        Vector3[]? corners = null;
        UIRect? rect = container ? container!.GetComponent<UIRect>() : null;
        if (rect)
            corners = rect!.worldCorners;
        else if (uiCamera)
        {
            Camera cam = uiCamera!;
            // The view's corners are taken at the object's own distance from the camera, because
            // under a perspective camera the visible rectangle grows with depth.
            float depth = cam.transform.InverseTransformPoint(transform.position).z;
            corners = new[]
            {
                cam.ViewportToWorldPoint(new Vector3(0f, 0f, depth)),
                cam.ViewportToWorldPoint(new Vector3(0f, 1f, depth)),
                cam.ViewportToWorldPoint(new Vector3(1f, 1f, depth)),
                cam.ViewportToWorldPoint(new Vector3(1f, 0f, depth)),
            };
        }
        // With no rectangle to go by, the component stays enabled, so a later Update can still
        // place the object.
        if (corners == null)
            return;
        Vector3 bl = corners[0], tr = corners[2];
        float fx = side switch
        {
            Side.BottomLeft or Side.Left or Side.TopLeft => 0f,
            Side.TopRight or Side.Right or Side.BottomRight => 1f,
            _ => 0.5f,
        };
        float fy = side switch
        {
            Side.BottomLeft or Side.Bottom or Side.BottomRight => 0f,
            Side.TopLeft or Side.Top or Side.TopRight => 1f,
            _ => 0.5f,
        };
        // For Side.Right and a rectangle from x = -2 to 2, a relative offset of -0.1 gives 2 - 0.1
        // × 4 = 1.6. The object's z is kept.
        var v = new Vector3(
            Mathf.Lerp(bl.x, tr.x, fx) + relativeOffset.x * (tr.x - bl.x),
            Mathf.Lerp(bl.y, tr.y, fy) + relativeOffset.y * (tr.y - bl.y),
            transform.position.z);
        transform.position = v;
        // This comes after the world position is rewritten, so repeated updates do not pile the
        // offset up.
        if (pixelOffset != Vector2.zero)
        {
            float adjust = UIRoot.GetPixelSizeAdjustment(gameObject);
            transform.localPosition += new Vector3(pixelOffset.x * adjust, pixelOffset.y * adjust, 0f);
        }
        if (runOnlyOnce && Application.isPlaying)
            enabled = false;
    }
}
