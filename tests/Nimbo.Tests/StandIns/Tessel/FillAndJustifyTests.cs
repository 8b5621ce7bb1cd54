/*
 * Checks the geometry of radially filled sprites and of justified text by measuring the vertices
 * they produce. The fill test asks a texture for its quads and has Covered turn them into an area
 * and a bounding box, so results do not depend on how the shape is split up. The text test wraps a
 * label's text and reads character edges from the vertex list. Neither steps the world: both call
 * the geometry code directly.
 */
using System.Collections.Generic;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>Radial fills sweep the sprite's area; justified lines spread over the label's width.</summary>
[Collection(TesselCollection.Name)]
public sealed class FillAndJustifyTests : System.IDisposable
{
    private readonly UiWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>Area and extent of the triangles the geometry's quads make (0-1-2 and 0-2-3).</summary>
    private static (float area, Vector2 min, Vector2 max) Covered(List<Vector3> v)
    {
        float area = 0f;
        var min = new Vector2(float.MaxValue, float.MaxValue);
        var max = new Vector2(float.MinValue, float.MinValue);
        // Half the cross product of two edges; the absolute value makes the winding order
        // irrelevant.
        static float Tri(Vector3 a, Vector3 b, Vector3 c) => System.Math.Abs((b.x - a.x) * (c.y - a.y) - (c.x - a.x) * (b.y - a.y)) * 0.5f;
        for (int i = 0; i + 3 < v.Count; i += 4)
            area += Tri(v[i], v[i + 1], v[i + 2]) + Tri(v[i], v[i + 2], v[i + 3]);
        foreach (Vector3 p in v)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (area, min, max);
    }

    /// <summary>
    /// The sprite spans -50 to 50 on both axes, 10000 in area. A full-circle sweep of 0.25 runs
    /// clockwise from twelve o'clock over the top right quadrant, 50 × 50 = 2500. Quarter circles
    /// turn about a corner and go by angle, not area: 0.25 of 90° is 22.5°, which rises 100 × tan
    /// 22.5° = 41.42 along the far side. That gives 100 × 41.42 / 2 = 2071 and a top edge at -50 +
    /// 41.42 = -8.58.
    /// </summary>
    [Theory]
    // direction, amount, inverted, area, bounding box of what shows
    [InlineData(UIBasicSprite.FillDirection.Radial360, 0.25f, false, 2500f, 0f, 0f, 50f, 50f)]
    [InlineData(UIBasicSprite.FillDirection.Radial360, 0.25f, true, 2500f, -50f, 0f, 0f, 50f)]
    [InlineData(UIBasicSprite.FillDirection.Radial360, 0.125f, false, 1250f, 0f, 0f, 50f, 50f)]
    [InlineData(UIBasicSprite.FillDirection.Radial360, 0.75f, false, 7500f, -50f, -50f, 50f, 50f)]
    [InlineData(UIBasicSprite.FillDirection.Radial180, 0.5f, false, 5000f, -50f, -50f, 0f, 50f)]
    [InlineData(UIBasicSprite.FillDirection.Radial90, 0.5f, false, 5000f, -50f, -50f, 50f, 50f)]
    // Inverted half and quarter circles sweep back from the other end: three o'clock.
    [InlineData(UIBasicSprite.FillDirection.Radial180, 0.5f, true, 5000f, 0f, -50f, 50f, 50f)]
    [InlineData(UIBasicSprite.FillDirection.Radial90, 0.25f, true, 2071.07f, -50f, -50f, 50f, -8.58f)]
    [InlineData(UIBasicSprite.FillDirection.Radial360, 1f, false, 10000f, -50f, -50f, 50f, 50f)]
    public void Radial_fills_cover_the_swept_share(UIBasicSprite.FillDirection dir, float amount, bool invert, float area,
        float x0, float y0, float x1, float y1)
    {
        UITexture tex = world.Add<UITexture>(0, 100, 100);
        tex.mainTexture = Texture2D.whiteTexture;
        tex.type = UIBasicSprite.Type.Filled;
        tex.fillDirection = dir;
        tex.fillAmount = amount;
        tex.invert = invert;
        var v = new List<Vector3>();
        tex.OnFill(v, new List<Vector2>(), new List<Color>());
        (float got, Vector2 min, Vector2 max) = Covered(v);
        Assert.Equal(area, got, 0);
        Assert.Equal(new[] { x0, y0, x1, y1 }, new[] { min.x, min.y, max.x, max.y }, (a, b) => System.Math.Abs(a - b) < 0.01f);
    }

    [Fact]
    public void Justified_lines_reach_the_right_edge_but_the_last_line_does_not()
    {
        UILabel label = world.Add<UILabel>(0, 100, 60);
        label.trueTypeFont = new FixedMetricsFont("Fixed", 20);
        label.fontSize = 20;
        label.rawPivot = UIWidget.Pivot.TopLeft;
        label.overflowMethod = UILabel.Overflow.ResizeHeight;
        label.alignment = TesselText.Alignment.Justified;
        label.text = "aaaaaaaa bbbb";
        // The first word takes 80 of the 100, and the second would bring it to 130, so the line
        // breaks at the space, which is dropped.
        Assert.Equal("aaaaaaaa\nbbbb", label.processedText);
        // Passes the label's font, size and alignment to the static TesselText, which the position
        // call below works from.
        label.UpdateTesselText();
        var verts = new List<Vector3>();
        var indices = new List<int>();
        TesselText.PrintExactCharacterPositions(label.processedText, verts, indices);
        // Eight characters 10 wide in 100: the 20 spare spread over seven gaps.
        Assert.Equal(100f, verts[7 * 4 + 2].x, 2);
        Assert.Equal(20f / 7f, verts[1 * 4].x - 10f, 2);
        // Index 11 is the last "b", as the line break takes up no vertices. Its right edge at 4 ×
        // 10 = 40 shows that the final line keeps its natural spacing.
        Assert.Equal(40f, verts[11 * 4 + 2].x, 2);
    }
}
