using System;
using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// Collects the widgets below it and draws them in depth order, batched into draw calls. A panel may clip its
/// widgets to a rectangle (with soft edges); scrolling moves the clip offset and the panel's transform in
/// opposite directions so the clip rectangle stays where it is on screen. Panels draw in order of depth.
/// </summary>
public partial class UIPanel : UIRect
{
    public delegate void OnClippingMoved(UIPanel panel);

    /// <summary>Every enabled panel, sorted by depth at each frame's update.</summary>
    public static readonly List<UIPanel> list = new();

    /// <summary>The first render queue; the draw calls of all panels count up from here.</summary>
    public int startingRenderQueue = 3000;

    public OnClippingMoved? onClipMove;

    /// <summary>Whether the clip rectangle is anchored relative to the panel's offset instead of its centre.</summary>
    public bool anchorOffset;

    [SerializeField]
    private float mAlpha = 1f;

    [SerializeField]
    private UIDrawCall.Clipping mClipping = UIDrawCall.Clipping.None;

    [SerializeField]
    private Vector4 mClipRange = new(0f, 0f, 300f, 200f);

    [SerializeField]
    private Vector2 mClipSoftness = new(4f, 4f);

    [SerializeField]
    private Vector2 mClipOffset;

    [SerializeField]
    private int mDepth;

    [SerializeField]
    private int mSortingOrder;

    [NonSerialized]
    public readonly List<UIWidget> widgets = new();

    [NonSerialized]
    public readonly List<UIDrawCall> drawCalls = new();

    [NonSerialized]
    internal Matrix4x4 worldToLocal = Matrix4x4.identity;

    [NonSerialized]
    private bool mRebuild = true;

    [NonSerialized]
    private bool mSortWidgets;

    [NonSerialized]
    private int mAddOrder;

    [NonSerialized]
    private readonly Dictionary<UIWidget, int> mOrder = new();

    [NonSerialized]
    private static int mUpdateFrame = -1;

    public int depth
    {
        get => mDepth;
        set
        {
            if (mDepth != value)
            {
                mDepth = value;
                SortPanels();
            }
        }
    }

    public int sortingOrder
    {
        get => mSortingOrder;
        set
        {
            if (mSortingOrder != value)
            {
                mSortingOrder = value;
                foreach (UIDrawCall dc in drawCalls)
                    dc.sortingOrder = value;
            }
        }
    }

    public override float alpha
    {
        get => mAlpha;
        set
        {
            float v = Mathf.Clamp01(value);
            if (mAlpha != v)
            {
                mAlpha = v;
                Invalidate(true);
                mRebuild = true;
            }
        }
    }

    public override float CalculateFinalAlpha(int frameID) => ChainedAlpha(frameID, mAlpha);

    public UIDrawCall.Clipping clipping
    {
        get => mClipping;
        set
        {
            if (mClipping != value)
            {
                mClipping = value;
                mRebuild = true;
            }
        }
    }

    public bool hasClipping => mClipping == UIDrawCall.Clipping.SoftClip || mClipping == UIDrawCall.Clipping.TextureMask;

    public bool hasCumulativeClipping => hasClipping;

    /// <summary>The clip rectangle before the offset: centre x, centre y, width, height.</summary>
    public Vector4 baseClipRegion
    {
        get => mClipRange;
        set
        {
            if (mClipRange != value)
            {
                mClipRange = value;
                MarkClipChanged();
            }
        }
    }

    /// <summary>The clip rectangle clipping really uses: the base region moved by the clip offset.</summary>
    public Vector4 finalClipRegion
    {
        get
        {
            if (mClipping == UIDrawCall.Clipping.None)
            {
                Vector2 size = GetViewSize();
                return new Vector4(mClipOffset.x, mClipOffset.y, size.x, size.y);
            }
            return new Vector4(mClipRange.x + mClipOffset.x, mClipRange.y + mClipOffset.y, mClipRange.z, mClipRange.w);
        }
    }

