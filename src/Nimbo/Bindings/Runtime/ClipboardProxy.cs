namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>
/// Script class "Clipboard": the system clipboard's text. Its failures are not caught below, so they end here.
/// </summary>
[ScriptClass(typeof(global::Lua4Nimbo.Clipboard), "Clipboard")]
public static partial class ClipboardProxy
{
    /// <summary>
    /// Puts the text on the system clipboard; a run without a window keeps it in a buffer inside the process. A
    /// clipboard that refuses it logs a warning.
    /// </summary>
    [ScriptStatic] private static void SetText(string text) => global::Lua4Nimbo.Clipboard.SetText(text);

    /// <summary>
    /// The clipboard's text, "" when it holds none; a clipboard that cannot be read logs a warning and gives "".
    /// </summary>
    [ScriptStatic] private static string? GetText() => global::Lua4Nimbo.Clipboard.GetText();

    /// <summary>An object of the class; its functions are all static.</summary>
    [ScriptStatic] private static global::Lua4Nimbo.Clipboard New() => new global::Lua4Nimbo.Clipboard();
}
