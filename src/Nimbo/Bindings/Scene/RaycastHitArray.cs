using System;
using System.Collections.Generic;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>
/// A list of ray hits handed to scripts, read one hit at a time by a 0-based index. It keeps the list it was made
/// with (the engine's array, not a copy) and never changes; each accessor reads its record when called.
/// </summary>
public class RaycastHitArray
{
    public readonly int Length;

    public readonly IReadOnlyList<RaycastHit> Hits;

    public RaycastHitArray(IReadOnlyList<RaycastHit> hits)
    {
        Length = hits.Count;
        Hits = hits;
    }

    public Vector3 GetBarycentricCoordinate(int index) => Hit(index).barycentricCoordinate;

    /// <summary>The stored reference, also when the collider has been destroyed since (scripts then see nil).</summary>
    public Collider GetCollider(int index) => Hit(index).collider;

    public float GetDistance(int index) => Hit(index).distance;

    public Vector3 GetNormal(int index) => Hit(index).normal;

    public Vector3 GetPoint(int index) => Hit(index).point;

    public Vector2 GetTextureCoord(int index) => Hit(index).textureCoord;

    /// <summary>The transform of the collider's rigid body, else of the collider; none once they are gone.</summary>
    public Transform? GetTransform(int index) => Hit(index).transform;

    public int GetTriangleIndex(int index) => Hit(index).triangleIndex;

    public string GetName(int index) => LiveCollider(index).name;

    /// <summary>The id of the collider's scene object, not of the collider.</summary>
    public int GetInstanceID(int index) => LiveCollider(index).gameObject.GetInstanceID();

    public int GetLayer(int index) => LiveCollider(index).gameObject.layer;

    public StringId GetTag(int index) => new StringId(LiveCollider(index).tag);

    private RaycastHit Hit(int index)
    {
        if ((uint)index >= (uint)Length)
            throw new ArgumentOutOfRangeException(nameof(index), index, "hit index outside 0.." + (Length - 1));
        return Hits[index];
    }

    private Collider LiveCollider(int index)
    {
        Collider c = Hit(index).collider;
        if (!NimboEngine.Object.IsAlive(c))
            throw new MissingReferenceException("The collider of hit " + index + " has been destroyed since the cast.");
        return c;
    }
}