    /// <summary>
    /// The offset of the clip rectangle. A change of less than 0.001 on both axes is ignored, so scrolling that
    /// settles does not keep raising <see cref="onClipMove"/>.
    /// </summary>
    public Vector2 clipOffset
    {
        get => mClipOffset;
        set
        {
            if (Mathf.Abs(mClipOffset.x - value.x) > 0.001f || Mathf.Abs(mClipOffset.y - value.y) > 0.001f)
            {
                mClipOffset = value;
                MarkClipChanged();
                onClipMove?.Invoke(this);
            }
        }
    }

    public Vector2 clipSoftness
    {
        get => mClipSoftness;
        set
        {
            if (mClipSoftness != value)
            {
                mClipSoftness = value;
                mRebuild = true;
            }
        }
    }

    public override void GetLocalCorners(Span<Vector3> corners)
    {
        Vector4 cr = finalClipRegion;
        float x0 = cr.x - 0.5f * cr.z, y0 = cr.y - 0.5f * cr.w;
        float x1 = x0 + cr.z, y1 = y0 + cr.w;
        SetCorners(corners, x0, y0, x1, y1);
    }

    /// <summary>The size of the area the panel shows when it does not clip: the UI's screen in root units.</summary>
    public Vector2 GetViewSize()
    {
        UIRoot? r = root;
        float h = r ? r!.activeHeight : Screen.height;
        float aspect = Screen.height > 0 ? (float)Screen.width / Screen.height : 1f;
        return new Vector2(h * aspect, h);
    }

    /// <summary>Sets the clip region from a rectangle in the parent's space (x, y bottom-left).</summary>
    public override void SetRect(float x, float y, float width, float height)
    {
        int w = Mathf.FloorToInt(width + 0.5f);
        int h = Mathf.FloorToInt(height + 0.5f);
        w = w >> 1 << 1;
        h = h >> 1 << 1;
        Transform t = cachedTransform;
        Vector3 pos = t.localPosition;
        var cr = new Vector4(x + width * 0.5f - pos.x - mClipOffset.x, y + height * 0.5f - pos.y - mClipOffset.y, w, h);
        baseClipRegion = cr;
        AnchorTo(x, y, width, height);
    }

    /// <summary>
    /// How far content spanning min..max (in the panel's space) must move to lie inside the clip region, less
    /// the soft edges. Content larger than the region is kept against its near side.
    /// </summary>
    public virtual Vector3 CalculateConstrainOffset(Vector2 min, Vector2 max)
    {
        Vector4 cr = finalClipRegion;
        float offsetX = cr.z * 0.5f;
        float offsetY = cr.w * 0.5f;
        var minRect = new Vector2(min.x, min.y);
        var maxRect = new Vector2(max.x, max.y);
        var minArea = new Vector2(cr.x - offsetX, cr.y - offsetY);
        var maxArea = new Vector2(cr.x + offsetX, cr.y + offsetY);
        if (mClipping == UIDrawCall.Clipping.SoftClip)
        {
            minArea.x += mClipSoftness.x;
            minArea.y += mClipSoftness.y;
            maxArea.x -= mClipSoftness.x;
            maxArea.y -= mClipSoftness.y;
        }
        return TesselMath.ConstrainRect(minRect, maxRect, minArea, maxArea);
    }

    /// <summary>The panel a transform draws in: the nearest above it, or a new one on its root when asked.</summary>
    public static UIPanel? Find(Transform trans, bool createIfMissing, int layer)
    {
        UIPanel? found = trans.GetComponentInParent<UIPanel>(true);
        if (found || !createIfMissing)
            return found ? found : null;
        Transform top = trans;
        UIRoot? r = TesselTools.FindInParents<UIRoot>(trans.gameObject);
        top = r ? r!.transform : trans.root;
        if (ReferenceEquals(top, trans) && !r)
            return null;
        UIPanel created = top.gameObject.AddComponent<UIPanel>();
        if (layer >= 0)
            top.gameObject.layer = layer;
        return created;
    }

    public static UIPanel? Find(Transform trans) => Find(trans, false, -1);

    /// <summary>The draw calls need building again (a widget changed, came or went).</summary>
    public void MarkDrawCallsChanged() => mRebuild = true;

