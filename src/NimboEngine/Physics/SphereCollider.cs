/*
 * Answers ray, closest-point and sweep queries for a sphere from a cached world centre and radius.
 * RefreshWorld fills that cache, and PhysicsWorld calls it when the transform or shape has
 * changed, so the queries rely on a sync having run first. Sweeps are reduced to a ray test
 * against a shape grown by the swept radius, with SweepPart as the fallback when that ray finds
 * nothing.
 */
using System;

namespace NimboEngine;

/// <summary>A sphere in the object's local space; its radius grows with the largest axis of the object's scale.</summary>
public sealed class SphereCollider : RoundCollider
{
    [NonSerialized] private Vector3 worldCenter;
    [NonSerialized] private float worldRadius;

    internal override void RefreshWorld()
    {
        Transform t = owner!.transform;
        worldCenter = t.TransformPoint(centerValue);
        Vector3 s = t.lossyScale;
        // Absolute values keep the radius from going negative: radius -0.5 under scale (1, -3, 2)
        // gives 0.5 * 3 = 1.5.
        worldRadius = MathF.Abs(radiusValue) * MathF.Max(MathF.Abs(s.x), MathF.Max(MathF.Abs(s.y), MathF.Abs(s.z)));
        worldBounds = new Bounds(worldCenter, Vector3.one * (2f * worldRadius));
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, ref RaycastHit hit)
    {
        if (!Geometry.RaySphere(origin, direction, worldCenter, worldRadius, out float t) || t > maxDistance)
            return false;
        Vector3 p = origin + direction * t;
        hit.SetHit(this, p, (p - worldCenter).normalized, t, -1);
        return true;
    }

    internal override Vector3 PartClosest(int part, Vector3 p)
    {
        Vector3 d = p - worldCenter;
        float len = d.magnitude;
        // A point inside is its own closest point, which also keeps a zero length out of the
        // division. Outside, the offset is shortened to the radius: radius 2 and length 5 scale it
        // by 0.4.
        return len <= worldRadius ? p : worldCenter + d * (worldRadius / len);
    }

    /// <summary>
    /// Returns 0 when the segment's nearest point lies inside the sphere, since PartClosest then
    /// hands that same point back.
    /// </summary>
    internal override float SegmentDistance(int part, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onShape)
    {
        onSegment = Geometry.ClosestOnSegment(worldCenter, a, b);
        onShape = PartClosest(part, onSegment);
        return (onShape - onSegment).magnitude;
    }

    internal override bool SweepShape(Vector3 a, Vector3 b, float r, Vector3 dir, float maxDistance, ref RaycastHit hit)
    {
        // A swept sphere against a sphere is a ray against a larger sphere; a swept capsule, a reversed ray against
        // a larger capsule.
        float rr = worldRadius + r;
        float t;
        if ((b - a).sqrMagnitude < 1e-12f)
        {
            if (!Geometry.RaySphere(a, dir, worldCenter, rr, out t))
                return TouchingInto(a, b, r, dir, ref hit);
        }
        else if (!Geometry.RayCapsule(worldCenter, -dir, a, b, rr, out t))
            return TouchingInto(a, b, r, dir, ref hit);
        if (t > maxDistance)
            return false;
        Vector3 off = dir * t;
        // Places the segment where it is at contact; the normal runs from this centre towards it,
        // and the reported point lies on this sphere's own surface, not on the grown one.
        Vector3 onSeg = Geometry.ClosestOnSegment(worldCenter, a + off, b + off);
        Vector3 n = (onSeg - worldCenter).normalized;
        hit.SetHit(this, worldCenter + n * worldRadius, n, t, -1);
        return true;
    }

    /// <summary>
    /// Passes a distance limit of 0, so only contact at the starting position is considered.
    /// </summary>
    private bool TouchingInto(Vector3 a, Vector3 b, float r, Vector3 dir, ref RaycastHit hit)
        => SweepPart(-1, a, b, r, dir, 0f, ref hit);

    /// <summary>
    /// A sphere is a capsule of zero length, so callers such as the overlap push-out handle both
    /// shapes through one path.
    /// </summary>
    internal override bool TryGetCapsule(out Vector3 a, out Vector3 b, out float r)
    {
        a = b = worldCenter;
        r = worldRadius;
        return true;
    }
}
