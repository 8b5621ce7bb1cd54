using System;
using NimboEngine;

/// <summary>
/// Base of everything that occupies a rectangle on the UI: widgets and panels. A rectangle may pin each of its
/// four sides to a point of another rectangle, transform or camera view (its anchors); anchored sides follow
/// their targets every frame, once at start or on enable, as <see cref="updateAnchors"/> says, and on demand.
/// </summary>
public abstract partial class UIRect : OstraBehaviour
{
    /// <summary>
    /// One side's anchor: the side sits at <see cref="relative"/> of the way between the target's two
    /// opposite sides (0 = left/bottom, 1 = right/top), moved by <see cref="absolute"/> pixels.
    /// </summary>
    [Serializable]
    public partial class AnchorPoint
    {
        public Transform? target;
        public float relative;
        public int absolute;

        [NonSerialized]
        public UIRect? rect;

        [NonSerialized]
        public Camera? targetCam;

        public AnchorPoint()
        {
        }

        public AnchorPoint(float relative)
        {
            this.relative = relative;
        }

        public void Set(float relative, float absolute)
        {
            this.relative = relative;
            this.absolute = Mathf.FloorToInt(absolute + 0.5f);
        }

        public void Set(Transform? target, float relative, float absolute)
        {
            this.target = target;
            Set(relative, absolute);
        }

        /// <summary>The target's four side midpoints (left, top, right, bottom) in the space of relativeTo.</summary>
        public Vector3[]? GetSides(Transform? relativeTo)
        {
            if (!target)
                return null;
            if (rect)
                return rect!.GetSides(relativeTo);
            Camera? cam = targetCam ? targetCam : target!.GetComponent<Camera>();
            if (cam)
                return TesselTools.GetSides(cam!, relativeTo);
            return null;
        }

        // A plain transform anchors to its position; a rectangle or camera to the point between its sides.
        /// <summary>Sets <see cref="absolute"/> so the side lands at x in the parent's space.</summary>
        public void SetHorizontal(Transform? parent, float localPos)
        {
            float targetPos = TargetPoint(parent, true);
            absolute = Mathf.FloorToInt(localPos - targetPos + 0.5f);
        }

        /// <summary>Sets <see cref="absolute"/> so the side lands at y in the parent's space.</summary>
        public void SetVertical(Transform? parent, float localPos)
        {
            float targetPos = TargetPoint(parent, false);
            absolute = Mathf.FloorToInt(localPos - targetPos + 0.5f);
        }

        internal float TargetPoint(Transform? parent, bool horizontal)
        {
            Vector3[]? sides = GetSides(parent);
            if (sides != null)
                return horizontal
                    ? Mathf.LerpUnclamped(sides[0].x, sides[2].x, relative)
                    : Mathf.LerpUnclamped(sides[3].y, sides[1].y, relative);
            if (!target)
                return 0f;
            Vector3 p = target!.position;
            if (parent)
                p = parent!.InverseTransformPoint(p);
            return horizontal ? p.x : p.y;
        }

        /// <summary>Finds the rectangle or camera on the target, so side lookups do not search every frame.</summary>
        internal void Refresh()
        {
            if (!target)
            {
                rect = null;
                targetCam = null;
                return;
            }
            rect = target!.GetComponent<UIRect>();
            targetCam = rect ? null : target.GetComponent<Camera>();
        }
    }

    public enum AnchorUpdate
    {
        OnEnable,
        OnUpdate,
        OnStart,
    }

    public AnchorPoint leftAnchor = new(0f);
    public AnchorPoint rightAnchor = new(1f);
    /// <summary>The bottom anchor point; scripts may store nil here, and the side is then not anchored.</summary>
    public AnchorPoint? bottomAnchor = new(0f);
    public AnchorPoint topAnchor = new(1f);
    public AnchorUpdate updateAnchors = AnchorUpdate.OnUpdate;

    [NonSerialized]
    private GameObject? mGo;

    [NonSerialized]
    private Transform? mTrans;

    [NonSerialized]
    private UIRoot? mRoot;

    [NonSerialized]
    private bool mRootSet;

