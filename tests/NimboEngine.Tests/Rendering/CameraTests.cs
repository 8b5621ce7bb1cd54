/*
 * Checks how a camera maps between world, viewport and screen space, and which cameras the static
 * lookups return. Tests of a single camera build it through Make; those about lookup and drawing
 * order call the fixture's MakeCamera directly, because names, depth and enabled state matter
 * there. Positions are compared through Near. Apart from the target texture test, the expected
 * pixel values rest on a screen of 1280 by 720, so changing the fixture's size breaks them.
 */
using System;
using Xunit;

namespace NimboEngine.Tests.Rendering;

public class CameraTests : RenderingFixture
{
    /// <summary>
    /// The tolerance is absolute for vectors up to length 1 and relative beyond that. For (640,
    /// 360, 10), about 734 long, the allowed error is about 0.73.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).magnitude <= tolerance * Math.Max(1f, expected.magnitude),
            "expected " + expected.ToString("F4") + " but got " + actual.ToString("F4"));

    /// <summary>
    /// Without a viewport the camera's rect keeps its default, which the full-screen expectations
    /// count on.
    /// </summary>
    private static Camera Make(bool orthographic, Vector3 position, Vector3 euler, Rect? viewport = null)
    {
        Camera cam = MakeCamera("cam", position).GetComponent<Camera>()!;
        cam.transform.rotation = Quaternion.Euler(euler.x, euler.y, euler.z);
        cam.orthographic = orthographic;
        if (viewport.HasValue)
            cam.rect = viewport.Value;
        return cam;
    }

    /// <summary>
    /// Rows with zero position and rotation test the projection alone; the others bring in the
    /// camera's placement too.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3> RoundTrips => new()
    {
        // orthographic, camera position, camera rotation (Euler), world point
        { false, Vector3.zero, Vector3.zero, new Vector3(0, 0, 10) },
        { false, Vector3.zero, Vector3.zero, new Vector3(3, -2, 7) },
        { false, new Vector3(5, 2, -10), new Vector3(15, -30, 0), new Vector3(1, 1, 1) },
        { false, new Vector3(0, 10, 0), new Vector3(90, 0, 0), new Vector3(2, 0, -3) },
        { true, Vector3.zero, Vector3.zero, new Vector3(3, -2, 7) },
        { true, new Vector3(-4, 3, 8), new Vector3(0, 180, 20), new Vector3(-6, 1, 2) },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Screen_point_of_a_world_point_leads_back_to_it(bool orthographic, Vector3 position, Vector3 euler, Vector3 point)
    {
        Camera cam = Make(orthographic, position, euler);

        Vector3 screen = cam.WorldToScreenPoint(point);
        Vector3 back = cam.ScreenToWorldPoint(screen);

        Near(point, back);
        // Screen z is the depth along the view axis, not the straight-line distance: (3, -2, 7)
        // seen from the origin gives 7. The way back needs this depth to find the same point.
        Assert.Equal(Vector3.Dot(point - position, cam.transform.forward), screen.z, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Round_trip_holds_inside_a_partial_viewport(bool orthographic)
    {
        Camera cam = Make(orthographic, new Vector3(1, 2, -5), new Vector3(10, 20, 0), new Rect(0.5f, 0.25f, 0.5f, 0.5f));
        var point = new Vector3(2, 1, 4);

        Vector3 screen = cam.WorldToScreenPoint(point);

        Near(point, cam.ScreenToWorldPoint(screen));
        // On 1280 by 720 the rect gives x = 0.5 * 1280 = 640, y = 0.25 * 720 = 180 and a size of
        // 640 by 360.
        Assert.Equal(new Rect(640, 180, 640, 360), cam.pixelRect);
    }

    [Fact]
    public void Screen_space_has_its_origin_bottom_left_with_x_right_and_y_up()
    {
        Camera cam = Make(false, Vector3.zero, Vector3.zero);

        Near(new Vector3(640, 360, 10), cam.WorldToScreenPoint(new Vector3(0, 0, 10)));
        Vector3 rightUp = cam.WorldToScreenPoint(new Vector3(1, 1, 10));
        Assert.True(rightUp.x > 640 && rightUp.y > 360, "a point right of and above the view centre lands at " + rightUp);
        Near(new Vector3(0.5f, 0.5f, 10), cam.WorldToViewportPoint(new Vector3(0, 0, 10)));
    }

    [Fact]
    public void Vertical_field_of_view_spans_the_screen_height()
    {
        Camera cam = Make(false, Vector3.zero, Vector3.zero);
        cam.fieldOfView = 90f;

        // At distance 10 a 90-degree view is 20 units high: the top edge is y = 10.
        Near(new Vector3(640, 720, 10), cam.WorldToScreenPoint(new Vector3(0, 10, 10)));
    }

    [Fact]
    public void Orthographic_size_is_half_the_view_height()
    {
        Camera cam = Make(true, Vector3.zero, Vector3.zero);
        cam.orthographicSize = 2f;

        // Size 2 puts 2 units on the 360 pixels above the centre, so one unit is 180 pixels. Both
        // axes share that scale, so 2 units to the right is also 360 pixels.
        Near(new Vector3(640, 720, 3), cam.WorldToScreenPoint(new Vector3(0, 2, 3)));
        Near(new Vector3(640 + 360, 360, 3), cam.WorldToScreenPoint(new Vector3(2, 0, 3)));
    }

    [Fact]
    public void Turned_camera_looks_along_its_forward_axis()
    {
        // A yaw of 90 degrees turns forward from +z to +x. The ray through the screen centre
        // starts on the near plane, hence x = nearClipPlane.
        Camera cam = Make(false, Vector3.zero, new Vector3(0, 90, 0));

        Near(new Vector3(640, 360, 10), cam.WorldToScreenPoint(new Vector3(10, 0, 0)));
        Ray ray = cam.ScreenPointToRay(new Vector3(640, 360, 0));
        Near(new Vector3(1, 0, 0), ray.direction);
        Assert.Equal(cam.nearClipPlane, ray.origin.x, 3);
    }

    [Fact]
    public void Target_texture_sets_the_pixel_size()
    {
        Camera cam = Make(false, Vector3.zero, Vector3.zero);
        cam.targetTexture = new RenderTexture(256, 128, 24);
        cam.rect = new Rect(0, 0, 0.5f, 1f);

        Assert.Equal(128, cam.pixelWidth);
        Assert.Equal(128, cam.pixelHeight);
        Assert.Equal(1f, cam.aspect);
    }

    /// <summary>
    /// With 5 given, entries 0 to 4 keep 1 to 5 and the other 27 read 0; with 40, those past the
    /// 32nd are dropped. The values start at 1 so that a given entry can be told from padding.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(32)]
    [InlineData(40)]
    public void Layer_cull_distances_always_hold_one_entry_per_layer(int given)
    {
        Camera cam = Make(false, Vector3.zero, Vector3.zero);
        var distances = new float[given];
        for (int i = 0; i < given; i++)
            distances[i] = i + 1;

        cam.layerCullDistances = distances;

        float[] kept = cam.layerCullDistances;
        Assert.Equal(32, kept.Length);
        for (int i = 0; i < 32; i++)
            Assert.Equal(i < given ? i + 1 : 0, kept[i]);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_camera()
    {
        // This camera stays enabled and untagged throughout, so both null checks also show that
        // Camera.main does not fall back to it.
        Camera plain = MakeCamera("plain", Vector3.zero).GetComponent<Camera>()!;
        Camera tagged = MakeCamera("tagged", Vector3.zero).GetComponent<Camera>()!;
        Assert.Null(Camera.main);

        tagged.gameObject.tag = "MainCamera";
        Assert.Same(tagged, Camera.main);

        tagged.enabled = false;
        Assert.Null(Camera.main);
        _ = plain;
    }

    [Fact]
    public void All_cameras_lists_enabled_cameras_in_drawing_order()
    {
        // Created before "early" on purpose: a list in creation order would fail, only one sorted
        // by depth passes.
        MakeCamera("late", Vector3.zero, depth: 5);
        MakeCamera("early", Vector3.zero, depth: -1);
        MakeCamera("off", Vector3.zero).GetComponent<Camera>()!.enabled = false;
        GameObject inactive = MakeCamera("inactive", Vector3.zero);
        inactive.SetActive(false);

        Assert.Equal(new[] { "early", "late" }, Array.ConvertAll(Camera.allCameras, c => c.name));
        Assert.Equal(2, Camera.allCamerasCount);
    }
}
