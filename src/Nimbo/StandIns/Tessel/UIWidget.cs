using System;
using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// A drawable rectangle: it has a size, a pivot, a colour and a depth, belongs to the nearest panel above it,
/// and fills its geometry (<see cref="OnFill"/>) when it was marked as changed. The panel batches the
/// geometry of its widgets into draw calls in depth order.
/// </summary>
public partial class UIWidget : UIRect
{
    public enum Pivot
    {
        TopLeft,
        Top,
        TopRight,
        Left,
        Center,
        Right,
        BottomLeft,
        Bottom,
        BottomRight,
    }

    /// <summary>Called with the material a draw call of this widget is drawn with, each time it is drawn.</summary>
    public delegate void OnRenderCallback(Material mat);

    public delegate void OnDimensionsChanged();

    [SerializeField]
    protected Color mColor = Color.white;

    [SerializeField]
    protected Pivot mPivot = Pivot.Center;

    [SerializeField]
    protected int mWidth = 100;

    [SerializeField]
    protected int mHeight = 100;

    [SerializeField]
    protected int mDepth;

    /// <summary>Whether <see cref="ResizeCollider"/> runs by itself when the size changes.</summary>
    public bool autoResizeBoxCollider;

    public OnRenderCallback? onRender;

    public OnDimensionsChanged? onChange;

    [NonSerialized]
    public UIPanel? panel;

    [NonSerialized]
    public UIDrawCall? drawCall;

    [NonSerialized]
    public readonly UIGeometry geometry = new();

    /// <summary>Set when the geometry must be filled again at the panel's next update.</summary>
    [NonSerialized]
    public bool mChanged = true;

    [NonSerialized]
    private Matrix4x4 mLocalToPanel;

    [NonSerialized]
    private bool mIsVisibleByAlpha = true;

    public Color color
    {
        get => mColor;
        set
        {
            if (mColor != value)
            {
                bool alphaChange = mColor.a != value.a;
                mColor = value;
                Invalidate(alphaChange);
                MarkAsChanged();
            }
        }
    }

    public override float alpha
    {
        get => mColor.a;
        set
        {
            if (mColor.a != value)
            {
                mColor.a = value;
                Invalidate(true);
                MarkAsChanged();
            }
        }
    }

    public override float CalculateFinalAlpha(int frameID) => ChainedAlpha(frameID, mColor.a);

    public int depth
    {
        get => mDepth;
        set
        {
            if (mDepth != value)
            {
                mDepth = value;
                if (panel)
                    panel!.SortWidgetsLater();
                MarkAsChanged();
            }
        }
    }

    public virtual int minWidth => 2;

    public virtual int minHeight => 2;

    public int width
    {
        get => mWidth;
        set => Resize(ref mWidth, value, minWidth);
    }

    public int height
    {
        get => mHeight;
        set => Resize(ref mHeight, value, minHeight);
    }

    // A size no smaller than its least; the pivot stays where it is, and the sides move around it.
    private void Resize(ref int size, int value, int least)
    {
        if (value < least)
            value = least;
        if (size != value)
        {
            size = value;
            DimensionsChanged();
        }
    }

    /// <summary>
    /// The pivot; setting it keeps the widget's rectangle where it was on screen. A scene or prefab file gives the
    /// pivot the widget has at the position the file gives, so loading one moves nothing.
    /// </summary>
    [StoredIn(nameof(mPivot))]
    public Pivot pivot
    {
        get => mPivot;
        set
        {
            if (mPivot == value)
                return;
            Vector3 before = worldCorners[0];
            mPivot = value;
            Vector3 after = worldCorners[0];
            Transform t = cachedTransform;
            t.position += before - after;
            MarkAsChanged();
        }
    }

    /// <summary>The pivot, changed without moving the transform (the rectangle moves instead).</summary>
    [StoredIn(nameof(mPivot))]
    public Pivot rawPivot
    {
        get => mPivot;
        set
        {
            Change(ref mPivot, value);
        }
    }

    /// <summary>Where the pivot sits inside the rectangle: (0, 0) bottom-left to (1, 1) top-right.</summary>
    public Vector2 pivotOffset => TesselMath.GetPivotOffset(mPivot);

    public virtual Vector2 localSize => new(mWidth, mHeight);

    /// <summary>The area the geometry covers, in local space: left, bottom, right, top.</summary>
    public virtual Vector4 drawingDimensions
    {
        get
        {
            Vector2 offset = pivotOffset;
            float x0 = -offset.x * mWidth;
            float y0 = -offset.y * mHeight;
            return new Vector4(x0, y0, x0 + mWidth, y0 + mHeight);
        }
    }

