using System;

namespace NimboEngine;

/// <summary>Closest-point and intersection helpers shared by the shapes, the queries and the controller.</summary>
internal static class Geometry
{
    internal const float Tolerance = 1e-4f;

    /// <summary>Closest points of segments [p1, q1] and [p2, q2]; returns the squared distance.</summary>
    internal static float ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        if (a <= eps && e <= eps)
        {
            c1 = p1;
            c2 = p2;
            return (c1 - c2).sqrMagnitude;
        }
        if (a <= eps)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2), denom = a * e - b * b;
                s = denom > eps ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).sqrMagnitude;
    }

    internal static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float len2 = ab.sqrMagnitude;
        if (len2 <= 1e-12f)
            return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest point of triangle abc to p, with its barycentric weights of b and c.</summary>
    internal static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 ab = b - a, ac = c - a, ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f)
            return a;
        Vector3 bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3)
            return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f)
            return a + ab * (d1 / (d1 - d3));
        Vector3 cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6)
            return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f)
            return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f)
            return b + (c - b) * ((d4 - d3) / ((d4 - d3) + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    /// <summary>First entry of a ray (unit direction) into a sphere; false when it starts inside or misses.</summary>
    internal static bool RaySphere(Vector3 o, Vector3 d, Vector3 center, float radius, out float t)
    {
        t = 0f;
        Vector3 m = o - center;
        float c = m.sqrMagnitude - radius * radius;
        if (c < 0f)
            return false;
        float b = Vector3.Dot(m, d);
        if (b > 0f)
            return false;
        float disc = b * b - c;
        if (disc < 0f)
            return false;
        t = -b - MathF.Sqrt(disc);
        if (t < 0f)
            t = 0f;
        return true;
    }

    /// <summary>First entry of a ray (unit direction) into the capsule around [a, b]; false when it starts inside or misses.</summary>
    internal static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float radius, out float t)
    {
        t = 0f;
        Vector3 ab = b - a;
        float len2 = ab.sqrMagnitude;
        if (len2 <= 1e-12f)
            return RaySphere(o, d, a, radius, out t);
        if ((o - ClosestOnSegment(o, a, b)).sqrMagnitude < radius * radius)
            return false;
        // The infinite cylinder first, then the end caps for hits beyond the segment.
        Vector3 ao = o - a;
        float abd = Vector3.Dot(ab, d), abao = Vector3.Dot(ab, ao);
        float qa = len2 - abd * abd;
        float qb = len2 * Vector3.Dot(ao, d) - abao * abd;
        float qc = len2 * ao.sqrMagnitude - abao * abao - radius * radius * len2;
        float best = float.PositiveInfinity;
        if (qa > 1e-12f)
        {
            float disc = qb * qb - qa * qc;
            if (disc >= 0f)
            {
                float tc = (-qb - MathF.Sqrt(disc)) / qa;
                float s = abao + tc * abd;
                if (tc >= 0f && s >= 0f && s <= len2)
                    best = tc;
            }
        }
        if (RaySphere(o, d, a, radius, out float ta) && ta < best)
            best = ta;
        if (RaySphere(o, d, b, radius, out float tb) && tb < best)
            best = tb;
        if (float.IsPositiveInfinity(best))
            return false;
        t = best;
        return true;
    }

    /// <summary>Ray against the front of triangle abc (the side its face normal (b - a) x (c - a) points to, as
    /// the mesh normals are made); gives the distance and the weights u (of b) and v (of c).</summary>
    internal static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out float u, out float v)
    {
        t = u = v = 0f;
        Vector3 e1 = b - a, e2 = c - a;
        Vector3 p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (det < 1e-12f)
            return false;
        float inv = 1f / det;
        Vector3 s = o - a;
        u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f)
            return false;
        Vector3 q = Vector3.Cross(s, e1);
        v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f)
            return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }

    /// <summary>Slab test of a ray against an axis-aligned box; the entry distance (0 when the origin is inside).</summary>
    internal static bool RayAabb(Vector3 o, Vector3 invD, Vector3 min, Vector3 max, float maxDistance, out float tEnter)
    {
        float t1 = (min.x - o.x) * invD.x, t2 = (max.x - o.x) * invD.x;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (min.y - o.y) * invD.y;
        t2 = (max.y - o.y) * invD.y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2));
        tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (min.z - o.z) * invD.z;
        t2 = (max.z - o.z) * invD.z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2));
        tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        tEnter = MathF.Max(tmin, 0f);
        // NaN from 0 * inf (origin on a slab plane of a parallel ray) must not reject the box.
        return !(tmax < tEnter) && !(tEnter > maxDistance);
    }

    internal static Vector3 Inverse(Vector3 d) => new(1f / d.x, 1f / d.y, 1f / d.z);
}
