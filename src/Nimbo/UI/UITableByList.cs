/*
 * Lays out a given list of transforms in table cells, even when they sit under different parents.
 * Awake drops dead entries, and Reposition runs the layout and then the callback. The layout
 * measures each node in the table's units, walks the cells in list order and converts each cell
 * position into the space of the node's parent. For a pivot other than top left, a second pass
 * measures the placed nodes and shifts them all.
 */
using System.Collections.Generic;
using System.Globalization;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>
/// A variable-size table that lays out an explicit, ordered list of transforms (which need not be its children)
/// instead of its own children.
/// </summary>
public class UITableByList : global::UITableBase
{
    public delegate void OnReposition();

    public OnReposition? onReposition;
    [SerializeField]
    private List<Transform> _NodeList = new();

    public Transform[] NodeList
    {
        // Hands out a copy, so changing the array does not change the table; assign the property
        // instead.
        get => _NodeList.ToArray();
        set
        {
            _NodeList.Clear();
            if (value != null)
                _NodeList.AddRange(value);
        }
    }

    public virtual void Sort(List<Transform> list) => list.Sort(UIGrid.SortByName);

    protected override void Awake()
    {
        _NodeList ??= new List<Transform>();
        // Runs backwards so that RemoveAt does not shift entries still to be checked.
        for (int i = _NodeList.Count - 1; i >= 0; i--)
        {
            if (!_NodeList[i])
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "null(?): {0}, {1}", i, name), gameObject);
                _NodeList.RemoveAt(i);
            }
        }
    }

    public override void Reposition()
    {
        BeginReposition();
        if (_NodeList.Count > 0)
            RepositionVariableSize(_NodeList);
        // Invoked for an empty list too, after no layout at all.
        onReposition?.Invoke();
    }

    public virtual void RepositionVariableSize(List<Transform> nodes)
    {
        int n = nodes.Count;
        Transform table = transform;
        Vector3 ts = table.lossyScale;
        var q = new Vector3(1f / ts.x, 1f / ts.y, 1f / ts.z);
        var (cells, colBoxes, rowBoxes) = MeasureCells(nodes, t =>
        {
            Bounds b = TesselMath.CalculateRelativeWidgetBounds(t, !hideInactive);
            Vector3 ps = t.parent ? t.parent!.lossyScale : Vector3.one;
            Vector3 s = Vector3.Scale(ps, q);
            // Goes from the parent's world scale to table units: with a parent scale of 2 and a
            // table scale of 0.5 the factor is 4, so a width of 10 counts as 40.
            b.min = Vector3.Scale(b.min, s);
            b.max = Vector3.Scale(b.max, s);
            return b;
        });
        var cell = new CellWalk(this);
        foreach (Transform t in nodes)
        {
            Bounds c = colBoxes[cell.X], r = rowBoxes[cell.Y];
            Vector2 at = cell.Place(cells[cell.Y, cell.X], c, r);
            // The cell decides x and y; the node's depth relative to the table is kept.
            float z = table.InverseTransformPoint(t.position).z;
            Vector3 world = table.TransformPoint(new Vector3(at.x, at.y, z));
            Vector3 local = t.parent ? t.parent!.InverseTransformPoint(world) : world;
            t.localPosition = new Vector3(Mathf.Round(local.x), Mathf.Round(local.y), local.z);
            cell.Next(c, r);
        }
        if (pivot == UIWidget.Pivot.TopLeft || n == 0)
            return;
        Bounds total = default;
        for (int i = 0; i < n; i++)
        {
            Transform t = nodes[i];
            Bounds b = TesselMath.CalculateRelativeWidgetBounds(t);
            Vector3 mn = table.InverseTransformPoint(t.TransformPoint(b.min));
            Vector3 mx = table.InverseTransformPoint(t.TransformPoint(b.max));
            var carried = new Bounds(mn, Vector3.zero);
            // Growing from one corner to the other keeps the size positive even if the conversion
            // swaps min and max.
            carried.Encapsulate(mx);
            // The first node replaces the default bounds, which would otherwise pull the table's
            // origin into the total.
            if (i == 0)
                total = carried;
            else
                total.Encapsulate(carried);
        }
        Vector2 shift = PivotShift(total.size);
        foreach (Transform t in nodes)
        {
            // The shift follows the table's axes, so it is turned to world axes and then to those
            // of the node's parent.
            Vector3 d = table.TransformDirection(new Vector3(shift.x, shift.y, 0f));
            if (t.parent)
                d = t.parent!.InverseTransformDirection(d);
            TesselTools.ShiftForPivot(t, d.x, d.y, round: true, idleSpring: true);
        }
    }
}
