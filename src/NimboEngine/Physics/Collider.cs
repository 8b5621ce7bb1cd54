using System;

namespace NimboEngine;

/// <summary>
/// Base of the collision shapes. Every collider is known to the physics world from the moment it is made; the
/// world keeps its world-space shape and box up to date when its transform or its own values change, and the
/// queries, the character controller and the trigger step read that cached shape.
/// </summary>
public class Collider : Component
{
    private bool enabledValue = true;
    private bool triggerValue;

    // Physics world bookkeeping: tree leaf and the transform version the world shape was made from. None of it is
    // copied when an object is cloned: the copy registers and builds its own.
    [NonSerialized] internal int leaf = -1;
    [NonSerialized] internal int syncedVersion = int.MinValue;
    [NonSerialized] internal bool shapeDirty = true;
    [NonSerialized] internal Bounds worldBounds;

    public Collider()
    {
        PhysicsWorld.Register(this);
    }

    public bool enabled
    {
        get
        {
            ThrowIfDestroyed();
            return enabledValue;
        }
        set
        {
            ThrowIfDestroyed();
            bool wasEnabled = enabledValue;
            enabledValue = value;
            // A collider switched off leaves its trigger contacts at once, so switching it on again in the
            // same frame is a new contact.
            if (wasEnabled && !value)
                TriggerStep.Part(this);
        }
    }

    internal override void OnEngineDestroy() => TriggerStep.Depart(this);

    /// <summary>A trigger reports overlaps (OnTriggerEnter/Stay/Exit) instead of blocking movement.</summary>
    public bool isTrigger
    {
        get => triggerValue;
        set => triggerValue = value;
    }

