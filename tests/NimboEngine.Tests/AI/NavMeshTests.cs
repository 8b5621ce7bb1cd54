/*
 * Checks path finding, sampling, ray casts, the JSON form and baking against small meshes whose
 * answers can be worked out by hand. A query test hands a mesh to the static NavMesh with
 * AddNavMeshData and then asks it questions, so the mesh has to be added before the first query.
 * The grid tests share one layout built in code, while the bake test makes its mesh from colliders
 * placed in the scene. Expected points follow from the layout, so changing a cell changes the
 * numbers in several tests.
 */
using System;
using System.Collections.Generic;
using NimboEngine.AI;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.AI;

/// <summary>Paths, samples and rays on a 5 x 5 grid of unit cells at y = 0 with a wall of missing cells at
/// x 2..3, z 1..5 (so the only way past it is below z = 1), and a one-cell island at x 10..11.</summary>
public sealed class NavMeshTests : EngineTest
{
    /// <summary>
    /// Builds 21 grid cells and the island, 44 triangles in all. The area callback gets the cell's
    /// column and row and defaults to area 0; the island is area 0 regardless.
    /// </summary>
    private static NavMeshData Grid(Func<int, int, int>? area = null)
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        var areas = new List<int>();
        int Vertex(float x, float z)
        {
            // Vertices are not shared between cells, so a path across cells depends on edges being
            // matched by position, not by index.
            verts.Add(new Vector3(x, 0, z));
            return verts.Count - 1;
        }
        void Cell(float x, float z, int a)
        {
            int v00 = Vertex(x, z), v01 = Vertex(x, z + 1), v11 = Vertex(x + 1, z + 1), v10 = Vertex(x + 1, z);
            // Both triangles wind so that their normals point up, and each needs its own area
            // entry, hence the two adds below.
            tris.AddRange(new[] { v00, v01, v11, v00, v11, v10 });
            areas.Add(a);
            areas.Add(a);
        }
        for (int i = 0; i < 5; i++)
            for (int j = 0; j < 5; j++)
                if (!(i == 2 && j >= 1))
                    Cell(i, j, area?.Invoke(i, j) ?? 0);
        Cell(10, 0, 0);
        return new NavMeshData(verts.ToArray(), tris.ToArray(), areas.ToArray());
    }

    /// <summary>
    /// The limit is on the distance between the points, not on each axis.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Path_goes_round_the_wall_through_its_corners()
    {
        NavMesh.AddNavMeshData(Grid());
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(new Vector3(0.5f, 0, 2.5f), new Vector3(4.5f, 0, 2.5f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Vector3[] c = path.corners;
        // The straight line at z = 2.5 runs into the hole, so the shortest way bends at the hole's
        // two lower corners, (2, 1) and (3, 1).
        Assert.True(c.Length == 4, string.Join(" ", c));
        Near(new Vector3(0.5f, 0, 2.5f), c[0]);
        Near(new Vector3(2, 0, 1), c[1]);
        Near(new Vector3(3, 0, 1), c[2]);
        Near(new Vector3(4.5f, 0, 2.5f), c[3]);
        // A buffer shorter than the path is filled as far as it goes: 2 is returned although the
        // path has 4 corners.
        var two = new Vector3[2];
        Assert.Equal(2, path.GetCornersNonAlloc(two));
    }

    [Fact]
    public void Straight_path_has_just_its_ends_and_a_point_above_the_mesh_counts_as_on_it()
    {
        NavMesh.AddNavMeshData(Grid());
        var path = new NavMeshPath();
        // Both ends lie below z = 1, so the line passes under the wall without a bend. The start
        // is one unit up, and its corner comes back at y = 0.
        Assert.True(NavMesh.CalculatePath(new Vector3(0.5f, 1f, 0.5f), new Vector3(4.5f, 0, 0.2f), NavMesh.AllAreas, path));
        Assert.Equal(2, path.corners.Length);
        Near(new Vector3(0.5f, 0, 0.5f), path.corners[0]);
    }

    [Fact]
    public void Unreachable_island_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        NavMesh.AddNavMeshData(Grid());
        var path = new NavMeshPath();
        // A partial path still returns true; only the status tells it from a complete one. The
        // grid's edge at x = 5 is the closest reachable place to the island.
        Assert.True(NavMesh.CalculatePath(new Vector3(0.5f, 0, 0.5f), new Vector3(10.5f, 0, 0.5f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Near(new Vector3(5, 0, 0.5f), path.corners[^1]);
    }

    [Theory]
    [InlineData(0.5f, 0f, -3f, 4.5f, 0f, 2.5f)] // start off the mesh
    [InlineData(0.5f, 0f, 0.5f, 2.5f, 0f, 7f)] // target beyond the far edge by more than the extents
    [InlineData(0.5f, 5f, 0.5f, 4.5f, 0f, 2.5f)] // start too high above
    public void Ends_off_the_mesh_make_the_query_fail(float sx, float sy, float sz, float tx, float ty, float tz)
    {
        NavMesh.AddNavMeshData(Grid());
        var path = new NavMeshPath();
        // Unlike an unreachable target, an end that finds no mesh near it returns false and leaves
        // the path invalid, with an empty corner array.
        Assert.False(NavMesh.CalculatePath(new Vector3(sx, sy, sz), new Vector3(tx, ty, tz), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.status);
        Assert.Empty(path.corners);
    }

    [Fact]
    public void Areas_outside_the_mask_and_not_walkable_areas_are_not_walked()
    {
        // The way below the wall (row z 0..1, from x 1 to 4) is of area 2.
        NavMesh.AddNavMeshData(Grid((i, j) => j == 0 && i >= 1 && i <= 3 ? 2 : 0));
        Assert.Equal(2, NavMesh.GetAreaFromName("Walkable2"));
        Assert.Equal(1, NavMesh.GetAreaFromName("Not Walkable"));
        Assert.Equal(-1, NavMesh.GetAreaFromName("Nope"));
        var path = new NavMeshPath();
        Vector3 from = new(0.5f, 0, 2.5f), to = new(4.5f, 0, 2.5f);
        // The mask has one bit per area number. With bit 0 alone the strip of area 2 is closed and
        // the left side is cut off; adding bit 2 opens it.
        Assert.True(NavMesh.CalculatePath(from, to, 1 << 0, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
        Assert.True(NavMesh.CalculatePath(from, to, (1 << 0) | (1 << 2), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);

        // Area 1 blocks even under AllAreas. The partial result also needs this grid to take the
        // earlier one's place, because the area 2 strip would let the path through.
        NavMesh.AddNavMeshData(Grid((i, j) => j == 0 && i >= 1 && i <= 3 ? 1 : 0));
        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.status);
    }

    /// <summary>
    /// The limit applies to the full 3D distance: 3 units straight up is found within 5 but not
    /// within 2. From x = 2.3 the rim at x = 2 is 0.3 away and the one at x = 3 is 0.7. From (-3,
    /// -4) the corner is exactly 5 away, just inside 5.1. The largest float must work as a limit
    /// too, though its square overflows.
    /// </summary>
    [Theory]
    // source, max distance, found, expected point
    [InlineData(0.5f, 3f, 0.5f, 5f, true, 0.5f, 0f, 0.5f)]
    [InlineData(0.5f, 3f, 0.5f, 2f, false, 0f, 0f, 0f)]
    [InlineData(2.3f, 0f, 2.5f, 1f, true, 2f, 0f, 2.5f)] // in the wall's hole: nearest rim
    [InlineData(7f, 0f, 0.5f, 100f, true, 5f, 0f, 0.5f)]
    [InlineData(20f, 0f, 0.5f, 3.4028235e38f, true, 11f, 0f, 0.5f)] // far outside the mesh, no limit
    [InlineData(-3f, 0f, -4f, 5.1f, true, 0f, 0f, 0f)]
    public void Sample_finds_the_nearest_point_within_the_distance(float x, float y, float z, float max, bool found, float px, float py, float pz)
    {
        NavMesh.AddNavMeshData(Grid());
        Assert.Equal(found, NavMesh.SamplePosition(new Vector3(x, y, z), out NavMeshHit hit, max, NavMesh.AllAreas));
        if (found)
        {
            Near(new Vector3(px, py, pz), hit.position);
            Assert.Equal((new Vector3(px, py, pz) - new Vector3(x, y, z)).magnitude, hit.distance, 3);
        }
    }

    [Fact]
    public void Ray_stops_at_a_mesh_edge_and_passes_where_the_mesh_goes_on()
    {
        NavMesh.AddNavMeshData(Grid());
        // True means the ray was blocked. It stops at the hole's edge, 2 - 0.5 = 1.5 units along,
        // with the normal pointing back towards the start.
        Assert.True(NavMesh.Raycast(new Vector3(0.5f, 0, 2.5f), new Vector3(4.5f, 0, 2.5f), out NavMeshHit hit, NavMesh.AllAreas));
        Near(new Vector3(2, 0, 2.5f), hit.position);
        Near(new Vector3(-1, 0, 0), hit.normal);
        Assert.Equal(1.5f, hit.distance, 3);
        // An unblocked ray returns false and still fills the hit, with the target as its position.
        Assert.False(NavMesh.Raycast(new Vector3(0.5f, 0, 0.5f), new Vector3(4.5f, 0, 0.7f), out hit, NavMesh.AllAreas));
        Near(new Vector3(4.5f, 0, 0.7f), hit.position);
        // Out of the grid's outer edge.
        Assert.True(NavMesh.Raycast(new Vector3(0.5f, 0, 0.5f), new Vector3(0.5f, 0, -2f), out hit, NavMesh.AllAreas));
        Near(new Vector3(0.5f, 0, 0), hit.position);
    }

    [Fact]
    public void Json_form_reads_back_and_bad_files_are_refused_whole()
    {
        NavMeshData data = NavMeshData.FromJson(Grid().ToJson());
        NavMesh.AddNavMeshData(data);
        // Sampling on the island, the last cell added, shows that the end of the arrays survived
        // the round trip.
        Assert.True(NavMesh.SamplePosition(new Vector3(10.5f, 0, 0.5f), out _, 0.1f, NavMesh.AllAreas));
        // The bad inputs are an index of 5 with three vertices, a misspelt key, two areas for one
        // triangle, and text that is not JSON.
        Assert.Contains("names no vertex", Assert.Throws<FormatException>(() =>
            NavMeshData.FromJson("{\"vertices\":[0,0,0, 1,0,0, 0,0,1],\"triangles\":[0,1,5]}")).Message);
        Assert.Contains("unknown key", Assert.Throws<FormatException>(() => NavMeshData.FromJson("{\"verts\":[]}")).Message);
        Assert.Contains("one area per triangle", Assert.Throws<FormatException>(() =>
            NavMeshData.FromJson("{\"vertices\":[0,0,0, 1,0,0, 0,0,1],\"triangles\":[0,1,2],\"triangleAreas\":[0,0]}")).Message);
        Assert.Throws<FormatException>(() => NavMeshData.FromJson("not json"));
    }
}

/// <summary>Baking a mesh from the scene's walkable meshes.</summary>
public sealed class NavMeshBakeTests : EngineTest
{
    /// <summary>
    /// Expects four vertices in order around the quad, since it is split along the diagonal from 0
    /// to 2. Their direction decides which way the face looks.
    /// </summary>
    private static GameObject Piece(string name, Vector3[] vertices, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.AddComponent<MeshCollider>().sharedMesh = new Mesh { vertices = vertices, triangles = new[] { 0, 1, 2, 0, 2, 3 } };
        return go;
    }

    [Fact]
    public void Bake_keeps_flat_enough_faces_of_the_walkable_layers_and_joins_the_pieces()
    {
        // Two floor quads side by side (x 0..1 and 1..2), a wall, and a floor on a layer that is not walkable.
        Piece("A", new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1), new Vector3(1, 0, 0) }, 0);
        Piece("B", new[] { new Vector3(1, 0, 0), new Vector3(1, 0, 1), new Vector3(2, 0, 1), new Vector3(2, 0, 0) }, 0);
        Piece("Wall", new[] { new Vector3(2, 0, 0), new Vector3(2, 1, 0), new Vector3(2, 1, 1), new Vector3(2, 0, 1) }, 0);
        Piece("Other", new[] { new Vector3(5, 0, 0), new Vector3(5, 0, 1), new Vector3(6, 0, 1), new Vector3(6, 0, 0) }, 4);
        NavMeshData data = NavMeshBuilder.Bake(1 << 0, 45f);
        // A and B give two triangles each. The wall stands at 90 degrees, over the 45 allowed, and
        // Other is on layer 4, outside the mask.
        Assert.Equal(4, data.triangleCount);
        NavMesh.AddNavMeshData(data);
        var path = new NavMeshPath();
        // A and B have separate vertices along x = 1, so a complete path proves that the bake
        // joined them there.
        Assert.True(NavMesh.CalculatePath(new Vector3(0.2f, 0, 0.5f), new Vector3(1.8f, 0, 0.5f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        Assert.False(NavMesh.SamplePosition(new Vector3(5.5f, 0, 0.5f), out _, 1f, NavMesh.AllAreas));
    }
}
