/*
 * Checks how Tessel measures and parses text and how chat text is split into lines with spans,
 * using exact widths from a fixed-metrics font. xUnit makes a new instance for every test, so the
 * constructor resets the static engine, printer settings and space width beforehand, and Dispose
 * resets the engine afterwards. The shared collection keeps its test classes from running in
 * parallel over that static state. Printer tests call TesselText under those settings, while chat
 * tests pass a label from ChatLabel to AudioHelper.ComputeLine and compare the lines and spans it
 * returns.
 */
using System.Linq;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.StandIns.Tessel;

/// <summary>
/// The printer's switch and at-marker symbols, the printed end position, the limited clock, and the chat line
/// layout. The fixed-metrics font at size 20: a Latin character or space advances 10, a wide one 20.
/// </summary>
[Collection(TesselCollection.Name)]
public sealed class TextAndChatTests : System.IDisposable
{
    public TextAndChatTests()
    {
        Engine.Reset();
        TesselTextTests.Settings();
        // ComputeLine leaves its measured space width in this static field, so starting from zero
        // shows that a later 10 came from the test's own call.
        AudioHelper.OneSpaceSize = 0f;
    }

    public void Dispose() => Engine.Reset();

    /// <summary>
    /// The position is the lower right end of the last line, with y running down: two lines of 20
    /// end at -40, and "cd" ends at 20.
    /// </summary>
    [Theory]
    [InlineData("abc", 30f, -20f, false)]
    [InlineData("ab\ncd", 20f, -40f, true)]
    [InlineData("", 0f, 0f, false)]
    public void The_printed_end_is_the_end_of_the_last_line(string text, float x, float y, bool wrapped)
    {
        Vector2 v = TesselText.VxCalculatePrintedPosition(text, out bool w);
        Assert.Equal((x, y, wrapped), (v.x, v.y, w));
    }

    [Fact]
    public void A_long_line_wraps_at_the_region_width()
    {
        // Five characters fill the 50 units, so "fg" goes to a second line and ends at x = 20.
        TesselTextTests.Settings(regionWidth: 50);
        Vector2 v = TesselText.VxCalculatePrintedPosition("abcdefg", out bool w);
        Assert.Equal((20f, -40f, true), (v.x, v.y, w));
    }

    [Fact]
    public void Symbols_between_the_switches_print_as_written_and_stripping_removes_everything()
    {
        // The eight characters of "[b]x[/b]" count at 10 each, while the switches themselves add
        // no width.
        Assert.Equal(80f, TesselText.CalculatePrintedSize("[~][b]x[/b][/~]").x);
        Assert.Equal("x", TesselText.StripSymbols("[~][b]x[/b][/~][@pause]"));
    }

    [Theory]
    [InlineData("[@pause]hi", true, 8, "pause")]
    [InlineData("[@ab]", true, 5, "ab")]
    [InlineData("[@p]", false, 0, null)]
    [InlineData("[@]", false, 0, null)]
    public void At_markers_carry_a_name_of_two_or_more_characters(string text, bool parsed, int after, string? name)
    {
        int i = 0;
        Assert.Equal(parsed, TesselText.ParseSymbol(text, ref i, out string? at));
        Assert.Equal((after, name), (i, at));
    }

    [Fact]
    public void An_unclosed_at_marker_logs_and_prints_as_text()
    {
        using var logs = new LogCapture();
        int i = 0;
        Assert.False(TesselText.ParseSymbol("[@abc", ref i, out _));
        Assert.Contains((LogType.Error, "@格式无效！0, [@abc"), logs.Lines);
        // All five characters are measured as plain text, 5 × 10.
        Assert.Equal(50f, TesselText.CalculatePrintedSize("[@abc").x);
    }

    [Fact]
    public void The_limited_clock_advances_at_most_a_tenth_of_a_second_a_frame()
    {
        float start = RealTime.timeLimited;
        // The 3 s frame counts as 0.1 s and the next one in full, which makes 0.15 s in total.
        Engine.Step(3f);
        Assert.Equal(start + 0.1f, RealTime.timeLimited, 4);
        Engine.Step(0.05f);
        Assert.Equal(start + 0.15f, RealTime.timeLimited, 4);
    }

    [Fact]
    public void The_link_under_the_last_touch_is_reported_and_none_elsewhere()
    {
        UILabel label = ChatLabel(300);
        label.text = "[url=mail:7]link[/url] rest";
        // With a top-left pivot, x runs right and y down. "link" covers x from 0 to 40, so 15 hits
        // it and 75 falls in "rest"; y = -10 is the middle of the line.
        UICamera.lastWorldPosition = label.transform.TransformPoint(new Vector3(15f, -10f, 0f));
        Assert.Equal("mail:7", label.GetUrlContent());
        UICamera.lastWorldPosition = label.transform.TransformPoint(new Vector3(75f, -10f, 0f));
        Assert.Null(label.GetUrlContent());
    }

