using System;

namespace NimboEngine;

/// <summary>The world-space capsule of a capsule collider or a character controller: a segment and a radius.</summary>
internal struct CapsuleShape
{
    internal Vector3 A, B;
    internal float Radius;

    /// <summary>From local centre, radius, total height and axis (0 x, 1 y, 2 z) and the transform.</summary>
    internal void Set(Transform t, Vector3 center, float radius, float height, int direction, bool upright)
    {
        Vector3 s = t.lossyScale;
        float sx = MathF.Abs(s.x), sy = MathF.Abs(s.y), sz = MathF.Abs(s.z);
        float axisScale = direction == 0 ? sx : direction == 2 ? sz : sy;
        float sideScale = direction == 0 ? MathF.Max(sy, sz) : direction == 2 ? MathF.Max(sx, sy) : MathF.Max(sx, sz);
        Radius = MathF.Abs(radius) * sideScale;
        float halfLine = MathF.Max(MathF.Abs(height) * axisScale * 0.5f - Radius, 0f);
        Vector3 c, axis;
        if (upright)
        {
            // A character controller stands upright whatever its object's rotation.
            c = t.position + Vector3.Scale(center, s);
            axis = Vector3.up;
        }
        else
        {
            c = t.TransformPoint(center);
            axis = t.rotation * (direction == 0 ? Vector3.right : direction == 2 ? Vector3.forward : Vector3.up);
        }
        A = c - axis * halfLine;
        B = c + axis * halfLine;
    }

    internal readonly Bounds Bounds
    {
        get
        {
            Vector3 min = Vector3.Min(A, B) - Vector3.one * Radius, max = Vector3.Max(A, B) + Vector3.one * Radius;
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }

    internal readonly bool Raycast(Collider owner, Vector3 origin, Vector3 direction, float maxDistance, ref RaycastHit hit)
    {
        if (!Geometry.RayCapsule(origin, direction, A, B, Radius, out float t) || t > maxDistance)
            return false;
        Vector3 p = origin + direction * t;
        hit.SetHit(owner, p, (p - Geometry.ClosestOnSegment(p, A, B)).normalized, t, -1);
        return true;
    }

    internal readonly Vector3 Closest(Vector3 p)
    {
        Vector3 c = Geometry.ClosestOnSegment(p, A, B);
        Vector3 d = p - c;
        float len = d.magnitude;
        return len <= Radius ? p : c + d * (Radius / len);
    }

    internal readonly float SegmentDistance(Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onShape)
    {
        Geometry.ClosestSegmentSegment(a, b, A, B, out onSegment, out Vector3 onAxis);
        Vector3 d = onSegment - onAxis;
        float len = d.magnitude;
        onShape = len <= Radius ? onSegment : onAxis + d * (Radius / len);
        return MathF.Max(len - Radius, 0f);
    }

    /// <summary>A swept sphere against the capsule is exact (a ray against the grown capsule); a swept capsule
    /// returns false here and is advanced step by step by the caller.</summary>
    internal readonly bool TrySweepSphere(Collider owner, Vector3 center, float r, Vector3 dir, float maxDistance, ref RaycastHit hit, out bool decided)
    {
        decided = true;
        if (!Geometry.RayCapsule(center, dir, A, B, Radius + r, out float t))
        {
            decided = false;
            return false;
        }
        if (t > maxDistance)
            return false;
        Vector3 c = center + dir * t;
        Vector3 axisPoint = Geometry.ClosestOnSegment(c, A, B);
        Vector3 n = (c - axisPoint).normalized;
        hit.SetHit(owner, axisPoint + n * Radius, n, t, -1);
        return true;
    }
}
