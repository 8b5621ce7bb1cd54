/*
 * Checks the quads and texture coordinates that sprites produce, the limits on their size and
 * fill, and the parsing of sprite lists. Most tests call Sprite, which puts a widget showing the
 * sprite from MakeAtlas into the world, then Fill, which returns what OnFill emitted. The expected
 * numbers follow from that atlas's rectangle and borders, so changing either alters them across
 * several tests. xUnit creates a new instance for each case, so world is fresh every time and is
 * disposed afterwards.
 */
using System.Collections.Generic;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>Sprite geometry: simple, sliced and filled quads with their texture coordinates.</summary>
[Collection(TesselCollection.Name)]
public sealed class GeometryTests : System.IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>A 100 × 100 atlas with one 40 × 40 sprite at (10, 20) from the top-left, borders 5, 10, 15, 20.</summary>
    internal static UIAtlas MakeAtlas(string name = "Atlas")
    {
        var go = new GameObject(name);
        UIAtlas atlas = go.AddComponent<UIAtlas>();
        var tex = new Texture2D(100, 100) { name = name };
        atlas.spriteMaterial = new Material(Shader.Find("Unlit/Transparent Colored")!) { name = name, mainTexture = tex };
        var sd = new UISpriteData { name = "box" };
        sd.SetRect(10, 20, 40, 40);
        // The order is left, bottom, right, top, so a sliced 200 × 100 sprite is cut at 5 and 200
        // - 15 = 185 across, and at 10 and 100 - 20 = 80 up.
        sd.SetBorder(5, 10, 15, 20);
        atlas.spriteList = new List<UISpriteData> { sd };
        return atlas;
    }

    private UISprite Sprite(UIBasicSprite.Type type, int width = 200, int height = 100)
    {
        UISprite s = world.Add<UISprite>(0, width, height);
        s.rawPivot = UIWidget.Pivot.BottomLeft;
        s.atlas = MakeAtlas();
        s.spriteName = "box";
        s.type = type;
        return s;
    }

    /// <summary>The vertices and texture coordinates the widget fills in.</summary>
    internal static (List<Vector3> v, List<Vector2> u) Fill(UIWidget w)
    {
        var v = new List<Vector3>();
        var u = new List<Vector2>();
        w.OnFill(v, u, new List<Color>());
        return (v, u);
    }

    [Fact]
    public void Simple_sprite_is_one_quad_over_the_sprite_rectangle()
    {
        var (v, u) = Fill(Sprite(UIBasicSprite.Type.Simple));
        // Corners run bottom left, top left, top right, bottom right, so indices 0 and 2 are
        // opposite corners; the texture checks and the fill test rely on that.
        Assert.Equal(new[] { new Vector3(0, 0), new Vector3(0, 100), new Vector3(200, 100), new Vector3(200, 0) }, v);
        // Texture coordinates count from the bottom: the sprite spans 0.1..0.5 across and 0.4..0.8 up.
        AssertNear(new Vector2(0.1f, 0.4f), u[0]);
        AssertNear(new Vector2(0.5f, 0.8f), u[2]);
    }

    /// <summary>
    /// At 200 × 100 the 40 × 40 sprite needs 5 columns and 2.5 rows, so at most 5 × 3 = 15 quads.
    /// The huge widths would need 50 million columns, so there MaxTiles is the bound, and the
    /// outermost vertices must still reach the widget's edges.
    /// </summary>
    [Theory]
    [InlineData(200, 100, 15)]
    [InlineData(2000000000, 100, UIBasicSprite.MaxTiles)]
    [InlineData(2000000000, 2000000000, UIBasicSprite.MaxTiles)]
    public void Tiled_sprite_repeats_the_sprite_over_the_widget_in_a_bounded_number_of_tiles(int width, int height, int mostTiles)
    {
        var (v, _) = Fill(Sprite(UIBasicSprite.Type.Tiled, width, height));

        Assert.InRange(v.Count / 4, 1, mostTiles);
        float right = float.MinValue, top = float.MinValue;
        foreach (Vector3 p in v)
        {
            right = System.Math.Max(right, p.x);
            top = System.Math.Max(top, p.y);
        }
        Assert.Equal((float)width, right);
        Assert.Equal((float)height, top);
    }

    [Fact]
    public void Sliced_sprite_keeps_its_borders_and_stretches_the_middle()
    {
        var (v, u) = Fill(Sprite(UIBasicSprite.Type.Sliced));
        Assert.Equal(36, v.Count);
        var xs = new SortedSet<float>();
        var ys = new SortedSet<float>();
        foreach (Vector3 p in v)
        {
            xs.Add(p.x);
            ys.Add(p.y);
        }
        Assert.Equal(new float[] { 0, 5, 185, 200 }, xs);
        Assert.Equal(new float[] { 0, 10, 80, 100 }, ys);
        // Borders are measured in atlas pixels: 0.1 + 5 / 100 = 0.15 and 0.5 - 15 / 100 = 0.35.
        // Rounding merges values that differ only by float error, which the set would otherwise
        // keep apart.
        var us = new SortedSet<float>();
        foreach (Vector2 t in u)
            us.Add((float)System.Math.Round(t.x, 3));
        Assert.Equal(new[] { 0.1f, 0.15f, 0.35f, 0.5f }, us);
    }

    [Fact]
    public void Sliced_sprite_without_visible_centre_leaves_the_middle_out_and_borders_set_the_minimum_size()
    {
        UISprite s = Sprite(UIBasicSprite.Type.Sliced);
        s.centerType = UIBasicSprite.AdvancedType.Invisible;
        // Eight of the nine quads remain, 8 × 4 = 32 vertices. The minimum size is the sum of
        // opposite borders, 5 + 15 = 20 and 10 + 20 = 30, and a smaller width is raised to it.
        Assert.Equal(32, Fill(s).v.Count);
        Assert.Equal((20, 30), (s.minWidth, s.minHeight));
        s.width = 3;
        Assert.Equal(20, s.width);
    }

    /// <summary>
    /// Inverting fills from the far side: a quarter of 200 is 50, so the quad runs from 150 to 200.
    /// An amount of 2 is clamped to 1 and covers the whole widget.
    /// </summary>
    [Theory]
    // direction, amount, invert: expected left, bottom, right, top and the u or v reached
    [InlineData(UIBasicSprite.FillDirection.Horizontal, 0.5f, false, 0f, 0f, 100f, 100f)]
    [InlineData(UIBasicSprite.FillDirection.Horizontal, 0.25f, true, 150f, 0f, 200f, 100f)]
    [InlineData(UIBasicSprite.FillDirection.Vertical, 0.3f, false, 0f, 0f, 200f, 30f)]
    [InlineData(UIBasicSprite.FillDirection.Vertical, 2f, false, 0f, 0f, 200f, 100f)]
    public void Filled_sprite_shows_the_filled_share(UIBasicSprite.FillDirection dir, float amount, bool invert,
        float x0, float y0, float x1, float y1)
    {
        UISprite s = Sprite(UIBasicSprite.Type.Filled);
        s.fillDirection = dir;
        s.fillAmount = amount;
        s.invert = invert;
        Assert.InRange(s.fillAmount, 0f, 1f);
        var (v, u) = Fill(s);
        Assert.Equal(4, v.Count);
        Assert.True((new Vector3(x0, y0) - v[0]).magnitude < 1e-3f, "first corner " + v[0]);
        Assert.True((new Vector3(x1, y1) - v[2]).magnitude < 1e-3f, "opposite corner " + v[2]);
        // The texture is cut in the same share as the quad.
        float share = dir == UIBasicSprite.FillDirection.Horizontal ? (u[2].x - u[0].x) / 0.4f : (u[2].y - u[0].y) / 0.4f;
        // The sprite spans 0.4 of the texture on both axes, hence the division above; the amount
        // is capped to match the clamped case.
        Assert.Equal(System.Math.Min(amount, 1f), share, 3);
    }

    [Fact]
    public void Empty_fill_draws_nothing_and_flip_swaps_the_texture_coordinates()
    {
        UISprite s = Sprite(UIBasicSprite.Type.Filled);
        s.fillAmount = 0f;
        Assert.Empty(Fill(s).v);
        // The fill amount is still 0 here, yet a quad is drawn, because a simple sprite ignores
        // it.
        s.type = UIBasicSprite.Type.Simple;
        s.flip = UIBasicSprite.Flip.Both;
        var (_, u) = Fill(s);
        AssertNear(new Vector2(0.5f, 0.8f), u[0]);
        AssertNear(new Vector2(0.1f, 0.4f), u[2]);
    }

    [Fact]
    public void Pixel_perfect_sizes_a_simple_sprite_to_the_sprite_and_rejects_a_material()
    {
        UISprite s = Sprite(UIBasicSprite.Type.Simple);
        // The sprite sees this in-place change to its data. The odd width 41 becomes 42, while the
        // even height 40 is kept.
        s.GetAtlasSprite()!.SetRect(10, 20, 41, 40);
        s.MakePixelPerfect();
        Assert.Equal((42, 40), (s.width, s.height));
        var e = Assert.Throws<System.NotImplementedException>(() => s.material = null);
        Assert.Equal("UISprite has no material setter", e.Message);
    }

    [Fact]
    public void Sprite_lists_are_checked_when_read()
    {
        const string Good = "{\"sprites\":[{\"name\":\"a\",\"x\":0,\"y\":0,\"width\":8,\"height\":8,\"border\":[1,2,3,4]}]}";
        List<UISpriteData> list = UIAtlas.ParseSpriteList(Good, 16, 16);
        Assert.Equal(("a", 1, 2, 3, 4), (list[0].name, list[0].borderLeft, list[0].borderBottom, list[0].borderRight, list[0].borderTop));
        // In turn: no sprite array, no JSON at all, a sprite without a name, one that ends at 10 +
        // 8 = 18 in an atlas 16 wide, and one whose left and right borders, 5 + 5, exceed its
        // width of 8.
        foreach (string bad in new[]
                 {
                     "{}", "not json", "{\"sprites\":[{\"x\":0,\"y\":0,\"width\":8,\"height\":8}]}",
                     "{\"sprites\":[{\"name\":\"a\",\"x\":10,\"y\":0,\"width\":8,\"height\":8}]}",
                     "{\"sprites\":[{\"name\":\"a\",\"x\":0,\"y\":0,\"width\":8,\"height\":8,\"border\":[5,0,5,0]}]}",
                 })
            Assert.Throws<System.FormatException>(() => UIAtlas.ParseSpriteList(bad, 16, 16));
    }

    private static void AssertNear(Vector2 expected, Vector2 actual) =>
        Assert.True((expected - actual).magnitude < 1e-4f, "expected " + expected + " got " + actual);
}
