using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "EffectStatus": the lifetime of a played effect, its speed and its natural stop.</summary>
[ScriptClass(typeof(EffectStatus), "EffectStatus")]
public static partial class EffectStatusProxy
{
    /// <summary>
    /// The status of the effect's object (added when missing, with its <c>GameObjectRes</c>), then the effect's length
    /// in seconds: the longest animator state or particle duration plus start delay, math.huge when something loops,
    /// -math.huge when nothing gives one. Added to an inactive object it wakes, and finds the length, only when the
    /// object is activated; until then the length is 0 and several functions fail with "组件尚未唤醒！".
    /// </summary>
    [ScriptStatic]
    private static (EffectStatus, float) Bind(GameObject? go)
    {
        EffectStatus status = EffectStatus.Bind(Live(go), out float length);
        return (status, length);
    }

    /// <summary>Moves the effect's object to the world position.</summary>
    [ScriptInstance] private static void SetPosition(EffectStatus status, Vector3 position) => Live(status).SetPosition(position);

    /// <summary>
    /// True once every animator has played its state to the end (and reached its "End" state, where it has one) and the
    /// first particle system has stopped. After <c>StopByNature</c>, true as soon as no particle is alive, or 5 seconds
    /// after that call.
    /// </summary>
    [ScriptInstance] private static bool IsStop(EffectStatus status) => Woken(status).IsStop();

    /// <summary>
    /// Lets the effect end on its own: its looping particle systems stop looping, so the live particles die out, and
    /// <c>IsStop</c> turns true when none is left (at most 5 seconds later). Does nothing to an effect without particle
    /// systems.
    /// </summary>
    [ScriptInstance] private static void StopByNature(EffectStatus status) => Woken(status).StopByNature();

    /// <summary>Whether the current state of any animator loops or the first particle system loops.</summary>
    [ScriptInstance] private static bool IsLoop(EffectStatus status) => Woken(status).IsLoop();

    /// <summary>
    /// The playing speed of all its animators and particle systems (1 is normal); the "LengthScale" parameter is set
    /// again to the length scale times this speed.
    /// </summary>
    [ScriptInstance] private static void SetSpeed(EffectStatus status, float speed) => Woken(status).SetSpeed(speed);

    /// <summary>
    /// For effects whose animators start in "Begin" and have an "End" state: their float parameter "LengthScale"
    /// becomes this scale times the speed; other effects ignore it. Stopping the resource for recycling puts it back to
    /// 1.
    /// </summary>
    [ScriptInstance] private static void SetLengthScale(EffectStatus status, float scale) => Woken(status).SetLengthScale(scale);

    /// <summary>The length in seconds found when the status woke, as <c>Bind</c> gives it.</summary>
    [ScriptInstance] private static float GetLength(EffectStatus status) => Live(status).Length;
}
