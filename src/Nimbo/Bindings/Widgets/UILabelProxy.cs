using NimboEngine;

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
    [ScriptInstance] private static string? GetText(UILabel? label) => label!.text;

    [ScriptInstance] private static void SetText(UILabel? label, string text) => label!.text = text;

    [ScriptInstance] private static Vector2 GetLocalSize(UILabel? label) => label!.localSize;

    [ScriptInstance] private static void UpdateTesselText(UILabel? label) => label!.UpdateTesselText();

    [ScriptInstance] private static int GetDefaultFontSize(UILabel? label) => label!.defaultFontSize;

    [ScriptInstance] private static string? GetProcessedText(UILabel? label) => label!.processedText;

    [ScriptInstance] private static Font? GetTrueTypeFont(UILabel? label) => label!.trueTypeFont;

    [ScriptInstance] private static void SetTrueTypeFont(UILabel? label, Font? font) => label!.trueTypeFont = font;

    [ScriptInstance] private static int GetFontSize(UILabel? label) => label!.fontSize;

    [ScriptInstance] private static void SetFontSize(UILabel? label, int size) => label!.fontSize = size;

    [ScriptInstance] private static global::TesselText.Alignment GetAlignment(UILabel? label) => label!.alignment;

    [ScriptInstance] private static void SetAlignment(UILabel? label, global::TesselText.Alignment alignment) => label!.alignment = alignment;

    [ScriptInstance] private static Color GetEffectColor(UILabel? label) => label!.effectColor;

    [ScriptInstance] private static void SetEffectColor(UILabel? label, Color color) => label!.effectColor = color;

    [ScriptInstance] private static int GetOverflowWidth(UILabel? label) => label!.overflowWidth;

    [ScriptInstance] private static void SetOverflowWidth(UILabel? label, int width) => label!.overflowWidth = width;

    [ScriptInstance] private static int GetSpacingY(UILabel? label) => label!.spacingY;

    [ScriptInstance] private static void SetSpacingY(UILabel? label, int spacing) => label!.spacingY = spacing;

    [ScriptInstance] private static Vector2 GetPrintedSize(UILabel? label) => label!.printedSize;

    [ScriptInstance] private static string? GetUrlContent(UILabel? label) => label!.GetUrlContent();
}
