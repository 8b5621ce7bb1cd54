using NimboEngine;
using TweenScaleT = global::TweenScale;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TweenScale": the object's local scale.</summary>
[ScriptClass(typeof(TweenScaleT))]
public static partial class TweenScaleProxy
{
    [ScriptInstance] private static Vector3 GetFrom(TweenScaleT? t) => Live(t).from;

    [ScriptInstance] private static void SetFrom(TweenScaleT? t, Vector3 from) => Live(t).from = from;

    [ScriptInstance] private static Vector3 GetTo(TweenScaleT? t) => Live(t).to;

    [ScriptInstance] private static void SetTo(TweenScaleT? t, Vector3 to) => Live(t).to = to;
}
