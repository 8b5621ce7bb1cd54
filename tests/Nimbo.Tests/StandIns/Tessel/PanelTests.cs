/*
 * Checks how a panel groups its widgets into draw calls, orders and recycles them, and clips what
 * they show. A test adds sprites with Sprite, calls UiWorld.Step so that the panel rebuilds, and
 * then reads the panel's drawCalls, their meshes and their materials. The clip offset and
 * constrain tests need no step, since they read the panel directly. A new world is built for each
 * test and disposed after it, because xUnit creates the class anew per test.
 */
using System.Collections.Generic;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>Batching of widgets into draw calls, their drawing order, and panel clipping.</summary>
[Collection(TesselCollection.Name)]
public sealed class PanelTests : System.IDisposable
{
    private readonly UiWorld world = new();
    private readonly UIAtlas a = GeometryTests.MakeAtlas("A");
    private readonly UIAtlas b = GeometryTests.MakeAtlas("B");

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Without a panel the sprite goes under the world's own panel. It is 20 × 20 and centred at
    /// the origin, so an unmoved sprite has its corners at ±10, which the geometry test relies on.
    /// </summary>
    private UISprite Sprite(UIAtlas atlas, int depth, UIPanel? panel = null)
    {
        UISprite s = world.Add<UISprite>(depth, 20, 20, 0f, 0f, (panel ? panel! : world.Panel).gameObject);
        s.atlas = atlas;
        s.spriteName = "box";
        return s;
    }

    /// <summary>
    /// Depth, not creation order, decides what can batch. "ABA" at depths 0, 1, 2 keeps B between
    /// the two A sprites and needs three calls; at 0, 5, 1 the sorted order is A, A, B, so the A
    /// sprites share one call.
    /// </summary>
    [Theory]
    // atlases in the order the widgets are made, their depths, and the draw calls expected (atlas, widget count)
    [InlineData("AAB", new[] { 0, 1, 2 }, "A2 B1")]
    [InlineData("ABA", new[] { 0, 1, 2 }, "A1 B1 A1")]
    [InlineData("ABA", new[] { 0, 5, 1 }, "A2 B1")]
    [InlineData("BAA", new[] { 9, 3, 4 }, "A2 B1")]
    public void Widgets_of_one_material_batch_while_depth_order_allows(string atlases, int[] depths, string expected)
    {
        for (int i = 0; i < atlases.Length; i++)
            Sprite(atlases[i] == 'A' ? a : b, depths[i]);
        UiWorld.Step();
        var got = new List<string>();
        foreach (UIDrawCall dc in world.Panel.drawCalls)
            got.Add(dc.baseMaterial!.name + dc.widgetCount);
        Assert.Equal(expected, string.Join(" ", got));
        foreach (UIDrawCall dc in world.Panel.drawCalls)
        {
            // A simple sprite is one quad of four vertices, so a batch that lost or doubled a
            // widget shows up in the vertex count.
            Assert.Equal(dc.widgetCount * 4, dc.mesh!.vertexCount);
            Assert.Same(dc.baseMaterial!.mainTexture, dc.dynamicMaterial!.mainTexture);
            // Corner 2 of the first quad must have a UV away from zero, which shows that the UVs
            // reached the mesh along with the vertices.
            Assert.NotEqual(Vector2.zero, dc.mesh.uv[2]);
        }
    }

    [Fact]
    public void Draw_calls_take_rising_render_queues_in_panel_depth_order()
    {
        UIPanel front = TesselTools.AddChild<UIPanel>(world.Root.gameObject);
        front.depth = 5;
        Sprite(a, 0, front);
        Sprite(a, 0);
        Sprite(b, 1);
        UiWorld.Step();
        List<UIDrawCall> back = world.Panel.drawCalls;
        Assert.Equal(2, back.Count);
        Assert.True(back[0].dynamicMaterial!.renderQueue < back[1].dynamicMaterial!.renderQueue);
        Assert.True(back[1].dynamicMaterial!.renderQueue < front.drawCalls[0].dynamicMaterial!.renderQueue);
        // Depth 5 put this panel behind the others in the queue order, that is, drawn later. At -1
        // its queue must fall below the world panel's first call, so the world panel's depth has
        // to lie between the two values.
        front.depth = -1;
        UiWorld.Step();
        Assert.True(front.drawCalls[0].dynamicMaterial!.renderQueue < back[0].dynamicMaterial!.renderQueue);
    }

