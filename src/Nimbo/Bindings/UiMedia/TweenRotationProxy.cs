using NimboEngine;
using TweenRotationT = global::TweenRotation;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TweenRotation": the object's local rotation as Euler angles in degrees.</summary>
[ScriptClass(typeof(TweenRotationT))]
public static partial class TweenRotationProxy
{
    [ScriptInstance] private static Vector3 GetFrom(TweenRotationT? t) => Live(t).from;

    [ScriptInstance] private static void SetFrom(TweenRotationT? t, Vector3 from) => Live(t).from = from;

    [ScriptInstance] private static Vector3 GetTo(TweenRotationT? t) => Live(t).to;

    [ScriptInstance] private static void SetTo(TweenRotationT? t, Vector3 to) => Live(t).to = to;
}
