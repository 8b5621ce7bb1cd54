using NimboEngine;

namespace Lua4Nimbo.NimboClass.Shudder;

/// <summary>Script class "Tremor": the scene's camera shake, started and cancelled for all its cameras at once.</summary>
[ScriptClass(typeof(global::Shudder.Tremor), "Tremor")]
public static partial class TremorProxy
{
    [ScriptStatic]
    private static void Shake(int numberOfShakes, Vector3 shakeAmount, Vector3 rotationAmount, float distance, float speed,
        float decay, float guiShakeModifier, bool multiplyByTimeScale) =>
        global::Shudder.Tremor.Shake(numberOfShakes, shakeAmount, rotationAmount, distance, speed, decay, guiShakeModifier,
            multiplyByTimeScale);

    [ScriptStatic] private static void CancelShake() => global::Shudder.Tremor.CancelShake();

    /// <summary>The common shake: every axis moved alike, no turning, no decay, the screen elements moved in full.</summary>
    [ScriptStatic]
    private static void ShakeSimple(int numberOfShakes, float distance, float speed, bool multiplyByTimeScale) =>
        global::Shudder.Tremor.Shake(numberOfShakes, Vector3.one, Vector3.zero, distance, speed, 0f, 1f, multiplyByTimeScale);
}
