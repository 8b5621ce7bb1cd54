/*
 * Gives scripts rotation helpers that work on plain values and keep no state between calls.
 * Functions with Euler in their name mostly build quaternions from the angles, do the work there
 * and read angles back through eulerAngles, so a result may describe the right turn with other
 * numbers than the caller expects. The Indep functions never build a quaternion: they move the
 * angles separately along Mathf.DeltaAngle.
 */
using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.Quaternion": rotations as four numbers, and operations on Euler angles directly, so a
/// script can keep a rotation as three angles and still compose, apply, interpolate and invert it.
/// </summary>
[ScriptClass(typeof(Quaternion))]
public static partial class QuaternionProxy
{
    [ScriptStatic] private static Vector3 GetEulerAngles(Quaternion q) => q.eulerAngles;

    /// <summary>Sets the angles of a copy only: the script's numbers are values, so nothing visible changes.</summary>
    [ScriptStatic]
    private static void SetEulerAngles(Quaternion q, Vector3 euler) => q.eulerAngles = euler;

    [ScriptStatic] private static Quaternion GetIdentity() => Quaternion.identity;

    [ScriptStatic] private static Quaternion Slerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);

    [ScriptStatic] private static Quaternion Euler(Vector3 euler) => Quaternion.Euler(euler);

    [ScriptStatic] private static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward);

    [CustomMethodWrap]
    [ScriptStatic] private static Vector3 EulerMulVector3(Vector3 euler, Vector3 vector) => Quaternion.Euler(euler) * vector;

    /// <summary>
    /// The order matters: the product applies e2 first and then e1, so swapping the arguments
    /// generally gives another rotation.
    /// </summary>
    [CustomMethodWrap]
    [ScriptStatic]
    private static Vector3 EulerMulEuler(Vector3 e1, Vector3 e2) => (Quaternion.Euler(e1) * Quaternion.Euler(e2)).eulerAngles;

    [CustomMethodWrap]
    [ScriptStatic] private static Quaternion EulerMulQuaternion(Vector3 e, Quaternion q) => Quaternion.Euler(e) * q;

    [CustomMethodWrap]
    [ScriptStatic] private static Vector3 LookRotationEuler(Vector3 forward) => Quaternion.LookRotation(forward).eulerAngles;

    /// <summary>
    /// The inverse is taken on the quaternion, since negating the three angles does not in general
    /// undo a rotation.
    /// </summary>
    [CustomMethodWrap]
    [ScriptStatic]
    private static Vector3 LookRotationEulerInverse(Vector3 forward) =>
        Quaternion.Inverse(Quaternion.LookRotation(forward)).eulerAngles;

    [CustomMethodWrap]
    [ScriptStatic]
    private static Vector3 LookRotationUpwardsEulerInverse(Vector3 forward, Vector3 upwards) =>
        Quaternion.Inverse(Quaternion.LookRotation(forward, upwards)).eulerAngles;

    [CustomMethodWrap]
    [ScriptStatic]
    private static Vector3 LerpEuler(Vector3 a, Vector3 b, float t) =>
        Quaternion.Lerp(Quaternion.Euler(a), Quaternion.Euler(b), t).eulerAngles;

    /// <summary>
    /// Here t is not limited to 0..1, so a value outside that range carries on past a or b.
    /// </summary>
    [CustomMethodWrap]
    [ScriptStatic]
    private static Vector3 LerpUnclampedEuler(Vector3 a, Vector3 b, float t) =>
        Quaternion.LerpUnclamped(Quaternion.Euler(a), Quaternion.Euler(b), t).eulerAngles;

    [CustomMethodWrap]
    [ScriptStatic]
    private static Vector3 SlerpEuler(Vector3 a, Vector3 b, float t) =>
        Quaternion.Slerp(Quaternion.Euler(a), Quaternion.Euler(b), t).eulerAngles;

    [CustomMethodWrap]
    [ScriptStatic]
    private static Vector3 SlerpUnclampedEuler(Vector3 a, Vector3 b, float t) =>
        Quaternion.SlerpUnclamped(Quaternion.Euler(a), Quaternion.Euler(b), t).eulerAngles;

    /// <summary>Each angle on its own shortest way; the result is not reduced into 0..360.</summary>
    [CustomMethodWrap]
    [ScriptStatic]
    private static Vector3 SlerpEulerIndep(Vector3 a, Vector3 b, float t) => SlerpUnclampedEulerIndep(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// From 350 to 10 the difference is +20, so t = 0.5 gives 360 and t = 1 gives 370, not 10.
    /// SlerpEulerIndep calls this after clamping t.
    /// </summary>
    [CustomMethodWrap]
    [ScriptStatic]
    private static Vector3 SlerpUnclampedEulerIndep(Vector3 a, Vector3 b, float t) => new(
        a.x + Mathf.DeltaAngle(a.x, b.x) * t,
        a.y + Mathf.DeltaAngle(a.y, b.y) * t,
        a.z + Mathf.DeltaAngle(a.z, b.z) * t);

    /// <summary>
    /// The single-angle form, with t clamped: from 10 to 350 the difference is -20, so t = 1, or
    /// anything above it, gives -10.
    /// </summary>
    [CustomMethodWrap]
    [ScriptStatic]
    private static float SlerpAngleIndep(float a, float b, float t) => a + Mathf.DeltaAngle(a, b) * Mathf.Clamp01(t);
}