    /// <summary>Widgets are sorted by depth again before the next build.</summary>
    public void SortWidgetsLater()
    {
        mSortWidgets = true;
        mRebuild = true;
    }

    /// <summary>Rebuilds the draw calls now (normally done once per frame after the updates).</summary>
    public void Refresh()
    {
        mRebuild = true;
        UpdateAll(Time.frameCount, true);
    }

    public void AddWidget(UIWidget w)
    {
        if (widgets.Contains(w))
            return;
        widgets.Add(w);
        mOrder[w] = mAddOrder++;
        mSortWidgets = true;
        mRebuild = true;
    }

    public void RemoveWidget(UIWidget w)
    {
        if (widgets.Remove(w))
        {
            mOrder.Remove(w);
            mRebuild = true;
        }
    }

    public override void Invalidate(bool includeChildren)
    {
        base.Invalidate(includeChildren);
        mRebuild = true;
    }

    protected override void OnAnchor()
    {
        if (mClipping == UIDrawCall.Clipping.None)
            return;
        Transform t = cachedTransform;
        Transform? p = t.parent;
        Vector3 pos = t.localPosition;
        Vector4 cr = finalClipRegion;
        float lt = pos.x + cr.x - cr.z * 0.5f, bt = pos.y + cr.y - cr.w * 0.5f;
        float left = AnchorSide(leftAnchor, true, p, lt);
        float right = AnchorSide(rightAnchor, true, p, lt + cr.z);
        float bottom = AnchorSide(bottomAnchor, false, p, bt);
        float top = AnchorSide(topAnchor, false, p, bt + cr.w);
        var region = new Vector4(
            (left + right) * 0.5f - pos.x - mClipOffset.x,
            (bottom + top) * 0.5f - pos.y - mClipOffset.y,
            right - left,
            top - bottom);
        if (region != mClipRange)
            baseClipRegion = region;
    }

    protected override void OnEnable()
    {
        if (!list.Contains(this))
            list.Add(this);
        SortPanels();
        mRebuild = true;
        base.OnEnable();
    }

    protected override void OnDisable()
    {
        list.Remove(this);
        ReleaseDrawCalls(0);
    }

    protected override void OnDestroy()
    {
        list.Remove(this);
        ReleaseDrawCalls(0);
    }

    protected override void LateUpdate()
    {
        UpdateAll(Time.frameCount, false);
    }

    // Counts the font textures rebuilt so far. A label filled late in a pass can ask for glyphs that do not fit,
    // and the rebuild moves the glyphs of every label filled before it, in this panel or an earlier one.
    private static int sGlyphMoves;
    private static bool sGlyphMovesHooked;

    // A pass after a rebuild refills only the labels it moved; a further rebuild then is the rare case of a font
    // whose texture cannot hold all its glyphs at once, and a bound keeps that from holding up the frame.
    private const int MaxPasses = 3;

    /// <summary>
    /// Updates every panel once per frame, in depth order, so render queues follow the panel order. When a font
    /// texture was rebuilt during the pass, the panels are updated again, so that no label is drawn with the
    /// glyph places it had before.
    /// </summary>
    private static void UpdateAll(int frame, bool force)
    {
        if (!force && mUpdateFrame == frame)
            return;
        mUpdateFrame = frame;
        if (!sGlyphMovesHooked)
        {
            Font.textureRebuilt += _ => sGlyphMoves++;
            sGlyphMovesHooked = true;
        }
        SortPanels();
        for (int pass = 0; pass < MaxPasses; pass++)
        {
            int moves = sGlyphMoves;
            UpdatePanels(frame);
            if (sGlyphMoves == moves)
                break;
        }
    }

    private static void UpdatePanels(int frame)
    {
        int queue = -1;
        for (int i = 0; i < list.Count; i++)
        {
            UIPanel p = list[i];
            if (!p || !p.isActiveAndEnabled)
                continue;
            if (queue < 0)
                queue = p.startingRenderQueue;
            p.UpdateSelf(frame);
            queue = p.ApplyDrawCalls(queue);
        }
    }

    private static void SortPanels()
    {
        list.RemoveAll(p => !p);
        list.Sort(CompareFuncDelegate);
    }