    [NonSerialized]
    private int mUpdateFrame = -1;

    [NonSerialized]
    private bool mStarted;

    /// <summary>Frame of the last alpha computation, so a chain of rectangles computes it once per frame.</summary>
    [NonSerialized]
    protected int finalAlphaFrame = -1;

    [NonSerialized]
    protected float finalAlpha = 1f;

    public GameObject cachedGameObject => mGo ??= gameObject;

    public Transform cachedTransform => mTrans ??= transform;

    /// <summary>The nearest rectangle above this one, or null.</summary>
    public UIRect? parent
    {
        get
        {
            Transform? p = cachedTransform.parent;
            return p ? p!.GetComponentInParent<UIRect>(true) : null;
        }
    }

    /// <summary>The root this rectangle is under; looked up once until <see cref="ParentHasChanged"/>.</summary>
    public UIRoot? root
    {
        get
        {
            if (!mRootSet || !mRoot)
            {
                mRoot = TesselTools.FindInParents<UIRoot>(cachedGameObject);
                mRootSet = true;
            }
            return mRoot ? mRoot : null;
        }
    }

    public bool isAnchored =>
        (leftAnchor.target || rightAnchor.target || topAnchor.target || bottomAnchor?.target) && canBeAnchored;

    public bool isAnchoredHorizontally => leftAnchor.target || rightAnchor.target;

    public bool isAnchoredVertically => bottomAnchor?.target || topAnchor.target;

    public virtual bool canBeAnchored => true;

    public abstract float alpha { get; set; }

    /// <summary>Own alpha times the parents' alphas, computed at most once per frame.</summary>
    public abstract float CalculateFinalAlpha(int frameID);

    /// <summary>The own alpha times the parents' final alphas, worked out once per frame.</summary>
    protected float ChainedAlpha(int frameID, float own)
    {
        if (finalAlphaFrame != frameID)
        {
            finalAlphaFrame = frameID;
            UIRect? p = parent;
            finalAlpha = p ? p!.CalculateFinalAlpha(frameID) * own : own;
        }
        return finalAlpha;
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] localCorners
    {
        get
        {
            var corners = new Vector3[4];
            GetLocalCorners(corners);
            return corners;
        }
    }

    /// <summary>Corners in world space, in the order of <see cref="localCorners"/>.</summary>
    public Vector3[] worldCorners
    {
        get
        {
            var corners = new Vector3[4];
            GetWorldCorners(corners);
            return corners;
        }
    }

    /// <summary>The four corners of <see cref="localCorners"/> written into <paramref name="corners"/>.</summary>
    public abstract void GetLocalCorners(Span<Vector3> corners);

