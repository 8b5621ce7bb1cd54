/*
 * Checks labels that print with a glyph sheet instead of a dynamic font: measuring and wrapping,
 * the vertices and texture coordinates produced, redrawing without allocations, and loading sheets
 * from JSON. Sheet builds the small sheet whose numbers the expected values follow from, and Label
 * wires it through a UIFont to a label. Other tests place a label in a UiWorld and step frames to
 * see what the panel draws. Engine state is global, so it is reset before and after each test.
 */
using System;
using System.Collections.Generic;
using System.Text;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>
/// Labels printing with a glyph sheet drawn at size 10 (lines 12 apart, baseline 10 below a line's top) on a 64 × 16
/// texture: "a" advances 10 (an 8 × 12 glyph, 1 right of the pen and 2 below the line's top), "b" 6, a space 4.
/// </summary>
[Collection(TesselCollection.Name)]
public sealed class BitmapFontTests : IDisposable
{
    public BitmapFontTests() => Engine.Reset();

    public void Dispose()
    {
        Resources.Folder = null!;
        Engine.Reset();
    }

    /// <summary>
    /// Glyph arguments are x, y, width, height, offset right, offset down and advance. The capital
    /// X is absent, which lets tests use it as a missing character.
    /// </summary>
    internal static UIGlyphSheet Sheet()
    {
        var sheet = new UIGlyphSheet(new Texture2D(64, 16, TextureFormat.RGBA32, false), 10, 12, 10);
        sheet.Add('a', new UIGlyphSheet.Glyph(0, 0, 8, 12, 1, 2, 10));
        sheet.Add('b', new UIGlyphSheet.Glyph(8, 0, 4, 12, 1, 2, 6));
        sheet.Add(' ', new UIGlyphSheet.Glyph(0, 0, 0, 0, 0, 0, 4));
        sheet.Add('_', new UIGlyphSheet.Glyph(12, 0, 4, 2, 0, 11, 4));
        return sheet;
    }

    private static UILabel Label(string text, int size, int width, UILabel.Overflow overflow, UIGlyphSheet? sheet = null)
    {
        UIFont font = new GameObject("Font").AddComponent<UIFont>();
        font.glyphSheet = sheet ?? Sheet();
        UILabel label = new GameObject("Label").AddComponent<UILabel>();
        label.bitmapFont = font;
        label.fontSize = size;
        // With the top left corner as pivot, vertices count from the label's upper left: x grows
        // to the right and y runs negative downwards.
        label.pivot = UIWidget.Pivot.TopLeft;
        label.overflowMethod = overflow;
        label.SetDimensions(width, 200);
        label.text = text;
        return label;
    }

    /// <summary>
    /// "ab" is 10 + 6 = 16 wide at the sheet's size, doubles at size 20, and size 0 falls back to
    /// the sheet's own 10. "aa bb" needs 20 + 4 + 12 = 36, so at width 25 it breaks into two lines,
    /// the wider one 20; ResizeFreely ignores the width. Colour tags stay in the text but take no
    /// room, so "a" with its 10 is the widest line of the last case.
    /// </summary>
    [Theory]
    // text, font size, width, overflow, processed text, printed width, printed height
    [InlineData("ab", 10, 100, UILabel.Overflow.ResizeHeight, "ab", 16f, 12f)]
    [InlineData("ab", 20, 100, UILabel.Overflow.ResizeHeight, "ab", 32f, 24f)]
    [InlineData("ab", 0, 100, UILabel.Overflow.ResizeHeight, "ab", 16f, 12f)]
    [InlineData("aXb", 10, 100, UILabel.Overflow.ResizeHeight, "aXb", 16f, 12f)]
    [InlineData("aa bb", 10, 25, UILabel.Overflow.ResizeHeight, "aa\nbb", 20f, 24f)]
    [InlineData("aa bb", 10, 10, UILabel.Overflow.ResizeFreely, "aa bb", 36f, 12f)]
    [InlineData("a\n[ff0000]b[-]", 10, 100, UILabel.Overflow.ResizeHeight, "a\n[ff0000]b[-]", 10f, 24f)]
    public void Glyphs_come_from_the_sheet_scaled_by_the_font_size(string text, int size, int width, UILabel.Overflow overflow,
        string processed, float printedWidth, float printedHeight)
    {
        UILabel label = Label(text, size, width, overflow);
        Assert.Equal(processed, label.processedText);
        Assert.Equal(printedWidth, label.printedSize.x, 3);
        Assert.Equal(printedHeight, label.printedSize.y, 3);
    }

