using System.Collections.Generic;
using System.Text;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>
/// A label filled late in a frame asks for glyphs that do not fit the font's texture: the rebuild moves the glyphs
/// of the labels filled before it, and those must still draw from where their glyphs now are in that same frame.
/// </summary>
[Collection(TesselCollection.Name)]
public sealed class LabelGlyphMoveTests : System.IDisposable
{
    private readonly UiWorld world = new();
    private readonly FixedMetricsFont font = new("Fixed", 20);

    public void Dispose() => world.Dispose();

    private UILabel Label(string text, int size, int depth, UIPanel panel)
    {
        UILabel label = world.Add<UILabel>(depth, 1200, 200, 0f, 0f, panel.gameObject);
        label.trueTypeFont = font;
        label.fontSize = size;
        label.overflowMethod = UILabel.Overflow.ClampContent;
        label.text = text;
        return label;
    }

    [Theory]
    // where the label that outgrows the texture is: later in the same panel, or in a panel drawn after
    [InlineData(false)]
    [InlineData(true)]
    public void Labels_filled_before_a_texture_rebuild_draw_their_glyphs_where_they_now_are(bool inPanelInFront)
    {
        UILabel first = Label("你好 ab", 20, 0, world.Panel);
        UiWorld.Step();
        int before = font.mainTexture.width;

        UIPanel later = world.Panel;
        if (inPanelInFront)
        {
            later = TesselTools.AddChild<UIPanel>(world.Root.gameObject);
            later.depth = 1;
        }
        var many = new StringBuilder();
        for (int i = 0; i < 300; i++)
            many.Append((char)(0x4E00 + i));
        // The first label is shown again in the same frame, so it fills before the one that outgrows the texture.
        first.text = "你好 abc";
        Label(many.ToString(), 48, 1, later);
        UiWorld.Step();
        Assert.True(font.mainTexture.width > before, "the texture did not grow");

        var expected = new List<Vector2>();
        first.OnFill(new List<Vector3>(), expected, new List<Color>());
        UIDrawCall dc = first.drawCall!;
        Assert.Same(first, dc.widgets[0]);
        Vector2[] drawn = dc.mesh!.uv;
        Assert.True(drawn.Length >= expected.Count, "the draw call holds " + drawn.Length + " of " + expected.Count + " corners");
        for (int i = 0; i < expected.Count; i++)
            Assert.True(expected[i] == drawn[i], "corner " + i + " drawn at " + drawn[i] + ", its glyph is at " + expected[i]);
    }
}