    /// <summary>The four corners of <see cref="worldCorners"/> written into <paramref name="corners"/>, for per-frame code.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        Transform t = cachedTransform;
        for (int i = 0; i < 4; i++)
            corners[i] = t.TransformPoint(corners[i]);
    }

    /// <summary>Writes the corners of the rectangle x0..x1, y0..y1 in the order of <see cref="localCorners"/>.</summary>
    protected static void SetCorners(Span<Vector3> corners, float x0, float y0, float x1, float y1)
    {
        corners[0] = new Vector3(x0, y0, 0f);
        corners[1] = new Vector3(x0, y1, 0f);
        corners[2] = new Vector3(x1, y1, 0f);
        corners[3] = new Vector3(x1, y0, 0f);
    }

    /// <summary>The midpoints of the four sides (left, top, right, bottom) in the space of relativeTo.</summary>
    public virtual Vector3[] GetSides(Transform? relativeTo)
    {
        Vector3[] corners = worldCorners;
        var sides = new Vector3[4];
        sides[0] = Vector3.Lerp(corners[0], corners[1], 0.5f);
        sides[1] = Vector3.Lerp(corners[1], corners[2], 0.5f);
        sides[2] = Vector3.Lerp(corners[2], corners[3], 0.5f);
        sides[3] = Vector3.Lerp(corners[3], corners[0], 0.5f);
        if (relativeTo)
            for (int i = 0; i < 4; i++)
                sides[i] = relativeTo!.InverseTransformPoint(sides[i]);
        return sides;
    }

    /// <summary>Forgets cached values (alpha) so they are computed anew; children too when asked.</summary>
    public virtual void Invalidate(bool includeChildren)
    {
        finalAlphaFrame = -1;
        if (includeChildren)
            foreach (UIRect child in cachedGameObject.GetComponentsInChildren<UIRect>(true))
                if (!ReferenceEquals(child, this))
                    child.finalAlphaFrame = -1;
    }

    /// <summary>Brings the anchored sides to their targets now, whatever the update mode.</summary>
    public void UpdateAnchors()
    {
        if (isAnchored)
        {
            RefreshAnchorTargets();
            OnAnchor();
        }
    }

    /// <summary>Sets the rectangle in the parent's space (x, y bottom-left).</summary>
    public abstract void SetRect(float x, float y, float width, float height);

    /// <summary>
    /// Moves the anchors that hold this rectangle onto the rectangle (x, y) bottom-left, width × height, in the
    /// parent's space: whoever places it by hand takes over from the anchors that would move it back.
    /// </summary>
    protected void AnchorTo(float x, float y, float width, float height)
    {
        if (!isAnchored)
            return;
        Transform? p = cachedTransform.parent;
        if (leftAnchor.target)
            leftAnchor.SetHorizontal(p, x);
        if (rightAnchor.target)
            rightAnchor.SetHorizontal(p, x + width);
        if (bottomAnchor != null && bottomAnchor.target)
            bottomAnchor.SetVertical(p, y);
        if (topAnchor.target)
            topAnchor.SetVertical(p, y + height);
    }

    /// <summary>Anchors a side target's cache again; call after changing a target in code.</summary>
    public void ResetAnchors()
    {
        RefreshAnchorTargets();
    }

    /// <summary>The parent chain changed: the root and anchors are looked up again.</summary>
    public virtual void ParentHasChanged()
    {
        mRootSet = false;
        RefreshAnchorTargets();
    }

    /// <summary>Moves the anchored sides to where the targets say.</summary>
    protected abstract void OnAnchor();

    /// <summary>Per-frame work of the subclass, after the anchors.</summary>
    protected virtual void OnUpdate()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnInit()
    {
        RefreshAnchorTargets();
        mUpdateFrame = -1;
    }

    protected override void Awake()
    {
        mGo = gameObject;
        mTrans = transform;
    }

    protected override void OnEnable()
    {
        mRootSet = false;
        OnInit();
        if (mStarted && updateAnchors == AnchorUpdate.OnEnable)
            UpdateAnchors();
    }

    protected override void Start()
    {
        mStarted = true;
        OnInit();
        OnStart();
        if (updateAnchors != AnchorUpdate.OnUpdate)
            UpdateAnchors();
    }

    protected override void Update()
    {
        int frame = Time.frameCount;
        if (mUpdateFrame != frame)
        {
            mUpdateFrame = frame;
            if (updateAnchors == AnchorUpdate.OnUpdate && isAnchored)
            {
                // Targets update first, so a chain of anchored rectangles settles within one frame.
                UpdateTargetFirst(leftAnchor, frame);
                UpdateTargetFirst(rightAnchor, frame);
                UpdateTargetFirst(bottomAnchor, frame);
                UpdateTargetFirst(topAnchor, frame);
                OnAnchor();
            }
            OnUpdate();
        }
    }

    private static void UpdateTargetFirst(AnchorPoint? point, int frame)
    {
        if (point != null && point.rect && point.rect!.mUpdateFrame != frame && point.rect.isActiveAndEnabled)
            point.rect.Update();
    }

    private void RefreshAnchorTargets()
    {
        leftAnchor.Refresh();
        rightAnchor.Refresh();
        bottomAnchor?.Refresh();
        topAnchor.Refresh();
    }

    /// <summary>Where an anchored side lands on the axis, in the parent's space; fallback when not anchored.</summary>
    protected static float AnchorSide(AnchorPoint? point, bool horizontal, Transform? parentSpace, float fallback) =>
        point != null && point.target ? point.TargetPoint(parentSpace, horizontal) + point.absolute : fallback;
}
