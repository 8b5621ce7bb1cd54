using System;
using NimboEngine;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.Physics": ray and line casts. The sorted multi-hit casts are the game's own: they
/// replace a non-positive distance and a zero mask by defaults, can cast through a screen point, and hand the hits
/// back nearest first as one <see cref="RaycastHitArray"/>.
/// </summary>
[ScriptClass(typeof(Physics))]
public static partial class PhysicsProxy
{
    /// <summary>Every layer but the one that ignores rays (layer 2).</summary>
    private const int EveryRaycastLayer = -5;

    // The casts that hand back an object are hand-written: every failed push there is reported with one text,
    // whichever object failed.
    private const string PushFailure = "压栈 NimboEngine.RaycastHit 失败！";

    [ScriptSignature("vector3 origin, vector3 direction, number maxDistance, int32 layerMask, int32 (NimboEngine.QueryTriggerInteraction) query", "2: bool hit, NimboEngine.Collider (nil without a hit)")]
    [ScriptStatic, HandWritten]
    private static int Raycast6(IntPtr l)
    {
        Vector3 origin = ProxyHelper.CheckVector3(l, 1);
        Vector3 direction = ProxyHelper.CheckVector3(l, 4);
        float maxDistance = lua.luaA_tofloat(l, 7);
        int layerMask = lua.luaA_toint32(l, 8);
        var query = (QueryTriggerInteraction)lua.luaA_toint32(l, 9);
        bool hit = Physics.Raycast(origin, direction, out RaycastHit info, maxDistance, layerMask, query);
        return PushHit(l, hit, hit ? info.collider : null);
    }

    [ScriptSignature("vector3 origin, vector3 direction, number maxDistance, int32 layerMask", "2: int32 count, RaycastHitArray hits")]
    [ScriptStatic, HandWritten]
    private static int RaycastAll4(IntPtr l)
    {
        Vector3 origin = ProxyHelper.CheckVector3(l, 1);
        Vector3 direction = ProxyHelper.CheckVector3(l, 4);
        float maxDistance = lua.luaA_tofloat(l, 7);
        int layerMask = lua.luaA_toint32(l, 8);
        return PushHits(l, Physics.RaycastAll(origin, direction, maxDistance, layerMask));
    }

    [ScriptSignature("vector3 start, vector3 end, int32 layerMask", "2: bool hit, NimboEngine.Collider (nil without a hit)")]
    [ScriptStatic, HandWritten]
    private static int Linecast4(IntPtr l)
    {
        Vector3 start = ProxyHelper.CheckVector3(l, 1);
        Vector3 end = ProxyHelper.CheckVector3(l, 4);
        int layerMask = lua.luaA_toint32(l, 7);
        bool hit = Physics.Linecast(start, end, out RaycastHit info, layerMask);
        return PushHit(l, hit, hit ? info.collider : null);
    }

    /// <summary>The hit point of a line cast, or the zero vector when nothing is in the way.</summary>
    [CustomMethodWrap]
    [ScriptStatic("LinecastPosition")]
    private static (bool, Vector3) LinecastPositionScript(Vector3 start, Vector3 end, int layerMask)
    {
        bool hit = LinecastPosition(start, end, layerMask, out Vector3 position);
        return (hit, position);
    }

    [ScriptSignature("vector3 origin, vector3 direction, number maxDistance, int32 layerMask", "2: int32 count, RaycastHitArray hits (nearest first)")]
    [ScriptStatic("RaycastAllSorted"), HandWritten]
    private static int RaycastAllSortedScript(IntPtr l)
    {
        Vector3 origin = ProxyHelper.CheckVector3(l, 1);
        Vector3 direction = ProxyHelper.CheckVector3(l, 4);
        float maxDistance = lua.luaA_tofloat(l, 7);
        int layerMask = lua.luaA_toint32(l, 8);
        return PushHits(l, RaycastAllSorted(origin, direction, maxDistance, layerMask));
    }

