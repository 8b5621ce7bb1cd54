/*
 * Checks how UILabel wraps, sizes, fills and caches its text, with widths that follow from a
 * fixed-metrics font. Label builds a label on the font of the current test, and reading
 * processedText, printedSize or finalFontSize gives the result for the settings at that moment.
 * Several tests read once, change a setting and read again, which shows whether a stored result is
 * dropped when it has to be. Others call OnFill and look at the vertices and colours, or clear
 * mChanged to see what marks the label for a new fill. The engine is static, so it is reset before
 * and after every test.
 */
using System;
using System.Collections.Generic;
using System.Text;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>Labels with the fixed-metrics font: at size 20 a narrow character is 10 wide, a wide one 20, lines 20 apart.</summary>
[Collection(TesselCollection.Name)]
public sealed class UILabelTests : IDisposable
{
    /// <summary>
    /// New for every test, so the glyphs it holds are only those the test itself asked for.
    /// </summary>
    private readonly FixedMetricsFont font = new("Fixed", 20);

    public UILabelTests() => Engine.Reset();

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// Encoding is left at the label's default, which reads symbols such as [url=...]; the text is
    /// set last, when font, size and overflow are known.
    /// </summary>
    private UILabel Label(string text, int width, int height, UILabel.Overflow overflow, UIWidget.Pivot pivot = UIWidget.Pivot.TopLeft)
    {
        var go = new GameObject("Label");
        UILabel label = go.AddComponent<UILabel>();
        label.trueTypeFont = font;
        label.fontSize = 20;
        label.pivot = pivot;
        label.overflowMethod = overflow;
        label.SetDimensions(width, height);
        label.text = text;
        return label;
    }

    /// <summary>
    /// Clamping 60 × 40 breaks after "aaa", since "aaa bbb" needs 70, and drops "ccc" for want of a
    /// third line. Shrinking uses half the size, rounded down, as the narrow advance: at 13 ten
    /// characters take 10 × 6 = 60, at 14 they would take 70. In the 30 high label size 15 gives
    /// two lines of 15, with 8 × 7 = 56 on the first.
    /// </summary>
    [Theory]
    // overflow, width, height, text, processed text, printed size, final size, widget size after
    [InlineData(UILabel.Overflow.ClampContent, 60, 40, "aaa bbb ccc", "aaa\nbbb", 30, 40, 20, 60, 40)]
    [InlineData(UILabel.Overflow.ResizeHeight, 80, 20, "aaa bbb ccc", "aaa bbb\nccc", 70, 40, 20, 80, 40)]
    [InlineData(UILabel.Overflow.ResizeFreely, 10, 10, "hello world", "hello world", 110, 20, 20, 110, 20)]
    [InlineData(UILabel.Overflow.ShrinkContent, 60, 20, "abcdefghij", "abcdefghij", 60, 13, 13, 60, 20)]
    [InlineData(UILabel.Overflow.ShrinkContent, 60, 30, "abcdefghij", "abcdefgh\nij", 56, 30, 15, 60, 30)]
    [InlineData(UILabel.Overflow.ShrinkContent, 100, 40, "你好世界", "你好世界", 80, 20, 20, 100, 40)]
    public void Overflow_methods_wrap_clamp_resize_or_shrink(UILabel.Overflow overflow, int width, int height, string text,
        string processed, float printedW, float printedH, int finalSize, int widthAfter, int heightAfter)
    {
        UILabel label = Label(text, width, height, overflow);
        Assert.Equal(processed, label.processedText);
        Assert.Equal(new Vector2(printedW, printedH), label.printedSize);
        Assert.Equal(finalSize, label.finalFontSize);
        Assert.Equal((widthAfter, heightAfter), (label.width, label.height));
    }

    [Fact]
    public void Shrinking_from_the_largest_size_finds_the_size_that_fits_trying_a_handful_of_sizes()
    {
        UILabel label = Label("abcdefghij", 60, 20, UILabel.Overflow.ShrinkContent);

        // The first size tried is far too large, so the search has to cover the whole range down
        // to 13.
        label.fontSize = 256;

        Assert.Equal(13, label.finalFontSize);
        Assert.Equal("abcdefghij", label.processedText);
        // The sizes are tried by halving the range (256, 128, 64, 32, 16, 8, 12, 14, 13): the font never made
        // glyphs at the sizes between, as it would trying one size after another.
        Assert.False(font.GetCharacterInfo('a', out _, 17, FontStyle.Normal));
    }

