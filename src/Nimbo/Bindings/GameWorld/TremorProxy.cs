using NimboEngine;

namespace Lua4Nimbo.NimboClass.Shudder;

/// <summary>Script class "Tremor": the scene's camera shake, started and cancelled for all its cameras at once.</summary>
[ScriptClass(typeof(global::Shudder.Tremor), "Tremor")]
public static partial class TremorProxy
{
    /// <summary>
    /// Shakes every camera the scene's shake component drives (its cameras, else the main camera): numberOfShakes
    /// swings along random directions of up to distance × shakeAmount world units and distance × rotationAmount
    /// degrees, speed swings a second, each weaker by the factor 1 - decay (0 to 1), in game time when
    /// multiplyByTimeScale, else real time; guiShakeModifier scales the screen elements' share. Shakes add up; no
    /// swings or a speed of 0 or less does nothing. Fails when the scene has no shake component.
    /// </summary>
    [ScriptStatic]
    private static void Shake(int numberOfShakes, Vector3 shakeAmount, Vector3 rotationAmount, float distance, float speed,
        float decay, float guiShakeModifier, bool multiplyByTimeScale) =>
        global::Shudder.Tremor.Shake(numberOfShakes, shakeAmount, rotationAmount, distance, speed, decay, guiShakeModifier,
            multiplyByTimeScale);

    /// <summary>
    /// Ends every running shake at once and puts the cameras back. Fails when the scene has no shake component.
    /// </summary>
    [ScriptStatic] private static void CancelShake() => global::Shudder.Tremor.CancelShake();

    /// <summary>The common shake: every axis moved alike, no turning, no decay, the screen elements moved in full.</summary>
    [ScriptStatic]
    private static void ShakeSimple(int numberOfShakes, float distance, float speed, bool multiplyByTimeScale) =>
        global::Shudder.Tremor.Shake(numberOfShakes, Vector3.one, Vector3.zero, distance, speed, 0f, 1f, multiplyByTimeScale);
}
