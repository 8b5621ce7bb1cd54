using TweenHeightT = global::TweenHeight;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TweenHeight": the height of the object's widget, in pixels.</summary>
[ScriptClass(typeof(TweenHeightT))]
public static partial class TweenHeightProxy
{
    /// <summary>The height at the start, in pixels; 100 by default.</summary>
    [ScriptInstance] private static int GetFrom(TweenHeightT? t) => Live(t).from;

    /// <summary>Used from the tween's next step on, the heights between rounded to whole pixels.</summary>
    [ScriptInstance] private static void SetFrom(TweenHeightT? t, int from) => Live(t).from = from;

    /// <summary>The height at the end, in pixels; 100 by default.</summary>
    [ScriptInstance] private static int GetTo(TweenHeightT? t) => Live(t).to;

    /// <summary>Used from the tween's next step on, the heights between rounded to whole pixels.</summary>
    [ScriptInstance] private static void SetTo(TweenHeightT? t, int to) => Live(t).to = to;
}
