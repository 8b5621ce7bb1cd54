using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.AnimatorUtility": strips and restores the transform hierarchy of an animated object.</summary>
[ScriptClass(typeof(AnimatorUtility))]
public static partial class AnimatorUtilityProxy
{
    [ScriptStatic]
    private static void OptimizeTransformHierarchy(GameObject? go, string[] exposedTransforms) =>
        AnimatorUtility.OptimizeTransformHierarchy(Live(go), exposedTransforms);

    [ScriptStatic] private static void DeoptimizeTransformHierarchy(GameObject? go) => AnimatorUtility.DeoptimizeTransformHierarchy(Live(go));
}
