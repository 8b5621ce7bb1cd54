using UIPopupListT = global::UIPopupList;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "UIPopupList": a popup's items and the selection its change callbacks see.</summary>
[ScriptClass(typeof(UIPopupListT))]
public static partial class UIPopupListProxy
{
    [ScriptInstance] private static void AddItem(UIPopupListT? popup, string text) => Live(popup).AddItem(text);

    [ScriptInstance] private static string? GetValue(UIPopupListT? popup) => Live(popup).value;

    [ScriptInstance] private static void SetValue(UIPopupListT? popup, string text) => Live(popup).value = text;

    [ScriptInstance] private static void Clear(UIPopupListT? popup) => Live(popup).Clear();
}
