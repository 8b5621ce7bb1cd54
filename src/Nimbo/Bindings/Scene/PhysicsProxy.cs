using System;
using System.Collections.Generic;
using System.Runtime.InteropServices;
using NimboEngine;
using RuVev.Lua;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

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
        RaycastHitArray hits = RaycastHitArray.ForCast();
        Physics.RaycastAll(origin, direction, hits.Storage, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal);
        return PushHits(l, hits);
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
        RaycastHitArray hits = RaycastHitArray.ForCast();
        CastSorted(origin, direction, maxDistance, layerMask, hits.Storage);
        return PushHits(l, hits);
    }

    [ScriptSignature("vector3 origin, vector2 screenPos, number maxDistance, int32 layerMask", "2: int32 count, RaycastHitArray hits (nearest first)")]
    [ScriptStatic("RaycastAllSorted2"), HandWritten]
    private static int RaycastAllSorted2Script(IntPtr l)
    {
        Vector3 origin = ProxyHelper.CheckVector3(l, 1);
        Vector2 screenPos = ProxyHelper.CheckVector2(l, 4);
        float maxDistance = lua.luaA_tofloat(l, 6);
        int layerMask = lua.luaA_toint32(l, 7);
        RaycastHitArray hits = RaycastHitArray.ForCast();
        CastSorted(Camera.main, screenPos, maxDistance, layerMask, hits.Storage);
        return PushHits(l, hits);
    }

    [ScriptSignature("NimboEngine.Camera camera (or nil), vector2 screenPos, number maxDistance, int32 layerMask", "2: int32 count, RaycastHitArray hits (nearest first)")]
    [ScriptStatic("RaycastAllSorted2FromCamera"), HandWritten]
    private static int RaycastAllSorted2FromCameraScript(IntPtr l)
    {
        Camera? camera = ProxyHelper.CheckObject<Camera>(l, 1);
        Vector2 screenPos = ProxyHelper.CheckVector2(l, 2);
        float maxDistance = lua.luaA_tofloat(l, 4);
        int layerMask = lua.luaA_toint32(l, 5);
        RaycastHitArray hits = RaycastHitArray.ForCast();
        CastSorted(camera, screenPos, maxDistance, layerMask, hits.Storage);
        return PushHits(l, hits);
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

    public static RaycastHit[] RaycastAllSorted(Vector3 origin, Vector3 direction, float maxDistance, int layermask)
    {
        CastSorted(origin, direction, maxDistance, layermask, scratchHits);
        return TakeScratch();
    }

    /// <summary>From the scene's main camera through the screen point; the origin takes no part.</summary>
    public static RaycastHit[] RaycastAllSorted2(Vector3 origin, Vector2 screenPos, float maxDistance, int layermask) =>
        RaycastAllSorted2FromCamera(Camera.main, screenPos, maxDistance, layermask);

    /// <summary>Through the screen point of the camera; no camera (or a destroyed one) gives no hits.</summary>
    public static RaycastHit[] RaycastAllSorted2FromCamera(Camera? camera, Vector2 screenPos, float maxDistance, int layermask)
    {
        CastSorted(camera, screenPos, maxDistance, layermask, scratchHits);
        return TakeScratch();
    }

    /// <summary>Nearest first by distance as single-precision numbers; NaN before every number.</summary>
    public static int RaycastHitOrder(RaycastHit x, RaycastHit y) => x.distance.CompareTo(y.distance);

    private static readonly Comparison<RaycastHit> HitOrder = RaycastHitOrder;

    // The host-side casts gather here and hand out a copy; a script's cast fills the list it hands over.
    private static readonly List<RaycastHit> scratchHits = new();

    private static RaycastHit[] TakeScratch()
    {
        RaycastHit[] hits = scratchHits.Count == 0 ? Array.Empty<RaycastHit>() : scratchHits.ToArray();
        scratchHits.Clear();
        return hits;
    }

    private static void CastSorted(Camera? camera, Vector2 screenPos, float maxDistance, int layermask, List<RaycastHit> hits)
    {
        hits.Clear();
        if (!global::NimboEngine.Object.IsAlive(camera))
            return;
        Ray ray = Live(camera).ScreenPointToRay(new Vector3(screenPos.x, screenPos.y, 0f));
        CastSorted(ray.origin, ray.direction, maxDistance, layermask, hits);
    }

    private static void CastSorted(Vector3 origin, Vector3 direction, float maxDistance, int layermask, List<RaycastHit> hits)
    {
        // "> 0" is false for NaN too: a distance that is no number also means as far as floats go.
        float distance = maxDistance > 0f ? maxDistance : float.MaxValue;
        int mask = layermask != 0 ? layermask : EveryRaycastLayer;
        Physics.RaycastAll(origin, direction, hits, distance, mask, QueryTriggerInteraction.UseGlobal);
        CollectionsMarshal.AsSpan(hits).Sort(HitOrder);
    }

    private static int PushHit(IntPtr l, bool hit, Collider? collider)
    {
        lua.luaA_pushboolean(l, hit ? 1 : 0);
        if (!ObjectHelper.PushNimboObject(l, collider))
            throw new InvalidOperationException(PushFailure);
        return 2;
    }

    // The list goes to the scripts as it is, not copied; the object cache hands it back once they collect it.
    private static int PushHits(IntPtr l, RaycastHitArray hits)
    {
        hits.Seal();
        lua.luaA_pushint32(l, hits.Length);
        if (!ObjectHelper.PushObject(l, hits))
            throw new InvalidOperationException(PushFailure);
        ReportHostBytes(l, hits.HostBytes);
        return 2;
    }

    // Host bytes of hit lists handed out that the script collector has not been told of yet.
    private static int unreported;

    /// <summary>
    /// The script collector sees a hit list as its small handle, while the list holds a few hundred bytes on the
    /// host: a script casting in a loop would hand out lists much faster than the collector comes round to take
    /// them back, and every cast would need a new one. Each kilobyte of lists handed out counts towards the
    /// collector's next step as a kilobyte of script memory would, unless the scripts stopped the collector.
    /// </summary>
    private static void ReportHostBytes(IntPtr l, int bytes)
    {
        unreported += bytes;
        if (unreported < 1024)
            return;
        int kilobytes = unreported >> 10;
        unreported &= 1023;
        if (lua.luaA_gc(l, LuaGcWhat.LUA_GCISRUNNING, 0) == 1)
            // A step's result says only whether a cycle ended; an error in a finaliser is logged by the library.
            _ = lua.luaA_gc(l, LuaGcWhat.LUA_GCSTEP, kilobytes);
    }
}
