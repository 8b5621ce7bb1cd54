using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.SkinnedMeshRenderer".</summary>
[ScriptClass(typeof(SkinnedMeshRenderer))]
public static partial class SkinnedMeshRendererProxy
{
    [ScriptInstance] private static bool GetUpdateWhenOffscreen(SkinnedMeshRenderer renderer) => renderer.updateWhenOffscreen;

    [ScriptInstance] private static void SetUpdateWhenOffscreen(SkinnedMeshRenderer renderer, bool update) => renderer.updateWhenOffscreen = update;
}
