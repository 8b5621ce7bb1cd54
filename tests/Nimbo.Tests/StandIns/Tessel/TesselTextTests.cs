/*
 * Checks the text printer: parsing and stripping bracket symbols, colour encoding, measuring,
 * wrapping, producing quads, and finding characters by position. TesselText keeps its settings in
 * static fields, so the constructor resets them through Settings before each test, and a test then
 * changes what it needs. The fixed-metrics font makes expected sizes plain arithmetic: 10 for a
 * narrow character, 20 for a wide one, and 20 for a line. The y axis points up, so lines go down
 * from 0 into negative values.
 */
using System.Collections.Generic;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>The printer with the fixed-metrics font: at size 20 a narrow character advances 10, a wide one 20.</summary>
[Collection(TesselCollection.Name)]
public class TesselTextTests
{
    /// <summary>
    /// xUnit builds the class anew for each test case, so settings changed by one case do not reach
    /// the next.
    /// </summary>
    public TesselTextTests() => Settings();

    /// <summary>
    /// The default region of a million units is far larger than the test strings need, so wrapping
    /// stays out of the way unless a test passes a size.
    /// </summary>
    internal static void Settings(int size = 20, int regionWidth = 1000000, int regionHeight = 1000000, bool encoding = true)
    {
        TesselText.dynamicFont = new FixedMetricsFont("Fixed", size);
        TesselText.fontSize = size;
        TesselText.fontScale = 1f;
        TesselText.pixelDensity = 1f;
        TesselText.fontStyle = FontStyle.Normal;
        TesselText.alignment = TesselText.Alignment.Left;
        TesselText.tint = Color.white;
        TesselText.rectWidth = regionWidth;
        TesselText.rectHeight = regionHeight;
        TesselText.regionWidth = regionWidth;
        TesselText.regionHeight = regionHeight;
        TesselText.maxLines = 0;
        TesselText.gradient = false;
        TesselText.encoding = encoding;
        TesselText.spacingX = 0;
        TesselText.spacingY = 0;
        TesselText.premultiply = false;
        // Update has to follow the assignments so that the printer works from the new values; the
        // spacing test calls it again for the same reason.
        TesselText.Update();
    }

    /// <summary>
    /// The index after a parsed symbol is the place just past its closing bracket, 8 for
    /// "[ff8000]". A symbol that is unknown, unclosed or not at the index leaves it at 0.
    /// </summary>
    public static IEnumerable<object[]> Symbols() => new[]
    {
        // text, parsed, index after, what changed
        new object[] { "[b]x", true, 3, "bold" },
        new object[] { "[i]", true, 3, "italic" },
        new object[] { "[u]", true, 3, "underline" },
        new object[] { "[s]", true, 3, "strike" },
        new object[] { "[c]", true, 3, "ignoreColor" },
        new object[] { "[/b]", true, 4, "" },
        new object[] { "[sub]", true, 5, "sub=1" },
        new object[] { "[sup]", true, 5, "sub=2" },
        new object[] { "[/sub]", true, 6, "" },
        new object[] { "[/url]", true, 6, "" },
        // A link target ends at the first closing bracket.
        new object[] { "[url=http://a/b?c=[1]]x", true, 21, "" },
        new object[] { "[-]", true, 3, "pop" },
        new object[] { "[80]", true, 4, "alpha" },
        new object[] { "[ff8000]", true, 8, "color" },
        new object[] { "[FF800040]", true, 10, "color32" },
        new object[] { "[ff80zz]", false, 0, "" },
        new object[] { "[x]", false, 0, "" },
        new object[] { "[b", false, 0, "" },
        new object[] { "[url=nowhere", false, 0, "" },
        new object[] { "b]", false, 0, "" },
        new object[] { "[sub", false, 0, "" },
    };

