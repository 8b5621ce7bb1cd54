using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "ScreenShake": jitters the camera on the component's object for a while.</summary>
[ScriptClass(typeof(global::ScreenShake))]
public static partial class ScreenShakeProxy
{
    /// <summary>
    /// Jitters the camera on the component's object for shakeTime seconds: every shakeFrame frames of 0.033 seconds its
    /// world x and y move up to shakeDelta world units from where the shake found them, and go back there at the end.
    /// Every call runs a shake of its own. Fails when the object has no camera or the component has not started yet.
    /// </summary>
    [ScriptInstance]
    private static void StartShake(global::ScreenShake shake, float shakeTime, float shakeDelta, float shakeFrame) => Live(shake).StartShake(shakeTime, shakeDelta, shakeFrame);
}
