using System;
using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// Lays its children out in rows of <see cref="columns"/> cells whose sizes follow the children's widget bounds:
/// every cell of a column is as wide as the column's widest child, every cell of a row as high as its highest.
/// </summary>
public partial class UITable : UIWidgetContainer
{
    public delegate void OnReposition();

    public enum Direction
    {
        Down,
        Up,
    }

    public enum Sorting
    {
        None,
        Alphabetic,
        Horizontal,
        Vertical,
        Custom,
    }

    public int columns;
    public Direction direction = Direction.Down;
    public Sorting sorting = Sorting.None;
    public UIWidget.Pivot pivot = UIWidget.Pivot.TopLeft;
    public UIWidget.Pivot cellAlignment = UIWidget.Pivot.TopLeft;
    public bool hideInactive = true;
    public bool keepWithinPanel;
    public Vector2 padding = Vector2.zero;
    public OnReposition? onReposition;
    public Comparison<Transform>? onCustomSort;

    [NonSerialized]
    protected UIPanel? mPanel;

    [NonSerialized]
    protected bool mInitDone;

    [NonSerialized]
    protected bool mReposition;

    /// <summary>Set to lay out again at the next late update.</summary>
    public bool repositionNow
    {
        set
        {
            if (value)
            {
                mReposition = true;
                enabled = true;
            }
        }
    }

    /// <summary>The children to lay out, in layout order.</summary>
    public List<Transform> GetChildList()
    {
        List<Transform> list = TesselTools.ChildrenToLayOut(transform, hideInactive);
        if (sorting != Sorting.None)
        {
            Comparison<Transform>? cmp = sorting switch
            {
                Sorting.Alphabetic => UIGrid.SortByName,
                Sorting.Horizontal => UIGrid.SortHorizontal,
                Sorting.Vertical => UIGrid.SortVertical,
                Sorting.Custom => onCustomSort,
                _ => null,
            };
            if (cmp != null)
                SortStable(list, cmp);
            else
                Sort(list);
        }
        return list;
    }

    protected virtual void Sort(List<Transform> list) => SortStable(list, UIGrid.SortByName);

    protected override void Start()
    {
        Init();
        Reposition();
        enabled = false;
    }

    protected virtual void Init()
    {
        mInitDone = true;
        mPanel = TesselTools.FindInParents<UIPanel>(gameObject);
    }

    protected override void LateUpdate()
    {
        if (mReposition)
            Reposition();
        enabled = false;
    }

    /// <summary>Puts the children into cells sized by their bounds, then shifts the whole by the pivot.</summary>
    protected virtual void RepositionVariableSize(List<Transform> children)
    {
        float xOffset = 0f;
        float yOffset = 0f;
        int rowCount = columns > 0 ? children.Count / columns + 1 : 1;
        int colCount = columns > 0 ? columns : children.Count;
        var bounds = new Bounds[rowCount, colCount];
        var columnBoxes = new Bounds[colCount];
        var rowBoxes = new Bounds[rowCount];
        int x = 0;
        int y = 0;
        for (int i = 0, imax = children.Count; i < imax; ++i)
        {
            Transform t = children[i];
            Bounds b = TesselMath.CalculateRelativeWidgetBounds(t, !hideInactive);
            Vector3 scale = t.localScale;
            b.min = Vector3.Scale(b.min, scale);
            b.max = Vector3.Scale(b.max, scale);
            bounds[y, x] = b;
            columnBoxes[x].Encapsulate(b);
            rowBoxes[y].Encapsulate(b);
            if (++x >= columns && columns > 0)
            {
                x = 0;
                ++y;
            }
        }
        x = 0;
        y = 0;
        Vector2 po = TesselMath.GetPivotOffset(cellAlignment);
        for (int i = 0, imax = children.Count; i < imax; ++i)
        {
            Transform t = children[i];
            Bounds b = bounds[y, x];
            Bounds col = columnBoxes[x];
            Bounds row = rowBoxes[y];
            Vector3 pos = t.localPosition;
            pos.x = xOffset + b.extents.x - b.center.x;
            pos.x -= Mathf.Lerp(0f, b.max.x - b.min.x - col.max.x + col.min.x, po.x) - padding.x;
            if (direction == Direction.Down)
            {
                pos.y = -yOffset - b.extents.y - b.center.y;
                pos.y += Mathf.Lerp(b.max.y - b.min.y - row.max.y + row.min.y, 0f, po.y) - padding.y;
            }
            else
            {
                pos.y = yOffset + b.extents.y - b.center.y;
                pos.y -= Mathf.Lerp(0f, b.max.y - b.min.y - row.max.y + row.min.y, po.y) - padding.y;
            }
            pos.x = Mathf.Round(pos.x);
            pos.y = Mathf.Round(pos.y);
            t.localPosition = pos;
            xOffset += col.size.x + padding.x * 2f;
            if (++x >= columns && columns > 0)
            {
                x = 0;
                ++y;
                xOffset = 0f;
                yOffset += row.size.y + padding.y * 2f;
            }
        }
        if (pivot != UIWidget.Pivot.TopLeft)
        {
            po = TesselMath.GetPivotOffset(pivot);
            Bounds b = TesselMath.CalculateRelativeWidgetBounds(transform);
            float fx = Mathf.Lerp(0f, b.size.x, po.x);
            float fy = Mathf.Lerp(-b.size.y, 0f, po.y);
            Transform myTrans = transform;
            for (int i = 0; i < myTrans.childCount; ++i)
                TesselTools.ShiftForPivot(myTrans.GetChild(i), fx, fy, round: true);
        }
    }

    /// <summary>Lays the children out now and raises <see cref="onReposition"/>.</summary>
    public virtual void Reposition()
    {
        if (Application.isPlaying && !mInitDone && isActiveAndEnabled)
            Init();
        mReposition = false;
        List<Transform> ch = GetChildList();
        if (ch.Count > 0)
            RepositionVariableSize(ch);
        if (keepWithinPanel && mPanel)
        {
            UIScrollView? sv = mPanel!.GetComponent<UIScrollView>();
            if (sv)
            {
                sv!.InvalidateBounds();
                sv.RestrictWithinBounds(true);
                sv.UpdateScrollbars(true);
            }
        }
        onReposition?.Invoke();
    }

    protected static void SortStable(List<Transform> items, Comparison<Transform> cmp) =>
        TesselTools.SortStable(items, cmp);
}
