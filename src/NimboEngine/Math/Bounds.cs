using System;
using System.Globalization;

namespace NimboEngine;

/// <summary>
/// An axis-aligned box given by its centre and half-size (extents). Containment and intersection include the
/// faces. <c>==</c> is tolerant like <see cref="Vector3"/>'s.
/// </summary>
public struct Bounds : IEquatable<Bounds>, IFormattable
{
    private Vector3 boxCenter;
    private Vector3 boxExtents;

    public Bounds(Vector3 center, Vector3 size)
    {
        boxCenter = center;
        boxExtents = size * 0.5f;
    }

    public Vector3 center
    {
        readonly get => boxCenter;
        set => boxCenter = value;
    }

    public Vector3 size
    {
        readonly get => boxExtents * 2f;
        set => boxExtents = value * 0.5f;
    }

    public Vector3 extents
    {
        readonly get => boxExtents;
        set => boxExtents = value;
    }

    /// <summary>Setting one corner keeps the other in place.</summary>
    public Vector3 min
    {
        readonly get => boxCenter - boxExtents;
        set => SetMinMax(value, max);
    }

    public Vector3 max
    {
        readonly get => boxCenter + boxExtents;
        set => SetMinMax(min, value);
    }

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        boxExtents = (max - min) * 0.5f;
        boxCenter = min + boxExtents;
    }

    /// <summary>Grows the box just enough to include the point.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds bounds)
    {
        Encapsulate(bounds.boxCenter - bounds.boxExtents);
        Encapsulate(bounds.boxCenter + bounds.boxExtents);
    }

    /// <summary>Grows the size by amount along every axis (half of it on each side).</summary>
    public void Expand(float amount)
    {
        amount *= 0.5f;
        boxExtents += new Vector3(amount, amount, amount);
    }

    public void Expand(Vector3 amount) => boxExtents += amount * 0.5f;

    public readonly bool Contains(Vector3 point)
    {
        Vector3 lo = min, hi = max;
        return point.x >= lo.x && point.x <= hi.x && point.y >= lo.y && point.y <= hi.y &&
               point.z >= lo.z && point.z <= hi.z;
    }

    /// <summary>Whether the boxes share any point; touching faces count.</summary>
    public readonly bool Intersects(Bounds bounds)
    {
        Vector3 lo = min, hi = max, otherLo = bounds.min, otherHi = bounds.max;
        return lo.x <= otherHi.x && hi.x >= otherLo.x && lo.y <= otherHi.y && hi.y >= otherLo.y &&
               lo.z <= otherHi.z && hi.z >= otherLo.z;
    }

    public readonly bool IntersectRay(Ray ray) => IntersectRay(ray, out _);

    /// <summary>
    /// Whether the ray meets the box, and the distance along it to where it enters; a ray that starts inside
    /// meets it at distance 0. A miss gives false and distance 0.
    /// </summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        Vector3 lo = min, hi = max, o = ray.origin, d = ray.direction;
        float tNear = 0f, tFar = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            float origin = o[axis], dir = d[axis];
            if (MathF.Abs(dir) < 1e-12f)
            {
                if (origin < lo[axis] || origin > hi[axis])
                {
                    distance = 0f;
                    return false;
                }
                continue;
            }
            float inv = 1f / dir;
            float t0 = (lo[axis] - origin) * inv, t1 = (hi[axis] - origin) * inv;
            if (t0 > t1)
                (t0, t1) = (t1, t0);
            if (t0 > tNear)
                tNear = t0;
            if (t1 < tFar)
                tFar = t1;
            if (tNear > tFar)
            {
                distance = 0f;
                return false;
            }
        }
        distance = tNear;
        return true;
    }

    /// <summary>The point of the box nearest to the given point (the point itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 point)
    {
        Vector3 lo = min, hi = max;
        return new Vector3(Mathf.Clamp(point.x, lo.x, hi.x), Mathf.Clamp(point.y, lo.y, hi.y),
            Mathf.Clamp(point.z, lo.z, hi.z));
    }

    /// <summary>Squared distance from the point to the box; 0 inside.</summary>
    public readonly float SqrDistance(Vector3 point) => (ClosestPoint(point) - point).sqrMagnitude;

    public static bool operator ==(Bounds lhs, Bounds rhs) => lhs.boxCenter == rhs.boxCenter && lhs.boxExtents == rhs.boxExtents;
    public static bool operator !=(Bounds lhs, Bounds rhs) => !(lhs == rhs);

    public readonly bool Equals(Bounds other) => boxCenter.Equals(other.boxCenter) && boxExtents.Equals(other.boxExtents);
    public override readonly bool Equals(object? other) => other is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(boxCenter, boxExtents);

    public override readonly string ToString() => ToString(null, null);
    public readonly string ToString(string? format) => ToString(format, null);

    public readonly string ToString(string? format, IFormatProvider? formatProvider)
    {
        formatProvider ??= CultureInfo.InvariantCulture;
        return "Center: " + boxCenter.ToString(format, formatProvider) + ", Extents: " +
               boxExtents.ToString(format, formatProvider);
    }
}