    [Theory]
    [MemberData(nameof(Symbols))]
    public void Symbols_parse_by_the_table(string text, bool parsed, int after, string change)
    {
        // Two colours let a pop be seen, and the half-transparent blue on top shows which parts a
        // new colour takes over from the one in force.
        var colors = new List<Color> { Color.white, new Color(0, 0, 1, 0.5f) };
        int index = 0, sub = 0;
        bool bold = false, italic = false, underline = false, strike = false, ignoreColor = false;
        // A closing tag can be seen to work only if its state is on beforehand; the checks below
        // then expect it to be off.
        if (text.StartsWith("[/b]"))
            bold = true;
        if (text.StartsWith("[/sub]"))
            sub = 1;

        Assert.Equal(parsed, TesselText.ParseSymbol(text, ref index, colors, false, ref sub, ref bold, ref italic, ref underline, ref strike, ref ignoreColor));
        // The index must stay put on failure, so that a caller can print the bracket as ordinary
        // text.
        Assert.Equal(after, index);
        Assert.Equal(change == "bold", bold);
        Assert.Equal(change == "italic", italic);
        Assert.Equal(change == "underline", underline);
        Assert.Equal(change == "strike", strike);
        Assert.Equal(change == "ignoreColor", ignoreColor);
        Assert.Equal(change switch { "sub=1" => 1, "sub=2" => 2, _ => 0 }, sub);
        switch (change)
        {
            case "pop":
                Assert.Single(colors);
                break;
            case "alpha":
                Assert.Equal(3, colors.Count);
                // Hex 80 is 128, so the alpha becomes 128 / 255, while the red, green and blue
                // come from the blue on top.
                Assert.Equal(new Color(0, 0, 1, 128 / 255f), colors[2]);
                break;
            case "color":
                // A colour without alpha keeps the alpha in force.
                Assert.Equal(new Color(1, 128 / 255f, 0, 0.5f), colors[2]);
                break;
            case "color32":
                Assert.Equal(new Color(1, 128 / 255f, 0, 64 / 255f), colors[2]);
                break;
            default:
                // Style, link and failed symbols must leave the colour list as it was.
                Assert.Equal(2, colors.Count);
                break;
        }
    }

    [Fact]
    public void The_last_colour_is_never_popped()
    {
        var colors = new List<Color> { Color.white };
        int index = 0;
        // This overload takes just the text and index: it recognises the symbol without a colour
        // list.
        Assert.True(TesselText.ParseSymbol("[-]", ref index));
        int sub = 0;
        bool b = false, i = false, u = false, s = false, c = false;
        // The first parse moved the index to 3, past the symbol, so it goes back to the start.
        index = 0;
        TesselText.ParseSymbol("[-]", ref index, colors, false, ref sub, ref b, ref i, ref u, ref s, ref c);
        Assert.Single(colors);
    }

    /// <summary>
    /// Text in brackets that does not parse as a symbol stays, and so does an unclosed "[b".
    /// </summary>
    [Theory]
    [InlineData("[ff0000]red[-] and [b]bold[/b]", "red and bold")]
    [InlineData("[url=x]link[/url]", "link")]
    [InlineData("[not a symbol] [b", "[not a symbol] [b")]
    [InlineData("a[sub]2[/sub] [80]half", "a2 half")]
    [InlineData("", "")]
    public void Stripping_removes_symbols_only(string text, string stripped)
    {
        Assert.Equal(stripped, TesselText.StripSymbols(text));
    }

    [Fact]
    public void Colours_encode_as_hex_and_read_back()
    {
        var c = new Color(1f, 0.5f, 0.25f, 0.75f);
        // Channels round to the nearest byte: 0.5 × 255 = 127.5 becomes 128, hex 80, and 0.25 ×
        // 255 = 63.75 becomes 64, hex 40.
        Assert.Equal("FF8040", TesselText.EncodeColor(c));
        Assert.Equal("FF8040BF", TesselText.EncodeColor32(c));
        Assert.Equal("[FF8040]hi[-]", TesselText.EncodeColor("hi", c));
        Assert.Equal("BF", TesselText.EncodeAlpha(0.75f));
        Color back = TesselText.ParseColor32("FF8040BF", 0);
        // Compared as bytes, since rounding to hex loses precision: 0.5 comes back as 128 / 255,
        // about 0.502.
        Assert.Equal((Color32)c, (Color32)back);
    }

