/*
 * Checks the geometry helpers that turn touches, stick input and rays into positions and
 * directions. Each test builds its own small scene in the empty world, calls a helper once or
 * more, and compares the result through Near, or exactly where the helper hands back a given value
 * or zero. Expected points are worked out by hand from box faces and camera angles, so moving a
 * box or camera means recalculating them. Many helpers return a bool and an out value, and the
 * tests pin both, including what the out value holds after a failure.
 */
using EditorSupport;
using Lua4Nimbo;
using NimboEngine;
using Xunit;
using LayerMask = EditorSupport.LayerMask;

namespace Nimbo.Tests.Game;

public sealed class InputGeometryTests : GameWorldFixture
{
    /// <summary>
    /// The base constructor has already reset the engine when this runs. At 320 by 180 the pixel
    /// (160, 90) is the exact centre, so a ray through it runs along the camera's forward axis.
    /// </summary>
    public InputGeometryTests() => Screen.SetResolution(320, 180, false);

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True((expected - actual).magnitude < tolerance, $"expected {expected}, got {actual}");

    private static void Near(Vector2 expected, Vector2 actual)
        => Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");

    private static Camera Camera(Vector3 at, Vector3 euler, bool main = false)
    {
        var go = new GameObject("camera");
        go.transform.position = at;
        go.transform.eulerAngles = euler;
        if (main)
            go.tag = "MainCamera";
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void A_touch_lands_on_a_hit_or_on_the_plane_and_only_a_hit_returns_true()
    {
        // The centre at y -0.5 with height 1 puts the top face at y 0, which is the height
        // expected of the hit below.
        Box("ground", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f), LayerDefine.Ground);
        Camera down = Camera(new Vector3(1f, 10f, 2f), new Vector3(90f, 0f, 0f));
        var centre = new Vector2(160f, 90f);
        Assert.True(InputCalculate.CalculateTouchLandPos(down, centre, LayerMask.Ground, -3f, out Vector3 p));
        Near(new Vector3(1f, 0f, 2f), p);
        // Nothing in the scene is on the Tessel layer, so the same ray runs on to the plane at y
        // -3. The point is usable although the result is false.
        Assert.False(InputCalculate.CalculateTouchLandPos(down, centre, LayerMask.Tessel, -3f, out p));
        Near(new Vector3(1f, -3f, 2f), p);

        // Looking up: the second ray is tipped 60 degrees about x, which points down only when heading to +z.
        Camera upNorth = Camera(new Vector3(0f, 10f, 0f), new Vector3(-30f, 0f, 0f));
        Assert.False(InputCalculate.CalculateTouchLandPos(upNorth, centre, 0, 0f, out p));
        Vector3 origin = upNorth.ScreenPointToRay(new Vector3(160f, 90f, 0f)).origin;
        // A ray 60 degrees below the horizontal covers height / tan 60 along z, about 5.77 for a
        // height of 10. The start comes from the ray itself because it need not coincide with the
        // camera's position.
        Near(new Vector3(0f, 0f, origin.z + origin.y / Mathf.Tan(60f * Mathf.Deg2Rad)), p);
        Camera upSouth = Camera(new Vector3(0f, 10f, 0f), new Vector3(-30f, 180f, 0f));
        Assert.False(InputCalculate.CalculateTouchLandPos(upSouth, centre, 0, 0f, out p));
        // A second ray that climbs or stays level never meets the plane, and the out value is then
        // zero.
        Assert.Equal(Vector3.zero, p);
        Camera upEast = Camera(new Vector3(0f, 10f, 0f), new Vector3(-30f, 90f, 0f));
        Assert.False(InputCalculate.CalculateTouchLandPos(upEast, centre, 0, 0f, out p));
        Assert.Equal(Vector3.zero, p);
    }

    [Fact]
    public void Nearest_positions_stop_short_of_obstacles_in_their_two_ways()
    {
        // The wall's near face is at x 5 (5.5 less half of 1). The first way backs off from it by
        // the given distance: 5 - 1 = 4.
        Box("wall", new Vector3(5.5f, 0f, 0f), new Vector3(1f, 4f, 4f), LayerDefine.StaticBlocker);
        Vector3 start = Vector3.zero, end = new(10f, 0f, 0f);
        Assert.True(InputCalculate.CalculateNearestPos(start, end, 1f, LayerMask.StaticBlocker, out Vector3 p));
        Near(new Vector3(4f, 0f, 0f), p);
        // The second way treats the distance as a limit: the wall is 5 away, more than 1, so the
        // end point comes back unchanged.
        Assert.True(InputCalculate.CalculateNearestPos2(start, end, 1f, LayerMask.StaticBlocker, out p));
        Assert.Equal(end, p);

        // Backing off 6 from a wall 5 away would land behind the start, so the first way fails and
        // gives the end. The second fails too, but gives the point on the wall.
        Assert.False(InputCalculate.CalculateNearestPos(start, end, 6f, LayerMask.StaticBlocker, out p));
        Assert.Equal(end, p);
        Assert.False(InputCalculate.CalculateNearestPos2(start, end, 6f, LayerMask.StaticBlocker, out p));
        Near(new Vector3(5f, 0f, 0f), p);

        Assert.True(InputCalculate.CalculateNearestPos(start, end, 1f, LayerMask.Ground, out p));
        Assert.Equal(end, p);

        Near(new Vector3(5f, 1f, 0f), InputCalculate.CaculateRayLandPos(new Vector3(0f, 1f, 0f), Vector3.right, LayerMask.StaticBlocker));
        // The ray points away from the wall; a miss gives zero and logs the mask, which the next
        // check looks for.
        Assert.Equal(Vector3.zero, InputCalculate.CaculateRayLandPos(Vector3.zero, Vector3.left, LayerMask.StaticBlocker));
        Assert.Contains("射线指到地面外了？ mask " + LayerMask.StaticBlocker, Errors);
    }

