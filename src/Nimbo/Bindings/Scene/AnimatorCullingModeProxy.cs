/*
 * Publishes the engine's animator culling modes to scripts as named constants, each taking its
 * number from the engine's enum. Declaration order matters where two names share a number.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.AnimatorCullingMode"; 1 leads back to "CullUpdateTransforms".</summary>
[ScriptClass(typeof(AnimatorCullingMode))]
public static partial class AnimatorCullingModeProxy
{
    [ScriptValue] private const AnimatorCullingMode AlwaysAnimate = AnimatorCullingMode.AlwaysAnimate;
    [ScriptValue] private const AnimatorCullingMode BasedOnRenderers = AnimatorCullingMode.BasedOnRenderers;
    /// <summary>
    /// Keep this below BasedOnRenderers: the two share the number 1.
    /// </summary>
    [ScriptValue] private const AnimatorCullingMode CullUpdateTransforms = AnimatorCullingMode.CullUpdateTransforms;
    [ScriptValue] private const AnimatorCullingMode CullCompletely = AnimatorCullingMode.CullCompletely;
}
