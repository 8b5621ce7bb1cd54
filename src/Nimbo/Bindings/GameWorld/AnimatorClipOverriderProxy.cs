using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "AnimatorClipOverrider": replaces an animator's clips by name with those of other controllers.</summary>
[ScriptClass(typeof(AnimatorClipOverrider), "AnimatorClipOverrider")]
public static partial class AnimatorClipOverriderProxy
{
    [ScriptStatic] private static AnimatorClipOverrider Bind(Animator? animator) => AnimatorClipOverrider.Bind(animator!);

    [ScriptInstance] private static void EnableOverride(AnimatorClipOverrider overrider, bool enable) => Live(overrider).EnableOverride(enable);

    [ScriptInstance] private static void Add(AnimatorClipOverrider overrider, RuntimeAnimatorController? controller) => Live(overrider).Add(controller!);

    [ScriptInstance] private static void Remove(AnimatorClipOverrider overrider, RuntimeAnimatorController? controller) => Live(overrider).Remove(controller!);
}
