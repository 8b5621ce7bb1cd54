/*
 * Arranges an object's children in equal cells by writing their local positions. Reposition
 * gathers and sorts the children with GetChildList, hands them to ResetPosition, which assigns
 * cells and then shifts the block for the pivot, and finally runs onReposition. Start does the
 * first layout; later requests through repositionNow enable the component so that Update performs
 * them. Both methods then disable it, so an idle grid has no per-frame work. Partial methods let
 * another part of the class replace a column's x, the pivot's x shift and the spring strength.
 */
using System;
using System.Collections.Generic;
using NimboEngine;

/// <summary>Places its children on a grid of equal cells, row by row or column by column.</summary>
public partial class UIGrid : UIWidgetContainer
{
    public delegate void OnReposition();

    public enum Arrangement
    {
        Horizontal,
        Vertical,
        /// <summary>
        /// Rounds each child's own position to the nearest cell, so sorting, maxPerLine and pivot
        /// have no effect on the result.
        /// </summary>
        CellSnap,
    }

    public enum Sorting
    {
        None,
        Alphabetic,
        Horizontal,
        Vertical,
        Custom,
    }

    public Arrangement arrangement = Arrangement.Horizontal;
    public Sorting sorting = Sorting.None;
    public UIWidget.Pivot pivot = UIWidget.Pivot.TopLeft;

    /// <summary>Cells per row (horizontal) or column (vertical); 0 means one line without end.</summary>
    public int maxPerLine;

    public float cellWidth = 200f;
    public float cellHeight = 200f;
    public bool hideInactive;
    public bool animateSmoothly;
    public bool keepWithinPanel;
    public OnReposition? onReposition;
    /// <summary>
    /// Used only with Sorting.Custom; while it is null the children keep the order they were
    /// gathered in.
    /// </summary>
    public Comparison<Transform>? onCustomSort;

    [NonSerialized]
    private bool mReposition;

    /// <summary>
    /// Holds back requests in Update until Start has run, since Start lays out by itself.
    /// </summary>
    [NonSerialized]
    private bool mStarted;

