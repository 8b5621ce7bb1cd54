using UIPopupListT = global::UIPopupList;

namespace Lua4Nimbo.NimboClass;

/// <summary>
/// Script class "UIPopupList": a popup's items and the selection its change callbacks see. A click on the popup's
/// collider opens the list of its items, white text on a dark plate with the highlighted item on a warm band
/// unless a scene file sets other colours.
/// </summary>
[ScriptClass(typeof(UIPopupListT))]
public static partial class UIPopupListProxy
{
    [ScriptInstance] private static void AddItem(UIPopupListT? popup, string text) => popup!.AddItem(text);

    [ScriptInstance] private static string? GetValue(UIPopupListT? popup) => popup!.value;

    [ScriptInstance] private static void SetValue(UIPopupListT? popup, string text) => popup!.value = text;

    [ScriptInstance] private static void Clear(UIPopupListT? popup) => popup!.Clear();
}
