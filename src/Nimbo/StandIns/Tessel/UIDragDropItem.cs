using System;
using NimboEngine;

/// <summary>
/// An item the pointer can drag (or drag a copy of, with <see cref="cloneOnDrag"/>) and drop on a
/// <see cref="UIDragDropContainer"/>, which takes it as a child; dropped anywhere else it goes back where it was
/// and a copy is thrown away. The grid or table it lands in lays out again.
/// </summary>
public partial class UIDragDropItem : OstraBehaviour
{
    public enum Restriction
    {
        None,
        Horizontal,
        Vertical,
        PressAndHold,
    }

    public Restriction restriction = Restriction.None;
    public bool cloneOnDrag;
    public float pressAndHoldDelay = 1f;
    public bool interactable = true;

    [NonSerialized]
    protected Transform? mTrans;

    [NonSerialized]
    protected Transform? mParent;

    [NonSerialized]
    protected Collider? mCollider;

    [NonSerialized]
    protected UIRoot? mRoot;

    [NonSerialized]
    protected UIGrid? mGrid;

    [NonSerialized]
    protected UITable? mTable;

    [NonSerialized]
    protected float mDragStartTime;

    [NonSerialized]
    protected UIDragScrollView? mDragScrollView;

    [NonSerialized]
    protected bool mPressed;

    [NonSerialized]
    protected bool mDragging;

    [NonSerialized]
    protected UICamera.MouseOrTouch? mTouch;

    /// <summary>This item is a copy made for a drag, thrown away unless a container takes it.</summary>
    [NonSerialized]
    protected bool mIsClone;

    protected override void Awake()
    {
        mTrans = transform;
        mCollider = GetComponent<Collider>();
    }

    protected override void Start()
    {
        mDragScrollView = GetComponent<UIDragScrollView>();
    }

    private void OnPress(bool isPressed)
    {
        if (!interactable)
            return;
        if (isPressed)
        {
            if (!mPressed)
            {
                mTouch = UICamera.currentTouch;
                mDragStartTime = RealTime.time + pressAndHoldDelay;
                mPressed = true;
            }
        }
        else if (mPressed && ReferenceEquals(mTouch, UICamera.currentTouch))
        {
            mPressed = false;
            // The release comes before the drag's end, which still needs to know the touch.
            if (!mDragging)
                mTouch = null;
        }
    }

    private void OnDragStart()
    {
        if (!interactable || !enabled || mTouch == null || !ReferenceEquals(mTouch, UICamera.currentTouch))
            return;
        if (restriction != Restriction.None)
        {
            Vector2 delta = mTouch.totalDelta;
            if (restriction == Restriction.Horizontal && Mathf.Abs(delta.x) < Mathf.Abs(delta.y))
                return;
            if (restriction == Restriction.Vertical && Mathf.Abs(delta.x) > Mathf.Abs(delta.y))
                return;
            if (restriction == Restriction.PressAndHold && mDragStartTime > RealTime.time)
                return;
        }
        if (restriction != Restriction.None && mDragScrollView)
        {
            // The drag belongs to the item now, not to the scroll view it sits in.
            mDragScrollView!.enabled = false;
        }
        StartDragging();
    }

    /// <summary>Picks the item (or a copy) up so it follows the pointer.</summary>
    public virtual void StartDragging()
    {
        if (mDragging)
            return;
        if (cloneOnDrag)
        {
            mPressed = false;
            GameObject clone = (GameObject)Instantiate(gameObject, transform.parent);
            clone.transform.localPosition = transform.localPosition;
            clone.transform.localRotation = transform.localRotation;
            clone.transform.localScale = transform.localScale;
            UIDragDropItem? item = clone.GetComponent<UIDragDropItem>();
            if (item)
            {
                item!.cloneOnDrag = false;
                item.mIsClone = true;
                item.mTouch = mTouch;
                item.mPressed = true;
                item.mDragging = true;
                item.Start();
                item.OnDragDropStart();
                if (UICamera.currentTouch != null)
                    UICamera.currentTouch.dragged = clone;
            }
            return;
        }
        mDragging = true;
        OnDragDropStart();
    }

    private void OnDrag(Vector2 delta)
    {
        if (!interactable || !mDragging || !enabled || !ReferenceEquals(mTouch, UICamera.currentTouch))
            return;
        OnDragDropMove(delta * (mRoot ? mRoot!.pixelSizeAdjustment : 1f));
    }

    private void OnDragEnd()
    {
        if (!interactable || !enabled || !ReferenceEquals(mTouch, UICamera.currentTouch))
            return;
        StopDragging(UICamera.hoveredObject);
    }

    /// <summary>Drops the item on the surface (null: nowhere).</summary>
    public void StopDragging(GameObject? go)
    {
        if (mDragging)
        {
            mDragging = false;
            mTouch = null;
            OnDragDropRelease(go);
        }
    }

    /// <summary>The item was picked up: its collider steps aside so the pointer finds what lies under it.</summary>
    protected virtual void OnDragDropStart()
    {
        mTrans ??= transform;
        mCollider ??= GetComponent<Collider>();
        if (mDragScrollView)
            mDragScrollView!.enabled = false;
        if (mCollider)
            mCollider!.enabled = false;
        mParent = mTrans.parent;
        mRoot = TesselTools.FindInParents<UIRoot>(mParent);
        mGrid = TesselTools.FindInParents<UIGrid>(mParent);
        mTable = TesselTools.FindInParents<UITable>(mParent);
        // On top of everything while it moves.
        foreach (UIWidget w in GetComponentsInChildren<UIWidget>(true))
            w.depth += 100000;
        if (mRoot)
        {
            mTrans.SetParent(mRoot!.transform, true);
            foreach (UIWidget w in GetComponentsInChildren<UIWidget>(true))
                w.ParentHasChanged();
        }
    }

    /// <summary>The item follows the pointer by a delta in UI units.</summary>
    protected virtual void OnDragDropMove(Vector2 delta)
    {
        mTrans ??= transform;
        mTrans.localPosition += new Vector3(delta.x, delta.y, 0f);
    }

    /// <summary>The item was let go over surface (null: over nothing).</summary>
    protected virtual void OnDragDropRelease(GameObject? surface)
    {
        mTrans ??= transform;
        if (mCollider)
            mCollider!.enabled = true;
        foreach (UIWidget w in GetComponentsInChildren<UIWidget>(true))
            w.depth -= 100000;
        UIDragDropContainer? container = surface ? TesselTools.FindInParents<UIDragDropContainer>(surface!) : null;
        if (container)
        {
            Transform target = container!.reparentTarget ? container.reparentTarget! : container.transform;
            mTrans.SetParent(target, true);
        }
        else if (mIsClone)
        {
            Destroy(gameObject);
            OnDragDropEnd();
            return;
        }
        else if (mParent)
        {
            mTrans.SetParent(mParent!, true);
        }
        foreach (UIWidget w in GetComponentsInChildren<UIWidget>(true))
            w.ParentHasChanged();
        mParent = mTrans.parent;
        mGrid = TesselTools.FindInParents<UIGrid>(mParent);
        mTable = TesselTools.FindInParents<UITable>(mParent);
        if (mDragScrollView)
            mDragScrollView!.enabled = true;
        if (mGrid)
            mGrid!.repositionNow = true;
        if (mTable)
            mTable!.repositionNow = true;
        OnDragDropEnd();
    }

    /// <summary>The drop is complete.</summary>
    protected virtual void OnDragDropEnd()
    {
    }
}