    /// <summary>The rigid body on this object or the nearest one above it, if any.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            for (Transform? t = owner?.transform; t is not null; t = t.parentTransform)
            {
                Rigidbody? body = t.owner!.GetComponent<Rigidbody>();
                if (body is not null && !body.IsDestroyed)
                    return body;
            }
            return null;
        }
    }

    /// <summary>The world-space box around the shape.</summary>
    public Bounds bounds
    {
        get
        {
            ThrowIfDestroyed();
            PhysicsWorld.Refresh(this);
            return worldBounds;
        }
    }

    /// <summary>The point of the shape nearest to <paramref name="position"/>; the position itself when it lies inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        ThrowIfDestroyed();
        PhysicsWorld.Refresh(this);
        return PartClosest(-1, position);
    }

    /// <summary>A ray against this collider alone (enabled or not, on any layer).</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        ThrowIfDestroyed();
        PhysicsWorld.Refresh(this);
        hitInfo = default;
        Vector3 d = ray.direction;
        return d.sqrMagnitude > 0f && RaycastShape(ray.origin, d.normalized, maxDistance, ref hitInfo);
    }

    internal bool IsQueryable => !IsDestroyed && enabledValue && owner is not null && owner.activeInHierarchyFlag;

    /// <summary>Recomputes the world-space shape and <see cref="worldBounds"/> from the transform.</summary>
    internal virtual void RefreshWorld() => worldBounds = new Bounds(owner!.transform.position, Vector3.zero);

    /// <summary>The first hit of a ray (unit direction) that starts outside the shape.</summary>
    internal virtual bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, ref RaycastHit hit) => false;

    /// <summary>Closest point of the shape (part -1) or of one of its parts (a mesh triangle) to p.</summary>
    internal virtual Vector3 PartClosest(int part, Vector3 p) => worldBounds.center;

    /// <summary>Number of convex parts a sweep tests one by one; -1 for a single convex shape.</summary>
    internal virtual int PartCount => -1;

    /// <summary>Distance between segment [a, b] and the shape (or part); the closest points on both.</summary>
    internal virtual float SegmentDistance(int part, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onShape)
    {
        // Distance to a convex part is a convex function along the segment, so a golden-section search finds it.
        if ((b - a).sqrMagnitude < 1e-12f)
        {
            onSegment = a;
            onShape = PartClosest(part, a);
            return (onShape - a).magnitude;
        }
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = PointDistance(part, Vector3.LerpUnclamped(a, b, x1)), f2 = PointDistance(part, Vector3.LerpUnclamped(a, b, x2));
        for (int i = 0; i < 32; i++)
        {
            if (f1 <= f2)
            {
                hi = x2;
                x2 = x1;
                f2 = f1;
                x1 = hi - g * (hi - lo);
                f1 = PointDistance(part, Vector3.LerpUnclamped(a, b, x1));
            }
            else
            {
                lo = x1;
                x1 = x2;
                f1 = f2;
                x2 = lo + g * (hi - lo);
                f2 = PointDistance(part, Vector3.LerpUnclamped(a, b, x2));
            }
        }
        float s = (lo + hi) * 0.5f;
        // The ends are candidates too: the search narrows towards one of them when the minimum lies there.
        float fs = PointDistance(part, Vector3.LerpUnclamped(a, b, s));
        float fa = PointDistance(part, a), fb = PointDistance(part, b);
        if (fa <= fs && fa <= fb)
            s = 0f;
        else if (fb < fs)
            s = 1f;
        onSegment = Vector3.LerpUnclamped(a, b, s);
        onShape = PartClosest(part, onSegment);
        return (onShape - onSegment).magnitude;
    }

    private float PointDistance(int part, Vector3 p) => (PartClosest(part, p) - p).magnitude;

    /// <summary>
    /// Sweeps the capsule around [a, b] with radius r along the unit direction. A shape that the capsule already
    /// overlaps at the start is not reported; one it touches is reported at distance 0 only when the move goes
    /// into it.
    /// </summary>
    internal virtual bool SweepShape(Vector3 a, Vector3 b, float r, Vector3 dir, float maxDistance, ref RaycastHit hit)
    {
        int parts = PartCount;
        bool found = false;
        if (parts < 0)
            return SweepPart(-1, a, b, r, dir, maxDistance, ref hit);
        for (int i = 0; i < parts; i++)
        {
            if (SweepPart(i, a, b, r, dir, maxDistance, ref hit))
            {
                found = true;
                maxDistance = hit.distance;
            }
        }
        return found;
    }

    /// <summary>Conservative advancement: step forward by the current gap until the gap closes.</summary>
    private protected bool SweepPart(int part, Vector3 a, Vector3 b, float r, Vector3 dir, float maxDistance, ref RaycastHit hit)
    {
        float t = 0f;
        for (int i = 0; i < 96; i++)
        {
            Vector3 off = dir * t;
            float gap = SegmentDistance(part, a + off, b + off, out Vector3 onSeg, out Vector3 onShape) - r;
            if (gap <= Geometry.Tolerance)
            {
                Vector3 n = onSeg - onShape;
                float len = n.magnitude;
                if (len < 1e-6f)
                    return false;
                n /= len;
                if (i == 0 && (gap < -Geometry.Tolerance || Vector3.Dot(n, dir) >= -1e-6f))
                    return false;
                hit.SetHit(this, onShape, n, t, part);
                return true;
            }
            t += gap;
            if (t > maxDistance)
                return false;
        }
        return false;
    }

    /// <summary>Whether the capsule around [a, b] with radius r overlaps the shape.</summary>
    internal virtual bool OverlapsCapsule(Vector3 a, Vector3 b, float r)
    {
        int parts = PartCount;
        if (parts < 0)
            return SegmentDistance(-1, a, b, out _, out _) <= r;
        for (int i = 0; i < parts; i++)
            if (SegmentDistance(i, a, b, out _, out _) <= r)
                return true;
        return false;
    }

    /// <summary>The capsule that stands for this shape in overlap tests, when it is round (sphere, capsule).</summary>
    internal virtual bool TryGetCapsule(out Vector3 a, out Vector3 b, out float r)
    {
        a = b = default;
        r = 0f;
        return false;
    }

    /// <summary>Marks the world shape stale after a change of the collider's own values.</summary>
    private protected void ShapeChanged()
    {
        shapeDirty = true;
        PhysicsWorld.MarkDirty(this);
    }

    /// <summary>Whether this collider and <paramref name="other"/> overlap (used by the trigger step).</summary>
    internal bool Overlaps(Collider other)
    {
        if (!worldBounds.Intersects(other.worldBounds))
            return false;
        if (other.TryGetCapsule(out Vector3 a, out Vector3 b, out float r))
            return OverlapsCapsule(a, b, r);
        if (TryGetCapsule(out a, out b, out r))
            return other.OverlapsCapsule(a, b, r);
        if (this is BoxCollider x && other is BoxCollider y)
            return BoxCollider.Overlap(x, y);
        // Box against mesh (and mesh against mesh) is not tested: no trigger or body here is made of those.
        return false;
    }
}