    [Fact]
    public void A_glyph_prints_where_the_sheet_puts_it_with_the_sheets_texture_and_the_labels_colours()
    {
        UILabel label = Label("aXa", 20, 100, UILabel.Overflow.ResizeHeight);
        label.color = Color.red;
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var cols = new List<Color>();
        label.OnFill(verts, uvs, cols);
        // The missing X draws nothing and takes no room: the second a starts 20 right of the first.
        Assert.Equal(8, verts.Count);
        // Size 20 doubles the sheet's numbers: left 1 × 2 = 2, right (1 + 8) × 2 = 18, top -2 × 2
        // = -4, bottom -(2 + 12) × 2 = -28. A quad starts at its bottom left corner, and its third
        // vertex is the top right.
        Assert.Equal(new Vector3(2f, -28f), verts[0]);
        Assert.Equal(new Vector3(18f, -4f), verts[2]);
        Assert.Equal(new Vector3(22f, -28f), verts[4]);
        // The sheet measures from the top and texture coordinates from the bottom: a glyph 12 high
        // at the top of 16 rows spans v from 1 - 12/16 = 0.25 to 1, and u ends at 8/64 = 0.125.
        Assert.Equal(new Vector2(0f, 0.25f), uvs[0]);
        Assert.Equal(new Vector2(0.125f, 1f), uvs[2]);
        Assert.All(cols, c => Assert.Equal(Color.red, c));
        Assert.Same(label.bitmapFont!.glyphSheet!.texture, label.mainTexture);
        Assert.Same(label.bitmapFont.glyphSheet.material, label.material);

        label.applyGradient = true;
        label.gradientTop = Color.white;
        label.gradientBottom = Color.black;
        label.effectStyle = UILabel.Effect.Shadow;
        verts.Clear();
        uvs.Clear();
        cols.Clear();
        label.OnFill(verts, uvs, cols);
        // Two visible glyphs make 8 vertices, and the shadow draws them a second time.
        Assert.Equal(16, verts.Count);
        // Neighbouring corners of the last quad differ in colour, which shows the gradient runs
        // across a sheet glyph.
        Assert.NotEqual(cols[^4], cols[^3]);
    }

    [Fact]
    public void A_laid_out_sheet_label_redrawn_every_frame_makes_no_garbage()
    {
        using var world = new UiWorld();
        UILabel label = world.Add<UILabel>(1, 200, 40);
        UIFont font = new GameObject("Font").AddComponent<UIFont>();
        font.glyphSheet = Sheet();
        label.bitmapFont = font;
        label.fontSize = 20;
        label.effectStyle = UILabel.Effect.Outline;
        label.text = "ab [ff0000]ba[-] X";
        void Frames()
        {
            for (int i = 0; i < 20; i++)
            {
                // A new colour each time forces a redraw. Twenty frames end on red and the next
                // run begins with white, so the change also holds across the two runs.
                label.color = i % 2 == 0 ? Color.white : Color.red;
                UiWorld.Step();
            }
        }
        // A warm-up run, so that one-time work such as JIT compilation and growing buffers is over
        // before counting starts. The counter covers this thread alone.
        Frames();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Makes sure something was drawn, since a label that printed nothing would pass the
        // allocation check as well.
        Assert.NotEmpty(world.Panel.drawCalls);
        Assert.Same(font.glyphSheet!.texture, world.Panel.drawCalls[0].mainTexture);
    }

    [Fact]
    public void A_sheet_label_prints_without_making_the_fallback_font()
    {
        // The fallback font is static and may exist from earlier work, so it is cleared to make
        // the final check speak for this label.
        UILabel.fallbackFont = null!;
        using var world = new UiWorld();
        UILabel label = world.Add<UILabel>(1, 200, 40);
        UIFont font = new GameObject("Font").AddComponent<UIFont>();
        font.glyphSheet = Sheet();
        label.bitmapFont = font;
        label.text = "ab";
        UiWorld.Step();

        Assert.NotEmpty(world.Panel.drawCalls);
        Assert.False(UILabel.HasFallbackFont);
    }

    [Fact]
    public void A_font_over_a_dynamic_font_keeps_printing_with_it_and_the_label_sees_the_sheets_size()
    {
        UILabel label = Label("ab", 0, 100, UILabel.Overflow.ResizeHeight);
        Assert.Equal(10, label.defaultFontSize);
        Assert.Null(label.trueTypeFont);
        var dynamic = new FixedMetricsFont("Fixed", 20);
        // The sheet stays assigned; the dynamic font takes precedence over it.
        label.bitmapFont!.dynamicFont = dynamic;
        label.bitmapFont.defaultSize = 20;
        label.text = "abc";
        Assert.Same(dynamic, label.trueTypeFont);
        // Three characters at 10 each. The sheet has no c and would give 16 at its own size or 32
        // at 20, so 30 comes from the dynamic font.
        Assert.Equal(30f, label.printedSize.x);
        Assert.NotSame(label.bitmapFont.glyphSheet!.texture, label.mainTexture);
    }

