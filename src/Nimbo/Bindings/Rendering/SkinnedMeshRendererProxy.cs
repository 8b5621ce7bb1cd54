/*
 * Lets scripts read and set whether a skinned mesh renderer keeps updating while it is off screen;
 * both functions require a live renderer.
 */
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.SkinnedMeshRenderer".</summary>
[ScriptClass(typeof(SkinnedMeshRenderer))]
public static partial class SkinnedMeshRendererProxy
{
    [ScriptInstance] private static bool GetUpdateWhenOffscreen(SkinnedMeshRenderer renderer) => Live(renderer).updateWhenOffscreen;

    [ScriptInstance] private static void SetUpdateWhenOffscreen(SkinnedMeshRenderer renderer, bool update) => Live(renderer).updateWhenOffscreen = update;
}
