using UITableLayoutT = global::Lua4Nimbo.UITableLayout;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "UITableLayout": repositions every table under it.</summary>
[ScriptClass(typeof(UITableLayoutT), "UITableLayout")]
public static partial class UITableLayoutProxy
{
    /// <summary>
    /// Lays out again the active tables found below the object when it woke, inner ones first; tables added since are
    /// not seen.
    /// </summary>
    [ScriptInstance] private static void Reposition(UITableLayoutT? layout) => Live(layout).Reposition();
}
