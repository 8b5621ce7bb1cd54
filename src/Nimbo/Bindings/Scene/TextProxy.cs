/*
 * Reads and writes a label's text for scripts; Live fails the call when the label is null or
 * destroyed.
 */
using NimboEngine.UI;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine.UI;

/// <summary>Script class "NimboEngine.UI.Text": the built-in text label.</summary>
[ScriptClass(typeof(Text))]
public static partial class TextProxy
{
    [ScriptInstance] private static string? GetText(Text? label) => Live(label).text;

    [ScriptInstance] private static void SetText(Text? label, string text) => Live(label).text = text;
}