    public override void GetLocalCorners(Span<Vector3> corners)
    {
        Vector2 offset = pivotOffset;
        float x0 = -offset.x * mWidth;
        float y0 = -offset.y * mHeight;
        float x1 = x0 + mWidth;
        float y1 = y0 + mHeight;
        SetCorners(corners, x0, y0, x1, y1);
    }

    /// <summary>The border the widget keeps at its edges (sliced sprites); left, bottom, right, top.</summary>
    public virtual Vector4 border
    {
        get => Vector4.zero;
        set { }
    }

    public virtual Material? material
    {
        get => null;
        set => throw new NotImplementedException(GetType() + " has no material setter");
    }

    public virtual Texture? mainTexture
    {
        get
        {
            Material? mat = material;
            return mat ? mat!.mainTexture : null;
        }
        set => throw new NotImplementedException(GetType() + " has no mainTexture setter");
    }

    public virtual Shader? shader
    {
        get
        {
            Material? mat = material;
            return mat ? mat!.shader : null;
        }
        set => throw new NotImplementedException(GetType() + " has no shader setter");
    }

    public bool hasBoxCollider => GetComponent<BoxCollider>() is { } b && b;

    /// <summary>Whether the widget draws at all: some alpha left and a panel to draw in.</summary>
    public bool isVisible => mIsVisibleByAlpha && panel;

    public bool hasVertices => geometry.hasVertices;

