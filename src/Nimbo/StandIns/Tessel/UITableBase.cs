using System;
using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// What the tables share: their nodes in rows of <see cref="columns"/> cells (0: one row), each cell as wide as its
/// column's widest node and as high as its row's highest, a node aligned in its cell by <see cref="cellAlignment"/>
/// and kept <see cref="padding"/> from the next; laid out once at start, and again at the next late update after
/// <see cref="repositionNow"/>. What the nodes are, how each is measured and where it goes is the table's own.
/// </summary>
public abstract class UITableBase : UIWidgetContainer
{
    public int columns;
    public UITable.Direction direction = UITable.Direction.Down;
    public UIWidget.Pivot pivot = UIWidget.Pivot.TopLeft;
    public UIWidget.Pivot cellAlignment = UIWidget.Pivot.TopLeft;
    public bool hideInactive = true;
    public Vector2 padding = Vector2.zero;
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

    /// <summary>Lays the nodes out now.</summary>
    public abstract void Reposition();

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

    /// <summary>Before a layout: sets the table up if it is laid out before its start.</summary>
    protected void BeginReposition()
    {
        if (Application.isPlaying && !mInitDone && isActiveAndEnabled)
            Init();
        mReposition = false;
    }

    /// <summary>
    /// The cells of <paramref name="nodes"/> in layout order, leaving out those <paramref name="skip"/> names: each
    /// node's bounds as <paramref name="measure"/> gives them, and the union of its column's and its row's.
    /// </summary>
    protected (Bounds[,] Cells, Bounds[] Columns, Bounds[] Rows) MeasureCells(
        List<Transform> nodes, Func<Transform, Bounds> measure, Func<Transform, bool>? skip = null)
    {
        int rowCount = columns > 0 ? nodes.Count / columns + 1 : 1;
        int colCount = columns > 0 ? columns : Math.Max(1, nodes.Count);
        var cells = new Bounds[rowCount, colCount];
        var columnBoxes = new Bounds[colCount];
        var rowBoxes = new Bounds[rowCount];
        var cell = new CellWalk(this);
        foreach (Transform t in nodes)
        {
            if (skip != null && skip(t))
                continue;
            Bounds b = measure(t);
            cells[cell.Y, cell.X] = b;
            columnBoxes[cell.X].Encapsulate(b);
            rowBoxes[cell.Y].Encapsulate(b);
            cell.Next(columnBoxes[cell.X], rowBoxes[cell.Y]);
        }
        return (cells, columnBoxes, rowBoxes);
    }

    /// <summary>
    /// The walk over the cells in layout order: the cell's column and row, and where the cell starts in the table
    /// (x grows to the right; y grows down the rows, or up them for <see cref="UITable.Direction.Up"/>).
    /// </summary>
    protected struct CellWalk(UITableBase table)
    {
        // Where a node sits in its cell, worked out once for the whole walk.
        private readonly Vector2 alignment = TesselMath.GetPivotOffset(table.cellAlignment);

        public int X;
        public int Y;
        public float XOffset;
        public float YOffset;

        /// <summary>Where a node of bounds <paramref name="b"/> sits in this cell, before rounding.</summary>
        public readonly Vector2 Place(Bounds b, Bounds column, Bounds row)
        {
            Vector2 po = alignment;
            Vector2 padding = table.padding;
            float x = XOffset + b.extents.x - b.center.x - (Mathf.Lerp(0f, b.max.x - b.min.x - (column.max.x - column.min.x), po.x) - padding.x);
            float y = table.direction == UITable.Direction.Up
                ? YOffset + b.extents.y - b.center.y - (Mathf.Lerp(0f, b.max.y - b.min.y - (row.max.y - row.min.y), po.y) - padding.y)
                : -YOffset - b.extents.y - b.center.y + (Mathf.Lerp(b.max.y - b.min.y - (row.max.y - row.min.y), 0f, po.y) - padding.y);
            return new Vector2(x, y);
        }

        /// <summary>Moves past the cell of the column and row given.</summary>
        public void Next(Bounds column, Bounds row)
        {
            int columns = table.columns;
            if (++X >= columns && columns > 0)
            {
                X = 0;
                ++Y;
                XOffset = 0f;
                YOffset += row.size.y + 2f * table.padding.y;
            }
            else
            {
                XOffset += column.size.x + 2f * table.padding.x;
            }
        }
    }

    /// <summary>How far the pivot shifts a laid-out whole of <paramref name="size"/> from its top-left corner.</summary>
    protected Vector2 PivotShift(Vector3 size)
    {
        Vector2 po = TesselMath.GetPivotOffset(pivot);
        return new Vector2(Mathf.Lerp(0f, size.x, po.x), Mathf.Lerp(-size.y, 0f, po.y));
    }
}
