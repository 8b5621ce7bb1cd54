using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "AnimatorClipOverrider": replaces an animator's clips by name with those of other controllers.</summary>
[ScriptClass(typeof(AnimatorClipOverrider), "AnimatorClipOverrider")]
public static partial class AnimatorClipOverriderProxy
{
    /// <summary>
    /// The overrider of the animator's object, added when missing. It takes the animator's controller as its base, and
    /// the animator gets that controller back when the overrider is destroyed.
    /// </summary>
    [ScriptStatic] private static AnimatorClipOverrider Bind(Animator? animator) => AnimatorClipOverrider.Bind(Live(animator));

    /// <summary>
    /// True puts the replaced clips in force, false gives the animator its own controller back; the replacements are
    /// kept either way.
    /// </summary>
    [ScriptInstance] private static void EnableOverride(AnimatorClipOverrider overrider, bool enable) => Live(overrider).EnableOverride(enable);

    /// <summary>
    /// Each clip of the controller replaces the base clip of the same name; seen while the override is enabled. A nil
    /// controller fails the call.
    /// </summary>
    [ScriptInstance] private static void Add(AnimatorClipOverrider overrider, RuntimeAnimatorController? controller) => Live(overrider).Add(Live(controller));

    /// <summary>
    /// Takes back the replacements under the clip names of that controller, so the base clips play under those names
    /// again. A nil controller fails the call.
    /// </summary>
    [ScriptInstance] private static void Remove(AnimatorClipOverrider overrider, RuntimeAnimatorController? controller) => Live(overrider).Remove(Live(controller));
}