    // Sorting runs every frame; a method group would make a new delegate each time.
    private static readonly Comparison<UIPanel> CompareFuncDelegate = CompareFunc;
    private Comparison<UIWidget>? mCompareWidgets;

    /// <summary>Orders panels for drawing: sorting order, then depth, then age.</summary>
    public static int CompareFunc(UIPanel a, UIPanel b)
    {
        if (ReferenceEquals(a, b))
            return 0;
        if (a.mSortingOrder != b.mSortingOrder)
            return a.mSortingOrder.CompareTo(b.mSortingOrder);
        if (a.mDepth != b.mDepth)
            return a.mDepth.CompareTo(b.mDepth);
        return a.GetInstanceID().CompareTo(b.GetInstanceID());
    }

    private void UpdateSelf(int frame)
    {
        worldToLocal = cachedTransform.worldToLocalMatrix;
        bool changed = mRebuild;
        widgets.RemoveAll(w => !w);
        if (mSortWidgets)
        {
            mSortWidgets = false;
            widgets.Sort(mCompareWidgets ??= CompareWidgets);
        }
        for (int i = 0; i < widgets.Count; i++)
            if (widgets[i].UpdateGeometry(this, frame))
                changed = true;
        if (changed)
        {
            mRebuild = false;
            FillAllDrawCalls();
        }
    }

    private int CompareWidgets(UIWidget a, UIWidget b)
    {
        int byDepth = a.depth.CompareTo(b.depth);
        if (byDepth != 0)
            return byDepth;
        mOrder.TryGetValue(a, out int oa);
        mOrder.TryGetValue(b, out int ob);
        return oa.CompareTo(ob);
    }

    /// <summary>What one draw call of the panel draws with, and the call found for it.</summary>
    private struct Batch
    {
        public Material? Material;
        public Texture? Texture;
        public Shader? Shader;
        public UIDrawCall? Call;
    }

    // Kept between rebuilds so that a rebuild allocates nothing.
    [NonSerialized]
    private readonly List<Batch> mBatches = new();

    [NonSerialized]
    private readonly List<int> mWidgetBatch = new();

    [NonSerialized]
    private readonly List<UIDrawCall> mSpareCalls = new();

    /// <summary>Groups consecutive widgets of the same material, texture and shader into draw calls.</summary>
    private void FillAllDrawCalls()
    {
        mBatches.Clear();
        mWidgetBatch.Clear();
        bool lastHadCallback = false;
        Material? mat = null;
        Texture? tex = null;
        Shader? sh = null;
        foreach (UIWidget w in widgets)
        {
            if (!w.isVisible || !w.hasVertices || !w.geometry.hasTransformed)
            {
                w.drawCall = null;
                mWidgetBatch.Add(-1);
                continue;
            }
            Material? m = w.material;
            Texture? t = w.mainTexture;
            Shader? s = w.shader;
            // A widget with a draw callback gets a call of its own: the callback may change the material.
            bool alone = w.onRender != null || lastHadCallback;
            if (mBatches.Count == 0 || alone || !SameRef(m, mat) || !SameRef(t, tex) || !SameRef(s, sh))
            {
                mBatches.Add(new Batch { Material = m, Texture = t, Shader = s });
                mat = m;
                tex = t;
                sh = s;
            }
            lastHadCallback = w.onRender != null;
            mWidgetBatch.Add(mBatches.Count - 1);
        }

        AssignDrawCalls();

        for (int i = 0; i < widgets.Count; i++)
        {
            int b = mWidgetBatch[i];
            if (b < 0)
                continue;
            UIWidget w = widgets[i];
            UIDrawCall dc = mBatches[b].Call!;
            w.WriteToDrawCall(dc.verts, dc.uvs, dc.cols);
            dc.depthStart = Math.Min(dc.depthStart, w.depth);
            dc.depthEnd = Math.Max(dc.depthEnd, w.depth);
            dc.widgetCount++;
            dc.widgets.Add(w);
            if (w.onRender != null)
                dc.onRender += w.onRender;
            w.drawCall = dc;
        }
        foreach (UIDrawCall dc in drawCalls)
            dc.UpdateGeometry();
    }

