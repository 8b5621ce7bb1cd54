using System;
using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// Recycles a few item objects for a long list inside a scroll view: an item that leaves the visible window by
/// more than half the loop moves by one loop length to the other end and is reported with its new index
/// (<see cref="onInitializeItem"/>), so only the items that can show exist. Items stand <see cref="itemSize"/>
/// apart along the view's movement axis.
/// </summary>
public partial class UIWrapContent : OstraBehaviour
{
    /// <summary>An item moved: its object, its place among the items, and its index in the whole list.</summary>
    public delegate void OnInitializeItem(GameObject go, int wrapIndex, int realIndex);

    public int itemSize = 100;
    public bool cullContent = true;
    public int minIndex;
    public int maxIndex;
    public bool hideInactive;
    public OnInitializeItem? onInitializeItem;

    [NonSerialized]
    protected Transform? mTrans;

    [NonSerialized]
    protected UIPanel? mPanel;

    [NonSerialized]
    protected UIScrollView? mScroll;

    [NonSerialized]
    protected bool mHorizontal;

    [NonSerialized]
    protected bool mFirstTime = true;

    [NonSerialized]
    protected List<Transform> mChildren = new();

    protected override void Start()
    {
        SortBasedOnScrollMovement();
        WrapContent();
        if (mScroll)
        {
            UIPanel? p = mScroll!.GetComponent<UIPanel>();
            if (p)
            {
                p!.onClipMove -= OnMove;
                p.onClipMove += OnMove;
            }
        }
        mFirstTime = false;
    }

    protected override void OnDestroy()
    {
        if (mScroll && mScroll!.GetComponent<UIPanel>() is { } p && p)
            p.onClipMove -= OnMove;
    }

    protected virtual void OnMove(UIPanel panel) => WrapContent();

    /// <summary>Takes the children again in their order along the movement axis and lays them out from index 0.</summary>
    public virtual void SortBasedOnScrollMovement()
    {
        if (!CacheScrollView())
            return;
        CollectChildren();
        if (mHorizontal)
            SortStable(mChildren, UIGrid.SortHorizontal);
        else
            SortStable(mChildren, UIGrid.SortVertical);
        ResetChildPositions();
    }

    /// <summary>Takes the children again in name order and lays them out from index 0.</summary>
    public virtual void SortAlphabetically()
    {
        if (!CacheScrollView())
            return;
        CollectChildren();
        SortStable(mChildren, UIGrid.SortByName);
        ResetChildPositions();
    }

    private void CollectChildren()
    {
        mChildren.Clear();
        for (int i = 0; i < mTrans!.childCount; ++i)
        {
            Transform t = mTrans.GetChild(i);
            if (hideInactive && !t.gameObject.activeInHierarchy)
                continue;
            mChildren.Add(t);
        }
    }

    /// <summary>Finds the panel and scroll view above; false when there is no scroll view moving on one axis.</summary>
    protected bool CacheScrollView()
    {
        mTrans = transform;
        mPanel = TesselTools.FindInParents<UIPanel>(gameObject);
        mScroll = mPanel ? mPanel!.GetComponent<UIScrollView>() : null;
        if (!mScroll)
            return false;
        if (mScroll!.movement == UIScrollView.Movement.Horizontal)
            mHorizontal = true;
        else if (mScroll.movement == UIScrollView.Movement.Vertical)
            mHorizontal = false;
        else
            return false;
        return true;
    }

    /// <summary>Item i goes to i item sizes along the axis (down for a vertical list) and is reported.</summary>
    protected virtual void ResetChildPositions()
    {
        for (int i = 0, imax = mChildren.Count; i < imax; ++i)
        {
            Transform t = mChildren[i];
            t.localPosition = mHorizontal ? new Vector3(i * itemSize, 0f, 0f) : new Vector3(0f, -i * itemSize, 0f);
            UpdateItem(t, i);
        }
    }

