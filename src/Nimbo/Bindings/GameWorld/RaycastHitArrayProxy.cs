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
    [ScriptStatic]
    private static RaycastHitArray New(object? hits) =>
#pragma warning disable CA2201 // scripts see a null-reference error here, as the failure a missing object makes
        new(hits as IReadOnlyList<RaycastHit> ?? throw new NullReferenceException("RaycastHitArray.New needs a list of ray hits."));
#pragma warning restore CA2201

    [ScriptInstance] private static Vector3 GetBarycentricCoordinate(RaycastHitArray? list, int index) => list!.GetBarycentricCoordinate(index);

    [ScriptInstance] private static Collider GetCollider(RaycastHitArray? list, int index) => list!.GetCollider(index);

    [ScriptInstance] private static float GetDistance(RaycastHitArray? list, int index) => list!.GetDistance(index);

    [ScriptInstance] private static Vector3 GetNormal(RaycastHitArray? list, int index) => list!.GetNormal(index);

    [ScriptInstance] private static Vector3 GetPoint(RaycastHitArray? list, int index) => list!.GetPoint(index);

    [ScriptInstance] private static Vector2 GetTextureCoord(RaycastHitArray? list, int index) => list!.GetTextureCoord(index);

    [ScriptInstance] private static Transform? GetTransform(RaycastHitArray? list, int index) => list!.GetTransform(index);

    [ScriptInstance] private static int GetTriangleIndex(RaycastHitArray? list, int index) => list!.GetTriangleIndex(index);

    [ScriptInstance] private static string? GetName(RaycastHitArray? list, int index) => list!.GetName(index);

    [ScriptInstance] private static int GetInstanceID(RaycastHitArray? list, int index) => list!.GetInstanceID(index);

    [ScriptInstance] private static int GetLayer(RaycastHitArray? list, int index) => list!.GetLayer(index);

    [ScriptInstance]
    [return: StringId]
    private static string GetTag(RaycastHitArray? list, int index) => list!.GetTag(index).Value;
}
