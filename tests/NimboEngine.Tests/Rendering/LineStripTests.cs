/*
 * Renders lines and trails and checks the recorded meshes point by point. The data methods pair a
 * set-up or a path with the Across values it must give; the theories build the scene, draw it and
 * hand the mesh to AssertStrip. That helper relies on the strip's layout, in which vertices 2i and
 * 2i + 1 belong to point i. The strip turns towards the viewer, so the eye passed to AssertStrip
 * must be the position of the camera that drew it. Lines are complete in one frame, while trails
 * gain and lose points over timed steps.
 */
using System;
using System.Collections.Generic;
using NimboEngine.Rendering;
using Xunit;

namespace NimboEngine.Tests.Rendering;

/// <summary>Lines and trails reach the back end as strips facing the camera, with their widths and colours.</summary>
public class LineStripTests : RenderingFixture
{
    private static readonly Color Red = new(1f, 0f, 0f, 1f), Blue = new(0f, 0f, 1f, 1f);

    /// <summary>One point of a strip as drawn: its centre, its width and its colour.</summary>
    public sealed record Across(Vector3 Centre, float Width, Color Colour);

    /// <summary>
    /// A case holds a label for failure messages, a set-up run on a fresh line, and the points
    /// expected in world space. The test sets the colours to Red and Blue before the set-up runs,
    /// so the cases count on them without naming them.
    /// </summary>
    public static IEnumerable<object[]> Lines()
    {
        yield return Case("two points, world space", line =>
            {
                line.SetPositions(new[] { new Vector3(-2f, 0f, 0f), new Vector3(2f, 0f, 0f) });
                line.SetWidth(0.5f, 0.5f);
            },
            new Across(new Vector3(-2f, 0f, 0f), 0.5f, Red), new Across(new Vector3(2f, 0f, 0f), 0.5f, Blue));
        // Three points a quarter of the way apart by length: widths and colours follow the length, not the index.
        yield return Case("ramps along the length", line =>
            {
                // The segments are 1 and 3 long, so the middle point lies at 1 / 4 of the length:
                // width 1 - 0.25 = 0.75 and a quarter of the way from red to blue. Going by index
                // would give a half.
                line.positionCount = 3;
                line.SetPosition(0, new Vector3(0f, 0f, 0f));
                line.SetPosition(1, new Vector3(1f, 0f, 0f));
                line.SetPosition(2, new Vector3(1f, 3f, 0f));
                line.SetWidth(1f, 0f);
            },
            new Across(new Vector3(0f, 0f, 0f), 1f, Red), new Across(new Vector3(1f, 0f, 0f), 0.75f, new Color(0.75f, 0f, 0.25f, 1f)),
            new Across(new Vector3(1f, 3f, 0f), 0f, Blue));
        // Place moves the object to (1, 1, 0) and doubles its scale, so local (1, 0, 0) lands at x
        // = 1 + 2 * 1 = 3, y = 1. The width stays 0.5 instead of doubling to 1.
        yield return Case("local space follows the object, widths stay in world units", line =>
            {
                Place(line);
                line.useWorldSpace = false;
                line.SetPositions(new[] { new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f) });
                line.SetWidth(0.5f, 0.5f);
            },
            new Across(new Vector3(1f, 1f, 0f), 0.5f, Red), new Across(new Vector3(3f, 1f, 0f), 0.5f, Blue));
        yield return Case("world space ignores the object", line =>
            {
                Place(line);
                line.SetPositions(new[] { new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f) });
                line.SetWidth(0.5f, 0.5f);
            },
            new Across(new Vector3(0f, 0f, 0f), 0.5f, Red), new Across(new Vector3(1f, 0f, 0f), 0.5f, Blue));
    }

    private static object[] Case(string name, Action<LineRenderer> setUp, params Across[] expected) => new object[] { name, setUp, expected };

    private static void Place(LineRenderer line)
    {
        line.transform.position = new Vector3(1f, 1f, 0f);
        line.transform.localScale = new Vector3(2f, 2f, 2f);
    }

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_is_a_strip_through_its_points_with_its_widths_and_colours(string name, Action<LineRenderer> setUp, Across[] expected)
    {
        MakeCamera("Main", new Vector3(0f, 0f, -10f));
        LineRenderer line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetColors(Red, Blue);
        setUp(line);

        RecordedDraw draw = Assert.Single(Frame().cameras[0].draws);

        Assert.Equal("Sprites/Default", draw.shaderName);
        // The identity matrix means the vertices are already in world space, also for a
        // local-space line, so AssertStrip can compare them without a transform.
        Assert.Equal(Matrix4x4.identity, draw.localToWorld);
        AssertStrip(name, draw.mesh, new Vector3(0f, 0f, -10f), expected);
    }

    /// <summary>
    /// The strip runs along x, so its width must lie along y for the camera looking down z, and
    /// along z for the one looking down y. One mesh cannot serve both views, hence the check for
    /// separate meshes.
    /// </summary>
    [Fact]
    public void A_line_faces_each_camera_that_draws_it_and_keeps_its_material_and_order()
    {
        MakeCamera("Front", new Vector3(0f, 0f, -10f));
        GameObject above = MakeCamera("Above", new Vector3(0f, 10f, 0f), depth: 1f);
        above.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        LineRenderer line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f) });
        var material = new Material(Shader.Find("Unlit/Transparent")!) { color = new Color(0f, 1f, 0f, 1f) };
        line.sharedMaterial = material;
        line.sortingOrder = 7;

        RecordedFrame frame = Frame();

        RecordedDraw fromFront = Assert.Single(frame.Camera("Front")!.draws), fromAbove = Assert.Single(frame.Camera("Above")!.draws);
        Assert.NotSame(fromFront.mesh, fromAbove.mesh);
        Assert.True(Math.Abs(Side(fromFront.mesh).y) > 0.99f, "seen from the front the strip stands up: " + Side(fromFront.mesh));
        Assert.True(Math.Abs(Side(fromAbove.mesh).z) > 0.99f, "seen from above it lies flat: " + Side(fromAbove.mesh));
        Assert.Same(material, fromFront.material);
        Assert.Equal((7, new Color(0f, 1f, 0f, 1f)), (fromFront.sortingOrder, fromFront.color));
    }

    /// <summary>
    /// The casts are needed because a lambda has no type of its own and could not go into an object
    /// array without one.
    /// </summary>
    public static IEnumerable<object[]> Hidden()
    {
        yield return new object[] { "one point", (Action<LineRenderer>)(l => l.positionCount = 1) };
        yield return new object[] { "no points", (Action<LineRenderer>)(l => l.positionCount = 0) };
        yield return new object[] { "renderer disabled", (Action<LineRenderer>)(l => l.enabled = false) };
        yield return new object[] { "object inactive", (Action<LineRenderer>)(l => l.gameObject.SetActive(false)) };
        yield return new object[] { "layer outside the camera's mask", (Action<LineRenderer>)(l => l.gameObject.layer = 9) };
    }

    [Theory]
    [MemberData(nameof(Hidden))]
    public void A_line_draws_nothing_when(string why, Action<LineRenderer> hide)
    {
        MakeCamera("Main", new Vector3(0f, 0f, -10f), cullingMask: ~(1 << 9));
        LineRenderer line = new GameObject("Line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(-1f, 0f, 0f), new Vector3(1f, 0f, 0f) });
        // Proves that the line is drawn before it is hidden, so an empty second frame must come
        // from the hide action. The camera's mask leaves out only layer 9, which the line joins
        // just in the last case.
        Assert.Single(Frame().cameras[0].draws);

        hide(line);

        Assert.True(Frame().cameras[0].draws.Count == 0, why);
    }

    [Fact]
    public void A_trail_runs_oldest_point_first_thinning_and_fading_with_age_until_points_go_or_it_is_cleared()
    {
        MakeCamera("Main", new Vector3(0f, 0f, -10f));
        var comet = new GameObject("Comet");
        TrailRenderer trail = comet.AddComponent<TrailRenderer>();
        trail.time = 1f;
        trail.startWidth = 1f;
        trail.endWidth = 0f;
        trail.startColor = Red;
        trail.endColor = new Color(1f, 0f, 0f, 0f);
        const float dt = 0.25f;
        RecordedFrame frame = null!;
        // Points land at x = 0, 1 and 2, one per 0.25 s, so in the last frame they are 0.5, 0.25
        // and 0 s old. Over a lifetime of 1 s, width and alpha are both 1 - age: 0.5, 0.75 and 1.
        for (int i = 0; i < 3; i++)
        {
            comet.transform.position = new Vector3(i, 0f, 0f);
            Engine.Step(dt);
            frame = Backend.lastFrame!;
        }

        AssertStrip("young trail", Assert.Single(frame.cameras[0].draws).mesh, new Vector3(0f, 0f, -10f),
            new Across(new Vector3(0f, 0f, 0f), 0.5f, new Color(1f, 0f, 0f, 0.5f)),
            new Across(new Vector3(1f, 0f, 0f), 0.75f, new Color(1f, 0f, 0f, 0.75f)),
            new Across(new Vector3(2f, 0f, 0f), 1f, Red));

        // Standing still, the points age out one by one until only the newest is left: no strip.
        for (int i = 0; i < 4; i++)
            Engine.Step(dt);
        // The point at x = 2 is now 4 * 0.25 = 1 s old, exactly the lifetime, and is still kept. A
        // point goes only once it is older than that.
        Assert.Equal(1, trail.positionCount);
        Assert.Empty(Backend.lastFrame!.cameras[0].draws);

        for (int x = 3; x < 5; x++)
        {
            comet.transform.position = new Vector3(x, 0f, 0f);
            Engine.Step(dt);
        }
        Assert.Single(Backend.lastFrame!.cameras[0].draws);
        trail.Clear();
        // Draws again without stepping the engine, so the frame shows the trail right after Clear,
        // with no movement in between.
        RenderPipeline.RenderFrame();
        // Clearing leaves only the point sampled right after it.
        Assert.Equal(1, trail.positionCount);
        Assert.Empty(Backend.lastFrame!.cameras[0].draws);
    }

    private static readonly Color ClearRed = new(1f, 0f, 0f, 0f);

    /// <summary>
    /// A trail moved along x, one place per frame of a quarter second, with a lifetime of one second and a point
    /// each unit: the strip it draws then (none when empty), its points, and whether its object is left.
    /// </summary>
    public static IEnumerable<object[]> Trails()
    {
        // A point's look is its age over the lifetime: width 1 and opaque when new, 0 and clear when a second old.
        static Across Aged(float x, float age) => new(new Vector3(x, 0f, 0f), 1f - age, Color.LerpUnclamped(Red, ClearRed, age));
        // The second point goes in the last frame, the first frame it is over a second old.
        float[] stillAfterTwo = { 0f, 1f, 1f, 1f, 1f, 1f, 1f };
        // The object is only 0.5 from its last point, short of the minimum distance of 1, so no
        // point is added. The strip still ends at the object, but positionCount leaves this head
        // out.
        yield return Trail("the head follows the object short of the next point", false, new[] { 0f, 0.5f }, 1,
            Aged(0f, 0.25f), Aged(0.5f, 0f));
        // 0.5 is too near to 0 to become a point and leaves no trace later; 1.2 is far enough; 1.5
        // is only 0.3 further and is just the head. That makes 2 points but 3 places in the strip.
        yield return Trail("the head runs on past a new point", false, new[] { 0f, 0.5f, 1.2f, 1.5f }, 2,
            Aged(0f, 0.75f), Aged(1.2f, 0.25f), Aged(1.5f, 0f));
        // A distance of exactly 1 is enough for a new point. The head then coincides with it and
        // must not add a segment of no length.
        yield return Trail("a head on the newest point adds nothing", false, new[] { 0f, 1f }, 2,
            Aged(0f, 0.25f), Aged(1f, 0f));
        // The point at x = 1 dates from the second frame and is 5 * 0.25 = 1.25 s old in the
        // seventh; one frame earlier, at exactly 1 s, it would still count.
        yield return Trail("a still object's last point ages out too", false, stillAfterTwo, 0);
        yield return Trail("autodestruct ends the object once it stood still a lifetime", true, stillAfterTwo, 0);
        // By the seventh frame the points at x = 0 and 1 are 1.5 and 1.25 s old and gone. The one
        // at x = 2 is exactly 1 s old, so it remains, with width 0.
        yield return Trail("autodestruct spares a moving object", true, new[] { 0f, 1f, 2f, 3f, 4f, 5f, 6f }, 5,
            Aged(2f, 1f), Aged(3f, 0.75f), Aged(4f, 0.5f), Aged(5f, 0.25f), Aged(6f, 0f));
    }

    private static object[] Trail(string name, bool autodestruct, float[] xs, int points, params Across[] strip) =>
        new object[] { name, autodestruct, xs, points, strip };

    [Theory]
    [MemberData(nameof(Trails))]
    public void A_trail_ends_at_its_object_and_autodestructs_once_all_its_points_aged_out(
        string name, bool autodestruct, float[] xs, int points, Across[] strip)
    {
        MakeCamera("Main", new Vector3(0f, 0f, -10f));
        var comet = new GameObject("Comet");
        TrailRenderer trail = comet.AddComponent<TrailRenderer>();
        (trail.time, trail.minVertexDistance, trail.startWidth, trail.endWidth) = (1f, 1f, 1f, 0f);
        (trail.startColor, trail.endColor, trail.autodestruct) = (Red, ClearRed, autodestruct);

        foreach (float x in xs)
        {
            comet.transform.position = new Vector3(x, 0f, 0f);
            Engine.Step(0.25f);
        }

        IReadOnlyList<RecordedDraw> draws = Backend.lastFrame!.cameras[0].draws;
        if (strip.Length == 0)
            Assert.True(draws.Count == 0, name);
        else
            AssertStrip(name, Assert.Single(draws).mesh, new Vector3(0f, 0f, -10f), strip);
        // Read even when autodestruct has ended the object, so positionCount must still answer
        // then, with 0.
        Assert.Equal(points, trail.positionCount);
        bool destroyed = autodestruct && points == 0;
        // A destroyed object converts to false although the reference is not null, so !comet tells
        // whether it is gone.
        Assert.True(destroyed == !comet, name + (destroyed ? ": object left" : ": object destroyed"));
    }

    /// <summary>The two vertices of each point straddle its centre, across the strip and square to the view.</summary>
    private static void AssertStrip(string name, Mesh mesh, Vector3 eye, params Across[] expected)
    {
        Vector3[] v = mesh.vertices;
        Color[] c = mesh.colors;
        for (int i = 0; i < expected.Length; i++)
        {
            Vector3 a = v[2 * i], b = v[2 * i + 1];
            Across e = expected[i];
            string at = name + ", point " + i + ": ";
            Assert.True(((a + b) * 0.5f - e.Centre).magnitude < 1e-4f, at + "centre " + (a + b) * 0.5f);
            Assert.True(Math.Abs((b - a).magnitude - e.Width) < 1e-4f, at + "width " + (b - a).magnitude);
            // At width 0 both vertices coincide, and there is no direction across the strip to
            // test.
            if (e.Width > 0f)
                Assert.True(Math.Abs(Vector3.Dot((b - a).normalized, (eye - e.Centre).normalized)) < 1e-4f, at + "not square to the view");
            Color got = c[2 * i];
            Assert.True(Math.Abs(got.r - e.Colour.r) + Math.Abs(got.g - e.Colour.g) + Math.Abs(got.b - e.Colour.b) + Math.Abs(got.a - e.Colour.a) < 1e-4f,
                at + "colour " + got);
            Assert.Equal(got, c[2 * i + 1]);
        }
        // Triangles past the last segment are empty, and those of the segments cover them.
        int[] tris = mesh.triangles;
        // A segment takes 12 indices, so 3 points use the first 24, and their last vertex, index
        // 5, must appear among them. The mesh may be larger than the strip as long as the
        // remaining indices are 0.
        int used = 12 * (expected.Length - 1);
        Assert.All(tris[used..], t => Assert.Equal(0, t));
        Assert.Contains(2 * expected.Length - 1, tris[..used]);
    }

    /// <summary>
    /// The sign depends on which vertex of the pair comes first, so callers compare absolute
    /// values.
    /// </summary>
    private static Vector3 Side(Mesh mesh)
    {
        Vector3[] v = mesh.vertices;
        return (v[1] - v[0]).normalized;
    }
}
