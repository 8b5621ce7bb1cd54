using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "NimboGUIHelper": atlas and sprite queries of the UI toolkit and the component dump.</summary>
[ScriptClass(typeof(NimboGUIHelper))]
public static partial class NimboGUIHelperProxy
{
    /// <summary>
    /// The name of the sprite's atlas; "" when it has none, or the one it had is gone. Nil is refused.
    /// </summary>
    [ScriptStatic] private static string? GetSpriteAtlasName(UISprite? sprite) => NimboGUIHelper.GetSpriteAtlasName(Live(sprite));

    /// <summary>Whether the atlas (or the atlas it stands in for) holds a sprite of exactly that name.</summary>
    [ScriptStatic] private static bool CheckIconExist(UIAtlas? atlas, string name) => NimboGUIHelper.CheckIconExist(Live(atlas), name);

    /// <summary>
    /// Logs "go所有组件为：", then one line per component of the object and its active descendants: the index from 0, two
    /// blanks, and the component.
    /// </summary>
    [ScriptStatic] private static void LogAllGoComponents(GameObject? go) => NimboGUIHelper.LogAllGoComponents(Live(go));

    /// <summary>An object of the class; its functions are all static.</summary>
    [ScriptStatic] private static NimboGUIHelper New() => new NimboGUIHelper();
}
