using TweenHeightT = global::TweenHeight;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TweenHeight": the height of the object's widget, in pixels.</summary>
[ScriptClass(typeof(TweenHeightT))]
public static partial class TweenHeightProxy
{
    [ScriptInstance] private static int GetFrom(TweenHeightT? t) => Live(t).from;

    [ScriptInstance] private static void SetFrom(TweenHeightT? t, int from) => Live(t).from = from;

    [ScriptInstance] private static int GetTo(TweenHeightT? t) => Live(t).to;

    [ScriptInstance] private static void SetTo(TweenHeightT? t, int to) => Live(t).to = to;
}
