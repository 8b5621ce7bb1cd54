using System;
using System.Collections.Generic;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>
/// Script class "RaycastHitArray": the hits of a multi-hit cast, read by index from 0; the count comes just before
/// the list in the cast's results.
/// </summary>
[ScriptClass(typeof(RaycastHitArray), "RaycastHitArray")]
public static partial class RaycastHitArrayProxy
{
    /// <summary>
    /// Wraps a list of ray hits that the host handed out as an object; anything else, nil included, fails with the
    /// null-reference error "RaycastHitArray.New needs a list of ray hits.". The casts already give their hits in such
    /// an array.
    /// </summary>
    [ScriptStatic]
    private static RaycastHitArray New(object? hits) =>
#pragma warning disable CA2201 // scripts see a null-reference error here, as the failure a missing object makes
        new(hits as IReadOnlyList<RaycastHit> ?? throw new NullReferenceException("RaycastHitArray.New needs a list of ray hits."));
#pragma warning restore CA2201

    /// <summary>
    /// The weights of the struck triangle's three corners at hit index (0 to count-1); (1, 0, 0) for a shape other than
    /// a mesh. An index outside fails the call, as it does for every function of the array.
    /// </summary>
    [ScriptInstance] private static Vector3 GetBarycentricCoordinate(RaycastHitArray list, int index) => list.GetBarycentricCoordinate(index);

    /// <summary>The collider of hit index (0 to count-1); nil once it has been destroyed.</summary>
    [ScriptInstance] private static Collider GetCollider(RaycastHitArray list, int index) => list.GetCollider(index);

    /// <summary>How far from the ray's origin hit index (0 to count-1) lies, in world units.</summary>
    [ScriptInstance] private static float GetDistance(RaycastHitArray list, int index) => list.GetDistance(index);

    /// <summary>The surface normal at hit index (0 to count-1), a unit vector in world space.</summary>
    [ScriptInstance] private static Vector3 GetNormal(RaycastHitArray list, int index) => list.GetNormal(index);

    /// <summary>The world point of hit index (0 to count-1).</summary>
    [ScriptInstance] private static Vector3 GetPoint(RaycastHitArray list, int index) => list.GetPoint(index);

    /// <summary>
    /// The texture coordinate at hit index (0 to count-1), from the struck mesh's first set; zero for a shape other
    /// than a mesh.
    /// </summary>
    [ScriptInstance] private static Vector2 GetTextureCoord(RaycastHitArray list, int index) => list.GetTextureCoord(index);

    /// <summary>
    /// The transform of the rigid body of hit index (0 to count-1), else of its collider; nil as soon as the collider is
    /// destroyed, even while its rigid body lives on.
    /// </summary>
    [ScriptInstance] private static Transform? GetTransform(RaycastHitArray list, int index) => list.GetTransform(index);

    /// <summary>The index of the mesh triangle struck at hit index (0 to count-1); -1 for any other shape.</summary>
    [ScriptInstance] private static int GetTriangleIndex(RaycastHitArray list, int index) => list.GetTriangleIndex(index);

    /// <summary>
    /// The name of the collider of hit index (0 to count-1); fails when the collider has been destroyed since the cast.
    /// </summary>
    [ScriptInstance] private static string? GetName(RaycastHitArray list, int index) => list.GetName(index);

    /// <summary>
    /// The instance id of the scene object of hit index (0 to count-1), not of its collider; fails when the collider
    /// has been destroyed since the cast.
    /// </summary>
    [ScriptInstance] private static int GetInstanceID(RaycastHitArray list, int index) => list.GetInstanceID(index);

    /// <summary>
    /// The layer (0 to 31) of the scene object of hit index (0 to count-1); fails when the collider has been destroyed
    /// since the cast.
    /// </summary>
    [ScriptInstance] private static int GetLayer(RaycastHitArray list, int index) => list.GetLayer(index);

    /// <summary>
    /// The string id of the tag of hit index's object (index 0 to count-1); fails when the collider has been destroyed
    /// since the cast.
    /// </summary>
    [ScriptInstance]
    [return: StringId]
    private static string GetTag(RaycastHitArray list, int index) => list.GetTag(index).Value;
}