    /// <summary>
    /// The newline that ends "a\n" opens a second, empty line, which counts towards the height: 2 ×
    /// 20 = 40. Colour symbols add no width.
    /// </summary>
    [Theory]
    [InlineData("Hello", 50, 20)]
    [InlineData("Hi\nThere", 50, 40)]
    [InlineData("你好", 40, 20)]
    [InlineData("[ff0000]ab[-]", 20, 20)]
    [InlineData("a\n", 10, 40)]
    public void Printed_size_is_the_widest_line_by_the_lines(string text, float width, float height)
    {
        Assert.Equal(new Vector2(width, height), TesselText.CalculatePrintedSize(text));
    }

    [Fact]
    public void Spacing_goes_between_characters_and_lines_only()
    {
        TesselText.spacingX = 2;
        TesselText.spacingY = 4;
        TesselText.Update();
        // Three characters have two gaps, 3 × 10 + 2 × 2 = 34, and two lines have one, 2 × 20 + 4
        // = 44.
        Assert.Equal(new Vector2(34, 44), TesselText.CalculatePrintedSize("abc\nd"));
    }

    /// <summary>
    /// A comma may not start a line: at width 40 "你好" would fit, but the comma would not, so 好
    /// moves down with it. "ab你好" needs 60, so it fits whole in 60 and breaks between the wide
    /// characters in 50. At height 19 not even one 20-high line fits, and the result is empty.
    /// Spaces at a break are dropped, and symbols take no width.
    /// </summary>
    [Theory]
    // region width, region height, max lines, text, expected, fits
    [InlineData(60, 1000, 0, "hello world", "hello\nworld", true)]
    [InlineData(60, 1000, 0, "abcdefghij", "abcdef\nghij", true)]
    [InlineData(60, 1000, 0, "ab abcdefghij", "ab\nabcdef\nghij", true)]
    [InlineData(60, 1000, 0, "你好世界", "你好世\n界", true)]
    [InlineData(40, 1000, 0, "你好，世界", "你\n好，\n世界", true)]
    [InlineData(40, 1000, 0, "（你好", "（你\n好", true)]
    [InlineData(60, 1000, 0, "ab你好", "ab你好", true)]
    [InlineData(50, 1000, 0, "ab你好", "ab你\n好", true)]
    [InlineData(30, 40, 0, "aaa bbb ccc", "aaa\nbbb", false)]
    [InlineData(30, 1000, 1, "aaa bbb", "aaa", false)]
    [InlineData(30, 19, 0, "a", "", false)]
    [InlineData(60, 1000, 0, "[ff0000]hello world[-]", "[ff0000]hello\nworld[-]", true)]
    [InlineData(100, 1000, 0, "one\ntwo", "one\ntwo", true)]
    [InlineData(40, 1000, 0, "ab  cd", "ab\ncd", true)]
    public void Wrapping_breaks_at_spaces_and_around_wide_characters(int width, int height, int maxLines, string text, string expected, bool fits)
    {
        Settings(20, width, height);
        // Set after Settings, which puts maxLines back to 0, meaning no limit.
        TesselText.maxLines = maxLines;
        Assert.Equal(fits, TesselText.WrapText(text, out string wrapped));
        Assert.Equal(expected, wrapped);
    }

    [Fact]
    public void Keeping_the_character_count_turns_the_breaking_space_into_the_newline()
    {
        Settings(20, 40);
        // With the last argument true no character is dropped: the first space stays at the end of
        // its line and the second becomes the newline, so indices into the text remain valid.
        Assert.True(TesselText.WrapText("ab  cd", out string wrapped, true));
        Assert.Equal(6, wrapped.Length);
        Assert.Equal("ab \ncd", wrapped);
    }