    [ScriptSignature("vector3 origin, vector2 screenPos, number maxDistance, int32 layerMask", "2: int32 count, RaycastHitArray hits (nearest first)")]
    [ScriptStatic("RaycastAllSorted2"), HandWritten]
    private static int RaycastAllSorted2Script(IntPtr l)
    {
        Vector3 origin = ProxyHelper.CheckVector3(l, 1);
        Vector2 screenPos = ProxyHelper.CheckVector2(l, 4);
        float maxDistance = lua.luaA_tofloat(l, 6);
        int layerMask = lua.luaA_toint32(l, 7);
        return PushHits(l, RaycastAllSorted2(origin, screenPos, maxDistance, layerMask));
    }

    [ScriptSignature("NimboEngine.Camera camera (or nil), vector2 screenPos, number maxDistance, int32 layerMask", "2: int32 count, RaycastHitArray hits (nearest first)")]
    [ScriptStatic("RaycastAllSorted2FromCamera"), HandWritten]
    private static int RaycastAllSorted2FromCameraScript(IntPtr l)
    {
        Camera? camera = ProxyHelper.CheckObject<Camera>(l, 1);
        Vector2 screenPos = ProxyHelper.CheckVector2(l, 2);
        float maxDistance = lua.luaA_tofloat(l, 4);
        int layerMask = lua.luaA_toint32(l, 5);
        return PushHits(l, RaycastAllSorted2FromCamera(camera, screenPos, maxDistance, layerMask));
    }

    public static bool LinecastPosition(Vector3 start, Vector3 end, int layerMask, out Vector3 position)
    {
        if (Physics.Linecast(start, end, out RaycastHit hit, layerMask))
        {
            position = hit.point;
            return true;
        }

        position = Vector3.zero;
        return false;
    }

    public static RaycastHit[] RaycastAllSorted(Vector3 origin, Vector3 direction, float maxDistance, int layermask) =>
        CastSorted(origin, direction, maxDistance, layermask);

    /// <summary>From the scene's main camera through the screen point; the origin takes no part.</summary>
    public static RaycastHit[] RaycastAllSorted2(Vector3 origin, Vector2 screenPos, float maxDistance, int layermask) =>
        RaycastAllSorted2FromCamera(Camera.main, screenPos, maxDistance, layermask);

    /// <summary>Through the screen point of the camera; no camera (or a destroyed one) gives no hits.</summary>
    public static RaycastHit[] RaycastAllSorted2FromCamera(Camera? camera, Vector2 screenPos, float maxDistance, int layermask)
    {
        if (!global::NimboEngine.Object.IsAlive(camera))
            return Array.Empty<RaycastHit>();
        Ray ray = camera!.ScreenPointToRay(new Vector3(screenPos.x, screenPos.y, 0f));
        return CastSorted(ray.origin, ray.direction, maxDistance, layermask);
    }

    /// <summary>Nearest first by distance as single-precision numbers; NaN before every number.</summary>
    public static int RaycastHitOrder(RaycastHit x, RaycastHit y) => x.distance.CompareTo(y.distance);

    private static RaycastHit[] CastSorted(Vector3 origin, Vector3 direction, float maxDistance, int layermask)
    {
        // "> 0" is false for NaN too: a distance that is no number also means as far as floats go.
        float distance = maxDistance > 0f ? maxDistance : float.MaxValue;
        int mask = layermask != 0 ? layermask : EveryRaycastLayer;
        RaycastHit[] hits = Physics.RaycastAll(origin, direction, distance, mask);
        Array.Sort(hits, RaycastHitOrder);
        return hits;
    }

    private static int PushHit(IntPtr l, bool hit, Collider? collider)
    {
        lua.luaA_pushboolean(l, hit ? 1 : 0);
        if (!ObjectHelper.PushNimboObject(l, collider))
            throw new Exception(PushFailure);
        return 2;
    }

    private static int PushHits(IntPtr l, RaycastHit[] hits)
    {
        lua.luaA_pushint32(l, hits.Length);
        if (!ObjectHelper.PushObject(l, new RaycastHitArray(hits)))
            throw new Exception(PushFailure);
        return 2;
    }
}
