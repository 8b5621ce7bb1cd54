using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// What the game's lists add to the recycler: a scroll lock, restricting while a drag is under way, a widget
/// stretched over the list, the active items sorted by world position, and the message and no-loop rules of
/// the vertical pass, which feed the scroll view's message mode.
/// </summary>
public partial class UIWrapContent
{
    public bool lockScroll;
    private bool mAlwaysRestrictWithinPanel;
    private bool enableFullSize;
    private UIWidget? fullSizeWidget;
    private Transform? fullSizeOfParent;

    private static readonly System.Comparison<Transform> HorizontalSort = (a, b) => a.position.x.CompareTo(b.position.x);
    private static readonly System.Comparison<Transform> VerticalSort = (a, b) => a.position.y.CompareTo(b.position.y);

    public bool alwaysRestrictWithinPanel
    {
        set => mAlwaysRestrictWithinPanel = value;
    }

    /// <summary>The active items, lowest (vertical) or leftmost (horizontal) first; a new list each call.</summary>
    public List<Transform> GetChildList()
    {
        var list = new List<Transform>(mChildren.Count);
        foreach (Transform t in mChildren)
            if (t && t.gameObject.activeInHierarchy)
                list.Add(t);
        list.Sort(mHorizontal ? HorizontalSort : VerticalSort);
        return list;
    }

    /// <summary>Undoes the culling: every item's object is active again.</summary>
    public void ResetChildCullContent()
    {
        foreach (Transform t in mChildren)
            if (t)
                t.gameObject.SetActive(true);
    }

    public void SetFullSizeWidget(UIWidget? widget)
    {
        fullSizeWidget = widget;
        enableFullSize = widget;
        if (!enableFullSize)
            return;
        fullSizeOfParent = widget!.cachedTransform.parent;
        RefreshFullSize();
    }

    private void RefreshFullSize()
    {
        if (!mPanel || !fullSizeWidget || !fullSizeOfParent)
            return;
        Bounds b = TesselMath.CalculateRelativeWidgetBounds(fullSizeOfParent!, mTrans ?? transform);
        float x = b.min.x, y = b.min.y, w = b.size.x, h = b.size.y;
        Vector4 clip = mPanel!.baseClipRegion;
        Vector2 soft = mPanel.clipSoftness;
        if (mHorizontal)
        {
            if (minIndex < 0)
                x = b.min.x - ((clip.z - soft.x) - b.size.x);
            w = clip.z - 2f * soft.x;
        }
        else
        {
            if (minIndex < 0)
                y = b.min.y - ((clip.w - soft.y) - b.size.y);
            y += soft.y;
            h = clip.w - 2f * soft.y;
        }
        fullSizeWidget!.SetRect(x, y, w, h);
    }

    partial void OnWrapStarting(ref bool skip)
    {
        if (lockScroll)
            skip = true;
    }

    partial void OnVerticalWrapStarting()
    {
        mScroll!.isPullUp = false;
        mScroll.itemSize = itemSize;
    }

    partial void OnVerticalWrapDecision(bool below, int realIndex, ref bool allowed)
    {
        if (allowed && (mScroll!.msgConstraint || mScroll.notLoop))
            allowed = minIndex != 0;
        mScroll!.isPullUp = below;
    }

    partial void OnWrapFinished(bool allWithinRange, ref bool restrict)
    {
        if (enableFullSize)
            RefreshFullSize();
        if (allWithinRange && mAlwaysRestrictWithinPanel)
            restrict = mScroll!.isDragging;
    }
}