    [Fact]
    public void Resizing_freely_wraps_at_the_overflow_width()
    {
        UILabel label = Label("aaa bbb ccc", 10, 10, UILabel.Overflow.ResizeFreely);
        // "aaa bbb" is 70 wide and fits in 75, but the full text needs 110. The widget then takes
        // the printed size, not the overflow width.
        label.overflowWidth = 75;
        Assert.Equal("aaa bbb\nccc", label.processedText);
        Assert.Equal((70, 40), (label.width, label.height));
    }

    [Fact]
    public void Max_line_count_clamps_the_lines()
    {
        // Two words need 50 of the 30 units, so every word gets a line. The height of 200 has room
        // for all four, which leaves maxLineCount as the only limit.
        UILabel label = Label("aa bb cc dd", 30, 200, UILabel.Overflow.ClampContent);
        label.maxLineCount = 2;
        Assert.Equal("aa\nbb", label.processedText);
    }

    [Fact]
    public void Fill_places_the_text_in_the_widget_rectangle_by_its_pivot()
    {
        UILabel label = Label("ab", 100, 40, UILabel.Overflow.ClampContent, UIWidget.Pivot.Center);
        var verts = new List<Vector3>();
        label.OnFill(verts, new List<Vector2>(), new List<Color>());
        // Centre pivot: the rectangle spans -50..50 × -20..20, the line is centred both ways.
        Assert.Equal(8, verts.Count);
        // Every character adds four vertices. The text is 20 × 20 around the centre, so index 0 is
        // the lower left corner of "a" and index 6 the upper right corner of "b".
        Assert.Equal(new Vector3(-10, -10), verts[0]);
        Assert.Equal(new Vector3(10, 10), verts[6]);
    }

    /// <summary>
    /// The copies include the text itself: a shadow adds one, the outlines four and eight.
    /// </summary>
    [Theory]
    [InlineData(UILabel.Effect.None, 1)]
    [InlineData(UILabel.Effect.Shadow, 2)]
    [InlineData(UILabel.Effect.Outline, 5)]
    [InlineData(UILabel.Effect.Outline8, 9)]
    public void Effects_add_copies_underneath_in_the_effect_colour(UILabel.Effect effect, int copies)
    {
        UILabel label = Label("a", 100, 20, UILabel.Overflow.ClampContent);
        label.effectStyle = effect;
        label.effectColor = Color.blue;
        label.color = Color.red;
        var verts = new List<Vector3>();
        var cols = new List<Color>();
        label.OnFill(verts, new List<Vector2>(), cols);
        Assert.Equal(4 * copies, verts.Count);
        // The text comes last in the lists and so lies over its effect copies.
        Assert.Equal(Color.red, cols[^1]);
        if (copies > 1)
        {
            Assert.Equal(Color.blue, cols[0]);
            // The plain text would start at (0, -20); the first copy is shifted by one unit right
            // and one down.
            Assert.Equal(new Vector3(1, -21), verts[0]);
        }
    }

    [Fact]
    public void Links_are_found_under_their_characters_only()
    {
        UILabel label = Label("go [url=home]here[/url] now", 1000, 20, UILabel.Overflow.ClampContent);
        // "go " is 3 characters (30 wide), then the link text "here" from x = 30 to 70.
        Assert.Equal("home", label.GetUrlAtPosition(new Vector2(45, -10)));
        Assert.Null(label.GetUrlAtPosition(new Vector2(15, -10)));
        Assert.Null(label.GetUrlAtPosition(new Vector2(85, -10)));
        // The index counts the raw text, symbols included: 3 for "go ", 10 for the url symbol and
        // 1 because x = 45 lies on the second character of "here", 3 + 10 + 1 = 14.
        Assert.Equal(3 + "[url=home]".Length + 1, label.GetCharacterIndexAtPosition(new Vector2(45, -10), true));
        // An index outside the text gives null and does not throw.
        Assert.Null(label.GetUrlAtCharacterIndex(-1));
    }

