/*
 * Checks path queries, corner-following moves and a walking role against one small navigation
 * mesh. xUnit makes a new instance per test, but the mesh and CornersMove.MaxDistance are static,
 * so the constructor sets both and Dispose clears up. Expected values follow from the grid: at z
 * 2.5 the way from left to right must dip to z 1, through (2, 0, 1) and (3, 0, 1). The tests go
 * from bare queries to CornersMove, then to a RoleMoveAgent that is moved towards the points a
 * CornersMove gives.
 */
using System.Collections.Generic;
using EditorSupport;
using Lua4Nimbo;
using NimboEngine;
using NimboEngine.AI;
using Xunit;

namespace Nimbo.Tests.Game;

/// <summary>A 5 × 5 grid of unit cells at y 0 with a wall of missing cells at x 2..3, z 1..5, and an island at x 10..11.</summary>
public sealed class NavigationTests : GameWorldFixture
{
    public NavigationTests()
    {
        var verts = new List<Vector3>();
        var tris = new List<int>();
        var areas = new List<int>();
        // Cells share no vertices, so neighbours join by equal edge positions; the complete path
        // in the first test depends on that. The index order turns the triangles upwards: edges
        // (0, 0, 1) and (1, 0, 1) have the cross product (0, 1, 0).
        void Cell(float x, float z)
        {
            int v = verts.Count;
            verts.AddRange(new[] { new Vector3(x, 0, z), new Vector3(x, 0, z + 1), new Vector3(x + 1, 0, z + 1), new Vector3(x + 1, 0, z) });
            tris.AddRange(new[] { v, v + 1, v + 2, v, v + 2, v + 3 });
            // Areas are per triangle, so a cell needs two entries.
            areas.Add(0);
            areas.Add(0);
        }
        // 25 - 4 = 21 cells, with (2, 0) as the single link between the left and right sides.
        for (int i = 0; i < 5; i++)
            for (int j = 0; j < 5; j++)
                if (!(i == 2 && j >= 1))
                    Cell(i, j);
        Cell(10, 0);
        NavMesh.AddNavMeshData(new NavMeshData(verts.ToArray(), tris.ToArray(), areas.ToArray()));
        CornersMove.MaxDistance = 10f;
    }