    [Fact]
    public void World_to_screen_uses_the_main_camera_or_gives_zero()
    {
        // No camera exists yet, so there is no main camera to project with.
        Assert.Equal(Vector2.zero, InputCalculate.WorldToScreen(Vector3.one));
        Camera(new Vector3(0f, 0f, -10f), Vector3.zero, main: true);
        Near(new Vector2(160f, 90f), InputCalculate.WorldToScreen(Vector3.zero));
    }

    /// <summary>
    /// The yaw names an axis without a direction: yaw 180 still gives (0, 1) for forward input.
    /// Input at right angles to the axis has no part along it and fails, and a diagonal (0.5, 0.5)
    /// comes out at unit length.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, true, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 180f, true, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 0f, false, 0f, 0f)]
    [InlineData(90f, 0f, 1f, 90f, true, 1f, 0f)]
    [InlineData(0f, 0.5f, 0.5f, 45f, true, 0.70710677f, 0.70710677f)]
    public void Project_direction_snaps_the_turned_input_onto_the_yaw_axis(float turn, float x, float y, float yaw,
        bool ok, float dx, float dy)
    {
        var t = new GameObject("pad").transform;
        t.eulerAngles = new Vector3(0f, turn, 0f);
        Assert.Equal(ok, InputCalculate.ProjectDirection(t, new Vector2(x, y), yaw, out Vector2 d));
        Near(new Vector2(dx, dy), d);
    }

    /// <summary>
    /// Yaw 90 and 270 give the same axis, so input x leads to +x in both, and x 3 is cut to length
    /// 1. At yaw 0 the axis has no rightward side, so x alone fails.
    /// </summary>
    [Theory]
    [InlineData(90f, 1f, 0f, true, 1f, 0f)]
    [InlineData(90f, 0f, 1f, true, 0f, 1f)]
    [InlineData(270f, 3f, 0f, true, 1f, 0f)]
    [InlineData(0f, 1f, 0f, false, 0f, 0f)]
    public void Orthogonal_yaw_runs_input_x_along_the_axis_towards_the_right(float yaw, float x, float y, bool ok,
        float dx, float dy)
    {
        var t = new GameObject("pad").transform;
        Assert.Equal(ok, InputCalculate.ProjectDirectionOrthYaw(t, new Vector2(x, y), yaw, out Vector2 d));
        Near(new Vector2(dx, dy), d);
    }

    [Fact]
    public void An_outline_keeps_points_inside_its_edges_in_list_order()
    {
        CameraRestrict2D restrict = new GameObject("restrict").AddComponent<CameraRestrict2D>();
        Assert.ThrowsAny<System.Exception>(() => restrict.Restrict(Vector2.zero));
        // The first point is repeated at the end to close the outline: five points make four
        // edges, with one centre object for each.
        restrict.SetPoints(new[] { new Vector2(0, 0), new Vector2(10, 0), new Vector2(10, 10), new Vector2(0, 10), new Vector2(0, 0) });
        Assert.Equal(4, restrict.Centers!.Count);
        Assert.Equal("center 1", restrict.Centers[0].name);
        Assert.Same(restrict.transform, restrict.Centers[0].parent);
        Near(new Vector2(3, 4), restrict.Restrict(new Vector2(3, 4)));
        Near(new Vector2(10, 5), restrict.Restrict(new Vector2(15, 5)));
        Near(new Vector2(0, 0), restrict.Restrict(new Vector2(-3, -4)));

        // Three points give two edges: the closing edge is missing.
        CameraRestrict2D open = new GameObject("open").AddComponent<CameraRestrict2D>();
        open.SetPoints(new[] { new Vector2(0, 0), new Vector2(10, 0), new Vector2(0, 10) });
        Assert.Equal(2, open.Centers!.Count);
        // (-5, 5) lies beyond the missing edge from (0, 10) to (0, 0) but within the other two, so
        // it is left where it is.
        Near(new Vector2(-5, 5), open.Restrict(new Vector2(-5, 5)));
        Assert.ThrowsAny<System.Exception>(() => open.SetPoints(null!));
    }

    [Fact]
    public void A_2d_ray_along_a_yaw_finds_the_first_edge()
    {
        var go = new GameObject("edge");
        go.AddComponent<EdgeCollider2D>().points = new[] { new Vector2(5f, -5f), new Vector2(5f, 5f) };
        // Yaw 90 heads along +x, so a ray from (0, 1) meets the edge at x 5 with y still 1; yaw
        // 270 heads away from it.
        Assert.True(Physics2DHelper.FindPointByRaycast(new Vector2(0f, 1f), 90f, out Vector2 p));
        Near(new Vector2(5f, 1f), p);
        Assert.False(Physics2DHelper.FindPointByRaycast(new Vector2(0f, 1f), 270f, out p));
        Assert.Equal(Vector2.zero, p);
    }
}
