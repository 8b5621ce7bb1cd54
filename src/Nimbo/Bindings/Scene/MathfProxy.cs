using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Mathf": the engine's float helpers and two computations of the game's own.</summary>
[ScriptClass(typeof(Mathf))]
public static partial class MathfProxy
{
    [ScriptValue] private const float Deg2Rad = 0.0174532924f;
    [ScriptValue] private const float Rad2Deg = 57.29578f;

    [ScriptStatic] private static float DeltaAngle(float current, float target) => Mathf.DeltaAngle(current, target);

    [ScriptStatic] private static float Lerp(float a, float b, float t) => Mathf.Lerp(a, b, t);

    [ScriptStatic] private static float LerpAngle(float a, float b, float t) => Mathf.LerpAngle(a, b, t);

    [ScriptStatic] private static float SmoothStep(float from, float to, float t) => Mathf.SmoothStep(from, to, t);

    [ScriptStatic]
    private static (float, float) SmoothDampAngle(float current, float target, float currentVelocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        float value = Mathf.SmoothDampAngle(current, target, ref currentVelocity, smoothTime, maxSpeed, deltaTime);
        return (value, currentVelocity);
    }

    /// <summary>Channel by channel, the fraction dropped: a rising channel reaches its target only at t = 1.</summary>
    [CustomMethodWrap]
    [ScriptStatic]
    private static Color32 LerpColor32(Color32 a, Color32 b, float t)
    {
        float s = Mathf.Clamp01(t);
        return new Color32(Channel(a.r, b.r, s), Channel(a.g, b.g, s), Channel(a.b, b.b, s), Channel(a.a, b.a, s));
    }

    private static byte Channel(byte from, byte to, float s) => (byte)(int)(from + (to - from) * s);

    /// <summary>
    /// A damping step whose smoothing time follows the distance still to go at maxSpeed, but never drops below
    /// one step. The difference is signed, so a target below the current value always damps over one step.
    /// </summary>
    [CustomMethodWrap]
    [ScriptStatic]
    private static (float, float) SmoothDamp(float current, float target, float currentVelocity, float maxSpeed, float delta)
    {
        // Mathf.Max keeps delta when the quotient is NaN (maxSpeed 0 with target equal to current).
        float smoothTime = Mathf.Max((target - current) / maxSpeed, delta);
        float value = Mathf.SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, delta);
        return (value, currentVelocity);
    }
}
