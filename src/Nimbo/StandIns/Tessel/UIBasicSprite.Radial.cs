using System;
using System.Collections.Generic;
using NimboEngine;

public partial class UIBasicSprite
{
    /// <summary>
    /// The share of the rectangle a hand sweeps clockwise (counter-clockwise when inverted): around the centre from
    /// twelve o'clock for a full circle, around the bottom edge's middle from nine o'clock for a half circle, and
    /// around the bottom-left corner from twelve o'clock for a quarter; inverted, back from the far end. The swept
    /// area is cut into pieces of at most a quarter turn, each the convex part of the rectangle between two rays,
    /// drawn as a fan of triangles (quads whose last corner repeats) with texture coordinates taken from the position.
    /// </summary>
    private void RadialFill(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Vector4 v, Vector4 u)
    {
        float total;
        float start;
        Vector2 centre;
        switch (mFillDirection)
        {
            case FillDirection.Radial90:
                total = 90f;
                start = 0f;
                centre = new Vector2(v.x, v.y);
                break;
            case FillDirection.Radial180:
                total = 180f;
                start = -90f;
                centre = new Vector2((v.x + v.z) * 0.5f, v.y);
                break;
            default:
                total = 360f;
                start = 0f;
                centre = new Vector2((v.x + v.z) * 0.5f, (v.y + v.w) * 0.5f);
                break;
        }
        float span = Mathf.Clamp01(mFillAmount) * total;
        // Inverted, the sweep runs back from the far end: for a full circle that is where it starts, for a half
        // or a quarter it is three o'clock (sweeping back from the start would leave the rectangle at once).
        float end = total < 360f ? start + total : start;
        float from = mInvert ? end - span : start;
        float to = from + span;
        Color c = drawingColor;
        // A quad cut by two half-planes keeps at most six corners; cool-downs refill every frame, so the
        // pieces are cut on the stack.
        Span<Vector2> poly = stackalloc Vector2[8];
        Span<Vector2> scratch = stackalloc Vector2[8];
        for (float a0 = from; a0 < to - 0.0001f; a0 += 90f)
        {
            float a1 = Math.Min(a0 + 90f, to);
            poly[0] = new Vector2(v.x, v.y);
            poly[1] = new Vector2(v.x, v.w);
            poly[2] = new Vector2(v.z, v.w);
            poly[3] = new Vector2(v.z, v.y);
            int count = 4;
            // Clockwise of the first ray, counter-clockwise of the second.
            count = ClipHalfPlane(poly, count, scratch, centre, Compass(a0), -1f);
            count = ClipHalfPlane(poly, count, scratch, centre, Compass(a1), 1f);
            for (int i = 1; i + 1 < count; i++)
            {
                AddRadialVertex(verts, uvs, cols, poly[0], v, u, c);
                AddRadialVertex(verts, uvs, cols, poly[i], v, u, c);
                AddRadialVertex(verts, uvs, cols, poly[i + 1], v, u, c);
                AddRadialVertex(verts, uvs, cols, poly[i + 1], v, u, c);
            }
        }
    }

    /// <summary>The unit direction of a compass angle: degrees clockwise from straight up.</summary>
    private static Vector2 Compass(float degrees)
    {
        float r = degrees * Mathf.Deg2Rad;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>
    /// Keeps the first count corners of the convex polygon where sign × cross(ray, point − centre) is not negative;
    /// returns how many corners are left.
    /// </summary>
    private static int ClipHalfPlane(Span<Vector2> poly, int count, Span<Vector2> scratch, Vector2 centre, Vector2 ray, float sign)
    {
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            Vector2 a = poly[i];
            Vector2 b = poly[(i + 1) % count];
            float sa = Side(a - centre, ray, sign), sb = Side(b - centre, ray, sign);
            if (sa >= 0f)
                scratch[kept++] = a;
            if ((sa >= 0f) != (sb >= 0f))
            {
                float t = sa / (sa - sb);
                scratch[kept++] = a + (b - a) * t;
            }
        }
        scratch[..kept].CopyTo(poly);
        return kept;
    }

    private static float Side(Vector2 p, Vector2 ray, float sign) => sign * (ray.x * p.y - ray.y * p.x);

    private static void AddRadialVertex(List<Vector3> verts, List<Vector2> uvs, List<Color> cols, Vector2 p, Vector4 v, Vector4 u, Color c)
    {
        float tx = v.z > v.x ? (p.x - v.x) / (v.z - v.x) : 0f;
        float ty = v.w > v.y ? (p.y - v.y) / (v.w - v.y) : 0f;
        verts.Add(new Vector3(p.x, p.y, 0f));
        uvs.Add(new Vector2(Mathf.LerpUnclamped(u.x, u.z, tx), Mathf.LerpUnclamped(u.y, u.w, ty)));
        cols.Add(c);
    }
}
