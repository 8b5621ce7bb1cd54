/*
 * Lets scripts create an override controller, choose the controller it is based on, and swap clips
 * by name. The instance functions pass the controller through Live before touching it, while
 * assigned objects go through LiveOrNull, so null stays a legal value.
 */
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.AnimatorOverrideController": a controller that plays other clips in place of another's.</summary>
[ScriptClass(typeof(AnimatorOverrideController))]
public static partial class AnimatorOverrideControllerProxy
{
    [ScriptStatic] private static AnimatorOverrideController New() => new AnimatorOverrideController();

    [ScriptInstance]
    private static RuntimeAnimatorController? GetRuntimeAnimatorController(AnimatorOverrideController? c) => Live(c).runtimeAnimatorController;

    [ScriptInstance]
    private static void SetRuntimeAnimatorController(AnimatorOverrideController? c, RuntimeAnimatorController? controller) =>
        Live(c).runtimeAnimatorController = LiveOrNull(controller);

    [ScriptInstance] private static AnimationClip? GetItem(AnimatorOverrideController? c, string name) => Live(c)[name];

    /// <summary>
    /// The key is a clip's name; passing nil as the clip assigns null to that entry.
    /// </summary>
    [ScriptInstance]
    private static void SetItem(AnimatorOverrideController? c, string name, AnimationClip? clip) => Live(c)[name] = LiveOrNull(clip);
}
