using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.RuntimeAnimatorController": the clips a state-machine controller plays.</summary>
[ScriptClass(typeof(RuntimeAnimatorController))]
public static partial class RuntimeAnimatorControllerProxy
{
    [ScriptInstance] private static AnimationClip?[] GetAnimationClips(RuntimeAnimatorController? c) => Live(c).animationClips;
}
