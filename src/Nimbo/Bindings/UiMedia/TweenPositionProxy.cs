using NimboEngine;
using TweenPositionT = global::TweenPosition;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TweenPosition": the object's position, local to its parent or in the world.</summary>
[ScriptClass(typeof(TweenPositionT))]
public static partial class TweenPositionProxy
{
    [ScriptStatic] private static TweenPositionT Begin(GameObject? target, float duration, Vector3 position) => TweenPositionT.Begin(target!, duration, position);

    [ScriptInstance] private static Vector3 GetFrom(TweenPositionT? t) => Live(t).from;

    [ScriptInstance] private static void SetFrom(TweenPositionT? t, Vector3 from) => Live(t).from = from;

    [ScriptInstance] private static Vector3 GetTo(TweenPositionT? t) => Live(t).to;

    [ScriptInstance] private static void SetTo(TweenPositionT? t, Vector3 to) => Live(t).to = to;

    [ScriptInstance] private static Vector3 GetValue(TweenPositionT? t) => Live(t).value;

    [ScriptInstance] private static void SetValue(TweenPositionT? t, Vector3 position) => Live(t).value = position;

    [ScriptInstance] private static bool GetWorldSpace(TweenPositionT? t) => Live(t).worldSpace;

    [ScriptInstance] private static void SetWorldSpace(TweenPositionT? t, bool flag) => Live(t).worldSpace = flag;
}
