using System;
using System.Collections.Generic;
using System.Runtime.CompilerServices;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>
/// A list of ray hits handed to scripts, read one hit at a time by a 0-based index. It keeps the list it was made
/// with (not a copy) and never changes while scripts hold it; each accessor reads its record when called. The
/// casts of the physics binding take one that has a list of its own, which the engine fills in place, and get it
/// back once the scripts have collected its handle, so a cast from a script allocates nothing once warm.
/// </summary>
public class RaycastHitArray : IScriptOwned
{
    // Lists of the casts whose handles the scripts collected, waiting to be filled again (main thread only). There
    // are never more than the scripts held at once.
    private static readonly Stack<RaycastHitArray> Free = new();

    private readonly List<RaycastHit>? own;

    public int Length { get; private set; }

    public IReadOnlyList<RaycastHit> Hits { get; }

    public RaycastHitArray(IReadOnlyList<RaycastHit> hits)
    {
        Length = hits.Count;
        Hits = hits;
    }

    private RaycastHitArray(List<RaycastHit> own)
    {
        this.own = own;
        Hits = own;
    }

    /// <summary>An empty list for a cast to fill through <see cref="Storage"/> and then <see cref="Seal"/>.</summary>
    internal static RaycastHitArray ForCast() => Free.TryPop(out var list) ? list : new RaycastHitArray(new List<RaycastHit>());

    /// <summary>Where a cast puts its hits, before the list reaches the scripts.</summary>
    internal List<RaycastHit> Storage => own ?? throw new InvalidOperationException("this hit list keeps the list it was made with");

    /// <summary>About what the list keeps on the host: the objects, its storage and its record in the object cache.</summary>
    internal int HostBytes => 192 + Unsafe.SizeOf<RaycastHit>() * (own?.Capacity ?? Length);

    /// <summary>The hits are in: the count is fixed from here on.</summary>
    internal void Seal() => Length = Storage.Count;

    /// <summary>The scripts can no longer read this list: a cast's list drops its hits and waits for the next cast.</summary>
    void IScriptOwned.OnScriptHandleCollected()
    {
        if (own is null)
            return;
        own.Clear();
        Length = 0;
        Free.Push(this);
    }

    public Vector3 GetBarycentricCoordinate(int index) => Hit(index).barycentricCoordinate;

    /// <summary>The stored reference, also when the collider has been destroyed since (scripts then see nil).</summary>
    public Collider GetCollider(int index) => Hit(index).collider;

    public float GetDistance(int index) => Hit(index).distance;

    public Vector3 GetNormal(int index) => Hit(index).normal;

    public Vector3 GetPoint(int index) => Hit(index).point;

    public Vector2 GetTextureCoord(int index) => Hit(index).textureCoord;

    /// <summary>The transform of the collider's rigid body, else of the collider; none once the collider is gone.</summary>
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
            throw new ArgumentOutOfRangeException(nameof(index), "hit index " + index + " outside 0.." + (Length - 1));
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