    [Fact]
    public void Geometry_lands_in_the_panel_space_and_follows_moves_and_alpha()
    {
        UISprite s = Sprite(a, 0);
        s.cachedTransform.localPosition = new Vector3(100f, 50f, 0f);
        UiWorld.Step();
        Mesh mesh = world.Panel.drawCalls[0].mesh!;
        // The first vertex is the bottom-left corner: the centre (100, 50) less half of the 20 ×
        // 20 size gives (90, 40).
        AssertNear(new Vector3(90f, 40f, 0f), mesh.vertices[0]);
        s.cachedTransform.localPosition = new Vector3(0f, 0f, 0f);
        world.Panel.alpha = 0.5f;
        UiWorld.Step();
        // The mesh is fetched again after the step, because a rebuild need not keep the same Mesh
        // instance.
        mesh = world.Panel.drawCalls[0].mesh!;
        AssertNear(new Vector3(-10f, -10f, 0f), mesh.vertices[0]);
        // The panel's alpha ends up multiplied into the vertex colours, so 0.5 on the panel shows
        // on a sprite whose own alpha was left alone.
        Assert.Equal(0.5f, mesh.colors[0].a, 2);
    }

    [Fact]
    public void Hidden_and_removed_widgets_leave_the_draw_calls_and_the_pool_is_reused()
    {
        UISprite s1 = Sprite(a, 0);
        UISprite s2 = Sprite(b, 1);
        UiWorld.Step();
        Assert.Equal(2, world.Panel.drawCalls.Count);
        // Deactivating the sprite moves its draw call to the static inactive list. Activating it
        // again takes that call back, which is why the list is empty after the next step.
        s2.gameObject.SetActive(false);
        UiWorld.Step();
        Assert.Single(world.Panel.drawCalls);
        Assert.Single(UIDrawCall.inactiveList);
        s2.gameObject.SetActive(true);
        UiWorld.Step();
        Assert.Equal(2, world.Panel.drawCalls.Count);
        Assert.Empty(UIDrawCall.inactiveList);
        // Zero alpha also takes a widget out of the draw calls, although its object stays active.
        s1.alpha = 0f;
        UiWorld.Step();
        Assert.Single(world.Panel.drawCalls);
        UIDrawCall.ReleaseInactive();
        Assert.Empty(UIDrawCall.inactiveList);
    }

    [Fact]
    public void Draw_calls_keep_their_materials_while_widgets_come_and_go()
    {
        UIAtlas c = GeometryTests.MakeAtlas("C");
        UISprite sa = Sprite(a, 0), sb = Sprite(b, 1), sc = Sprite(c, 2);
        // C stays hidden at first, so that A and B are the ones whose materials are recorded
        // below.
        sc.gameObject.SetActive(false);
        UiWorld.Step();
        Material ma = sa.drawCall!.dynamicMaterial!, mb = sb.drawCall!.dynamicMaterial!;

        // A leaves for a frame and comes back: A and B draw with the materials they had.
        sa.gameObject.SetActive(false);
        // With A gone, B's call becomes the first in the list. The check fails if materials are
        // handed out by position rather than matched to what the call drew with before.
        UiWorld.Step();
        Assert.Same(mb, sb.drawCall!.dynamicMaterial);
        sa.gameObject.SetActive(true);
        UiWorld.Step();
        Assert.Same(ma, sa.drawCall!.dynamicMaterial);
        Assert.Same(mb, sb.drawCall!.dynamicMaterial);

        // C comes as A leaves: the call given C's material draws with C's values, not with what A's had.
        ma.SetFloat("_Left", 3f);
        sa.gameObject.SetActive(false);
        sc.gameObject.SetActive(true);
        UiWorld.Step();
        Assert.Same(mb, sb.drawCall!.dynamicMaterial);
        Material now = sc.drawCall!.dynamicMaterial!;
        Assert.Same(c.spriteMaterial!.mainTexture, now.mainTexture);
        Assert.Equal("[Tessel] " + c.spriteMaterial!.name, now.name);
        Assert.False(now.HasProperty("_Left"));
        // B has depth 1 and C depth 2, so B's call comes first whatever call object C was given.
        Assert.Equal(new[] { "B1", "C1" }, world.Panel.drawCalls.ConvertAll(dc => dc.baseMaterial!.name + dc.widgetCount));
    }