    /// <summary>
    /// Finds a draw call for every batch, in this order of preference: one of the panel's that already draws with
    /// the batch's material, texture and shader; such a one from the pool; any other of the panel's; a new one.
    /// The first two keep their materials: lists whose items come and go every frame would otherwise make new
    /// materials every frame. Calls left over go back to the pool with their materials.
    /// </summary>
    private void AssignDrawCalls()
    {
        mSpareCalls.Clear();
        foreach (UIDrawCall dc in drawCalls)
            if (dc)
                mSpareCalls.Add(dc);
        drawCalls.Clear();
        for (int b = 0; b < mBatches.Count; b++)
        {
            Batch batch = mBatches[b];
            for (int j = 0; j < mSpareCalls.Count; j++)
            {
                if (mSpareCalls[j].Draws(batch.Material, batch.Texture, batch.Shader))
                {
                    batch.Call = mSpareCalls[j];
                    mSpareCalls.RemoveAt(j);
                    mBatches[b] = batch;
                    break;
                }
            }
        }
        for (int b = 0; b < mBatches.Count; b++)
        {
            Batch batch = mBatches[b];
            if (batch.Call != null)
                continue;
            batch.Call = UIDrawCall.TakeMatching(this, batch.Material, batch.Texture, batch.Shader);
            if (batch.Call == null && mSpareCalls.Count > 0)
            {
                batch.Call = mSpareCalls[0];
                mSpareCalls.RemoveAt(0);
                batch.Call.baseMaterial = batch.Material;
                batch.Call.mainTexture = batch.Texture;
                batch.Call.shader = batch.Shader;
            }
            batch.Call ??= UIDrawCall.Create(this, batch.Material, batch.Texture, batch.Shader);
            mBatches[b] = batch;
        }
        foreach (UIDrawCall dc in mSpareCalls)
            UIDrawCall.Destroy(dc);
        mSpareCalls.Clear();
        foreach (Batch batch in mBatches)
        {
            UIDrawCall dc = batch.Call!;
            dc.verts.Clear();
            dc.uvs.Clear();
            dc.cols.Clear();
            dc.widgets.Clear();
            dc.onRender = null;
            dc.depthStart = int.MaxValue;
            dc.depthEnd = int.MinValue;
            dc.widgetCount = 0;
            dc.sortingOrder = mSortingOrder;
            drawCalls.Add(dc);
        }
        // The next rebuild lends these calls out again: room for them now, not in the frame that rebuilds (the
        // first one after the start may come long after it, when a label's text changes).
        mSpareCalls.EnsureCapacity(drawCalls.Count);
    }

    private void ReleaseDrawCalls(int keep)
    {
        for (int i = drawCalls.Count - 1; i >= keep; i--)
        {
            UIDrawCall.Destroy(drawCalls[i]);
            drawCalls.RemoveAt(i);
        }
    }

    private int ApplyDrawCalls(int queue)
    {
        Vector4 range = Vector4.zero, args = Vector4.zero;
        if (hasClipping)
        {
            Vector4 cr = finalClipRegion;
            float hw = Math.Max(cr.z * 0.5f, 0.001f);
            float hh = Math.Max(cr.w * 0.5f, 0.001f);
            // The shader maps a panel-space position p to (p - centre) / half-size, which is ±1 on the edges.
            range = new Vector4(-cr.x / hw, -cr.y / hh, 1f / hw, 1f / hh);
            Vector2 soft = mClipping == UIDrawCall.Clipping.SoftClip ? mClipSoftness : Vector2.zero;
            args = new Vector4(soft.x > 0f ? hw / soft.x : 1000f, soft.y > 0f ? hh / soft.y : 1000f, 0f, 0f);
        }
        Transform t = cachedTransform;
        foreach (UIDrawCall dc in drawCalls)
        {
            dc.renderQueue = queue++;
            dc.Apply(t, mClipping, range, args);
        }
        return queue;
    }

    private void MarkClipChanged()
    {
        mRebuild = true;
    }

    private static bool SameRef(NimboEngine.Object? a, NimboEngine.Object? b) => ReferenceEquals(a, b);
}
