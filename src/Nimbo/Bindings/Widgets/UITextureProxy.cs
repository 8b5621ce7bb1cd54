using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Widgets;

/// <summary>Script class "UITexture": the texture a texture widget shows.</summary>
[ScriptClass(typeof(UITexture))]
public static partial class UITextureProxy
{
    [ScriptInstance] private static Texture? GetMainTexture(UITexture? widget) => Live(widget).mainTexture;

    [ScriptInstance] private static void SetMainTexture(UITexture? widget, Texture? texture) => Live(widget).mainTexture = texture;

    [ScriptInstance] private static void MakePixelPerfect(UITexture? widget) => Live(widget).MakePixelPerfect();
}

/// <summary>Script class "UIDrawCall": how draw calls empty their meshes, and the release of the unused ones.</summary>
[ScriptClass(typeof(UIDrawCall))]
public static partial class UIDrawCallProxy
{
    [ScriptStatic] private static bool GetDestroyMeshMode() => UIDrawCall.DestroyMeshMode;

    [ScriptStatic] private static void SetDestroyMeshMode(bool value) => UIDrawCall.DestroyMeshMode = value;

    [ScriptStatic] private static void ReleaseInactive() => UIDrawCall.ReleaseInactive();
}