    [Fact]
    public void Print_makes_one_quad_per_visible_character_on_its_line()
    {
        var verts = new List<Vector3>();
        var uvs = new List<Vector2>();
        var cols = new List<Color>();
        // The space advances by 10 but makes no quad, so b starts at x = 20 and three visible
        // characters give 12 vertices.
        TesselText.Print("A [ff0000]b\n你", verts, uvs, cols);

        Assert.Equal(12, verts.Count);
        Assert.Equal(12, uvs.Count);
        // bottom-left, top-left, top-right, bottom-right
        Assert.Equal(new[] { new Vector3(0, -20), new Vector3(0, 0), new Vector3(10, 0), new Vector3(10, -20) }, verts.GetRange(0, 4));
        Assert.Equal(new Vector3(20, -20), verts[4]);
        // The wide character starts the second line and is twice as wide.
        Assert.Equal(new Vector3(0, -40), verts[8]);
        Assert.Equal(new Vector3(20, -20), verts[10]);
        Assert.Equal(Color.white, cols[0]);
        Assert.Equal(Color.red, cols[4]);
        // The colour carries on over the line break, as nothing has popped it.
        Assert.Equal(Color.red, cols[8]);
    }

    [Theory]
    [InlineData(TesselText.Alignment.Left, 0)]
    [InlineData(TesselText.Alignment.Center, 40)]
    [InlineData(TesselText.Alignment.Right, 80)]
    public void Lines_align_within_the_rectangle(TesselText.Alignment alignment, float left)
    {
        // "ab" is 20 wide in a rectangle of 100, so 80 is left over: none of it goes before the
        // text on the left, half when centred, and the whole when right-aligned.
        Settings(20, 100);
        // Has to come after Settings, which resets the alignment to the left.
        TesselText.alignment = alignment;
        var verts = new List<Vector3>();
        TesselText.Print("ab", verts, new List<Vector2>(), new List<Color>());
        Assert.Equal(left, verts[0].x);
    }

    [Fact]
    public void Underline_and_strike_add_a_bar_under_each_character()
    {
        var verts = new List<Vector3>();
        TesselText.Print("[u]ab[/u]c[s]d", verts, new List<Vector2>(), new List<Color>());
        // Four characters plus bars for a, b and d; c has neither style. Seven quads make 28
        // vertices.
        Assert.Equal((4 + 3) * 4, verts.Count);
    }

    [Fact]
    public void Symbols_print_literally_without_encoding()
    {
        TesselText.encoding = false;
        // Without encoding the three characters of "[b]" are measured as text, 3 × 10.
        Assert.Equal(new Vector2(30, 20), TesselText.CalculatePrintedSize("[b]"));
    }

    [Fact]
    public void Character_positions_find_the_character_under_a_point()
    {
        var verts = new List<Vector3>();
        var indices = new List<int>();
        TesselText.PrintExactCharacterPositions("ab\n[b]cd", verts, indices);
        // Indices refer to the source text, so the newline at 2 and the symbol at 3 to 5 are
        // skipped and c is 6.
        Assert.Equal(new[] { 0, 1, 6, 7 }, indices);
        Assert.Equal(1, TesselText.GetExactCharacterIndex(verts, indices, new Vector2(15, -10)));
        // The point lies on the second line, y from -20 to -40, between x = 10 and 20, which is d.
        Assert.Equal(7, TesselText.GetExactCharacterIndex(verts, indices, new Vector2(12, -30)));
        // The first line ends at x = 20; the exact search gives -1 for a point outside the
        // characters instead of taking the nearest.
        Assert.Equal(-1, TesselText.GetExactCharacterIndex(verts, indices, new Vector2(25, -10)));

        // The lists are emptied first so that positions from the exact pass do not mix with the
        // approximate ones.
        verts.Clear();
        indices.Clear();
        TesselText.PrintApproximateCharacterPositions("ab", verts, indices);
        // The approximate search settles on the nearest place: right of the text that is 2, the
        // position after the last character, and left of it 0.
        Assert.Equal(2, TesselText.GetApproximateCharacterIndex(verts, indices, new Vector2(30, -10)));
        Assert.Equal(0, TesselText.GetApproximateCharacterIndex(verts, indices, new Vector2(-5, -10)));
    }
}
