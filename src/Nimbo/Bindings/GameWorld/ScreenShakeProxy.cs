using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "ScreenShake": jitters the camera on the component's object for a while.</summary>
[ScriptClass(typeof(global::ScreenShake))]
public static partial class ScreenShakeProxy
{
    [ScriptInstance]
    private static void StartShake(global::ScreenShake shake, float shakeTime, float shakeDelta, float shakeFrame) => Live(shake).StartShake(shakeTime, shakeDelta, shakeFrame);
}
