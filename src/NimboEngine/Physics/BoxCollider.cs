/*
 * Keeps an oriented box in world space and answers ray, closest-point and box-against-box queries
 * from that cached shape. The setters only store a value and mark the shape stale; RefreshWorld
 * rebuilds the matrices, centre, axes, half sizes and bounds together, so it has to run before a
 * query reads them. Rays are tested in local space, where the box is axis-aligned, while the
 * closest point and the overlap test use the world axes and half sizes.
 */
using System;

namespace NimboEngine;

/// <summary>A box in the object's local space, given by its centre and size.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.one;

    // World shape: the local-to-world matrix and its inverse, and the box as centre, unit axes and half sizes.
    [NonSerialized] private Matrix4x4 toWorld, toLocal;
    [NonSerialized] private Vector3 worldCenter, axisX, axisY, axisZ, half;

    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            ShapeChanged();
        }
    }

    public Vector3 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            ShapeChanged();
        }
    }

    internal override void RefreshWorld()
    {
        toWorld = owner!.transform.localToWorldMatrix;
        toLocal = toWorld.inverse;
        worldCenter = toWorld.MultiplyPoint3x4(centerValue);
        Vector3 cx = toWorld.MultiplyVector(Vector3.right), cy = toWorld.MultiplyVector(Vector3.up), cz = toWorld.MultiplyVector(Vector3.forward);
        float sx = cx.magnitude, sy = cy.magnitude, sz = cz.magnitude;
        // A zero scale leaves no direction to normalize, so a fixed unit axis stands in; the half
        // size along it is zero.
        axisX = sx > 0f ? cx / sx : Vector3.right;
        axisY = sy > 0f ? cy / sy : Vector3.up;
        axisZ = sz > 0f ? cz / sz : Vector3.forward;
        // Absolute values keep the half sizes from going negative, which the clamps in PartClosest
        // rely on. Size 2 under scale 3 gives half size 3.
        half = new Vector3(MathF.Abs(sizeValue.x) * sx, MathF.Abs(sizeValue.y) * sy, MathF.Abs(sizeValue.z) * sz) * 0.5f;
        // Sums each axis's reach along x, y and z. A unit cube turned 45 degrees about z reaches
        // 0.707 * 0.5 * 2 = 0.707 in x and y.
        Vector3 ext = new(
            MathF.Abs(axisX.x) * half.x + MathF.Abs(axisY.x) * half.y + MathF.Abs(axisZ.x) * half.z,
            MathF.Abs(axisX.y) * half.x + MathF.Abs(axisY.y) * half.y + MathF.Abs(axisZ.y) * half.z,
            MathF.Abs(axisX.z) * half.x + MathF.Abs(axisY.z) * half.y + MathF.Abs(axisZ.z) * half.z);
        worldBounds = new Bounds(worldCenter, ext * 2f);
    }

    /// <summary>
    /// Where the ray first enters the box, tested in the box's own space so rotated and scaled boxes are exact.
    /// A ray that starts inside the box does not hit it.
    /// </summary>
    internal override bool RaycastShape(Vector3 origin, Vector3 direction, float maxDistance, ref RaycastHit hit)
    {
        Vector3 o = toLocal.MultiplyPoint3x4(origin);
        // Not normalized: scale changes its length, so the distance is measured in world space
        // once the hit point is mapped back.
        Vector3 d = toLocal.MultiplyVector(direction);
        Vector3 min = centerValue - Abs(sizeValue) * 0.5f, max = centerValue + Abs(sizeValue) * 0.5f;
        float tMin = 0f, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i];
            // Parallel to this pair of faces, the ray either stays between them or misses;
            // dividing by di would be unusable.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < min[i] || oi > max[i])
                    return false;
                continue;
            }
            float t1 = (min[i] - oi) / di, t2 = (max[i] - oi) / di;
            // Entering by the low face gives an outward normal of -1. From 5 heading -1 at faces
            // -0.5 and 0.5, t is 5.5 and 4.5, so the swap makes it 1.
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = s;
            }
            if (t2 < tMax)
                tMax = t2;
            if (tMin > tMax)
                return false;
        }
        // No face was entered at t above 0, as when the ray starts inside or on the surface.
        if (axis < 0)
            return false;
        Vector3 world = toWorld.MultiplyPoint3x4(o + d * tMin);
        float distance = (world - origin).magnitude;
        if (distance > maxDistance)
            return false;
        Vector3 n = axis == 0 ? axisX : axis == 1 ? axisY : axisZ;
        hit.SetHit(this, world, n * sign, distance, -1);
        return true;
    }

    internal override Vector3 PartClosest(int part, Vector3 p)
    {
        // Projects onto each axis and clamps to the half size, so a coordinate already within
        // range is kept.
        Vector3 d = p - worldCenter;
        float x = Math.Clamp(Vector3.Dot(d, axisX), -half.x, half.x);
        float y = Math.Clamp(Vector3.Dot(d, axisY), -half.y, half.y);
        float z = Math.Clamp(Vector3.Dot(d, axisZ), -half.z, half.z);
        return worldCenter + axisX * x + axisY * y + axisZ * z;
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    internal static bool Overlap(BoxCollider a, BoxCollider b)
    {
        Span<Vector3> axesA = stackalloc Vector3[3] { a.axisX, a.axisY, a.axisZ };
        Span<Vector3> axesB = stackalloc Vector3[3] { b.axisX, b.axisY, b.axisZ };
        Vector3 t = b.worldCenter - a.worldCenter;
        for (int i = 0; i < 3; i++)
        {
            // One separating axis is enough to rule out overlap; face normals are tried before
            // edge pairs.
            if (Separated(axesA[i], a, b, t) || Separated(axesB[i], a, b, t))
                return false;
        }
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                Vector3 axis = Vector3.Cross(axesA[i], axesB[j]);
                // Nearly parallel edges give a cross product too short to be a usable axis.
                if (axis.sqrMagnitude > 1e-10f && Separated(axis, a, b, t))
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The axis need not be unit length, since both sides scale with it. The strict comparison
    /// makes touching boxes overlap: unit cubes 1 apart give 1 &gt; 0.5 + 0.5, false.
    /// </summary>
    private static bool Separated(Vector3 axis, BoxCollider a, BoxCollider b, Vector3 t)
        => MathF.Abs(Vector3.Dot(t, axis)) > a.Radius(axis) + b.Radius(axis);

    /// <summary>
    /// Half the length of the box's projection on the axis, multiplied by the axis's own length.
    /// </summary>
    private float Radius(Vector3 axis) =>
        half.x * MathF.Abs(Vector3.Dot(axisX, axis)) + half.y * MathF.Abs(Vector3.Dot(axisY, axis)) + half.z * MathF.Abs(Vector3.Dot(axisZ, axis));

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.x), MathF.Abs(v.y), MathF.Abs(v.z));
}
