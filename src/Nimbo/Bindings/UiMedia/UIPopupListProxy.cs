using UIPopupListT = global::UIPopupList;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>
/// Script class "UIPopupList": a popup's items and the selection its change callbacks see. A click on the popup's
/// collider opens the list of its items, white text on a dark plate with the highlighted item on a warm band
/// unless a scene file sets other colours.
/// </summary>
[ScriptClass(typeof(UIPopupListT))]
public static partial class UIPopupListProxy
{
    /// <summary>
    /// Adds the text at the end of the items, even when it is there already; an open list shows it the next time it
    /// opens.
    /// </summary>
    [ScriptInstance] private static void AddItem(UIPopupListT? popup, string text) => Live(popup).AddItem(text);

    /// <summary>
    /// The item just picked, while the change callbacks run; nil at any other time, unless the popup keeps its value
    /// (the `keepValue` field of a scene or prefab file).
    /// </summary>
    [ScriptInstance] private static string? GetValue(UIPopupListT? popup) => Live(popup).value;

    /// <summary>
    /// Any text other than the current selection, an item or not, runs the change callbacks with it as the value;
    /// afterwards the selection is cleared again unless the popup keeps its value.
    /// </summary>
    [ScriptInstance] private static void SetValue(UIPopupListT? popup, string text) => Live(popup).value = text;

    /// <summary>Removes every item; an open list stays as it is until it closes.</summary>
    [ScriptInstance] private static void Clear(UIPopupListT? popup) => Live(popup).Clear();
}
