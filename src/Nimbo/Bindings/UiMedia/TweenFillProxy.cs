using TweenFillT = global::TweenFill;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TweenFill": the fill amount of the object's sprite.</summary>
[ScriptClass(typeof(TweenFillT))]
public static partial class TweenFillProxy
{
    [ScriptInstance] private static float GetFrom(TweenFillT? t) => Live(t).from;

    [ScriptInstance] private static void SetFrom(TweenFillT? t, float from) => Live(t).from = from;

    [ScriptInstance] private static float GetTo(TweenFillT? t) => Live(t).to;

    [ScriptInstance] private static void SetTo(TweenFillT? t, float to) => Live(t).to = to;
}