    private static UILabel ChatLabel(int width)
    {
        var go = new GameObject("measure");
        UILabel label = go.AddComponent<UILabel>();
        label.trueTypeFont = new FixedMetricsFont("Fixed", 20);
        label.fontSize = 20;
        label.pivot = UIWidget.Pivot.TopLeft;
        label.overflowMethod = UILabel.Overflow.ClampContent;
        // The width is the limit ComputeLine has to keep to, and the height holds one line at size
        // 20.
        label.SetDimensions(width, 20);
        label.supportEncoding = true;
        label.text = "786";
        return label;
    }

    private static string[] Lines(VxImageText[] lines) => lines.Select(l => l.line).ToArray();

    [Fact]
    public void An_emoji_markup_becomes_spaces_and_a_sprite_span_at_the_end_of_the_head()
    {
        // A markup reads width, name, type. Width 40 becomes four spaces of 10, and the span
        // starts at 30, after "Hi ".
        VxImageText[] lines = AudioHelper.ComputeLine(ChatLabel(300), "Hi #[40,smile,1]# there", "Ann");
        Assert.Equal(10f, AudioHelper.OneSpaceSize);
        Assert.Equal(new[] { "Hi      there" }, Lines(lines));
        VxSpan s = Assert.Single(lines[0].spans!);
        Assert.Equal((1, "smile", 40, 20, 30f), (s.type, s.sp_name, s.width, s.height, s.pos.x));
    }

    [Fact]
    public void A_name_markup_prints_the_name_and_measures_it()
    {
        // For type 0 the width comes from the printed name, three characters or 30, and not from
        // the 0 in the markup.
        VxImageText[] lines = AudioHelper.ComputeLine(ChatLabel(300), "#[0,Bob,0]#: hello", "Ann");
        Assert.Equal(new[] { "Bob: hello" }, Lines(lines));
        VxSpan s = lines[0].GetSpan(0);
        Assert.Equal((0, "Bob", 30, 0f), (s.type, s.sp_name, s.width, s.pos.x));
    }

    [Fact]
    public void A_markup_that_overflows_moves_to_the_next_line_behind_the_invisible_name()
    {
        // "abcdefgh " takes 90 of the 100 units, so a span 30 wide no longer fits on that line.
        VxImageText[] lines = AudioHelper.ComputeLine(ChatLabel(100), "abcdefgh #[30,star,1]#xyz", "N");
        string prefix = "[00000000]N：[-]";
        Assert.Equal(new[] { "abcdefgh ", prefix + "   xyz" }, Lines(lines));
        Assert.Equal(0, lines[0].SpanCount());
        // The invisible "N：" is 10 + 20 wide.
        Assert.Equal(30f, lines[1].GetSpan(0).pos.x);
    }

    [Fact]
    public void Long_text_is_cut_by_the_label_and_continues_after_the_prefix()
    {
        // The prefix takes 30 units of a continued line, and the 70 left hold "cccc" but not "cccc
        // dddd", hence three lines.
        VxImageText[] lines = AudioHelper.ComputeLine(ChatLabel(100), "aaaa bbbb cccc dddd", "N");
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("aaaa", lines[0].line);
        Assert.All(lines.Skip(1), l => Assert.StartsWith("[00000000]N：[-]", l.line));
        Assert.Contains("dddd", lines[^1].line);
    }

    /// <summary>
    /// A width that is no number, or a fourth field, leaves the markup in the line as plain text
    /// without a span. A null expected line stands for an empty result.
    /// </summary>
    [Theory]
    [InlineData("see #[30,star,1]#", "see    ", 1)]
    [InlineData("a #[abc,smile,1]# b", "a #[abc,smile,1]# b", 0)]
    [InlineData("a #[10,a,b,1]# b", "a #[10,a,b,1]# b", 0)]
    [InlineData("", null, 0)]
    public void Markups_at_the_end_unusable_markups_and_empty_text(string text, string? line, int spans)
    {
        VxImageText[] lines = AudioHelper.ComputeLine(ChatLabel(300), text, "N");
        if (line == null)
        {
            Assert.Empty(lines);
            return;
        }
        Assert.Equal(new[] { line }, Lines(lines));
        Assert.Equal(spans, lines[0].SpanCount());
    }

    [Fact]
    public void A_markup_wider_than_the_whole_line_does_not_loop_for_ever()
    {
        // A span of 500 fits no line of 60, so moving it on to a new line can't be repeated until
        // it fits; the test passes by returning at all.
        VxImageText[] lines = AudioHelper.ComputeLine(ChatLabel(60), "#[500,big,1]#", "N");
        Assert.NotEmpty(lines);
    }
}
