using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.AnimationState": the play state of one clip of a legacy animation. A state that its
/// component removed is dead; its handle then ends every call in the error return.
/// </summary>
[ScriptClass(typeof(AnimationState))]
public static partial class AnimationStateProxy
{
    [ScriptInstance] private static float GetNormalizedTime(AnimationState? s) => Live(s).normalizedTime;

    [ScriptInstance] private static void SetNormalizedTime(AnimationState? s, float time) => Live(s).normalizedTime = time;

    [ScriptInstance] private static float GetLength(AnimationState? s) => Live(s).length;

    [ScriptInstance] private static float GetTime(AnimationState? s) => Live(s).time;

    [ScriptInstance] private static void SetTime(AnimationState? s, float time) => Live(s).time = time;

    [ScriptInstance] private static float GetSpeed(AnimationState? s) => Live(s).speed;

    [ScriptInstance] private static void SetSpeed(AnimationState? s, float speed) => Live(s).speed = speed;

    [ScriptInstance] private static bool GetEnabled(AnimationState? s) => Live(s).enabled;

    [ScriptInstance] private static void SetEnabled(AnimationState? s, bool enabled) => Live(s).enabled = enabled;
}
