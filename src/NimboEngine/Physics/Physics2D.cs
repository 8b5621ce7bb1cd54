using System;

namespace NimboEngine;

/// <summary>Where a 2D ray met a 2D collider; converts to true when it met one.</summary>
public struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.fraction = fraction;
    }

    public Collider2D? collider { get; }

    public Vector2 point { get; }

    public Vector2 normal { get; }

    public float distance { get; }

    /// <summary>The distance as a part of the ray's length (0 for an unlimited ray).</summary>
    public float fraction { get; }

    public Transform? transform => Object.IsAlive(collider) ? collider!.transform : null;

    public static implicit operator bool(RaycastHit2D hit) => Object.IsAlive(hit.collider);
}

/// <summary>2D queries in the x–y plane.</summary>
public static class Physics2D
{
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int AllLayers = ~0;

    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>Whether a ray that starts inside a collider reports it (edges have no inside).</summary>
    public static bool queriesStartInColliders { get; set; } = true;

    internal static void ResetSettings()
    {
        queriesHitTriggers = true;
        queriesStartInColliders = true;
        Collider2D.Reset();
    }

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction) => Raycast(origin, direction, float.PositiveInfinity, DefaultRaycastLayers, float.NegativeInfinity, float.PositiveInfinity);

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance) => Raycast(origin, direction, distance, DefaultRaycastLayers, float.NegativeInfinity, float.PositiveInfinity);

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask) => Raycast(origin, direction, distance, layerMask, float.NegativeInfinity, float.PositiveInfinity);

    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, float minDepth) => Raycast(origin, direction, distance, layerMask, minDepth, float.PositiveInfinity);

    /// <summary>The nearest 2D collider along the ray within distance, on the mask, whose object's z lies within
    /// [minDepth, maxDepth]; a default (false) hit when there is none.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance, int layerMask, float minDepth, float maxDepth)
    {
        float len = direction.magnitude;
        if (!(len > 1e-12f) || !(distance >= 0f))
            return default;
        Vector2 d = direction / len;
        RaycastHit2D best = default;
        float bestDistance = float.PositiveInfinity;
        foreach (Collider2D c in Collider2D.All)
        {
            if (!c.isActiveAndEnabled || (layerMask & (1 << c.gameObject.layer)) == 0 || (!queriesHitTriggers && c.isTrigger))
                continue;
            float z = c.transform.position.z;
            if (z < minDepth || z > maxDepth)
                continue;
            if (c.Raycast(origin, d, MathF.Min(distance, bestDistance), out float s, out Vector2 p, out Vector2 n) && s < bestDistance)
            {
                bestDistance = s;
                best = new RaycastHit2D(c, p, n, s, float.IsPositiveInfinity(distance) ? 0f : s / distance);
            }
        }
        return best;
    }
}
