using System;
using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// Lays its children out in rows of <c>columns</c> cells whose sizes follow the children's widget bounds:
/// every cell of a column is as wide as the column's widest child, every cell of a row as high as its highest.
/// </summary>
public partial class UITable : UITableBase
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

    public Sorting sorting = Sorting.None;
    public bool keepWithinPanel;
    public OnReposition? onReposition;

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

    /// <summary>Puts the children into cells sized by their bounds, then shifts the whole by the pivot.</summary>
    protected virtual void RepositionVariableSize(List<Transform> children)
    {
        var (cells, columnBoxes, rowBoxes) = MeasureCells(children, t =>
        {
            Bounds b = TesselMath.CalculateRelativeWidgetBounds(t, !hideInactive);
            Vector3 scale = t.localScale;
            b.min = Vector3.Scale(b.min, scale);
            b.max = Vector3.Scale(b.max, scale);
            return b;
        });
        var cell = new CellWalk(this);
        foreach (Transform t in children)
        {
            Bounds col = columnBoxes[cell.X];
            Bounds row = rowBoxes[cell.Y];
            Vector2 at = cell.Place(cells[cell.Y, cell.X], col, row);
            t.localPosition = new Vector3(Mathf.Round(at.x), Mathf.Round(at.y), t.localPosition.z);
            cell.Next(col, row);
        }
        if (pivot != UIWidget.Pivot.TopLeft)
        {
            Vector2 shift = PivotShift(TesselMath.CalculateRelativeWidgetBounds(transform).size);
            Transform myTrans = transform;
            for (int i = 0; i < myTrans.childCount; ++i)
                TesselTools.ShiftForPivot(myTrans.GetChild(i), shift.x, shift.y, round: true);
        }
    }

    /// <summary>Lays the children out now and raises <see cref="onReposition"/>.</summary>
    public override void Reposition()
    {
        BeginReposition();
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
