/*
 * Answers path, nearest-point and ray queries over a triangle mesh held as flat arrays, where
 * triangle t owns slots 3t to 3t + 2. The constructor welds vertices, links triangles across
 * shared edges and sorts them into a grid seen from above; none of that changes afterwards. Locate
 * uses the grid to snap query ends onto the mesh, FindPath then runs A* across the links and hands
 * the triangle corridor to Funnel for the corners, while Raycast walks the links directly. Path
 * searches write to shared buffers, so two of them must not overlap on one graph.
 */
using System;
using System.Collections.Generic;

namespace NimboEngine.AI;

/// <summary>The loaded navigation mesh with triangle adjacency, and the search buffers its queries reuse.</summary>
internal sealed class NavGraph
{
    private readonly Vector3[] verts;   // welded positions
    private readonly int[] tris;        // three welded vertex indices per triangle
    /// <summary>
    /// Slot 3t + k holds the triangle on the other side of that edge, so slot 7 is edge 1 of
    /// triangle 2.
    /// </summary>
    private readonly int[] neighbours;  // across edge k (vertex k to k + 1), or -1
    private readonly int[] areas;
    private readonly Vector3[] centers;
    private readonly Vector3[] normals;
    private readonly Vector3 gridMin;
    private readonly float cell;
    private readonly int gridW, gridH;
    /// <summary>
    /// Cell c = z * gridW + x lists its triangles in cellItems from cellStart[c] up to, not
    /// including, cellStart[c + 1].
    /// </summary>
    private readonly int[] cellStart, cellItems;

    // Search state, reused: a binary heap with positions for decrease-key, costs, parents and entry points.
    private readonly float[] g, f;
    /// <summary>
    /// stamp[t] == search marks the other per-triangle entries of t as belonging to the current
    /// search; otherwise they are leftovers. heapPos is the slot in the heap, or -1 once popped.
    /// </summary>
    private readonly int[] parent, heap, heapPos, stamp;
    private readonly Vector3[] entry;
    private int heapCount, search;
    private readonly List<int> corridor = new();
    private readonly List<Vector3> portalLeft = new(), portalRight = new();

    internal string[] AreaNames { get; }

