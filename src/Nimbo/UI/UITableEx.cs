/*
 * Places the table's children in cells while passing over the ignored names. The Ignored test is
 * given to the measuring step and repeated in the placement loop, so both count cells alike. For a
 * pivot other than top left, a last pass shifts the table's children by an amount taken from the
 * bounds of the children that are not ignored.
 */
using System;
using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// A table whose placement leaves out children named in an ignore list (they take no cell and do not count in
/// the others' bounds) and can slide each child to its place.
/// </summary>
public class UITableEx : UITable
{
    public bool useTweenAnim;
    public string[]? ignoreList;

    private bool Ignored(Transform t)
    {
        if (ignoreList == null)
            return false;
        foreach (string s in ignoreList)
            if (string.Equals(t.name, s, StringComparison.Ordinal))
                return true;
        return false;
    }

    protected override void RepositionVariableSize(List<Transform> children)
    {
        var (cells, columnBoxes, rowBoxes) = MeasureCells(children, t =>
        {
            Bounds b = TesselMath.CalculateRelativeWidgetBounds(t, !hideInactive, ignoreList);
            Vector3 s = t.localScale;
            // The child's own scale brings its bounds into table units: a width of 10 at scale 2
            // counts as 20.
            b.min = Vector3.Scale(b.min, s);
            b.max = Vector3.Scale(b.max, s);
            return b;
        }, Ignored);
        var cell = new CellWalk(this);
        foreach (Transform t in children)
        {
            // Skipping before cell.Next matters: an ignored child that advanced the walk would
            // push later children off their measured cells.
            if (Ignored(t))
                continue;
            Bounds c = columnBoxes[cell.X], r = rowBoxes[cell.Y];
            Vector2 at = cell.Place(cells[cell.Y, cell.X], c, r);
            var pos = new Vector3(Mathf.Round(at.x), Mathf.Round(at.y), t.localPosition.z);
            if (Application.isPlaying && useTweenAnim)
                TweenPosition.Begin(t.gameObject, 0.15f, pos);
            else
                t.localPosition = pos;
            cell.Next(c, r);
        }
        if (pivot == UIWidget.Pivot.TopLeft)
            return;
        Transform table = transform;
        Vector2 shift = PivotShift(TesselMath.CalculateRelativeWidgetBounds(table, ignoreList).size);
        // Goes over the direct children rather than the laid-out list, so ignored children move
        // with the rest.
        for (int i = 0; i < table.childCount; i++)
            TesselTools.ShiftForPivot(table.GetChild(i), shift.x, shift.y, round: true, idleSpring: true);
    }
}