    [Fact]
    public void Render_callbacks_see_the_material_their_draw_call_draws_with()
    {
        UISprite s = Sprite(a, 0);
        // This second sprite shares the atlas and would batch with the first, were it not for the
        // callback set below.
        Sprite(a, 1);
        var seen = new List<Material>();
        s.onRender = seen.Add;
        // Two steps must give two callbacks, one per frame, even though nothing changes between
        // them.
        UiWorld.Step(2);
        Assert.Equal(2, world.Panel.drawCalls.Count); // the widget with a callback draws on its own
        Assert.Equal(2, seen.Count);
        Assert.Same(s.drawCall!.dynamicMaterial, seen[0]);
    }

    [Fact]
    public void Clip_offset_ignores_tiny_moves_and_reports_real_ones()
    {
        UIPanel p = world.Panel;
        p.clipping = UIDrawCall.Clipping.SoftClip;
        p.baseClipRegion = new Vector4(10f, 20f, 200f, 100f);
        int moves = 0;
        p.onClipMove = _ => moves++;
        // Both components move by less than a thousandth, so the offset keeps its old value and no
        // move is reported.
        p.clipOffset = new Vector2(0.0005f, -0.0009f);
        Assert.Equal((0, Vector2.zero), (moves, p.clipOffset));
        p.clipOffset = new Vector2(0f, 5f);
        // Setting the same offset again is no move, so the count stays at one.
        p.clipOffset = new Vector2(0f, 5f);
        Assert.Equal(1, moves);
        // The final region adds the offset to the base centre, 20 + 5 = 25, and leaves the size
        // alone.
        Assert.Equal(new Vector4(10f, 25f, 200f, 100f), p.finalClipRegion);
    }

    /// <summary>
    /// Softness narrows the usable area to ±96 by ±46. Content reaching x = 120 moves by 96 - 120 =
    /// -24. Content starting at (-150, -60) moves by (54, 14) to start at (-96, -46). Content 600
    /// wide cannot fit, and as it overhangs equally on both sides it stays put.
    /// </summary>
    [Theory]
    // content min and max in panel space; the clip region is centred at 0 with 200 × 100 and softness 4
    [InlineData(-50f, -20f, 50f, 20f, 0f, 0f)]
    [InlineData(80f, -20f, 120f, 20f, -24f, 0f)]
    [InlineData(-150f, -60f, -110f, -10f, 54f, 14f)]
    [InlineData(-300f, -20f, 300f, 20f, 0f, 0f)]
    public void Constrain_offset_moves_content_inside_the_clip_region(float x0, float y0, float x1, float y1, float dx, float dy)
    {
        UIPanel p = world.Panel;
        p.clipping = UIDrawCall.Clipping.SoftClip;
        p.baseClipRegion = new Vector4(0f, 0f, 200f, 100f);
        p.clipSoftness = new Vector2(4f, 4f);
        Vector3 offset = p.CalculateConstrainOffset(new Vector2(x0, y0), new Vector2(x1, y1));
        Assert.Equal(dx, offset.x, 3);
        Assert.Equal(dy, offset.y, 3);
    }

    [Fact]
    public void Clipping_panels_draw_with_the_clipping_shader_and_the_clip_rectangle()
    {
        UIPanel p = world.Panel;
        Sprite(a, 0);
        p.clipping = UIDrawCall.Clipping.SoftClip;
        p.baseClipRegion = new Vector4(0f, 0f, 200f, 100f);
        p.clipSoftness = new Vector2(10f, 5f);
        p.clipOffset = new Vector2(50f, 0f);
        UiWorld.Step();
        Material m = p.drawCalls[0].dynamicMaterial!;
        Assert.Equal("Unlit/Transparent Colored (SoftClip)", m.shader.name);
        Vector4 range = m.GetVector("_ClipRange");
        // Half the region is 100 × 50. The range holds the negated centre over that half size, -50
        // / 100 = -0.5, and then the reciprocals 1 / 100 and 1 / 50.
        Assert.Equal(new Vector4(-0.5f, 0f, 0.01f, 0.02f), range);
        // Half size over softness: 100 / 10 and 50 / 5 both give 10.
        Assert.Equal(new Vector4(10f, 10f, 0f, 0f), m.GetVector("_ClipArgs"));
        p.clipping = UIDrawCall.Clipping.None;
        UiWorld.Step();
        Assert.Equal("Unlit/Transparent Colored", p.drawCalls[0].dynamicMaterial!.shader.name);
    }

    /// <summary>
    /// Compares by the length of the difference, under 0.001, because float geometry need not match
    /// exactly. The message prints both vectors.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-3f, "expected " + expected + " got " + actual);
}
