/*
 * Runs scene queries and holds the settings that steer them. The many overloads fill in defaults
 * and end in a few full versions, which check their input, call PhysicsWorld.Sync so the tree
 * matches the moved objects, and then walk PhysicsWorld.Tree with a small visitor struct. The
 * visitor filters each collider by layer and trigger setting, runs the exact shape test and
 * collects the result; the number it returns tells the walk how far it still has to look. Visitors
 * are passed by ref because the results are read from their fields afterwards. The array-returning
 * queries share static scratch lists, so one must finish before the next begins.
 */
using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// Queries against the colliders of active objects: rays, line casts, sphere and capsule sweeps and overlap
/// tests, with layer masks and the trigger setting; and the run-wide physics settings (gravity, the per-layer
/// collision matrix, whether queries report triggers). A query skips disabled colliders and colliders on
/// inactive objects; a ray or sweep that starts inside a collider does not report that collider. Queries that
/// return a count or a flag allocate nothing.
/// </summary>
public static class Physics
{
    /// <summary>
    /// Every layer but number 2. Being constants, these masks are compiled into the code that uses
    /// them, also through default arguments, so a changed value reaches callers only when they are
    /// rebuilt.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int AllLayers = ~0;

    /// <summary>
    /// One row per layer; bit j of row i set means that layers i and j ignore each other. The
    /// matrix is kept symmetric, and all zeros means every pair collides.
    /// </summary>
    private static readonly uint[] ignoreMatrix = new uint[32];
    /// <summary>
    /// Working list of the array-returning ray and sweep queries; they empty it again after
    /// copying, so it keeps no colliders alive between calls.
    /// </summary>
    private static readonly List<RaycastHit> scratchHits = new();
    /// <summary>
    /// Working list of OverlapCapsule, which empties it at the start of each call.
    /// </summary>
    private static readonly List<Collider> scratchColliders = new();

    /// <summary>Acceleration of dynamic bodies that use gravity.</summary>
    public static Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries asked with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public static bool queriesHitTriggers { get; set; } = true;

    /// <summary>Draws colliders in the window (off by default).</summary>
    public static bool debugDraw { get; set; }

    /// <summary>Brings the colliders of moved objects up to date now (queries do it themselves when needed).</summary>
    public static void SyncTransforms() => PhysicsWorld.Sync();

    /// <summary>
    /// Repeats the initial values of the properties above, so a changed default has to be changed
    /// in both places. The scratch lists are not settings and are left alone.
    /// </summary>
    internal static void ResetSettings()
    {
        Array.Clear(ignoreMatrix);
        gravity = new Vector3(0f, -9.81f, 0f);
        queriesHitTriggers = true;
        debugDraw = false;
    }

    // ---- layer collision matrix -------------------------------------------------------------------------------