    [Fact]
    public void Changing_the_text_or_size_processes_again()
    {
        UILabel label = Label("aaa bbb", 100, 20, UILabel.Overflow.ClampContent);
        Assert.Equal("aaa bbb", label.processedText);
        // At width 40 "bbb" would need a second line, and the height of 20 has room for one only.
        label.width = 40;
        Assert.Equal("aaa", label.processedText);
        label.text = "c";
        Assert.Equal("c", label.processedText);
        // A null text is stored as the empty string, so readers of text get no null.
        label.text = null!;
        Assert.Equal(string.Empty, label.text);
    }

    [Theory]
    // What changes after the label was processed once, and what it reads afterwards. Unchanged text and settings
    // reuse the last result, so each setting the result depends on must show through.
    [InlineData("nothing", UILabel.Overflow.ClampContent, "aaa bbb\nccc", 70, 40, 100, 60)]
    [InlineData("colour", UILabel.Overflow.ClampContent, "aaa bbb\nccc", 70, 40, 100, 60)]
    [InlineData("text", UILabel.Overflow.ClampContent, "ccc", 30, 20, 100, 60)]
    [InlineData("text and back", UILabel.Overflow.ClampContent, "aaa bbb\nccc", 70, 40, 100, 60)]
    [InlineData("width", UILabel.Overflow.ClampContent, "aaa\nbbb\nccc", 30, 60, 40, 60)]
    [InlineData("height", UILabel.Overflow.ClampContent, "aaa bbb", 70, 20, 100, 20)]
    [InlineData("size", UILabel.Overflow.ClampContent, "aaa bbb ccc", 55, 10, 100, 60)]
    [InlineData("style", UILabel.Overflow.ClampContent, "aaa bbb\nccc", 77, 40, 100, 60)]
    [InlineData("max lines", UILabel.Overflow.ClampContent, "aaa bbb", 70, 20, 100, 60)]
    [InlineData("spacing x", UILabel.Overflow.ClampContent, "aaa bbb\nccc", 100, 40, 100, 60)]
    [InlineData("spacing y", UILabel.Overflow.ClampContent, "aaa bbb", 70, 20, 100, 60)]
    [InlineData("encoding", UILabel.Overflow.ClampContent, "[b]a[/b]", 80, 20, 100, 60)]
    [InlineData("overflow", UILabel.Overflow.ClampContent, "aaa bbb ccc", 110, 20, 110, 20)]
    [InlineData("width", UILabel.Overflow.ResizeFreely, "aaa bbb ccc", 110, 20, 110, 20)]
    [InlineData("height", UILabel.Overflow.ResizeHeight, "aaa bbb\nccc", 70, 40, 100, 40)]
    public void The_processed_text_follows_every_setting_it_depends_on(string change, UILabel.Overflow overflow,
        string processed, float printedW, float printedH, int widthAfter, int heightAfter)
    {
        UILabel label = Label("aaa bbb ccc", 100, 60, overflow);
        // Processes the label once, so the change below meets a stored result and not a fresh
        // label.
        _ = label.processedText;
        switch (change)
        {
            case "colour": label.color = Color.red; break;
            case "text": label.text = "ccc"; break;
            // The read in between stores the result for "x", which must not survive the return to
            // the first text.
            case "text and back": label.text = "x"; _ = label.processedText; label.text = "aaa bbb ccc"; break;
            // Clamped, 40 units hold one word a line, and three lines just fill the 60. When
            // resizing freely the label overrides the 40 with its printed width of 110.
            case "width": label.width = 40; break;
            case "height": label.height = 20; break;
            // At size 10 a character advances 5, so all eleven fit on one line of 55.
            case "size": label.fontSize = 10; break;
            // Bold makes every character one unit wider: 7 × 11 = 77.
            case "style": label.fontStyle = FontStyle.Bold; break;
            case "max lines": label.maxLineCount = 1; break;
            // Spacing counts between characters but not after the last: 7 × 10 + 6 × 5 = 100,
            // which still fits the width of 100.
            case "spacing x": label.spacingX = 5; break;
            // Two lines would need 20 + 30 + 20 = 70 of the 60 units, so only the first is kept.
            case "spacing y": label.spacingY = 30; break;
            // First processed as a bold "a"; with encoding off the eight characters print as
            // written, 80 wide.
            case "encoding": label.text = "[b]a[/b]"; _ = label.processedText; label.supportEncoding = false; break;
            case "overflow": label.overflowMethod = UILabel.Overflow.ResizeFreely; break;
        }
        Assert.Equal(processed, label.processedText);
        Assert.Equal(new Vector2(printedW, printedH), label.printedSize);
        // The widget's own size changes only under the overflow methods that resize it.
        Assert.Equal((widthAfter, heightAfter), (label.width, label.height));
    }

