namespace NimboEngine;

/// <summary>
/// What a capsule collider and a character controller share: a capsule in the object's local space, given by its
/// centre, radius and total height, whose world shape is made again whenever one of them changes.
/// </summary>
public abstract class CapsuleBody : RoundCollider
{
    private protected float heightValue = 2f;
    [System.NonSerialized] private protected CapsuleShape shape;

    private protected CapsuleBody()
    {
    }

    /// <summary>Total height, end caps included.</summary>
    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            ShapeChanged();
        }
    }

    /// <summary>The axis the capsule runs along: 0 x, 1 y, 2 z.</summary>
    private protected abstract int Axis { get; }

    /// <summary>Whether the capsule stays upright in the world whatever the object's rotation.</summary>
    private protected abstract bool Upright { get; }

    internal override void RefreshWorld()
    {
        shape.Set(owner!.transform, centerValue, radiusValue, heightValue, Axis, Upright);
        worldBounds = shape.Bounds;
    }

    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, ref RaycastHit hit)
        => shape.Raycast(this, origin, direction, maxDistance, ref hit);

    internal override Vector3 PartClosest(int part, Vector3 p) => shape.Closest(p);

    internal override float SegmentDistance(int part, Vector3 a, Vector3 b, out Vector3 onSegment, out Vector3 onShape)
        => shape.SegmentDistance(a, b, out onSegment, out onShape);

    internal override bool SweepShape(Vector3 a, Vector3 b, float r, Vector3 dir, float maxDistance, ref RaycastHit hit)
    {
        if ((b - a).sqrMagnitude < 1e-12f)
        {
            bool found = shape.TrySweepSphere(this, a, r, dir, maxDistance, ref hit, out bool decided);
            if (decided)
                return found;
        }
        return base.SweepShape(a, b, r, dir, maxDistance, ref hit);
    }

    internal override bool TryGetCapsule(out Vector3 a, out Vector3 b, out float r)
    {
        a = shape.A;
        b = shape.B;
        r = shape.Radius;
        return true;
    }
}
