using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>Ray casts against the box colliders of active objects.</summary>
public static class Physics
{
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int AllLayers = ~0;

    private static readonly List<BoxCollider> Scratch = new();

    public static bool Raycast(Ray ray, out RaycastHit hitInfo) =>
        Raycast(ray, out hitInfo, float.PositiveInfinity, DefaultRaycastLayers);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance) =>
        Raycast(ray, out hitInfo, maxDistance, DefaultRaycastLayers);

    /// <summary>The nearest hit within maxDistance on the layers of the mask.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance, int layerMask)
    {
        hitInfo = default;
        bool found = false;
        foreach (BoxCollider box in Candidates(layerMask))
        {
            if (box.Intersect(ray, maxDistance, out RaycastHit h) && (!found || h.distance < hitInfo.distance))
            {
                hitInfo = h;
                found = true;
            }
        }
        return found;
    }

    public static RaycastHit[] RaycastAll(Ray ray) => RaycastAll(ray, float.PositiveInfinity, DefaultRaycastLayers);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance) => RaycastAll(ray, maxDistance, DefaultRaycastLayers);

    /// <summary>Every hit within maxDistance on the layers of the mask, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance, int layerMask)
    {
        var hits = new List<RaycastHit>();
        foreach (BoxCollider box in Candidates(layerMask))
            if (box.Intersect(ray, maxDistance, out RaycastHit h))
                hits.Add(h);
        hits.Sort((a, b) => a.distance.CompareTo(b.distance));
        return hits.ToArray();
    }

    private static List<BoxCollider> Candidates(int layerMask)
    {
        Scratch.Clear();
        foreach (BoxCollider box in BoxCollider.All)
        {
            GameObject go = box.gameObject;
            if (box.enabled && go.activeInHierarchy && (layerMask & (1 << go.layer)) != 0)
                Scratch.Add(box);
        }
        return Scratch;
    }
}
