using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Widgets;

/// <summary>Script class "UILabel": text, font and layout of a label, its printed size and the link under a touch.</summary>
[ScriptClass(typeof(UILabel))]
public static partial class UILabelProxy
{
    [ScriptInstance] private static string? GetText(UILabel? label) => Live(label).text;

    [ScriptInstance] private static void SetText(UILabel? label, string text) => Live(label).text = text;

    [ScriptInstance] private static Vector2 GetLocalSize(UILabel? label) => Live(label).localSize;

    [ScriptInstance] private static void UpdateTesselText(UILabel? label) => Live(label).UpdateTesselText();

    [ScriptInstance] private static int GetDefaultFontSize(UILabel? label) => Live(label).defaultFontSize;

    [ScriptInstance] private static string? GetProcessedText(UILabel? label) => Live(label).processedText;

    [ScriptInstance] private static Font? GetTrueTypeFont(UILabel? label) => Live(label).trueTypeFont;

    [ScriptInstance] private static void SetTrueTypeFont(UILabel? label, Font? font) => Live(label).trueTypeFont = font;

    [ScriptInstance] private static int GetFontSize(UILabel? label) => Live(label).fontSize;

    [ScriptInstance] private static void SetFontSize(UILabel? label, int size) => Live(label).fontSize = size;

    [ScriptInstance] private static global::TesselText.Alignment GetAlignment(UILabel? label) => Live(label).alignment;

    [ScriptInstance] private static void SetAlignment(UILabel? label, global::TesselText.Alignment alignment) => Live(label).alignment = alignment;

    [ScriptInstance] private static Color GetEffectColor(UILabel? label) => Live(label).effectColor;

    [ScriptInstance] private static void SetEffectColor(UILabel? label, Color color) => Live(label).effectColor = color;

    [ScriptInstance] private static int GetOverflowWidth(UILabel? label) => Live(label).overflowWidth;

    [ScriptInstance] private static void SetOverflowWidth(UILabel? label, int width) => Live(label).overflowWidth = width;

    [ScriptInstance] private static int GetSpacingY(UILabel? label) => Live(label).spacingY;

    [ScriptInstance] private static void SetSpacingY(UILabel? label, int spacing) => Live(label).spacingY = spacing;

    [ScriptInstance] private static Vector2 GetPrintedSize(UILabel? label) => Live(label).printedSize;

    [ScriptInstance] private static string? GetUrlContent(UILabel? label) => Live(label).GetUrlContent();
}