    /// <summary>Makes the two layers ignore each other (or meet again) in movement and trigger reports.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2) => IgnoreLayerCollision(layer1, layer2, true);

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore)
    {
        // Both layers are checked before anything is written, so a bad number throws and leaves
        // the matrix as it was.
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        if (ignore)
        {
            // Both rows are written to keep the matrix symmetric: for layers 8 and 9, row 8 gets
            // bit 9 and row 9 gets bit 8. When both numbers are the same, the layer stops
            // colliding with itself and the second write changes nothing.
            ignoreMatrix[layer1] |= 1u << layer2;
            ignoreMatrix[layer2] |= 1u << layer1;
        }
        else
        {
            ignoreMatrix[layer1] &= ~(1u << layer2);
            ignoreMatrix[layer2] &= ~(1u << layer1);
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1, nameof(layer1));
        CheckLayer(layer2, nameof(layer2));
        // One row is enough, because IgnoreLayerCollision writes every pair in both directions.
        return (ignoreMatrix[layer1] & (1u << layer2)) != 0;
    }

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    internal static int CollisionMask(int layer) => (uint)layer < 32u ? (int)~ignoreMatrix[layer] : AllLayers;

    private static void CheckLayer(int layer, string name)
    {
        // The cast makes negative numbers huge, so one comparison covers both ends. Without the
        // check, a shift by 32 or more would wrap round and name another layer, since C# uses only
        // the low five bits of the count.
        if ((uint)layer >= 32u)
            throw new ArgumentOutOfRangeException(name, "layers are numbered 0 to 31, not " + layer);
    }

    // ---- rays ---------------------------------------------------------------------------------------------------

    public static bool Raycast(Vector3 origin, Vector3 direction) => Raycast(origin, direction, out _, float.PositiveInfinity, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    /// <summary>
    /// The third argument is a distance. An int passed here converts silently to float, so a layer
    /// mask given in this place would act as a range; a mask needs the overload that takes both.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance) => Raycast(origin, direction, out _, maxDistance, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask) => Raycast(origin, direction, out _, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggerInteraction) => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// The infinite distance passes the check in PrepareRay, which refuses only negative and NaN
    /// distances.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo) => Raycast(origin, direction, out hitInfo, float.PositiveInfinity, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance) => Raycast(origin, direction, out hitInfo, maxDistance, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask) => Raycast(origin, direction, out hitInfo, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal);

    /// <summary>The nearest hit of the ray within maxDistance on the layers of the mask.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggerInteraction)
    {
        // Set first so that a refused ray and a miss both hand back an empty hit.
        hitInfo = default;
        // Also scales the direction to length 1, so maxDistance and the hit distance are in world
        // units however long the caller's direction was.
        if (!PrepareRay(ref direction, maxDistance))
            return false;
        // Has to come before the walk, or objects moved since the last sync would be looked for at
        // their old places.
        PhysicsWorld.Sync();
        var v = new RayFirst(new RayQuery(origin, direction, new QueryFilter(layerMask, HitsTriggers(queryTriggerInteraction))));
        // The zero vector is the extra half-size for a thick query; a plain ray has none. The walk
        // hands the visitor its current limit, and each hit shortens it.
        PhysicsWorld.Tree.RayQuery(origin, direction, maxDistance, Vector3.zero, ref v);
        hitInfo = v.Hit;
        return v.Found;
    }

    /// <summary>
    /// The Ray overloads just unpack origin and direction, so they follow the same rules as the
    /// vector versions.
    /// </summary>
    public static bool Raycast(Ray ray) => Raycast(ray.origin, ray.direction, out _, float.PositiveInfinity, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static bool Raycast(Ray ray, float maxDistance) => Raycast(ray.origin, ray.direction, out _, maxDistance, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static bool Raycast(Ray ray, float maxDistance, int layerMask) => Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal);

    public static bool Raycast(Ray ray, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggerInteraction) => Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo) => Raycast(ray.origin, ray.direction, out hitInfo, float.PositiveInfinity, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance) => Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance, int layerMask) => Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggerInteraction) => Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Ray ray) => RaycastAll(ray.origin, ray.direction, float.PositiveInfinity, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance) => RaycastAll(ray.origin, ray.direction, maxDistance, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance, int layerMask) => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal);

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggerInteraction) => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction) => RaycastAll(origin, direction, float.PositiveInfinity, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance) => RaycastAll(origin, direction, maxDistance, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask) => RaycastAll(origin, direction, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal);

    /// <summary>Every hit of the ray within maxDistance on the layers of the mask, one per collider, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggerInteraction)
    {
        // The hits go through the shared list, so the only array made is the exact-sized result. A
        // refused ray leaves the list empty and yields an empty array.
        RaycastAll(origin, direction, scratchHits, maxDistance, layerMask, queryTriggerInteraction);
        RaycastHit[] result = scratchHits.ToArray();
        // Emptied after copying so that the static list does not hold on to the colliders of this
        // query.
        scratchHits.Clear();
        return result;
    }

    /// <summary>
    /// The hits <see cref="RaycastAll(Vector3, Vector3, float, int, QueryTriggerInteraction)"/> gives, in the same
    /// order, into <paramref name="results"/> (emptied first) instead of a new array; returns their count. Nothing
    /// is allocated while the list has room.
    /// </summary>
    public static int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggerInteraction)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Emptied before the ray is checked, so a refused ray does not leave the caller with hits
        // from an earlier query.
        results.Clear();
        if (!PrepareRay(ref direction, maxDistance))
            return 0;
        PhysicsWorld.Sync();
        // With a list and no array, the visitor appends every hit in the order the tree is walked,
        // which is why the sort follows.
        var v = new RayAll(new RayQuery(origin, direction, new QueryFilter(layerMask, HitsTriggers(queryTriggerInteraction))), results, null);
        PhysicsWorld.Tree.RayQuery(origin, direction, maxDistance, Vector3.zero, ref v);
        // List.Sort is not stable, so hits at exactly the same distance may come out in either
        // order.
        results.Sort(ByDistance);
        return results.Count;
    }

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results) => RaycastNonAlloc(ray.origin, ray.direction, results, float.PositiveInfinity, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance) => RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance, int layerMask) => RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal);

    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggerInteraction) => RaycastNonAlloc(ray.origin, ray.direction, results, maxDistance, layerMask, queryTriggerInteraction);

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results) => RaycastNonAlloc(origin, direction, results, float.PositiveInfinity, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance) => RaycastNonAlloc(origin, direction, results, maxDistance, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask) => RaycastNonAlloc(origin, direction, results, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal);

    /// <summary>
    /// The hits of the ray into <paramref name="results"/>, nearest first; when there are more hits than room,
    /// the nearest ones are kept. Returns how many were stored.
    /// </summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggerInteraction)
    {
        ArgumentNullException.ThrowIfNull(results);
        // An empty array must be turned away here: AddSorted would take it for a full buffer and
        // read the element before the first.
        if (results.Length == 0 || !PrepareRay(ref direction, maxDistance))
            return 0;
        PhysicsWorld.Sync();
        // Without a list, the visitor inserts each hit at its sorted place, so no sort is needed
        // after the walk.
        var v = new RayAll(new RayQuery(origin, direction, new QueryFilter(layerMask, HitsTriggers(queryTriggerInteraction))), null, results);
        PhysicsWorld.Tree.RayQuery(origin, direction, maxDistance, Vector3.zero, ref v);
        // Slots from this count onward are not cleared and may still hold hits of an earlier call.
        return v.Count;
    }

    // ---- line casts ---------------------------------------------------------------------------------------------

    public static bool Linecast(Vector3 start, Vector3 end) => Linecast(start, end, out _, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    /// <summary>
    /// Unlike in the three-argument Raycast, the number here is a layer mask, since the two points
    /// already fix the length.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask) => Linecast(start, end, out _, layerMask, QueryTriggerInteraction.UseGlobal);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask, QueryTriggerInteraction queryTriggerInteraction) => Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo) => Linecast(start, end, out hitInfo, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask) => Linecast(start, end, out hitInfo, layerMask, QueryTriggerInteraction.UseGlobal);

    /// <summary>The first hit on the way from start to end.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask, QueryTriggerInteraction queryTriggerInteraction)
    {
        Vector3 d = end - start;
        float len = d.magnitude;
        // Coinciding points give no direction and would divide by zero below, so they count as no
        // hit, even inside a collider.
        if (len <= 0f)
        {
            hitInfo = default;
            return false;
        }
        // With a unit direction and the length as the limit, hit distances are measured from
        // start: from x = 2 to x = 6 the direction is +x and the limit 4.
        return Raycast(start, d / len, out hitInfo, len, layerMask, queryTriggerInteraction);
    }

    // ---- sweeps -------------------------------------------------------------------------------------------------

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo) => CapsuleCast(origin, origin, radius, direction, out hitInfo, float.PositiveInfinity, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    /// <summary>
    /// A sphere is swept as a capsule whose two end centres coincide, so spheres and capsules share
    /// one path and the same input rules.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance) => CapsuleCast(origin, origin, radius, direction, out hitInfo, maxDistance, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask) => CapsuleCast(origin, origin, radius, direction, out hitInfo, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal);

    /// <summary>The first collider a sphere moving from origin along direction meets within maxDistance.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggerInteraction)
        => CapsuleCast(origin, origin, radius, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius) => CapsuleCast(ray.origin, ray.origin, radius, ray.direction, out _, float.PositiveInfinity, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    /// <summary>
    /// The first number is the radius and the second the distance; an int mask in the second place
    /// would be taken as the distance.
    /// </summary>
    public static bool SphereCast(Ray ray, float radius, float maxDistance) => CapsuleCast(ray.origin, ray.origin, radius, ray.direction, out _, maxDistance, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static bool SphereCast(Ray ray, float radius, float maxDistance, int layerMask) => CapsuleCast(ray.origin, ray.origin, radius, ray.direction, out _, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal);

    public static bool SphereCast(Ray ray, float radius, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggerInteraction) => CapsuleCast(ray.origin, ray.origin, radius, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo) => CapsuleCast(ray.origin, ray.origin, radius, ray.direction, out hitInfo, float.PositiveInfinity, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance) => CapsuleCast(ray.origin, ray.origin, radius, ray.direction, out hitInfo, maxDistance, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance, int layerMask) => CapsuleCast(ray.origin, ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggerInteraction) => CapsuleCast(ray.origin, ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => CapsuleCastAll(origin, origin, radius, direction, maxDistance, layerMask, queryTriggerInteraction);

    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => CapsuleCastNonAlloc(origin, origin, radius, direction, results, maxDistance, layerMask, queryTriggerInteraction);

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction) => CapsuleCast(point1, point2, radius, direction, out _, float.PositiveInfinity, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance) => CapsuleCast(point1, point2, radius, direction, out _, maxDistance, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance, int layerMask) => CapsuleCast(point1, point2, radius, direction, out _, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal);

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggerInteraction) => CapsuleCast(point1, point2, radius, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo) => CapsuleCast(point1, point2, radius, direction, out hitInfo, float.PositiveInfinity, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance) => CapsuleCast(point1, point2, radius, direction, out hitInfo, maxDistance, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask) => CapsuleCast(point1, point2, radius, direction, out hitInfo, maxDistance, layerMask, QueryTriggerInteraction.UseGlobal);

    /// <summary>
    /// The first collider the capsule between the centres of its end spheres (point1, point2) meets when it moves
    /// along direction within maxDistance; the hit's distance is how far it moves until the contact.
    /// </summary>
    public static bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggerInteraction)
        => Sweep(point1, point2, radius, direction, out hitInfo, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), null);

    public static RaycastHit[] CapsuleCastAll(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Written as a negated comparison so that a NaN radius is refused along with a negative
        // one; a radius of zero is allowed.
        if (!(radius >= 0f) || !PrepareRay(ref direction, maxDistance))
            return Array.Empty<RaycastHit>();
        PhysicsWorld.Sync();
        // SweepAll appends to this list when it has no array, so it has to be empty before the
        // walk.
        scratchHits.Clear();
        var v = new SweepAll(new SweepQuery(point1, point2, radius, direction, new QueryFilter(layerMask, HitsTriggers(queryTriggerInteraction))), null);
        // The tree follows the middle of the capsule as a thin ray and gets the capsule's
        // half-size as growth. A moving box meets a still one exactly when its centre line meets
        // the still box enlarged by that half-size, so no candidate is missed.
        PhysicsWorld.Tree.RayQuery((point1 + point2) * 0.5f, direction, maxDistance, SweepGrow(point1, point2, radius), ref v);
        return SortedCopy();
    }

    /// <summary>The sweep's hits into <paramref name="results"/>, nearest first, the nearest kept when there are more.</summary>
    public static int CapsuleCastNonAlloc(Vector3 point1, Vector3 point2, float radius, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // The array must have room for at least one hit, as in RaycastNonAlloc, because AddSorted
        // relies on it.
        if (results.Length == 0 || !(radius >= 0f) || !PrepareRay(ref direction, maxDistance))
            return 0;
        PhysicsWorld.Sync();
        var v = new SweepAll(new SweepQuery(point1, point2, radius, direction, new QueryFilter(layerMask, HitsTriggers(queryTriggerInteraction))), results);
        PhysicsWorld.Tree.RayQuery((point1 + point2) * 0.5f, direction, maxDistance, SweepGrow(point1, point2, radius), ref v);
        // As with the rays, entries past this count keep whatever they held before.
        return v.Count;
    }

    /// <summary>The capsule sweep behind the public casts and the character controller; <paramref name="ignore"/>
    /// is left out (the moving controller itself) and so are layers outside <paramref name="layerMask"/> (the
    /// controller passes the layers its own layer collides with).</summary>
    internal static bool Sweep(Vector3 a, Vector3 b, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance, int layerMask, bool triggers, Collider? ignore)
    {
        hitInfo = default;
        // A bad radius, a direction of almost no length or a negative distance is answered with no
        // hit rather than an exception.
        if (!(radius >= 0f) || !PrepareRay(ref direction, maxDistance))
            return false;
        PhysicsWorld.Sync();
        // The trigger setting arrives here already settled as a bool, so this path does not look
        // at queriesHitTriggers; the public casts resolve it with HitsTriggers and pass null for
        // ignore.
        var v = new SweepFirst(new SweepQuery(a, b, radius, direction, new QueryFilter(layerMask, triggers)), ignore);
        PhysicsWorld.Tree.RayQuery((a + b) * 0.5f, direction, maxDistance, SweepGrow(a, b, radius), ref v);
        hitInfo = v.Hit;
        return v.Found;
    }

    // ---- overlaps -----------------------------------------------------------------------------------------------

    public static bool CheckSphere(Vector3 position, float radius) => CheckCapsule(position, position, radius, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static bool CheckSphere(Vector3 position, float radius, int layerMask) => CheckCapsule(position, position, radius, layerMask, QueryTriggerInteraction.UseGlobal);

    /// <summary>Whether any collider on the mask overlaps the sphere (touching counts).</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction queryTriggerInteraction) => CheckCapsule(position, position, radius, layerMask, queryTriggerInteraction);

    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius) => CheckCapsule(start, end, radius, DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal);

    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask) => CheckCapsule(start, end, radius, layerMask, QueryTriggerInteraction.UseGlobal);

    public static bool CheckCapsule(Vector3 start, Vector3 end, float radius, int layerMask, QueryTriggerInteraction queryTriggerInteraction)
    {
        // Refuses negative and NaN radii. A radius of zero goes on and tests the bare segment or
        // point.
        if (!(radius >= 0f))
            return false;
        PhysicsWorld.Sync();
        // The last argument makes the walk end at the first overlap, since a yes or no needs no
        // more.
        var v = new OverlapVisitor(start, end, radius, layerMask, HitsTriggers(queryTriggerInteraction), null, true);
        Vector3 grow = Vector3.one * radius;
        // The box around both end spheres picks the candidates; the visitor then tests the capsule
        // itself, so a collider that merely touches a corner of the box is not counted.
        PhysicsWorld.Tree.BoxQuery(Vector3.Min(start, end) - grow, Vector3.Max(start, end) + grow, ref v);
        return v.Count > 0;
    }

    /// <summary>
    /// The default here is every layer, including Ignore Raycast, whereas CheckSphere without a
    /// mask leaves that layer out. The two can therefore disagree about the same sphere.
    /// </summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius) => OverlapCapsule(position, position, radius, AllLayers, QueryTriggerInteraction.UseGlobal);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask) => OverlapCapsule(position, position, radius, layerMask, QueryTriggerInteraction.UseGlobal);

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction queryTriggerInteraction) => OverlapCapsule(position, position, radius, layerMask, queryTriggerInteraction);

    public static Collider[] OverlapCapsule(Vector3 point0, Vector3 point1, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Cleared on entry, because the visitor adds to the shared list and it still holds the
        // colliders of the previous call.
        scratchColliders.Clear();
        if (!(radius >= 0f))
            return Array.Empty<Collider>();
        PhysicsWorld.Sync();
        var v = new OverlapVisitor(point0, point1, radius, layerMask, HitsTriggers(queryTriggerInteraction), null, false);
        Vector3 grow = Vector3.one * radius;
        PhysicsWorld.Tree.BoxQuery(Vector3.Min(point0, point1) - grow, Vector3.Max(point0, point1) + grow, ref v);
        // The colliders come in the order the tree was walked, not by distance.
        return scratchColliders.ToArray();
    }

    /// <summary>The colliders overlapping the sphere into <paramref name="results"/> (as many as fit); the count stored.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        // The visitor stores a collider before it checks for a full array, so an array without
        // room has to be refused first.
        if (results.Length == 0 || !(radius >= 0f))
            return 0;
        PhysicsWorld.Sync();
        // When more colliders overlap than fit, the ones met first in the walk are kept, which
        // need not be the nearest.
        var v = new OverlapVisitor(position, position, radius, layerMask, HitsTriggers(queryTriggerInteraction), results, false);
        Vector3 grow = Vector3.one * radius;
        PhysicsWorld.Tree.BoxQuery(position - grow, position + grow, ref v);
        return v.Count;
    }

    // ---- shared -------------------------------------------------------------------------------------------------

    internal static bool HitsTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q != QueryTriggerInteraction.Ignore && queriesHitTriggers);

    /// <summary>
    /// The layer becomes a single bit to test against the mask: layer 8 gives 256. The comparison
    /// is with zero, not greater than zero, because layer 31 gives the sign bit and a negative
    /// number. IsQueryable is asked first, as owner is then read without a null check.
    /// </summary>
    internal static bool Passes(Collider c, int layerMask, bool triggers) =>
        c.IsQueryable && (layerMask & (1 << c.owner!.layer)) != 0 && (triggers || !c.isTrigger);

    /// <summary>
    /// Checks a ray or sweep and scales its direction to length 1, so (0, 0, 5) becomes (0, 0, 1).
    /// On failure the direction is left as it was and the caller reports no hit.
    /// </summary>
    private static bool PrepareRay(ref Vector3 direction, float maxDistance)
    {
        float len = direction.magnitude;
        // The negated comparisons also catch NaN, which fails every ordered comparison. The small
        // threshold keeps a near-zero length out of the division, while a distance of zero or
        // infinity passes.
        if (!(len > 1e-12f) || !(maxDistance >= 0f))
            return false;
        direction /= len;
        return true;
    }

    /// <summary>
    /// Half-size of the box around the capsule: half the segment on each axis plus the radius. For
    /// ends (0, 0, 0) and (0, 2, 0) with radius 0.5 it is (0.5, 1.5, 0.5), which around the centre
    /// (0, 1, 0) reaches from -0.5 to 2.5 in y.
    /// </summary>
    private static Vector3 SweepGrow(Vector3 a, Vector3 b, float r)
    {
        Vector3 h = b - a;
        return new Vector3(MathF.Abs(h.x), MathF.Abs(h.y), MathF.Abs(h.z)) * 0.5f + Vector3.one * r;
    }

    /// <summary>
    /// Kept in a static field so that sorting creates no new delegate per query.
    /// </summary>
    private static readonly Comparison<RaycastHit> ByDistance = static (x, y) => x.distance.CompareTo(y.distance);

    /// <summary>
    /// Ends an array-returning sweep: sorts the shared list, copies it to an array of exact size
    /// and empties it for the next query.
    /// </summary>
    private static RaycastHit[] SortedCopy()
    {
        scratchHits.Sort(ByDistance);
        RaycastHit[] result = scratchHits.ToArray();
        scratchHits.Clear();
        return result;
    }

    /// <summary>Adds a hit to a fixed buffer kept sorted by distance; when full, the farthest falls out.</summary>
    private static void AddSorted(RaycastHit[] results, ref int count, in RaycastHit hit)
    {
        // The slot the new hit starts from: a new one at the end while there is room, otherwise
        // that of the farthest hit, which is overwritten. A hit no nearer than the farthest of a
        // full buffer is dropped.
        int at;
        if (count < results.Length)
            at = count++;
        else if (hit.distance < results[count - 1].distance)
            at = count - 1;
        else
            return;
        // Shifts farther hits up until the place fits. With distances 1 and 2 in a full buffer of
        // two, a hit at 0.5 starts at slot 1, moves the 1 there and lands in slot 0, giving 0.5
        // and 1. The strict comparison leaves equal distances in order of arrival.
        while (at > 0 && results[at - 1].distance > hit.distance)
        {
            results[at] = results[at - 1];
            at--;
        }
        results[at] = hit;
    }

    // What every query asks of a collider before its shape: a layer in the mask, and not a trigger unless triggers
    // count.
    private readonly struct QueryFilter(int mask, bool triggers)
    {
        internal bool Admits(Collider c) => Passes(c, mask, triggers);
    }

    // A ray from its origin along its (unit) direction.
    private readonly struct RayQuery(Vector3 origin, Vector3 direction, QueryFilter filter)
    {
        /// <summary>
        /// The filter runs before the shape test, so colliders on other layers or unwanted triggers
        /// cost no geometry work and leave the hit untouched.
        /// </summary>
        internal bool Hits(Collider c, float maxDistance, ref RaycastHit hit)
            => filter.Admits(c) && c.RaycastShape(origin, direction, maxDistance, ref hit);
    }

    // A capsule from a to b of the radius moved along its (unit) direction; a sphere when a and b are one point.
    private readonly struct SweepQuery(Vector3 a, Vector3 b, float radius, Vector3 direction, QueryFilter filter)
    {
        /// <summary>
        /// Works as in RayQuery, with the filter first; the shape gets the current limit, so it
        /// need not report contacts beyond the best one so far.
        /// </summary>
        internal bool Hits(Collider c, float maxDistance, ref RaycastHit hit)
            => filter.Admits(c) && c.SweepShape(a, b, radius, direction, maxDistance, ref hit);
    }

    /// <summary>
    /// Keeps the nearest hit. It replaces the stored hit without comparing distances, relying on
    /// RaycastShape to report nothing beyond the limit it is given, and that limit is the distance
    /// of the last hit.
    /// </summary>
    private struct RayFirst(RayQuery ray) : ITreeVisitor
    {
        internal RaycastHit Hit;
        internal bool Found;

        public float Visit(Collider c, float maxDistance)
        {
            // A fresh hit for each collider, so a failed shape test cannot disturb the one already
            // stored.
            RaycastHit h = default;
            if (!ray.Hits(c, maxDistance, ref h))
                return maxDistance;
            Hit = h;
            Found = true;
            // The new, shorter limit lets the tree pass over whatever lies farther than this hit.
            return h.distance;
        }
    }

    // Every hit into a list, or the nearest into a fixed buffer kept sorted.
    private struct RayAll(RayQuery ray, List<RaycastHit>? all, RaycastHit[]? results) : ITreeVisitor
    {
        /// <summary>
        /// Counts entries of the fixed buffer only; in list mode it stays 0 and the caller uses the
        /// list's own count.
        /// </summary>
        internal int Count;

        public float Visit(Collider c, float maxDistance)
        {
            RaycastHit h = default;
            if (ray.Hits(c, maxDistance, ref h))
            {
                if (results is null)
                    all!.Add(h);
                else
                    AddSorted(results, ref Count, h);
            }
            // The limit is never shortened, even when the buffer is full, so every collider in
            // range is still tested and AddSorted decides what stays.
            return maxDistance;
        }
    }

    private struct SweepFirst(SweepQuery sweep, Collider? ignore) : ITreeVisitor
    {
        internal RaycastHit Hit;
        internal bool Found;

        public float Visit(Collider c, float maxDistance)
        {
            RaycastHit h = default;
            // The ignored collider is tested first, so a moving controller's own shape is not
            // swept against itself. A null ignore matches nothing.
            if (ReferenceEquals(c, ignore) || !sweep.Hits(c, maxDistance, ref h))
                return maxDistance;
            // A later hit has to be strictly nearer to replace the stored one, so of two contacts
            // at the same distance the first one visited is kept.
            if (Found && h.distance >= Hit.distance)
                return maxDistance;
            Hit = h;
            Found = true;
            return h.distance;
        }
    }

    // Every hit into the shared scratch list, or the nearest into a fixed buffer kept sorted.
    private struct SweepAll(SweepQuery sweep, RaycastHit[]? results) : ITreeVisitor
    {
        /// <summary>
        /// Used with the fixed buffer only; hits that go to the scratch list are counted by that
        /// list.
        /// </summary>
        internal int Count;

        public float Visit(Collider c, float maxDistance)
        {
            RaycastHit h = default;
            if (sweep.Hits(c, maxDistance, ref h))
            {
                if (results is null)
                    scratchHits.Add(h);
                else
                    AddSorted(results, ref Count, h);
            }
            // Keeps the full range, since a sweep that gathers all hits also wants those behind
            // the nearest.
            return maxDistance;
        }
    }

    /// <summary>
    /// Serves three callers: stopAtFirst merely records that there is an overlap, a null results
    /// array sends the colliders to the shared scratch list, and otherwise they fill the given
    /// array. For a box walk the return value is a signal rather than a distance: 0 goes on and a
    /// negative number ends it.
    /// </summary>
    private struct OverlapVisitor : ITreeVisitor
    {
        private readonly Vector3 a, b;
        private readonly float radius;
        private readonly int mask;
        private readonly bool triggers;
        private readonly Collider[]? results;
        private readonly bool stopAtFirst;
        internal int Count;

        internal OverlapVisitor(Vector3 a, Vector3 b, float radius, int mask, bool triggers, Collider[]? results, bool stopAtFirst)
        {
            this.a = a;
            this.b = b;
            this.radius = radius;
            this.mask = mask;
            this.triggers = triggers;
            this.results = results;
            this.stopAtFirst = stopAtFirst;
            Count = 0;
        }

        public float Visit(Collider c, float maxDistance)
        {
            // The cheap layer and trigger test comes before the exact overlap test; a collider
            // that fails either is skipped and the walk goes on.
            if (!Passes(c, mask, triggers) || !c.OverlapsCapsule(a, b, radius))
                return 0f;
            if (stopAtFirst)
            {
                Count = 1;
                return -1f;
            }
            if (results is null)
            {
                scratchColliders.Add(c);
                Count++;
                return 0f;
            }
            results[Count++] = c;
            // Ends the walk as soon as the last slot is filled, so the next collider cannot be
            // written past the end of the array.
            return Count == results.Length ? -1f : 0f;
        }
    }
}
