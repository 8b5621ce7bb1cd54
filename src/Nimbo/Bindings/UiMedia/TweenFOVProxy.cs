using TweenFOVT = global::TweenFOV;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TweenFOV": the field of view of the object's camera.</summary>
[ScriptClass(typeof(TweenFOVT))]
public static partial class TweenFOVProxy
{
    [ScriptInstance] private static float GetFrom(TweenFOVT? t) => Live(t).from;

    [ScriptInstance] private static void SetFrom(TweenFOVT? t, float from) => Live(t).from = from;

    [ScriptInstance] private static float GetTo(TweenFOVT? t) => Live(t).to;

    [ScriptInstance] private static void SetTo(TweenFOVT? t, float to) => Live(t).to = to;
}
