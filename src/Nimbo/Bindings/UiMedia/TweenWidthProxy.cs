using TweenWidthT = global::TweenWidth;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TweenWidth": the width of the object's widget, in pixels.</summary>
[ScriptClass(typeof(TweenWidthT))]
public static partial class TweenWidthProxy
{
    [ScriptInstance] private static int GetFrom(TweenWidthT? t) => Live(t).from;

    [ScriptInstance] private static void SetFrom(TweenWidthT? t, int from) => Live(t).from = from;

    [ScriptInstance] private static int GetTo(TweenWidthT? t) => Live(t).to;

    [ScriptInstance] private static void SetTo(TweenWidthT? t, int to) => Live(t).to = to;
}