    /// <summary>
    /// Expects vertex indices in threes and one area per triangle. A mesh without triangles still
    /// builds a one-cell grid, so queries find nothing instead of failing.
    /// </summary>
    internal NavGraph(NavMeshData data)
    {
        AreaNames = data.areaNames;
        var weld = new Dictionary<(long, long, long), int>();
        var welded = new List<Vector3>();
        var map = new int[data.vertices.Length];
        for (int i = 0; i < data.vertices.Length; i++)
        {
            Vector3 v = data.vertices[i];
            // Adjacency compares vertex indices, so corners that agree to a thousandth must share
            // one, or neighbouring triangles would look unconnected. x = 1.0001 and 1.0004 both
            // round to 1000 and weld; 1.0004 and 1.0006 give 1000 and 1001 and stay apart. The
            // first position met is kept.
            var key = ((long)MathF.Round(v.x * 1000f), (long)MathF.Round(v.y * 1000f), (long)MathF.Round(v.z * 1000f));
            if (!weld.TryGetValue(key, out int w))
            {
                w = welded.Count;
                welded.Add(v);
                weld.Add(key, w);
            }
            map[i] = w;
        }
        verts = welded.ToArray();
        int n = data.triangles.Length / 3;
        tris = new int[n * 3];
        for (int i = 0; i < tris.Length; i++)
            tris[i] = map[data.triangles[i]];
        // Copied, so later changes to the data's array do not reach the graph.
        areas = (int[])data.areas.Clone();
        neighbours = new int[n * 3];
        Array.Fill(neighbours, -1);
        centers = new Vector3[n];
        normals = new Vector3[n];
        var edges = new Dictionary<(int, int), int>();
        for (int t = 0; t < n; t++)
        {
            Vector3 a = verts[tris[3 * t]], b = verts[tris[3 * t + 1]], c = verts[tris[3 * t + 2]];
            centers[t] = (a + b + c) / 3f;
            Vector3 nn = Vector3.Cross(b - a, c - a).normalized;
            // Normals are turned upwards whatever the winding of the triangle.
            normals[t] = nn.y < 0f ? -nn : nn;
            for (int k = 0; k < 3; k++)
            {
                int v0 = tris[3 * t + k], v1 = tris[3 * t + (k + 1) % 3];
                // The smaller index goes first, so both triangles find the same key although they
                // may run along the edge in opposite directions.
                var key = v0 < v1 ? (v0, v1) : (v1, v0);
                if (edges.TryGetValue(key, out int other))
                {
                    int ot = other / 3;
                    // An edge links two triangles at most: a third one on it keeps -1 there and
                    // treats it as a border. ot != t stops a triangle with welded corners from
                    // becoming its own neighbour.
                    if (neighbours[other] < 0 && ot != t)
                    {
                        neighbours[other] = t;
                        neighbours[3 * t + k] = ot;
                    }
                }
                else
                    edges.Add(key, 3 * t + k);
            }
        }
        // A grid over the triangles' boxes seen from above, for finding the triangles near a point.
        Vector3 min = Vector3.positiveInfinity, max = Vector3.negativeInfinity;
        foreach (Vector3 v in verts)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        // Without triangles the bounds could still be infinite, which would spoil the cell size
        // below.
        if (n == 0)
            min = max = Vector3.zero;
        float area = MathF.Max((max.x - min.x) * (max.z - min.z), 1e-6f);
        // Aims at cells about one and a half times as wide as an average triangle's share of the
        // area. 400 triangles over 100 x 100 give sqrt(25) * 1.5 = 7.5, and so 14 cells a side.
        cell = MathF.Max(MathF.Sqrt(area / MathF.Max(n, 1)) * 1.5f, 0.01f);
        gridMin = min;
        gridW = Math.Clamp((int)((max.x - min.x) / cell) + 1, 1, 1024);
        gridH = Math.Clamp((int)((max.z - min.z) / cell) + 1, 1, 1024);
        // When the 1024 limit cut the grid short, cells grow until it spans the mesh again: a
        // length of 20000 needs cells of about 19.53. The small factor keeps the far edge inside
        // the last cell.
        cell = MathF.Max(cell, MathF.Max((max.x - min.x) / gridW, (max.z - min.z) / gridH) * 1.0001f);
        var counts = new int[gridW * gridH + 1];
        // Counting sort, first pass: counts go one slot late so that the running sum turns them
        // into start offsets. Cells holding 2, 0 and 3 triangles give 0, 2, 0, 3 and then 0, 2, 2,
        // 5.
        ForCells(n, (t, c) => counts[c + 1]++);
        for (int i = 1; i < counts.Length; i++)
            counts[i] += counts[i - 1];
        cellStart = (int[])counts.Clone();
        cellItems = new int[counts[^1]];
        // The second pass advances these offsets while it writes, so it needs a copy; cellStart
        // must keep the originals. Both passes have to visit the same cells.
        var fill = (int[])counts.Clone();
        ForCells(n, (t, c) => cellItems[fill[c]++] = t);

        g = new float[n];
        f = new float[n];
        parent = new int[n];
        heap = new int[n];
        heapPos = new int[n];
        stamp = new int[n];
        entry = new Vector3[n];
    }

