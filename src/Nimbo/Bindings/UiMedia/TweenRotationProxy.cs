using NimboEngine;
using TweenRotationT = global::TweenRotation;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TweenRotation": the object's local rotation as Euler angles in degrees.</summary>
[ScriptClass(typeof(TweenRotationT))]
public static partial class TweenRotationProxy
{
    /// <summary>The Euler angles at the start, in degrees; zero by default.</summary>
    [ScriptInstance] private static Vector3 GetFrom(TweenRotationT? t) => Live(t).from;

    /// <summary>
    /// Used from the tween's next step on. The angles change one by one, so 0 to 360 turns a full circle.
    /// </summary>
    [ScriptInstance] private static void SetFrom(TweenRotationT? t, Vector3 from) => Live(t).from = from;

    /// <summary>The Euler angles at the end, in degrees; zero by default.</summary>
    [ScriptInstance] private static Vector3 GetTo(TweenRotationT? t) => Live(t).to;

    /// <summary>
    /// Used from the tween's next step on. The angles change one by one, so 0 to 360 turns a full circle.
    /// </summary>
    [ScriptInstance] private static void SetTo(TweenRotationT? t, Vector3 to) => Live(t).to = to;
}