    /// <summary>Set to lay out again at the next update.</summary>
    public bool repositionNow
    {
        set
        {
            // Setting false does not cancel a pending request.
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
        if (sorting != Sorting.None && arrangement != Arrangement.CellSnap)
        {
            Comparison<Transform>? cmp = sorting switch
            {
                Sorting.Alphabetic => SortByName,
                Sorting.Horizontal => SortHorizontal,
                Sorting.Vertical => SortVertical,
                Sorting.Custom => onCustomSort,
                _ => null,
            };
            if (cmp != null)
                Sort(list, cmp);
        }
        return list;
    }

    /// <summary>
    /// Ordinal comparison goes by character code: "Item10" comes before "Item2", and "B" before
    /// "a".
    /// </summary>
    public static int SortByName(Transform a, Transform b) => string.CompareOrdinal(a.name, b.name);

    public static int SortHorizontal(Transform a, Transform b) => a.localPosition.x.CompareTo(b.localPosition.x);

    /// <summary>
    /// The operands are swapped so that the child with the larger y, the higher one, comes first.
    /// </summary>
    public static int SortVertical(Transform a, Transform b) => b.localPosition.y.CompareTo(a.localPosition.y);

    /// <summary>Lays the children out now.</summary>
    public virtual void Reposition()
    {
        mReposition = false;
        ResetPosition(GetChildList());
        onReposition?.Invoke();
    }

    /// <summary>Puts each child into its cell, the whole block placed by the pivot.</summary>
    protected virtual void ResetPosition(List<Transform> list)
    {
        mReposition = false;
        int x = 0, y = 0, maxX = 0, maxY = 0;
        foreach (Transform t in list)
        {
            Vector3 pos = t.localPosition;
            float depth = pos.z;
            if (arrangement == Arrangement.CellSnap)
            {
                // With a width of 200, x = 290 gives 1.45, rounds to 1 and lands on 200. A size of
                // zero or less leaves that axis alone and avoids dividing by zero.
                if (cellWidth > 0f)
                    pos.x = Mathf.Round(pos.x / cellWidth) * cellWidth;
                if (cellHeight > 0f)
                    pos.y = Mathf.Round(pos.y / cellHeight) * cellHeight;
            }
            else
            {
                if (arrangement == Arrangement.Horizontal)
                {
                    float px = cellWidth * x;
                    OnHorizontalCellX(x, ref px);
                    pos = new Vector3(px, -cellHeight * y, depth);
                }
                else
                {
                    // Here x counts down a column and y counts columns: with three per line and
                    // 200-unit cells, the fifth child has x = 1, y = 1 and goes to (200, -200).
                    pos = new Vector3(cellWidth * y, -cellHeight * x, depth);
                }
            }
            // The threshold is a squared distance, so a child within 0.01 units of its target is
            // placed directly instead of starting a spring.
            if (animateSmoothly && Application.isPlaying && (pos - t.localPosition).sqrMagnitude >= 0.0001f)
            {
                float strength = 15f;
                OnSpringStrength(ref strength);
                SpringPosition sp = SpringPosition.Begin(t.gameObject, pos, strength);
                sp.updateScrollView = true;
                sp.ignoreTimeScale = true;
            }
            else
            {
                t.localPosition = pos;
            }
            // Recorded before the counters advance, so a last line that is exactly full does not
            // count the empty line after it.
            maxX = Math.Max(maxX, x);
            maxY = Math.Max(maxY, y);
            if (++x >= maxPerLine && maxPerLine > 0)
            {
                x = 0;
                ++y;
            }
        }
        if (pivot != UIWidget.Pivot.TopLeft && arrangement != Arrangement.CellSnap)
        {
            Vector2 po = TesselMath.GetPivotOffset(pivot);
            float fx, fy;
            if (arrangement == Arrangement.Horizontal)
            {
                // The span runs between the first and last cell positions, not their outer edges:
                // three columns of 200 give maxX = 2 and 400, so po.x = 0.5 yields 200.
                fx = Mathf.Lerp(0f, maxX * cellWidth, po.x);
                OnHorizontalPivotX(maxX, po.x, ref fx);
                fy = Mathf.Lerp(-maxY * cellHeight, 0f, po.y);
            }
            else
            {
                // The counters swap roles in a vertical arrangement: maxY is the last column and
                // maxX the last row.
                fx = Mathf.Lerp(0f, maxY * cellWidth, po.x);
                fy = Mathf.Lerp(-maxX * cellHeight, 0f, po.y);
            }
            foreach (Transform t in list)
                TesselTools.ShiftForPivot(t, fx, fy, round: false);
        }
    }

    /// <summary>x is the cell's column counter in a horizontal line; px its local x.</summary>
    partial void OnHorizontalCellX(int x, ref float px);

    /// <summary>The strength a smooth move starts its spring with.</summary>
    partial void OnSpringStrength(ref float strength);

    /// <summary>The pivot's x shift of a horizontal arrangement, maxX being the largest column counter used.</summary>
    partial void OnHorizontalPivotX(int maxX, float pivotX, ref float fx);

    protected override void Start()
    {
        mStarted = true;
        Reposition();
        enabled = false;
    }

    protected override void Update()
    {
        if (mReposition && mStarted)
            Reposition();
        enabled = false;
    }

    /// <summary>A stable sort: children that compare equal keep their order.</summary>
    private static void Sort(List<Transform> list, Comparison<Transform> cmp)
    {
        // List.Sort is unstable, so each child's starting index is kept to break ties.
        var order = new Dictionary<Transform, int>();
        for (int i = 0; i < list.Count; i++)
            order[list[i]] = i;
        list.Sort((a, b) =>
        {
            int c = cmp(a, b);
            return c != 0 ? c : order[a].CompareTo(order[b]);
        });
    }
}
