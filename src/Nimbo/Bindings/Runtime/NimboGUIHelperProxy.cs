using NimboEngine;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "NimboGUIHelper": atlas and sprite queries of the UI toolkit and the component dump.</summary>
[ScriptClass(typeof(NimboGUIHelper))]
public static partial class NimboGUIHelperProxy
{
    [ScriptStatic] private static string? GetSpriteAtlasName(UISprite? sprite) => NimboGUIHelper.GetSpriteAtlasName(sprite!);

    [ScriptStatic] private static bool CheckIconExist(UIAtlas? atlas, string name) => NimboGUIHelper.CheckIconExist(atlas!, name);

    [ScriptStatic] private static void LogAllGoComponents(GameObject? go) => NimboGUIHelper.LogAllGoComponents(go!);

    [ScriptStatic] private static NimboGUIHelper New() => new NimboGUIHelper();
}