    // The panel's corners of each pass, reused: wrapping runs every frame the list scrolls.
    private readonly Vector3[] wrapCorners = new Vector3[4];

    /// <summary>Moves the items that left the window to the other end and culls those out of sight.</summary>
    public virtual void WrapContent()
    {
        bool skip = false;
        OnWrapStarting(ref skip);
        if (skip || !mPanel || !mScroll || mTrans == null)
            return;
        float extents = itemSize * mChildren.Count * 0.5f;
        Vector3[] corners = wrapCorners;
        mPanel!.GetWorldCorners(corners);
        for (int i = 0; i < 4; ++i)
            corners[i] = mTrans.InverseTransformPoint(corners[i]);
        Vector3 center = Vector3.Lerp(corners[0], corners[2], 0.5f);
        bool allWithinRange = true;
        float ext2 = extents * 2f;
        // One walk along the list's axis; only a vertical list has the hooks of its own.
        int axis = mHorizontal ? 0 : 1;
        if (!mHorizontal)
            OnVerticalWrapStarting();
        float min = corners[0][axis] - itemSize;
        float max = corners[2][axis] + itemSize;
        for (int i = 0, imax = mChildren.Count; i < imax; ++i)
        {
            Transform t = mChildren[i];
            float distance = t.localPosition[axis] - center[axis];
            if (distance < -extents || distance > extents)
            {
                bool below = distance < -extents;
                Vector3 pos = t.localPosition;
                pos[axis] += below ? ext2 : -ext2;
                distance = pos[axis] - center[axis];
                int realIndex = Mathf.RoundToInt(pos[axis] / itemSize);
                bool allowed = minIndex == maxIndex || (minIndex <= realIndex && realIndex <= maxIndex);
                if (!mHorizontal)
                    OnVerticalWrapDecision(below, realIndex, ref allowed);
                if (allowed)
                {
                    t.localPosition = pos;
                    UpdateItem(t, i);
                }
                else
                {
                    allWithinRange = false;
                }
            }
            else if (mFirstTime)
            {
                UpdateItem(t, i);
            }
            if (cullContent)
            {
                distance += mPanel.clipOffset[axis] - mTrans.localPosition[axis];
                if (!UICamera.IsPressed(t.gameObject))
                    TesselTools.SetActive(t.gameObject, distance > min && distance < max);
            }
        }
        bool restrict = !allWithinRange;
        OnWrapFinished(allWithinRange, ref restrict);
        mScroll!.restrictWithinPanel = restrict;
        mScroll.InvalidateBounds();
    }

    /// <summary>A wrap pass is starting; set skip to leave every item as it is.</summary>
    partial void OnWrapStarting(ref bool skip);

    /// <summary>A pass over a vertical list is starting.</summary>
    partial void OnVerticalWrapStarting();

    /// <summary>
    /// An item of a vertical list left the window (below it when below is true) and would move to realIndex;
    /// allowed says whether it moves.
    /// </summary>
    partial void OnVerticalWrapDecision(bool below, int realIndex, ref bool allowed);

    /// <summary>The pass is over; restrict is what the scroll view's restrict-within-panel becomes.</summary>
    partial void OnWrapFinished(bool allWithinRange, ref bool restrict);

    /// <summary>Reports an item at its place: its wrap index and its index along the whole list.</summary>
    protected virtual void UpdateItem(Transform item, int index)
    {
        if (onInitializeItem != null && mScroll)
        {
            int realIndex = mScroll!.movement == UIScrollView.Movement.Vertical
                ? Mathf.RoundToInt(item.localPosition.y / itemSize)
                : Mathf.RoundToInt(item.localPosition.x / itemSize);
            onInitializeItem(item.gameObject, index, realIndex);
        }
    }

    /// <summary>A stable sort: items that compare equal keep their order.</summary>
    protected static void SortStable(List<Transform> items, Comparison<Transform> cmp) =>
        TesselTools.SortStable(items, cmp);
}