    /// <summary>
    /// Visits the cells under the triangle's bounding box, so a triangle may be listed in several
    /// cells, including some it does not touch.
    /// </summary>
    private void ForCells(int n, Action<int, int> visit)
    {
        for (int t = 0; t < n; t++)
        {
            Vector3 a = verts[tris[3 * t]], b = verts[tris[3 * t + 1]], c = verts[tris[3 * t + 2]];
            CellRange(MathF.Min(a.x, MathF.Min(b.x, c.x)), MathF.Min(a.z, MathF.Min(b.z, c.z)), MathF.Max(a.x, MathF.Max(b.x, c.x)), MathF.Max(a.z, MathF.Max(b.z, c.z)),
                out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    visit(t, z * gridW + x);
        }
    }

    /// <summary>
    /// Inclusive cell range of a box. Whatever lies outside the grid is clamped to its border
    /// cells, so callers must still test real distances.
    /// </summary>
    private void CellRange(float minX, float minZ, float maxX, float maxZ, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = Math.Clamp((int)MathF.Floor((minX - gridMin.x) / cell), 0, gridW - 1);
        z0 = Math.Clamp((int)MathF.Floor((minZ - gridMin.z) / cell), 0, gridH - 1);
        x1 = Math.Clamp((int)MathF.Floor((maxX - gridMin.x) / cell), 0, gridW - 1);
        z1 = Math.Clamp((int)MathF.Floor((maxZ - gridMin.z) / cell), 0, gridH - 1);
    }

    /// <summary>
    /// Counts areas, which relies on the data holding one per triangle.
    /// </summary>
    internal int TriangleCount => areas.Length;

    internal Vector3 Normal(int t) => normals[t];

    internal int Area(int t) => areas[t];

    internal void GetTriangle(int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = verts[tris[3 * t]];
        b = verts[tris[3 * t + 1]];
        c = verts[tris[3 * t + 2]];
    }

    /// <summary>
    /// Area 1 is refused even if the mask has its bit. A mask of 5 (binary 101) allows areas 0 and
    /// 2.
    /// </summary>
    private bool Allowed(int t, int mask) => areas[t] != 1 && (mask & (1 << areas[t])) != 0;

    private Vector3 Closest(int t, Vector3 p) =>
        Geometry.ClosestOnTriangle(p, verts[tris[3 * t]], verts[tris[3 * t + 1]], verts[tris[3 * t + 2]]);

    /// <summary>
    /// The allowed triangle nearest to p (3D distance) within <paramref name="maxDistance"/>, with the nearest
    /// point; -1 when there is none. Grid cells are searched in growing rings around p's cell until a whole ring
    /// lies farther (seen from above) than the best found.
    /// </summary>
    internal int Nearest(Vector3 p, int mask, float maxDistance, out Vector3 point, out float distance)
    {
        point = p;
        // Distances are compared squared; the limit doubles as the first best, so cells and
        // triangles beyond it are dropped from the start.
        float best2 = maxDistance >= 3e38f ? float.PositiveInfinity : maxDistance * maxDistance;
        int best = -1;
        int cx = Math.Clamp((int)MathF.Floor((p.x - gridMin.x) / cell), 0, gridW - 1);
        int cz = Math.Clamp((int)MathF.Floor((p.z - gridMin.z) / cell), 0, gridH - 1);
        int rings = Math.Max(gridW, gridH);
        for (int k = 0; k <= rings; k++)
        {
            bool anyNear = false;
            for (int z = cz - k; z <= cz + k; z++)
            {
                if (z < 0 || z >= gridH)
                    continue;
                bool edgeRow = z == cz - k || z == cz + k;
                // Visits just the rim of the square: full top and bottom rows, and in between a
                // step of 2k from the left end to the right. Ring 2 is 5 + 5 + 3 * 2 = 16 cells.
                for (int x = cx - k; x <= cx + k; x += edgeRow ? 1 : Math.Max(1, 2 * k))
                {
                    if (x < 0 || x >= gridW)
                        continue;
                    // Gap from p to the cell's rectangle, zero along an axis where p lies within
                    // it. It ignores height, so it cannot exceed the true distance to the part of
                    // the mesh over that cell, and skipping by it loses nothing.
                    float rx = MathF.Max(MathF.Max(gridMin.x + x * cell - p.x, p.x - (gridMin.x + (x + 1) * cell)), 0f);
                    float rz = MathF.Max(MathF.Max(gridMin.z + z * cell - p.z, p.z - (gridMin.z + (z + 1) * cell)), 0f);
                    if (rx * rx + rz * rz > best2)
                        continue;
                    anyNear = true;
                    int c = z * gridW + x;
                    for (int i = cellStart[c]; i < cellStart[c + 1]; i++)
                    {
                        int t = cellItems[i];
                        if (!Allowed(t, mask))
                            continue;
                        Vector3 q = Closest(t, p);
                        float d = (q - p).sqrMagnitude;
                        // The first find may lie exactly at maxDistance; later ones must be
                        // strictly nearer. Ties keep the earlier triangle, and meeting one again
                        // in another cell changes nothing.
                        if (d <= best2 && (best < 0 || d < best2))
                        {
                            best2 = d;
                            point = q;
                            best = t;
                        }
                    }
                }
            }
            // Ring 0 does not end the search by itself; from ring 1 on, a ring wholly outside the
            // grid or beyond the best distance does.
            if (!anyNear && k > 0)
                break;
        }
        distance = best < 0 ? float.PositiveInfinity : MathF.Sqrt(best2);
        return best;
    }

    /// <summary>The allowed triangle within the query extents of p nearest to it; its nearest point.</summary>
    internal int Locate(Vector3 p, int mask, out Vector3 point)
    {
        Vector3 ext = NavMesh.QueryExtents;
        point = p;
        int best = -1;
        float bestD = float.PositiveInfinity;
        CellRange(p.x - ext.x, p.z - ext.z, p.x + ext.x, p.z + ext.z, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int c = z * gridW + x;
                for (int i = cellStart[c]; i < cellStart[c + 1]; i++)
                {
                    int t = cellItems[i];
                    if (!Allowed(t, mask))
                        continue;
                    Vector3 q = Closest(t, p);
                    Vector3 d = q - p;
                    // The box test applies to the triangle's closest point, axis by axis; the grid
                    // range alone is too coarse because cells reach past the extents.
                    if (MathF.Abs(d.x) > ext.x || MathF.Abs(d.y) > ext.y || MathF.Abs(d.z) > ext.z)
                        continue;
                    float dd = d.sqrMagnitude;
                    if (dd < bestD)
                    {
                        bestD = dd;
                        best = t;
                        point = q;
                    }
                }
            }
        }
        return best;
    }