    /// <summary>Sets a drawing field; a real change asks for the geometry to be filled again.</summary>
    protected void Change<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            MarkAsChanged();
        }
    }

    /// <summary>Asks for the geometry to be filled again and the panel's draw calls rebuilt.</summary>
    public virtual void MarkAsChanged()
    {
        mChanged = true;
        if (panel && isActiveAndEnabled)
            panel!.MarkDrawCallsChanged();
    }

    /// <summary>Sets width and height at once, keeping the pivot in place.</summary>
    public void SetDimensions(int w, int h)
    {
        w = Math.Max(w, minWidth);
        h = Math.Max(h, minHeight);
        if (mWidth != w || mHeight != h)
        {
            mWidth = w;
            mHeight = h;
            DimensionsChanged();
        }
    }

    /// <summary>Places the widget so its rectangle is (x, y) bottom-left, width × height, in the parent's space.</summary>
    public override void SetRect(float x, float y, float width, float height)
    {
        Vector2 po = pivotOffset;
        float fx = Mathf.Lerp(x, x + width, po.x);
        float fy = Mathf.Lerp(y, y + height, po.y);
        int finalWidth = Mathf.FloorToInt(width + 0.5f);
        int finalHeight = Mathf.FloorToInt(height + 0.5f);
        if (po.x == 0.5f)
            finalWidth = finalWidth >> 1 << 1;
        if (po.y == 0.5f)
            finalHeight = finalHeight >> 1 << 1;
        Transform t = cachedTransform;
        Vector3 pos = t.localPosition;
        pos.x = Mathf.Floor(fx + 0.5f);
        pos.y = Mathf.Floor(fy + 0.5f);
        if (finalWidth < minWidth)
            finalWidth = minWidth;
        if (finalHeight < minHeight)
            finalHeight = minHeight;
        t.localPosition = pos;
        this.width = finalWidth;
        this.height = finalHeight;
        AnchorTo(x, y, width, height);
    }

    /// <summary>Rounds the position to whole pixels and the size to even numbers where the pivot is centred.</summary>
    public virtual void MakePixelPerfect()
    {
        Transform t = cachedTransform;
        Vector3 pos = t.localPosition;
        pos.z = Mathf.Round(pos.z);
        pos.x = Mathf.Round(pos.x);
        pos.y = Mathf.Round(pos.y);
        t.localPosition = pos;
        Vector3 ls = t.localScale;
        t.localScale = new Vector3(Mathf.Sign(ls.x), Mathf.Sign(ls.y), 1f);
    }

    /// <summary>Fits the box collider on this object to the widget's rectangle.</summary>
    public void ResizeCollider()
    {
        if (isActiveAndEnabled)
            TesselTools.UpdateWidgetCollider(cachedGameObject);
    }

    /// <summary>Writes the widget's geometry in its own space; subclasses draw here.</summary>
    public virtual void OnFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
    }

    /// <summary>Finds the panel this widget belongs to (making one under the root when there is none).</summary>
    public UIPanel? CreatePanel()
    {
        if (!panel && isActiveAndEnabled)
        {
            panel = UIPanel.Find(cachedTransform, true, cachedGameObject.layer);
            if (panel)
            {
                panel!.AddWidget(this);
                mChanged = true;
            }
        }
        return panel;
    }

    public void RemoveFromPanel()
    {
        if (panel)
        {
            panel!.RemoveWidget(this);
            panel = null;
        }
        drawCall = null;
    }

    public override void ParentHasChanged()
    {
        base.ParentHasChanged();
        if (panel)
        {
            UIPanel? p = UIPanel.Find(cachedTransform, true, cachedGameObject.layer);
            if (!ReferenceEquals(p, panel))
            {
                RemoveFromPanel();
                CreatePanel();
            }
        }
    }

    /// <summary>Fills the geometry when it changed and moves it into the panel's space when either moved.
    /// Returns true when the draw calls need the new geometry.</summary>
    internal bool UpdateGeometry(UIPanel owner, int frame)
    {
        float finalA = CalculateFinalAlpha(frame);
        bool visible = finalA > 0.001f && enabled && cachedGameObject.activeInHierarchy;
        bool refill = mChanged || visible != mIsVisibleByAlpha;
        if (visible != mIsVisibleByAlpha)
            mIsVisibleByAlpha = visible;
        Matrix4x4 toPanel = owner.worldToLocal * cachedTransform.localToWorldMatrix;
        if (refill)
        {
            mChanged = false;
            geometry.Clear();
            if (mIsVisibleByAlpha)
            {
                OnFill(geometry.verts, geometry.uvs, geometry.cols);
                if (geometry.hasVertices)
                {
                    geometry.ApplyTransform(toPanel);
                    mLocalToPanel = toPanel;
                }
            }
            return true;
        }
        if (geometry.hasVertices && !MatrixEquals(mLocalToPanel, toPanel))
        {
            mLocalToPanel = toPanel;
            geometry.ApplyTransform(toPanel);
            return true;
        }
        return false;
    }

    /// <summary>The panel-space copy, colours faded by the widget's final alpha over its own.</summary>
    internal void WriteToDrawCall(List<Vector3> v, List<Vector2> u, List<Color> c)
    {
        float own = mColor.a;
        float factor = own > 0f ? finalAlpha / own : 0f;
        geometry.WriteToBuffers(v, u, c, factor);
    }

    protected override void OnAnchor()
    {
        Transform t = cachedTransform;
        Transform? p = t.parent;
        Vector3 pos = t.localPosition;
        Vector2 pvt = pivotOffset;
        float lt = pos.x - pvt.x * mWidth;
        float bt = pos.y - pvt.y * mHeight;
        float rt = lt + mWidth;
        float tt = bt + mHeight;
        float left = AnchorSide(leftAnchor, true, p, lt);
        float right = AnchorSide(rightAnchor, true, p, rt);
        float bottom = AnchorSide(bottomAnchor, false, p, bt);
        float top = AnchorSide(topAnchor, false, p, tt);
        // Sides anchored to a point keep the size: the opposite side follows.
        if (!rightAnchor.target && leftAnchor.target)
            right = left + mWidth;
        if (!leftAnchor.target && rightAnchor.target)
            left = right - mWidth;
        if (!topAnchor.target && bottomAnchor?.target)
            top = bottom + mHeight;
        if (!bottomAnchor?.target && topAnchor.target)
            bottom = top - mHeight;
        var newPos = new Vector3(Mathf.Lerp(left, right, pvt.x), Mathf.Lerp(bottom, top, pvt.y), pos.z);
        newPos.x = Mathf.Round(newPos.x);
        newPos.y = Mathf.Round(newPos.y);
        int w = Mathf.FloorToInt(right - left + 0.5f);
        int h = Mathf.FloorToInt(top - bottom + 0.5f);
        w = Math.Max(w, minWidth);
        h = Math.Max(h, minHeight);
        if (Vector3.SqrMagnitude(pos - newPos) > 0.001f)
            t.localPosition = newPos;
        if (mWidth != w || mHeight != h)
        {
            mWidth = w;
            mHeight = h;
            DimensionsChanged();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        mChanged = true;
        CreatePanel();
    }

    protected override void OnStart()
    {
        CreatePanel();
    }

    protected override void OnDisable()
    {
        RemoveFromPanel();
    }

    protected override void OnDestroy()
    {
        RemoveFromPanel();
    }

    protected override void OnUpdate()
    {
        if (!panel)
            CreatePanel();
    }

    protected virtual void OnDimensionsChangedInternal()
    {
    }

    private void DimensionsChanged()
    {
        MarkAsChanged();
        OnDimensionsChangedInternal();
        if (autoResizeBoxCollider)
            ResizeCollider();
        onChange?.Invoke();
    }

    private static bool MatrixEquals(Matrix4x4 a, Matrix4x4 b)
    {
        for (int i = 0; i < 16; i++)
            if (Math.Abs(a[i] - b[i]) > 1e-5f)
                return false;
        return true;
    }
}
