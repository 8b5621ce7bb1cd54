using UIInputT = global::UIInput;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>
/// Script class "UIInput": a text field's text, default text, character limit and keyboard kind. The field shows
/// its text in a label: with none set (an input added by script) it takes the label of its own object, else that
/// of its first child that has one. A collider on the input's object lets a click select it; then typed keys
/// enter text, Return submits (the submit callbacks run) and Escape or a click elsewhere gives the field up.
/// </summary>
[ScriptClass(typeof(UIInputT))]
public static partial class UIInputProxy
{
    /// <summary>
    /// The text typed or set; the empty string when there is none, never the default text shown in its place.
    /// </summary>
    [ScriptInstance] private static string? GetValue(UIInputT? input) => Live(input).value;

    /// <summary>
    /// As `Set(text, true)`: the text is kept to the field's validation and character limit, its label shows it at
    /// once, and a change runs the change callbacks.
    /// </summary>
    [ScriptInstance] private static void SetValue(UIInputT? input, string text) => Live(input).Set(text, true);

    /// <summary>0 or less (the default) means no limit; characters above U+0100 count two.</summary>
    [ScriptInstance] private static int GetCharacterLimit(UIInputT? input) => Live(input).characterLimit;

    /// <summary>The text already there is not cut.</summary>
    [ScriptInstance] private static void SetCharacterLimit(UIInputT? input, int limit) => Live(input).characterLimit = limit;

    /// <summary>
    /// The text the label shows while the field is empty and not selected; at first, the text the label had.
    /// </summary>
    [ScriptInstance] private static string? GetDefaultText(UIInputT? input) => Live(input).defaultText;

    /// <summary>Shown at once when the field is empty and not selected.</summary>
    [ScriptInstance] private static void SetDefaultText(UIInputT? input, string text) => Live(input).defaultText = text;

    /// <summary>A `UIInput.KeyboardType` number; 0 by default.</summary>
    [ScriptInstance] private static int GetKeyboardType(UIInputT? input) => (int)Live(input).keyboardType;

    /// <summary>Any integer is kept as it is; it counts from the next time the keyboard opens.</summary>
    [ScriptInstance] private static void SetKeyboardType(UIInputT? input, int kind) => Live(input).keyboardType = (UIInputT.KeyboardType)kind;

    /// <summary>
    /// As `SetValue`, the change callbacks running only when `notify` is true. The text the field already holds changes
    /// nothing.
    /// </summary>
    [ScriptInstance] private static void Set(UIInputT? input, string text, bool notify) => Live(input).Set(text, notify);
}
