/*
 * Lets Lua scripts attach an effect status to a game object and then steer it. Bind yields the
 * status object that the instance functions take first, and they forward to it without keeping
 * state here.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "EffectStatus": the lifetime of a played effect, its speed and its natural stop.</summary>
[ScriptClass(typeof(EffectStatus), "EffectStatus")]
public static partial class EffectStatusProxy
{
    /// <summary>
    /// Hands the out parameter back as a second result, so one script call yields both the status
    /// and its length: `local status, length = Bind(go)`.
    /// </summary>
    [ScriptStatic]
    private static (EffectStatus, float) Bind(GameObject? go)
    {
        EffectStatus status = EffectStatus.Bind(go!, out float length);
        return (status, length);
    }

    [ScriptInstance] private static void SetPosition(EffectStatus status, Vector3 position) => status.SetPosition(position);

    [ScriptInstance] private static bool IsStop(EffectStatus status) => status.IsStop();

    [ScriptInstance] private static void StopByNature(EffectStatus status) => status.StopByNature();

    [ScriptInstance] private static bool IsLoop(EffectStatus status) => status.IsLoop();

    [ScriptInstance] private static void SetSpeed(EffectStatus status, float speed) => status.SetSpeed(speed);

    [ScriptInstance] private static void SetLengthScale(EffectStatus status, float scale) => status.SetLengthScale(scale);

    [ScriptInstance] private static float GetLength(EffectStatus status) => status.Length;
}
