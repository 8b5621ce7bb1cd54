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
        int n = children.Count;
        int rows = columns > 0 ? n / columns + 1 : 1;
        int cols = columns > 0 ? columns : Math.Max(1, n);
        var grid = new Bounds[rows, cols];
        var colBoxes = new Bounds[cols];
        var rowBoxes = new Bounds[rows];
        int x = 0, y = 0;
        foreach (Transform t in children)
        {
            if (Ignored(t))
                continue;
            Bounds b = TesselMath.CalculateRelativeWidgetBounds(t, !hideInactive, ignoreList);
            Vector3 s = t.localScale;
            b.min = Vector3.Scale(b.min, s);
            b.max = Vector3.Scale(b.max, s);
            grid[y, x] = b;
            colBoxes[x].Encapsulate(b);
            rowBoxes[y].Encapsulate(b);
            if (++x >= columns && columns > 0)
            {
                x = 0;
                ++y;
            }
        }
        Vector2 po = TesselMath.GetPivotOffset(cellAlignment);
        x = y = 0;
        float xOff = 0f, yOff = 0f;
        foreach (Transform t in children)
        {
            if (Ignored(t))
                continue;
            Bounds b = grid[y, x], c = colBoxes[x], r = rowBoxes[y];
            float px = xOff + b.extents.x - b.center.x - (Mathf.Lerp(0f, (b.max.x - b.min.x) - (c.max.x - c.min.x), po.x) - padding.x);
            float py = direction == Direction.Up
                ? yOff + b.extents.y - b.center.y - (Mathf.Lerp(0f, (b.max.y - b.min.y) - (r.max.y - r.min.y), po.y) - padding.y)
                : -yOff - b.extents.y - b.center.y + (Mathf.Lerp((b.max.y - b.min.y) - (r.max.y - r.min.y), 0f, po.y) - padding.y);
            var pos = new Vector3(Mathf.Round(px), Mathf.Round(py), t.localPosition.z);
            if (Application.isPlaying && useTweenAnim)
                TweenPosition.Begin(t.gameObject, 0.15f, pos);
            else
                t.localPosition = pos;
            if (++x >= columns && columns > 0)
            {
                x = 0;
                ++y;
                yOff += r.size.y + 2f * padding.y;
                xOff = 0f;
            }
            else
                xOff += c.size.x + 2f * padding.x;
        }
        if (pivot == UIWidget.Pivot.TopLeft)
            return;
        Vector2 pv = TesselMath.GetPivotOffset(pivot);
        Transform table = transform;
        Bounds total = TesselMath.CalculateRelativeWidgetBounds(table, ignoreList);
        float fx = Mathf.Lerp(0f, total.size.x, pv.x);
        float fy = Mathf.Lerp(-total.size.y, 0f, pv.y);
        for (int i = 0; i < table.childCount; i++)
        {
            Transform t = table.GetChild(i);
            SpringPosition? sp = t.GetComponent<SpringPosition>();
            if (sp)
            {
                sp!.target.x -= fx;
                sp.target.y -= fy;
            }
            else
            {
                Vector3 p = t.localPosition;
                t.localPosition = new Vector3(Mathf.Round(p.x - fx), Mathf.Round(p.y - fy), p.z);
            }
        }
    }
}
