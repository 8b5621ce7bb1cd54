using UIInputT = global::UIInput;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "UIInput": a text field's text, default text, character limit and keyboard kind.</summary>
[ScriptClass(typeof(UIInputT))]
public static partial class UIInputProxy
{
    [ScriptInstance] private static string? GetValue(UIInputT? input) => Live(input).value;

    [ScriptInstance] private static void SetValue(UIInputT? input, string text) => Live(input).Set(text, true);

    [ScriptInstance] private static int GetCharacterLimit(UIInputT? input) => Live(input).characterLimit;

    /// <summary>The text already there is not cut.</summary>
    [ScriptInstance] private static void SetCharacterLimit(UIInputT? input, int limit) => Live(input).characterLimit = limit;

    [ScriptInstance] private static string? GetDefaultText(UIInputT? input) => Live(input).defaultText;

    [ScriptInstance] private static void SetDefaultText(UIInputT? input, string text) => Live(input).defaultText = text;

    [ScriptInstance] private static int GetKeyboardType(UIInputT? input) => (int)Live(input).keyboardType;

    /// <summary>Any integer is kept as it is; it counts from the next time the keyboard opens.</summary>
    [ScriptInstance] private static void SetKeyboardType(UIInputT? input, int kind) => Live(input).keyboardType = (UIInputT.KeyboardType)kind;

    [ScriptInstance] private static void Set(UIInputT? input, string text, bool notify) => Live(input).Set(text, notify);
}