    [Fact]
    public void A_text_set_from_a_scene_file_or_as_characters_is_the_text_read_printed_and_copied()
    {
        using var folder = new Nimbo.TestSupport.TempFolder();
        // One label gets its text through the field mText and the other through the property text;
        // both must end up as the same kind of text.
        folder.Write("scenes/Labels.json", Encoding.UTF8.GetBytes("""
            { "version": 1, "objects": [
                { "name": "ByField", "components": [ { "type": "UILabel", "fields": { "mText": "aaa bbb", "width": 100, "height": 20 } } ] },
                { "name": "ByProperty", "components": [ { "type": "UILabel", "fields": { "text": "命中 Hits: 0", "width": 200, "height": 20 } } ] } ] }
            """));
        NimboEngine.SceneManagement.SceneManager.SceneFolder = folder["scenes"];
        NimboEngine.SceneManagement.SceneManager.LoadScene("Labels");
        UILabel byField = GameObject.Find("ByField")!.GetComponent<UILabel>()!;
        UILabel byProperty = GameObject.Find("ByProperty")!.GetComponent<UILabel>()!;
        // The scene names no font, so it is given here, before anything is measured.
        byField.trueTypeFont = byProperty.trueTypeFont = font;
        Assert.Equal(("aaa bbb", "aaa bbb"), (byField.text, byField.processedText));
        // The scene sets no font size either, and the result shows size 16: two wide characters of
        // 16 and eight narrow ones of 8 make 96.
        Assert.Equal(("命中 Hits: 0", new Vector2(96, 16)), (byProperty.text, byProperty.printedSize));

        // Characters set and never read as a string: a copy carries them, and each label goes on with its own.
        byField.SetText("ccc ddd".AsSpan());
        byProperty.SetText("命中 Hits: 1".AsSpan());
        // Copied before the text was read as a string, so the characters themselves have to be
        // carried over.
        var copy = (GameObject)NimboEngine.Object.Instantiate(byProperty.gameObject);
        UILabel copied = copy.GetComponent<UILabel>()!;
        // Changes the source after the copy; the copy must still read "Hits: 1", which fails if
        // both share one buffer.
        byProperty.SetText("命中 Hits: 2".AsSpan());
        Assert.Equal(("命中 Hits: 1", new Vector2(96, 16)), (copied.text, copied.printedSize));
        Assert.Equal(("命中 Hits: 2", "命中 Hits: 2"), (byProperty.text, byProperty.processedText));
        Assert.Equal(("ccc ddd", "ccc ddd"), (byField.text, byField.processedText));

        // A string of the same text as the characters set changes nothing and becomes the text read.
        string same = new('c', 3);
        _ = byField.printedSize;
        // Cleared by hand after processing, so a true value later comes from the call just before
        // it.
        byField.mChanged = false;
        byField.SetText("ccc".AsSpan());
        Assert.True(byField.mChanged);
        byField.mChanged = false;
        byField.text = same;
        Assert.False(byField.mChanged);
        Assert.Same(same, byField.text);
        // Setting equal characters over a string is no change either, so nothing is processed
        // again.
        byField.SetText(same.AsSpan());
        Assert.False(byField.mChanged);
    }

    [Fact]
    public void A_rebuilt_font_texture_makes_the_label_fill_again()
    {
        UILabel label = Label("你好", 100, 20, UILabel.Overflow.ClampContent);
        // Filling makes the label use glyphs from the font's texture; clearing mChanged then
        // leaves it like a label that is already drawn.
        label.OnFill(new List<Vector3>(), new List<Vector2>(), new List<Color>());
        label.mChanged = false;

        var many = new StringBuilder();
        for (int i = 0; i < 300; i++)
            many.Append((char)(0x4E00 + i));
        int before = font.mainTexture.width * font.mainTexture.height;
        // 300 different characters at size 48 need more room than the texture has and force it to
        // grow.
        font.RequestCharactersInTexture(many.ToString(), 48);

        // Checked first, so that the changed flag below is known to follow a real rebuild. Glyphs
        // can move in a new texture, and the label's old texture coordinates would no longer
        // match.
        Assert.True(font.mainTexture.width * font.mainTexture.height > before);
        Assert.True(label.mChanged);
    }
}
