using NimboEngine;
using RuVev.Lua;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Widgets;

/// <summary>
/// Script class "UILabel": text, font and layout of a label, its printed size and the link under a touch. A
/// label draws this markup in its text (the label of a text input shows its text as typed, markup included):
/// <c>[rrggbb]</c> or <c>[rrggbbaa]</c> (hex digits) starts a colour and <c>[-]</c> goes back to the one before;
/// <c>[aa]</c> changes only the opacity; <c>[b]</c>, <c>[i]</c>, <c>[u]</c> and <c>[s]</c> start bold, italic,
/// underline and strike-through, <c>[/b]</c>, <c>[/i]</c>, <c>[/u]</c> and <c>[/s]</c> end them; <c>[sub]</c>
/// and <c>[sup]</c> print smaller below or above the line until <c>[/sub]</c> or <c>[/sup]</c>; <c>[c]</c> …
/// <c>[/c]</c> ignores the colour tags; <c>[url=target]</c> … <c>[/url]</c> marks a link, whose target
/// <c>GetUrlContent</c> gives; <c>[~]</c> … <c>[/~]</c> prints what lies between as written; <c>[@name]</c> prints
/// nothing and marks a place a typewriter effect stops at. The colours of the tags are multiplied by the label's
/// own colour, so on a white label they show as written. Anything else in brackets prints as written, and so do
/// angle-bracket tags such as <c>&lt;color=red&gt;</c>, which are markup of log lines, not of labels.
/// </summary>
[ScriptClass(typeof(UILabel))]
public static partial class UILabelProxy
{
    /// <summary>The text as it was set, markup included.</summary>
    [ScriptInstance] private static string? GetText(UILabel? label) => Live(label).text;

    /// <summary>
    /// Takes the text with its markup; the label lays it out again when it is next drawn or measured. Nil is refused;
    /// an empty string empties the label.
    /// </summary>
    [ScriptInstance]
    private static void SetText(UILabel? label, ScriptText text)
    {
        UILabel live = Live(label);
        // The text it holds, set again every frame by many a script, is told from the bytes without decoding them.
        if (!live.HasText(text.Bytes))
            SetNewText(live, text);
    }

    // Apart from the check above, which stays small enough to be inlined into the call's body.
    private static void SetNewText(UILabel label, ScriptText text)
    {
        using DecodedText chars = text.Decode();
        label.SetText(chars.Chars);
    }

    /// <summary>
    /// Width and height of the label's rectangle, with the text laid out first, so a label that resizes to its text
    /// gives its new size.
    /// </summary>
    [ScriptInstance] private static Vector2 GetLocalSize(UILabel? label) => Live(label).localSize;

    /// <summary>
    /// Loads the label's font, final size, alignment, spacing and rectangle into the shared text printer (laying the
    /// text out first when needed), for helpers that measure or print with the printer next.
    /// </summary>
    [ScriptInstance] private static void UpdateTesselText(UILabel? label) => Live(label).UpdateTesselText();

    /// <summary>
    /// The size a font size of 0 stands for: the size of the label's own font, else its bitmap font's default size,
    /// else 16.
    /// </summary>
    [ScriptInstance] private static int GetDefaultFontSize(UILabel? label) => Live(label).defaultFontSize;

    /// <summary>
    /// The text as printed: wrapped to the label's width with line breaks put in, and cut to what fits when the label
    /// clamps its content. Markup stays in.
    /// </summary>
    [ScriptInstance] private static string? GetProcessedText(UILabel? label) => Live(label).processedText;

    /// <summary>
    /// The label's own dynamic font, else the one behind its bitmap font; nil when it draws with the machine's fallback
    /// font.
    /// </summary>
    [ScriptInstance] private static Font? GetTrueTypeFont(UILabel? label) => Live(label).trueTypeFont;

    /// <summary>
    /// Gives the label its own dynamic font and drops its bitmap font. Nil leaves the label with its bitmap font if it
    /// still has one, else the machine's fallback font (a face that covers CJK text).
    /// </summary>
    [ScriptInstance] private static void SetTrueTypeFont(UILabel? label, Font? font) => Live(label).trueTypeFont = LiveOrNull(font);

    /// <summary>
    /// The size asked for, 0 to 256 (0: the font's default size). A label that shrinks its content may print smaller.
    /// </summary>
    [ScriptInstance] private static int GetFontSize(UILabel? label) => Live(label).fontSize;

    /// <summary>Clamped to 0..256; 0 means the font's default size.</summary>
    [ScriptInstance] private static void SetFontSize(UILabel? label, int size) => Live(label).fontSize = size;

    /// <summary>
    /// How the lines sit across the rectangle (<c>TesselText.Alignment</c>). <c>Automatic</c> follows the pivot: left
    /// pivots align left, right pivots right, the others centre.
    /// </summary>
    [ScriptInstance] private static global::TesselText.Alignment GetAlignment(UILabel? label) => Live(label).alignment;

    /// <summary>Lays the text out again with the new alignment.</summary>
    [ScriptInstance] private static void SetAlignment(UILabel? label, global::TesselText.Alignment alignment) => Live(label).alignment = alignment;

    /// <summary>
    /// The colour of the label's shadow or outline (the effect itself is chosen in scene data); black by default.
    /// </summary>
    [ScriptInstance] private static Color GetEffectColor(UILabel? label) => Live(label).effectColor;

    /// <summary>The effect copies take this colour, its alpha multiplied by each glyph's.</summary>
    [ScriptInstance] private static void SetEffectColor(UILabel? label, Color color) => Live(label).effectColor = color;

    /// <summary>
    /// For a label that resizes freely, the width in the label's local units at which lines still wrap; 0 means they
    /// never do.
    /// </summary>
    [ScriptInstance] private static int GetOverflowWidth(UILabel? label) => Live(label).overflowWidth;

    /// <summary>Negative numbers are taken as 0 (no wrapping).</summary>
    [ScriptInstance] private static void SetOverflowWidth(UILabel? label, int width) => Live(label).overflowWidth = width;

    /// <summary>Extra space between lines, in the label's local units; 0 by default.</summary>
    [ScriptInstance] private static int GetSpacingY(UILabel? label) => Live(label).spacingY;

    /// <summary>May be negative, to draw the lines closer.</summary>
    [ScriptInstance] private static void SetSpacingY(UILabel? label, int spacing) => Live(label).spacingY = spacing;

    /// <summary>
    /// Width and height the laid-out text takes, in the label's local units; the rectangle may be larger.
    /// </summary>
    [ScriptInstance] private static Vector2 GetPrintedSize(UILabel? label) => Live(label).printedSize;

    /// <summary>
    /// The target of the <c>[url=…]…[/url]</c> span under the point the pointer last hit (call it from the label's
    /// click or press callback; the label needs a collider). Nil outside every link.
    /// </summary>
    [ScriptInstance] private static string? GetUrlContent(UILabel? label) => Live(label).GetUrlContent();
}
