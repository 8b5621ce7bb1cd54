using UITableLayoutT = global::Lua4Nimbo.UITableLayout;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "UITableLayout": repositions every table under it.</summary>
[ScriptClass(typeof(UITableLayoutT), "UITableLayout")]
public static partial class UITableLayoutProxy
{
    [ScriptInstance] private static void Reposition(UITableLayoutT? layout) => Live(layout).Reposition();
}