    public override void Dispose()
    {
        // Static state would outlive this instance; the retry test, for one, leaves the limit at
        // 1.
        NavMesh.RemoveAllNavMeshData();
        CornersMove.MaxDistance = 10f;
        base.Dispose();
    }

    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True((expected - actual).magnitude < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Path_queries_give_the_status_and_the_corners_or_the_shared_empty_array()
    {
        // The straight way is blocked, so the corners are the start, (2, 0, 1), (3, 0, 1) and the
        // end.
        NavMeshPathStatus status = NavMeshHelper.CalculatePath(new Vector3(0.5f, 0, 2.5f), new Vector3(4.5f, 0, 2.5f), 0, out Vector3[] corners);
        Assert.Equal(NavMeshPathStatus.PathComplete, status);
        Assert.Equal(4, corners.Length);
        Near(new Vector3(2, 0, 1), corners[1]);

        // No cells link the grid to the island, which makes the path partial; in the next query
        // the start itself is far off the mesh, so there is no path.
        status = NavMeshHelper.CalculatePath(new Vector3(0.5f, 0, 0.5f), new Vector3(10.5f, 0, 0.5f), 0, out corners);
        Assert.Equal(NavMeshPathStatus.PathPartial, status);

        status = NavMeshHelper.CalculatePath(new Vector3(30f, 0, 30f), new Vector3(0.5f, 0, 0.5f), 0, out corners);
        Assert.Equal(NavMeshPathStatus.PathInvalid, status);
        Assert.Same(NavMeshHelper.Zero, corners);

        // No distance limit at 0; a limit that is too short finds nothing.
        Assert.True(NavMeshHelper.SamplePosition(new Vector3(100f, 0, 100f), 0f, 0, out Vector3 far));
        // The island spans x 10..11 and z 0..1, so its far corner is the mesh point nearest to
        // (100, 0, 100).
        Near(new Vector3(11f, 0, 1f), far);
        Assert.False(NavMeshHelper.SamplePosition(new Vector3(100f, 0, 100f), 5f, 0, out Vector3 none));
        Assert.Equal(Vector3.zero, none);

        // True means the ray was stopped, here at the gap's near edge, x 2. The clear run along
        // row 0 gives false and a zero point.
        Assert.True(NavMeshHelper.Raycast(new Vector3(0.5f, 0, 3.5f), new Vector3(4.5f, 0, 3.5f), 0, out Vector3 stop));
        Near(new Vector3(2f, 0, 3.5f), stop);
        Assert.False(NavMeshHelper.Raycast(new Vector3(0.5f, 0, 0.5f), new Vector3(4.5f, 0, 0.5f), 0, out Vector3 open));
        Assert.Equal(Vector3.zero, open);
    }

    [Fact]
    public void Corner_moves_retry_from_the_nearest_mesh_point_once()
    {
        // The start is 2 units left of the mesh, within the limit of 10, so the route begins at
        // the edge point instead.
        CornersMove? off = CornersMove.CalculatePath(new Vector3(-2f, 0, 0.5f), new Vector3(1.5f, 0, 0.5f), 0, 1f, out bool partial);
        Assert.NotNull(off);
        Assert.False(partial);
        Near(new Vector3(0f, 0, 0.5f), off!.Corners[0]);

        Assert.NotNull(CornersMove.CalculatePath(new Vector3(0.5f, 0, 0.5f), new Vector3(10.5f, 0, 0.5f), 0, 1f, out partial));
        Assert.True(partial);

        // On the mesh already, towards a target off it: the nearest point is the start itself.
        Assert.Null(CornersMove.CalculatePath(new Vector3(0.5f, 0, 0.5f), new Vector3(50f, 0, 50f), 0, 1f, out partial));
        Assert.False(partial);
        // The start is now 5 units off the mesh with a limit of 1, so the retry finds no point.
        CornersMove.MaxDistance = 1f;
        Assert.Null(CornersMove.CalculatePath(new Vector3(-5f, 0, 0.5f), new Vector3(1.5f, 0, 0.5f), 0, 1f, out _));
    }

    [Fact]
    public void A_role_led_along_a_path_goes_round_the_gap_and_stops_at_the_target()
    {
        // The box's top is at y 0. It has no hole, so physics would let the role cross the gap;
        // the route alone keeps it out.
        Box("floor", new Vector3(2.5f, -0.5f, 2.5f), new Vector3(5f, 1f, 5f), LayerDefine.Ground);
        RoleMoveAgent.WalkableMask = EditorSupport.LayerMask.Ground;
        try
        {
            var go = new GameObject("walker");
            go.transform.position = new Vector3(0.5f, 0f, 2.5f);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.radius = 0.3f;
            capsule.height = 1.8f;
            capsule.center = new Vector3(0f, 0.9f, 0f);
            RoleMoveAgent agent = RoleMoveAgent.Bind(go);
            agent.SetMode(RoleMoveMode.CapsuleCast);
            CornersMove route = CornersMove.CalculatePath(go.transform.position, new Vector3(4.5f, 0f, 2.5f), 0, 3f, out bool partial)!;
            Assert.False(partial);
            bool arrived = false;
            // The route is about 2.12 + 1 + 2.12 = 5.24 units, or 1.75 s at speed 3; the frame
            // count is a cap against a role that never arrives.
            for (int frame = 0; frame < 600 && !arrived; frame++)
            {
                arrived = route.Step(Dt, out Vector3 next, out _);
                Vector3 here = go.transform.position;
                // Step gives a point but Move takes a displacement. Measuring from the actual
                // position keeps earlier errors from adding up.
                CollisionFlags flags = agent.Move(new Vector3(next.x - here.x, 0f, next.z - here.z), false);
                Assert.Equal(CollisionFlags.Below, flags);
                here = go.transform.position;
                // The route touches the gap's corners, hence the slack of 0.01.
                Assert.False(here.x > 2.01f && here.x < 2.99f && here.z > 1.01f, $"frame {frame}: {here} is in the gap");
            }
            Assert.True(arrived);
            Near(new Vector3(4.5f, 0f, 2.5f), go.transform.position);
            // The last section runs from (3, 0, 1) to (4.5, 0, 2.5), equally along +x and +z.
            Assert.Equal(45f, route.Yaw, 1);
        }
        finally
        {
            RoleMoveAgent.WalkableMask = 0;
        }
    }

    [Fact]
    public void Steps_pass_sections_at_the_speed_and_keep_the_last_corner()
    {
        // One corner leaves no section to walk: the move has arrived at once and reports no new
        // section.
        CornersMove single = CornersMove.Create(new[] { new Vector3(1f, 2f, 3f) }, 5f);
        Assert.True(single.Step(0.1f, out Vector3 p, out bool fresh));
        Assert.Equal(new Vector3(1f, 2f, 3f), p);
        Assert.False(fresh);

        // Sections of 1, 1 and 2 units; at speed 2 the first 0.25 s covers 0.5.
        var corners = new[] { Vector3.zero, new Vector3(0f, 0f, 1f), new Vector3(1f, 0f, 1f), new Vector3(1f, 0f, 3f) };
        CornersMove move = CornersMove.Create(corners, 2f);
        Assert.Equal(0f, move.Yaw);
        Assert.False(move.Step(0.25f, out p, out fresh));
        Assert.True(fresh);
        Near(new Vector3(0f, 0f, 0.5f), p);
        Assert.False(move.Step(0.1f, out p, out fresh));
        Assert.False(fresh);
        // 0.15 s finishes the first section, 0.5 s the second, 0.35 s of the third: two sections in one step.
        Assert.False(move.Step(1f, out p, out fresh));
        Assert.True(fresh);
        Assert.Equal(0f, move.Yaw);
        Near(new Vector3(1f, 0f, 1.7f), p);
        // Overshoot is cut off at the last corner, and later steps stay there and still report
        // arrival.
        Assert.True(move.Step(5f, out p, out fresh));
        Near(new Vector3(1f, 0f, 3f), p);
        Assert.True(move.Step(1f, out p, out _));
        Near(new Vector3(1f, 0f, 3f), p);

        CornersMove turn = CornersMove.Create(new[] { Vector3.zero, new Vector3(-1f, 0f, 0f) }, 1f);
        turn.Step(0f, out _, out _);
        // Yaw along -x reads 270, not -90, even after a step of zero time.
        Assert.Equal(270f, turn.Yaw, 3);
    }
}
