using System;
using System.Collections.Generic;
using NimboEngine;

public partial class UITexture
{
    [NonSerialized]
    private List<Rect>? mFillRects;

    /// <summary>
    /// The rectangles, in the widget's own space, that the texture fills one quad each in place of the widget's
    /// whole rectangle; null while it fills its rectangle as its type says. A text selection over several lines
    /// draws as one texture widget this way, so it keeps the toolkit's one highlight widget.
    /// </summary>
    internal IReadOnlyList<Rect>? fillRects => mFillRects;

    /// <summary>Fills the given rectangles from now on (null or none: the widget's own rectangle again).</summary>
    internal void SetFillRects(IReadOnlyList<Rect>? rects)
    {
        if (rects == null || rects.Count == 0)
        {
            if (mFillRects == null)
                return;
            mFillRects = null;
        }
        else
        {
            mFillRects ??= new List<Rect>(rects.Count);
            mFillRects.Clear();
            mFillRects.AddRange(rects);
        }
        MarkAsChanged();
    }

    private bool FillRects(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        if (mFillRects == null)
            return false;
        Vector4 u = drawingUVs;
        Color c = drawingColor;
        foreach (Rect r in mFillRects)
            AddQuad(verts, uvs, cols, r.xMin, r.yMin, r.xMax, r.yMax, u.x, u.y, u.z, u.w, c);
        return true;
    }
}
