/*
 * Builds the vertices for the mirrored sprite types. Fill hands over the types it does not draw
 * itself through FillOtherType, which picks a method by type and reports back in handled. Each
 * method splits the drawing rectangle at its middle and gives both sides the same texture
 * coordinates in opposite order, so the picture meets itself at the centre line. Emit then appends
 * the quads to three lists that must stay in step.
 */
using System.Collections.Generic;
using NimboEngine;

/// <summary>
/// Mirrored draw types: one half or one quarter of a symmetric picture fills the whole widget, mirrored across
/// the centre lines, as a plain quad or as a nine-slice.
/// </summary>
public abstract partial class UIBasicSprite
{
    partial void FillOtherType(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, ref bool handled)
    {
        switch (type)
        {
            case Type.MirroredSimple:
                MirroredSimpleFill(verts, uvs, cols);
                handled = true;
                break;
            case Type.MirroredSliced:
                MirroredSlicedFill(verts, uvs, cols);
                handled = true;
                break;
            case Type.MirroredCrossSimple:
                MirroredCrossSimpleFill(verts, uvs, cols);
                handled = true;
                break;
            case Type.MirroredVerticalSliced:
                MirroredVerticalFill(verts, uvs, cols);
                handled = true;
                break;
        }
    }

    /// <summary>
    /// Appends one quad with its corners in the order given, four entries to each list, so that a
    /// vertex, its texture coordinate and its colour share one index.
    /// </summary>
    private static void Emit(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Color c,
        float x0, float y0, float u0, float v0, float x1, float y1, float u1, float v1,
        float x2, float y2, float u2, float v2, float x3, float y3, float u3, float v3)
    {
        verts.Add(new Vector3(x0, y0));
        verts.Add(new Vector3(x1, y1));
        verts.Add(new Vector3(x2, y2));
        verts.Add(new Vector3(x3, y3));
        uvs.Add(new Vector2(u0, v0));
        uvs.Add(new Vector2(u1, v1));
        uvs.Add(new Vector2(u2, v2));
        uvs.Add(new Vector2(u3, v3));
        cols.Add(c);
        cols.Add(c);
        cols.Add(c);
        cols.Add(c);
    }

    private void MirroredSimpleFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        Vector4 v = drawingDimensions;
        Vector4 u = drawingUVs;
        Color c = drawingColor;
        // For a widget from x = 0 to 100 the halves meet at 50. Both quads use u.z there and u.x
        // at the outer edges, so no seam shows in the picture.
        float mx = (v.x + v.z) * 0.5f;
        Emit(verts, uvs, cols, c, v.x, v.y, u.x, u.y, v.x, v.w, u.x, u.w, mx, v.w, u.z, u.w, mx, v.y, u.z, u.y);
        Emit(verts, uvs, cols, c, mx, v.y, u.z, u.y, mx, v.w, u.z, u.w, v.z, v.w, u.x, u.w, v.z, v.y, u.x, u.y);
    }

    private void MirroredVerticalFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        Vector4 v = drawingDimensions;
        Vector4 u = drawingUVs;
        Color c = drawingColor;
        // The upper half shows the picture upright and the lower half shows it upside down, so its
        // bottom edge, u.y, lies on the centre line. Both halves are simply stretched, with no
        // borders kept.
        float my = (v.y + v.w) * 0.5f;
        Emit(verts, uvs, cols, c, v.x, my, u.x, u.y, v.x, v.w, u.x, u.w, v.z, v.w, u.z, u.w, v.z, my, u.z, u.y);
        Emit(verts, uvs, cols, c, v.x, v.y, u.x, u.w, v.x, my, u.x, u.y, v.z, my, u.z, u.y, v.z, v.y, u.z, u.w);
    }

    private void MirroredCrossSimpleFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        Vector4 v = drawingDimensions;
        Vector4 u = drawingUVs;
        Color c = drawingColor;
        // The picture fills the top-left quarter and its bottom-right corner (u.z, u.y) lands on
        // the widget's centre in all four quads. Each quad starts at an outer side on the centre
        // line, so the second and third wind the opposite way to the other two.
        float mx = (v.x + v.z) * 0.5f, my = (v.y + v.w) * 0.5f;
        Emit(verts, uvs, cols, c, v.x, my, u.x, u.y, v.x, v.w, u.x, u.w, mx, v.w, u.z, u.w, mx, my, u.z, u.y);
        Emit(verts, uvs, cols, c, v.x, my, u.x, u.y, v.x, v.y, u.x, u.w, mx, v.y, u.z, u.w, mx, my, u.z, u.y);
        Emit(verts, uvs, cols, c, v.z, my, u.x, u.y, v.z, v.w, u.x, u.w, mx, v.w, u.z, u.w, mx, my, u.z, u.y);
        Emit(verts, uvs, cols, c, v.z, my, u.x, u.y, v.z, v.y, u.x, u.w, mx, v.y, u.z, u.w, mx, my, u.z, u.y);
    }

    private void MirroredSlicedFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols)
    {
        // The border is left, bottom, right, top in texture pixels; pixelSize turns it into UI
        // units. Without borders, two plain quads do instead of two grids.
        Vector4 br = border * pixelSize;
        if (br.x == 0f && br.y == 0f && br.z == 0f && br.w == 0f)
        {
            MirroredSimpleFill(verts, uvs, cols);
            return;
        }
        Vector4 v = drawingDimensions;
        Rect o = outerUV, n = innerUV;
        Color c = drawingColor;
        float mx = (v.x + v.z) * 0.5f;
        float bl = br.x, bb = br.y, brr = br.z, bt = br.w;
        float[] ys = { v.y, v.y + bb, v.w - bt, v.w };
        float[] vs = { o.yMin, n.yMin, n.yMax, o.yMax };
        // The picture's right border lies against the middle and its left border at both outer
        // sides. With x from 0 to 200, a left border of 10 and a right one of 6, the columns are
        // 0, 10, 94, 100 and then 100, 106, 190, 200.
        float[] leftX = { v.x, v.x + bl, mx - brr, mx };
        float[] leftU = { o.xMin, n.xMin, n.xMax, o.xMax };
        float[] rightX = { mx, mx + brr, v.z - bl, v.z };
        // The coordinates run from right to left here, which is what mirrors the second half; they
        // must keep the same order as rightX.
        float[] rightU = { o.xMax, n.xMax, n.xMin, o.xMin };
        SliceGrid(verts, uvs, cols, c, leftX, leftU, ys, vs);
        SliceGrid(verts, uvs, cols, c, rightX, rightU, ys, vs);
    }

    private void SliceGrid(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Color c, float[] xs, float[] us, float[] ys, float[] vs)
    {
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                // This runs once for each half, so an invisible centre leaves two holes, with the
                // border strips along the middle still drawn between them: 16 quads in all instead
                // of 18.
                if (i == 1 && j == 1 && centerType == AdvancedType.Invisible)
                    continue;
                Emit(verts, uvs, cols, c,
                    xs[i], ys[j], us[i], vs[j],
                    xs[i], ys[j + 1], us[i], vs[j + 1],
                    xs[i + 1], ys[j + 1], us[i + 1], vs[j + 1],
                    xs[i + 1], ys[j], us[i + 1], vs[j]);
            }
    }
}
