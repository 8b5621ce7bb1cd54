using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "EffectStatus": the lifetime of a played effect, its speed and its natural stop.</summary>
[ScriptClass(typeof(EffectStatus), "EffectStatus")]
public static partial class EffectStatusProxy
{
    [ScriptStatic]
    private static (EffectStatus, float) Bind(GameObject? go)
    {
        EffectStatus status = EffectStatus.Bind(go!, out float length);
        return (status, length);
    }

    [ScriptInstance] private static void SetPosition(EffectStatus status, Vector3 position) => Live(status).SetPosition(position);

    [ScriptInstance] private static bool IsStop(EffectStatus status) => Woken(status).IsStop();

    [ScriptInstance] private static void StopByNature(EffectStatus status) => Woken(status).StopByNature();

    [ScriptInstance] private static bool IsLoop(EffectStatus status) => Woken(status).IsLoop();

    [ScriptInstance] private static void SetSpeed(EffectStatus status, float speed) => Woken(status).SetSpeed(speed);

    [ScriptInstance] private static void SetLengthScale(EffectStatus status, float scale) => Woken(status).SetLengthScale(scale);

    [ScriptInstance] private static float GetLength(EffectStatus status) => Live(status).Length;
}
