namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>
/// Script class "Clipboard": the system clipboard's text. Its failures are not caught below, so they end here.
/// </summary>
[ScriptClass(typeof(global::Lua4Nimbo.Clipboard), "Clipboard")]
public static partial class ClipboardProxy
{
    [ScriptStatic] private static void SetText(string text) => global::Lua4Nimbo.Clipboard.SetText(text);

    [ScriptStatic] private static string? GetText() => global::Lua4Nimbo.Clipboard.GetText();

    [ScriptStatic] private static global::Lua4Nimbo.Clipboard New() => new global::Lua4Nimbo.Clipboard();
}
