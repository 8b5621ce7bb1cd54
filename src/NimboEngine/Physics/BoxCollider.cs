namespace NimboEngine;

/// <summary>A box in the object's local space, given by its centre and size.</summary>
public sealed class BoxCollider : Collider
{
    private static readonly LiveRegistry<BoxCollider> Registry = new();

    public BoxCollider()
    {
        Registry.Add(this);
    }

    /// <summary>Live box colliders, pruned of destroyed ones as they are walked.</summary>
    internal static System.Collections.Generic.List<BoxCollider> All => Registry.Live;

    public Vector3 center { get; set; }

    public Vector3 size { get; set; } = Vector3.one;

    /// <summary>The world-space box around the collider (axis aligned).</summary>
    public Bounds bounds => Renderer.TransformBounds(new Bounds(center, size), transform.localToWorldMatrix);

    /// <summary>
    /// Where the ray first enters the box, tested in the box's own space so rotated and scaled boxes are exact.
    /// A ray that starts inside hits at its origin.
    /// </summary>
    internal bool Intersect(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        Matrix4x4 toLocal = transform.worldToLocalMatrix;
        Vector3 o = toLocal.MultiplyPoint3x4(ray.origin);
        Vector3 d = toLocal.MultiplyVector(ray.direction);
        Vector3 min = center - size * 0.5f, max = center + size * 0.5f;
        float tMin = 0f, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i];
            if (System.Math.Abs(di) < 1e-12f)
            {
                if (oi < min[i] || oi > max[i])
                    return false;
                continue;
            }
            float t1 = (min[i] - oi) / di, t2 = (max[i] - oi) / di;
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
        Vector3 localPoint = o + d * tMin;
        Vector3 world = transform.localToWorldMatrix.MultiplyPoint3x4(localPoint);
        float distance = (world - ray.origin).magnitude;
        if (distance > maxDistance)
            return false;
        Vector3 n = Vector3.zero;
        if (axis >= 0)
            n[axis] = sign;
        Vector3 worldNormal = axis >= 0 ? transform.TransformDirection(n).normalized : -ray.direction;
        hit = new RaycastHit(this, world, worldNormal, distance);
        return true;
    }
}