    /// <summary>
    /// Returns false, leaving path untouched, when either end has no allowed triangle near it. A
    /// partial path still returns true. cost is indexed by area number and needs 32 entries.
    /// </summary>
    internal bool FindPath(Vector3 source, Vector3 target, int mask, float[] cost, NavMeshPath path)
    {
        int start = Locate(source, mask, out Vector3 s);
        int goal = Locate(target, mask, out Vector3 e);
        if (start < 0 || goal < 0)
            return false;
        // The estimate multiplies the straight distance by the cheapest cost in the mask, so that
        // it does not overrate the way still to go. With costs 1 and 5 allowed, it uses 1.
        float minCost = float.PositiveInfinity;
        for (int i = 0; i < 32; i++)
            if ((mask & (1 << i)) != 0)
                minCost = MathF.Min(minCost, cost[i]);
        if (float.IsPositiveInfinity(minCost))
            minCost = 1f;

        // A* over triangles; a triangle's position is the point where the path entered it (edge midpoints).
        search++;
        // A search that stopped at the goal leaves entries in the heap; they are dropped here, and
        // the new stamp disowns their heapPos.
        heapCount = 0;
        g[start] = 0f;
        entry[start] = s;
        // The -1 ends the walk back through the parents when the corridor is collected.
        parent[start] = -1;
        f[start] = (e - s).magnitude * minCost;
        stamp[start] = search;
        Push(start);
        int reached = -1;
        while (heapCount > 0)
        {
            int t = Pop();
            if (t == goal)
            {
                reached = t;
                break;
            }
            for (int k = 0; k < 3; k++)
            {
                int nb = neighbours[3 * t + k];
                if (nb < 0 || !Allowed(nb, mask))
                    continue;
                Vector3 mid = (verts[tris[3 * t + k]] + verts[tris[3 * t + (k + 1) % 3]]) * 0.5f;
                Vector3 at = mid;
                float ng = g[t] + (at - entry[t]).magnitude * cost[areas[nb]];
                // For the goal the last leg to e belongs to g, and f adds no estimate. With cost
                // 1, g[t] = 4, 2 to the edge midpoint and 3 on to e, both g and f become 9.
                if (nb == goal)
                    ng += (e - at).magnitude * cost[areas[nb]];
                if (stamp[nb] == search && ng >= g[nb])
                    continue;
                // Must be read before the stamp is renewed, since an older search's heapPos means
                // nothing. A popped triangle reached more cheaply has -1 and is pushed again, so a
                // triangle sits in the heap once at most and n slots suffice.
                bool inHeap = stamp[nb] == search && heapPos[nb] >= 0;
                stamp[nb] = search;
                g[nb] = ng;
                entry[nb] = at;
                parent[nb] = t;
                // Set before Up or Push, because both order the heap by f.
                f[nb] = ng + (nb == goal ? 0f : (e - at).magnitude * minCost);
                if (inHeap)
                    Up(heapPos[nb]);
                else
                    Push(nb);
            }
        }
        NavMeshPathStatus status = NavMeshPathStatus.PathComplete;
        if (reached < 0)
        {
            // The search ran dry: every triangle it reached is a candidate; the one nearest the target ends the path.
            int nearest = start;
            float nearestD = float.PositiveInfinity;
            for (int t = 0; t < stamp.Length; t++)
            {
                if (stamp[t] != search)
                    continue;
                float d = (Closest(t, e) - e).sqrMagnitude;
                if (d < nearestD)
                {
                    nearestD = d;
                    nearest = t;
                }
            }
            reached = nearest;
            // The path now ends on the mesh at the closest reachable point, and Funnel has to aim
            // there instead of at the target.
            e = Closest(nearest, e);
            status = NavMeshPathStatus.PathPartial;
        }
        corridor.Clear();
        for (int t = reached; t >= 0; t = parent[t])
            corridor.Add(t);
        corridor.Reverse();
        Funnel(s, e, path.cornerList);
        path.status = status;
        return true;
    }

