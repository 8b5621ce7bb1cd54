/*
 * Checks the vertices and UVs of mirrored sprites, their pixel-perfect sizes, mesh replacement in
 * draw calls, and the shaders of a bare texture widget. The geometry tests pass a widget from
 * Sprite to GeometryTests.Fill and compare the returned lists without stepping the world. The mesh
 * test instead steps it and reads the panel's draw call.
 */
using System.Collections.Generic;
using System.Linq;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>Mirrored sprite geometry, their pixel-perfect sizes, the mesh disposal switch and texture shaders.</summary>
[Collection(TesselCollection.Name)]
public sealed class SpriteAdditionTests : System.IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose()
    {
        // The switch is static and would carry over into later tests, so it is put back even when
        // a test fails.
        UIDrawCall.DestroyMeshMode = false;
        world.Dispose();
    }

    private UISprite Sprite(UIBasicSprite.Type type, bool borders = true)
    {
        // At 200 × 100 around the origin, the sprite's edges lie at x = ±100 and y = ±50, and the
        // mirror line at x = 0.
        UISprite s = world.Add<UISprite>(0, 200, 100);
        // A new atlas for each sprite lets a test change borders or the rectangle without touching
        // other sprites.
        s.atlas = GeometryTests.MakeAtlas();
        if (!borders)
            s.atlas.spriteList[0].SetBorder(0, 0, 0, 0);
        s.spriteName = "box";
        s.type = type;
        return s;
    }

    [Fact]
    public void Mirrored_simple_draws_the_right_half_as_the_mirror_of_the_left()
    {
        var (v, u) = GeometryTests.Fill(Sprite(UIBasicSprite.Type.MirroredSimple));
        Assert.Equal(8, v.Count);
        // The second quad is the right half, from the centre line to x = 100.
        Assert.Equal(new[] { new Vector3(0, -50), new Vector3(0, 50), new Vector3(100, 50), new Vector3(100, -50) }, v.Skip(4));
        // The sprite spans u 0.1..0.5: the centre line shows its right edge, the outer edges its left.
        Assert.Equal(0.5f, u[4].x, 4);
        Assert.Equal(0.1f, u[6].x, 4);
        // Corner 2 of the left quad and corner 1 of the right one are the same point, the top of
        // the centre line, so equal UVs mean no seam.
        Assert.Equal(u[2], u[5]);
    }

    [Fact]
    public void Mirrored_sliced_is_nine_cells_a_half_or_the_simple_mirror_without_borders()
    {
        // Two halves of nine cells, at four vertices a cell.
        Assert.Equal(18 * 4, GeometryTests.Fill(Sprite(UIBasicSprite.Type.MirroredSliced)).v.Count);
        UISprite hollow = Sprite(UIBasicSprite.Type.MirroredSliced);
        hollow.centerType = UIBasicSprite.AdvancedType.Invisible;
        // Hiding the centre drops one cell from each half, 18 - 2 = 16.
        Assert.Equal(16 * 4, GeometryTests.Fill(hollow).v.Count);
        var plain = GeometryTests.Fill(Sprite(UIBasicSprite.Type.MirroredSliced, borders: false));
        Assert.Equal(GeometryTests.Fill(Sprite(UIBasicSprite.Type.MirroredSimple, borders: false)).v, plain.v);
    }

    [Fact]
    public void Mirrored_vertical_and_cross_ignore_borders_and_meet_at_the_centre()
    {
        Assert.Equal(GeometryTests.Fill(Sprite(UIBasicSprite.Type.MirroredVerticalSliced)).v, GeometryTests.Fill(Sprite(UIBasicSprite.Type.MirroredVerticalSliced, false)).v);
        var (v, u) = GeometryTests.Fill(Sprite(UIBasicSprite.Type.MirroredCrossSimple));
        Assert.Equal(16, v.Count);
        // The last corner of each of the four quads sits at the centre with the same UV, so the
        // quarters join there.
        for (int q = 0; q < 4; q++)
        {
            Assert.Equal(Vector3.zero, v[q * 4 + 3]);
            Assert.Equal(u[3], u[q * 4 + 3]);
        }
    }

    /// <summary>
    /// From a 50 × 30 sprite, the cross doubles both axes and the simple mirror the width alone,
    /// while the sliced mirror keeps the sprite's own size.
    /// </summary>
    [Theory]
    [InlineData(UIBasicSprite.Type.MirroredCrossSimple, 100, 60)]
    [InlineData(UIBasicSprite.Type.MirroredSimple, 100, 30)]
    [InlineData(UIBasicSprite.Type.MirroredSliced, 50, 30)]
    public void Pixel_perfect_doubles_the_mirrored_axes(UIBasicSprite.Type type, int w, int h)
    {
        UISprite s = Sprite(type, borders: false);
        s.atlas!.spriteList[0].SetRect(0, 0, 50, 30);
        s.MakePixelPerfect();
        Assert.Equal((w, h), (s.width, s.height));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_destroy_mode_replaces_the_mesh_when_the_vertex_count_changes(bool destroy)
    {
        UIDrawCall.DestroyMeshMode = destroy;
        UISprite s = Sprite(UIBasicSprite.Type.Simple);
        UiWorld.Step(2);
        Mesh first = world.Panel.drawCalls[0].mesh!;
        // Going from simple to sliced raises the count from 4 to 9 × 4 = 36 vertices, the change
        // that makes the destroy mode replace the mesh.
        s.type = UIBasicSprite.Type.Sliced;
        UiWorld.Step(2);
        Mesh second = world.Panel.drawCalls[0].mesh!;
        // With the switch off, the same Mesh instance must take the new vertex count.
        Assert.Equal(destroy, !ReferenceEquals(first, second));
        Assert.Equal(36, second.vertexCount);
    }

    [Fact]
    public void A_bare_texture_widget_draws_opaque_and_the_transparent_shader_is_at_hand()
    {
        // No texture, material or shader is assigned, so the shaders read below are the widget's
        // defaults.
        UITexture t = world.Add<UITexture>(0);
        Assert.Equal("Unlit/Opaque Colored", t.shader!.name);
        Assert.Equal("Unlit/Transparent Colored", t.originallyShader!.name);
    }
}