    [Fact]
    public void A_font_named_in_data_loads_its_sheet_and_a_broken_list_is_refused_whole()
    {
        using var folder = new TempFolder();
        folder.Write("ui/f.png", new Texture2D(32, 16, TextureFormat.RGBA32, false).EncodeToPNG());
        // The second character lies outside the basic plane and takes two UTF-16 units, yet it
        // counts as one character and is looked up by its code point, 0x20000.
        folder.Write("ui/f.json", Encoding.UTF8.GetBytes(
            "{\"size\":8,\"lineHeight\":9,\"base\":7,\"glyphs\":[{\"char\":\"1\",\"x\":0,\"y\":0,\"width\":5,\"height\":7,\"advance\":6},{\"char\":\"𠀀\",\"x\":5,\"y\":0,\"width\":8,\"height\":8,\"advance\":9}]}"));
        folder.Write("ui/bad.png", new Texture2D(32, 16, TextureFormat.RGBA32, false).EncodeToPNG());
        // The first glyph is valid, but the second spans x = 30 to 35 on a texture 32 wide. One
        // bad entry rejects the list, so glyphSheet stays null.
        folder.Write("ui/bad.json", Encoding.UTF8.GetBytes(
            "{\"size\":8,\"lineHeight\":9,\"base\":7,\"glyphs\":[{\"char\":\"1\",\"x\":0,\"y\":0,\"width\":5,\"height\":7,\"advance\":6},{\"char\":\"2\",\"x\":30,\"y\":0,\"width\":5,\"height\":7,\"advance\":6}]}"));
        Resources.Folder = folder.Path;

        var go = new GameObject("Font");
        // Kept inactive until resourcePath is set, since waking is what starts the load.
        go.SetActive(false);
        UIFont font = go.AddComponent<UIFont>();
        font.resourcePath = "ui/f";
        go.SetActive(true);
        Assert.Equal((8, 9, 7, 2), (font.defaultSize, font.glyphSheet!.lineHeight, font.glyphSheet.baseline, font.glyphSheet.count));
        Assert.True(font.glyphSheet.TryGet(0x20000, out UIGlyphSheet.Glyph wide));
        Assert.Equal(9, wide.Advance);

        using var logs = new LogCapture();
        UIFont other = new GameObject("Other").AddComponent<UIFont>();
        Assert.False(other.LoadFromResources("ui/bad"));
        Assert.False(other.LoadFromResources("ui/none"));
        Assert.Null(other.glyphSheet);
        Assert.Contains(logs.Lines, l => l.Type == LogType.Error && l.Text.Contains("malformed") && l.Text.Contains("\"2\" does not lie inside"));
        Assert.Contains(logs.Lines, l => l.Type == LogType.Error && l.Text.Contains("\"ui/none\""));
    }

    /// <summary>
    /// Each list breaks one rule and the message has to name it. Width and height may be left out:
    /// the "listed twice" case gets past its first glyph without them.
    /// </summary>
    [Theory]
    [InlineData("{\"lineHeight\":9,\"base\":7,\"glyphs\":[]}", "\"size\" is required")]
    [InlineData("{\"size\":0,\"lineHeight\":9,\"base\":7,\"glyphs\":[]}", "\"size\" must be a whole number of 1 or more")]
    [InlineData("{\"size\":8,\"lineHeight\":9,\"base\":7}", "\"glyphs\" must be a list")]
    [InlineData("{\"size\":8,\"lineHeight\":9,\"base\":7,\"glyphs\":[{\"char\":\"ab\",\"x\":0,\"y\":0,\"advance\":1}]}", "one character")]
    [InlineData("{\"size\":8,\"lineHeight\":9,\"base\":7,\"glyphs\":[{\"char\":\"a\",\"x\":0,\"y\":0,\"advance\":1},{\"char\":\"a\",\"x\":0,\"y\":0,\"advance\":1}]}", "listed twice")]
    [InlineData("{\"size\":8,\"lineHeight\":9,\"base\":7,\"glyphs\":[{\"char\":\"a\",\"x\":-1,\"y\":0,\"advance\":1}]}", "\"x\" must be a whole number of 0 or more")]
    [InlineData("not json", "not JSON")]
    public void Glyph_lists_that_break_a_rule_name_it(string json, string message)
    {
        var e = Assert.Throws<FormatException>(() => UIGlyphSheet.Parse(json, new Texture2D(32, 16, TextureFormat.RGBA32, false)));
        Assert.Contains(message, e.Message);
    }
}