    /// <summary>The string-pulled corners through the corridor's portals (from above, keeping heights).</summary>
    private void Funnel(Vector3 s, Vector3 e, List<Vector3> corners)
    {
        portalLeft.Clear();
        portalRight.Clear();
        // The list opens with s and closes with e as portals of zero width, so the funnel starts
        // at a point and is forced shut at the end.
        portalLeft.Add(s);
        portalRight.Add(s);
        for (int i = 0; i + 1 < corridor.Count; i++)
        {
            int t = corridor[i], nb = corridor[i + 1];
            for (int k = 0; k < 3; k++)
            {
                if (neighbours[3 * t + k] != nb)
                    continue;
                Vector3 p = verts[tris[3 * t + k]], q = verts[tris[3 * t + (k + 1) % 3]];
                // Left and right are judged from the triangle's centre, so the result does not
                // depend on its winding.
                if (TriArea2(centers[t], p, q) < 0f)
                {
                    portalRight.Add(p);
                    portalLeft.Add(q);
                }
                else
                {
                    portalRight.Add(q);
                    portalLeft.Add(p);
                }
                break;
            }
        }
        portalLeft.Add(e);
        portalRight.Add(e);

        corners.Clear();
        corners.Add(s);
        Vector3 apex = s, left = s, right = s;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < portalLeft.Count; i++)
        {
            Vector3 l = portalLeft[i], r = portalRight[i];
            // The right side moves only if r does not widen the funnel. A funnel just restarted
            // has no width, hence the SameXZ test that lets the new side in.
            if (TriArea2(apex, right, r) <= 0f)
            {
                if (SameXZ(apex, right) || TriArea2(apex, left, r) > 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // The right side has crossed the left one, so the path must bend at left. Seen
                    // as (x, z) with apex (0, 0), left (-1, 2) and right (1, 2), r = (-2, 3) gives
                    // -7 against right and -1 against left: (-1, 2) becomes a corner.
                    AddCorner(corners, left);
                    apex = left;
                    apexIndex = leftIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    // Portals after the new apex are scanned again, as they were judged from the
                    // old one; the loop's i++ moves on to the next.
                    i = apexIndex;
                    continue;
                }
            }
            // Mirror image of the right side, with the signs reversed.
            if (TriArea2(apex, left, l) >= 0f)
            {
                if (SameXZ(apex, left) || TriArea2(apex, right, l) < 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(corners, right);
                    apex = right;
                    apexIndex = rightIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        AddCorner(corners, e);
        // When source and target coincide AddCorner drops e, but a path still gets two corners.
        if (corners.Count == 1)
            corners.Add(e);
        // The funnel stops at portal vertices that lie exactly on the straight way; they are no turns.
        for (int i = corners.Count - 2; i >= 1; i--)
        {
            Vector3 a = corners[i - 1], b = corners[i], c = corners[i + 1];
            Vector3 ab = b - a, ac = c - a;
            // Drops b when the sine of the angle at a is at most 1e-5 and the way does not turn
            // back. The test is in 3D, so a corner where the slope changes stays. Running from the
            // end keeps the remaining indices valid after RemoveAt.
            if (Vector3.Cross(ab, ac).sqrMagnitude <= 1e-10f * ab.sqrMagnitude * ac.sqrMagnitude && Vector3.Dot(ab, c - b) >= 0f)
                corners.RemoveAt(i);
        }
    }

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        // Skips a point within 1e-5 of the last corner, as happens when neighbouring portals share
        // a vertex.
        if (corners.Count == 0 || (corners[^1] - p).sqrMagnitude > 1e-10f)
            corners.Add(p);
    }

    /// <summary>
    /// Twice the signed area in x and z: with x to the right and z up, negative when c lies left of
    /// a→b. a = (0, 0), b = (1, 0), c = (0, 1) gives -1.
    /// </summary>
    private static float TriArea2(Vector3 a, Vector3 b, Vector3 c)
    {
        float ax = b.x - a.x, az = b.z - a.z, bx = c.x - a.x, bz = c.z - a.z;
        return bx * az - ax * bz;
    }

    private static bool SameXZ(Vector3 a, Vector3 b) => MathF.Abs(a.x - b.x) < 1e-6f && MathF.Abs(a.z - b.z) < 1e-6f;

    /// <summary>
    /// True means stopped, false means target reached. Distances are measured from above, from the
    /// snapped start s.
    /// </summary>
    internal bool Raycast(Vector3 source, Vector3 target, int mask, out NavMeshHit hit)
    {
        int t = Locate(source, mask, out Vector3 s);
        if (t < 0)
        {
            hit = new NavMeshHit { position = source, hit = true, distance = 0f };
            return true;
        }
        float dx = target.x - s.x, dz = target.z - s.z;
        float length = MathF.Sqrt(dx * dx + dz * dz);
        float sCur = 0f;
        int from = -1;
        // Bounds the walk by the triangle count, so that rounding cannot make it circle for ever.
        for (int guard = 0; guard <= areas.Length + 2; guard++)
        {
            if (InsideXZ(t, target))
            {
                Vector3 onMesh = HeightAt(t, target);
                hit = new NavMeshHit { position = onMesh, distance = length, normal = Vector3.zero, mask = 1 << areas[t], hit = false };
                return false;
            }
            // The edge the segment leaves the triangle through: the crossing farthest along the segment.
            int exitEdge = -1;
            float exitS = sCur, exitU = 0f;
            for (int k = 0; k < 3; k++)
            {
                Vector3 a = verts[tris[3 * t + k]], b = verts[tris[3 * t + (k + 1) % 3]];
                // sCur is how far along the segment the walk has come, as a fraction; crossings
                // behind it are ignored, with a little slack.
                if (!SegmentCross(s, target, a, b, out float ss, out float u) || ss < sCur - 1e-5f)
                    continue;
                // The edge just entered through is crossed at the same place; taking it would lead
                // straight back.
                if (neighbours[3 * t + k] == from && from >= 0 && ss <= sCur + 1e-5f)
                    continue;
                if (exitEdge < 0 || ss > exitS)
                {
                    exitEdge = k;
                    exitS = ss;
                    exitU = u;
                }
            }
            if (exitEdge < 0)
            {
                // Numerically on the last triangle's rim: treat the target as reached there.
                hit = new NavMeshHit { position = HeightAt(t, target), distance = length, mask = 1 << areas[t], hit = false };
                return false;
            }
            int nb = neighbours[3 * t + exitEdge];
            Vector3 ea = verts[tris[3 * t + exitEdge]], eb = verts[tris[3 * t + (exitEdge + 1) % 3]];
            if (nb < 0 || !Allowed(nb, mask))
            {
                Vector3 p = Vector3.LerpUnclamped(ea, eb, exitU);
                Vector3 edge = eb - ea;
                var n = new Vector3(edge.z, 0f, -edge.x).normalized;
                // The edge's normal is turned to face against the ray: an edge along z hit by a
                // ray towards +x yields (-1, 0, 0).
                if (Vector3.Dot(n, new Vector3(dx, 0f, dz)) > 0f)
                    n = -n;
                hit = new NavMeshHit { position = p, normal = n, distance = exitS * length, mask = 1 << areas[t], hit = true };
                return true;
            }
            // from must take the old triangle before t moves on.
            from = t;
            t = nb;
            sCur = exitS;
        }
        // Reached when the guard runs out; this counts as stopped at the start.
        hit = new NavMeshHit { position = s, hit = true };
        return true;
    }

    /// <summary>
    /// Inside unless p lies clearly on different sides of two edges, which works for either winding
    /// and counts the rim as inside.
    /// </summary>
    private bool InsideXZ(int t, Vector3 p)
    {
        Vector3 a = verts[tris[3 * t]], b = verts[tris[3 * t + 1]], c = verts[tris[3 * t + 2]];
        float d1 = TriArea2(a, b, p), d2 = TriArea2(b, c, p), d3 = TriArea2(c, a, p);
        const float eps = 1e-6f;
        bool neg = d1 < -eps || d2 < -eps || d3 < -eps, pos = d1 > eps || d2 > eps || d3 > eps;
        return !(neg && pos);
    }

    private Vector3 HeightAt(int t, Vector3 p)
    {
        Vector3 a = verts[tris[3 * t]];
        Vector3 n = normals[t];
        if (MathF.Abs(n.y) < 1e-6f)
            return Closest(t, p);
        // Solves the triangle's plane for y at p's x and z; p.y is ignored. A near-vertical plane
        // has no such height, hence the fallback above.
        float y = a.y - (n.x * (p.x - a.x) + n.z * (p.z - a.z)) / n.y;
        return new Vector3(p.x, y, p.z);
    }

    /// <summary>Where segment p→q (param s) crosses segment a→b (param u), seen from above.</summary>
    private static bool SegmentCross(Vector3 p, Vector3 q, Vector3 a, Vector3 b, out float s, out float u)
    {
        float rx = q.x - p.x, rz = q.z - p.z, ex = b.x - a.x, ez = b.z - a.z;
        float denom = rx * ez - rz * ex;
        s = u = 0f;
        // Parallel segments and those without length count as not crossing.
        if (MathF.Abs(denom) < 1e-12f)
            return false;
        float apx = a.x - p.x, apz = a.z - p.z;
        s = (apx * ez - apz * ex) / denom;
        u = (apx * rz - apz * rx) / denom;
        // s has no upper limit here, so a crossing beyond q is reported too. From (0, 0) to (4, 0)
        // against (2, -1) to (2, 1), both s and u are 0.5.
        return s >= -1e-6f && u >= -1e-6f && u <= 1f + 1e-6f;
    }

    // ---- heap ---------------------------------------------------------------------------------------------------

    private void Push(int t)
    {
        heap[heapCount] = t;
        heapPos[t] = heapCount;
        Up(heapCount++);
    }

    /// <summary>
    /// Takes the triangle with the lowest f; the heap must not be empty. The last entry fills the
    /// root and sinks to its place.
    /// </summary>
    private int Pop()
    {
        int top = heap[0];
        heapPos[top] = -1;
        heapCount--;
        if (heapCount > 0)
        {
            heap[0] = heap[heapCount];
            heapPos[heap[0]] = 0;
            Down(0);
        }
        return top;
    }

    /// <summary>
    /// Moves larger parents down and writes t once at the end; heapPos has to follow each shift, or
    /// a later Up would start from the wrong slot. The parent of slot 5 is slot 2.
    /// </summary>
    private void Up(int i)
    {
        int t = heap[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (f[heap[p]] <= f[t])
                break;
            heap[i] = heap[p];
            heapPos[heap[i]] = i;
            i = p;
        }
        heap[i] = t;
        heapPos[t] = i;
    }

    private void Down(int i)
    {
        int t = heap[i];
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= heapCount)
                break;
            // The smaller child has to rise, or it would end up beneath a larger sibling.
            if (c + 1 < heapCount && f[heap[c + 1]] < f[heap[c]])
                c++;
            if (f[heap[c]] >= f[t])
                break;
            heap[i] = heap[c];
            heapPos[heap[i]] = i;
            i = c;
        }
        heap[i] = t;
        heapPos[t] = i;
    }
}
