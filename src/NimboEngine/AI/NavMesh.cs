using System;
using System.Globalization;

namespace NimboEngine.AI;

/// <summary>
/// Queries over the loaded navigation mesh: paths (A* over the triangles, then the funnel for the corners),
/// nearest points, and rays along the mesh. Area masks have bit n for area n; "Not Walkable" (area 1) is never
/// walked. A point counts as on the mesh when a walkable triangle lies within <see cref="QueryExtents"/> of it
/// (half sizes across and up). Path queries reuse their buffers and allocate nothing once warmed up.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>How far from a triangle (across, up and down, across) a path or ray end may lie and still count as on it.</summary>
    public static Vector3 QueryExtents { get; set; } = new(0.5f, 2f, 0.5f);

    /// <summary>Draws the mesh in the window (off by default).</summary>
    public static bool debugDraw { get; set; }

    private static NavGraph? graph;
    private static readonly float[] areaCost = CreateCosts();

    internal static NavGraph? Graph => graph;

    private static float[] CreateCosts()
    {
        var c = new float[32];
        Array.Fill(c, 1f);
        return c;
    }

    /// <summary>Makes <paramref name="data"/> the mesh every query uses (replacing the one before).</summary>
    public static void AddNavMeshData(NavMeshData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        graph = new NavGraph(data);
    }

    public static void RemoveAllNavMeshData() => graph = null;

    /// <summary>No mesh, default costs and extents (a world reset).</summary>
    internal static void Reset()
    {
        graph = null;
        Array.Fill(areaCost, 1f);
        QueryExtents = new Vector3(0.5f, 2f, 0.5f);
        debugDraw = false;
    }

    /// <summary>Reads a mesh in the JSON form and makes it the one queries use.</summary>
    public static void LoadFromJson(string json) => AddNavMeshData(NavMeshData.FromJson(json));

    /// <summary>The area number of a name, or -1.</summary>
    public static int GetAreaFromName(string areaName)
    {
        string[] names = graph?.AreaNames ?? NavMeshData.DefaultAreaNames;
        int i = Array.IndexOf(names, areaName);
        return i;
    }

    public static void SetAreaCost(int areaIndex, float cost)
    {
        if ((uint)areaIndex >= 32u)
            throw new ArgumentOutOfRangeException(nameof(areaIndex), "areas are numbered 0 to 31, not " + areaIndex);
        if (!(cost >= 1f) || float.IsInfinity(cost))
            throw new ArgumentOutOfRangeException(nameof(cost), "an area cost is a finite number of at least 1, not " + cost.ToString(CultureInfo.InvariantCulture));
        areaCost[areaIndex] = cost;
    }

    public static float GetAreaCost(int areaIndex) =>
        (uint)areaIndex < 32u ? areaCost[areaIndex] : throw new ArgumentOutOfRangeException(nameof(areaIndex), "areas are numbered 0 to 31, not " + areaIndex);

    /// <summary>
    /// Plans a path from source to target over the areas of the mask into <paramref name="path"/>. False (and an
    /// invalid, empty path) when there is no mesh or either end is off it. When the target cannot be reached the
    /// path ends at the reachable point nearest to it and is partial.
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.cornerList.Clear();
        path.status = NavMeshPathStatus.PathInvalid;
        if (graph is null)
            return false;
        bool found = graph.FindPath(sourcePosition, targetPosition, areaMask, areaCost, path);
        if (debugDraw)
        {
            PhysicsDebugDraw.LastPath.Clear();
            PhysicsDebugDraw.LastPath.AddRange(path.cornerList);
        }
        return found;
    }

    /// <summary>The mesh point nearest to sourcePosition within maxDistance on the areas of the mask.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = new NavMeshHit { position = Vector3.positiveInfinity, distance = float.PositiveInfinity };
        if (graph is null || !(maxDistance >= 0f))
            return false;
        int tri = graph.Nearest(sourcePosition, areaMask, maxDistance, out Vector3 point, out float distance);
        if (tri < 0 || distance > maxDistance)
            return false;
        hit = new NavMeshHit { position = point, distance = distance, normal = graph.Normal(tri), mask = 1 << graph.Area(tri), hit = true };
        return true;
    }

    /// <summary>
    /// Walks the mesh from source straight towards target (seen from above). True when an edge without a walkable
    /// neighbour stops it, with the stopping point, the edge's normal and the distance; false when target is
    /// reached (hit then holds the target on the mesh). A source off the mesh is stopped at once.
    /// </summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = new NavMeshHit { position = sourcePosition, hit = true };
        if (graph is null)
            return true;
        return graph.Raycast(sourcePosition, targetPosition, areaMask, out hit);
    }
}
