using System.Collections.Generic;

namespace NimboEngine;

/// <summary>Base of the 2D shapes; they live in the x–y plane of their object's transform.</summary>
public class Collider2D : Behaviour
{
    private static readonly List<Collider2D> all = new();

    public Collider2D()
    {
        all.Add(this);
    }

    public bool isTrigger { get; set; }

    /// <summary>Live 2D colliders; destroyed ones are dropped as the list is read.</summary>
    internal static List<Collider2D> All
    {
        get
        {
            all.RemoveAll(static c => c.IsDestroyed);
            return all;
        }
    }

    internal static void Reset() => all.Clear();

    /// <summary>The first hit of the ray (unit direction) within maxDistance; distance and the hit's point and normal.</summary>
    internal virtual bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 point, out Vector2 normal)
    {
        distance = 0f;
        point = normal = default;
        return false;
    }
}

/// <summary>A chain of line segments through its points (in local space).</summary>
public sealed class EdgeCollider2D : Collider2D
{
    private Vector2[] pointArray = { new(-0.5f, 0f), new(0.5f, 0f) };

    /// <summary>The points, copied in and out so no caller shares the collider's array.</summary>
    public Vector2[] points
    {
        get => (Vector2[])pointArray.Clone();
        set => pointArray = value is null ? System.Array.Empty<Vector2>() : (Vector2[])value.Clone();
    }

    public int pointCount => pointArray.Length;

    public int edgeCount => pointArray.Length < 2 ? 0 : pointArray.Length - 1;

    internal override bool Raycast(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 point, out Vector2 normal)
    {
        distance = float.PositiveInfinity;
        point = normal = default;
        bool found = false;
        Transform t = transform;
        for (int i = 0; i + 1 < pointArray.Length; i++)
        {
            Vector3 wa = t.TransformPoint(pointArray[i].x, pointArray[i].y, 0f);
            Vector3 wb = t.TransformPoint(pointArray[i + 1].x, pointArray[i + 1].y, 0f);
            Vector2 a = new(wa.x, wa.y), b = new(wb.x, wb.y);
            Vector2 e = b - a;
            float denom = Cross(direction, e);
            if (System.MathF.Abs(denom) < 1e-12f)
                continue;
            Vector2 ao = a - origin;
            float s = Cross(ao, e) / denom;
            float u = Cross(ao, direction) / denom;
            if (s < 0f || u < 0f || u > 1f || s > maxDistance || s >= distance)
                continue;
            distance = s;
            point = origin + direction * s;
            Vector2 n = new Vector2(-e.y, e.x).normalized;
            normal = Vector2.Dot(n, direction) > 0f ? -n : n;
            found = true;
        }
        return found;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.x * b.y - a.y * b.x;
}

/// <summary>The 2D rigid body (its type only: nothing here simulates 2D bodies).</summary>
public sealed class Rigidbody2D : Component
{
    public RigidbodyType2D bodyType { get; set; }

    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }
}

public enum RigidbodyType2D
{
    Dynamic = 0,
    Kinematic = 1,
    Static = 2,
}
