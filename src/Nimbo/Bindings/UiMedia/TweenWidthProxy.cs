using TweenWidthT = global::TweenWidth;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TweenWidth": the width of the object's widget, in pixels.</summary>
[ScriptClass(typeof(TweenWidthT))]
public static partial class TweenWidthProxy
{
    /// <summary>The width at the start, in pixels; 100 by default.</summary>
    [ScriptInstance] private static int GetFrom(TweenWidthT? t) => Live(t).from;

    /// <summary>Used from the tween's next step on, the widths between rounded to whole pixels.</summary>
    [ScriptInstance] private static void SetFrom(TweenWidthT? t, int from) => Live(t).from = from;

    /// <summary>The width at the end, in pixels; 100 by default.</summary>
    [ScriptInstance] private static int GetTo(TweenWidthT? t) => Live(t).to;

    /// <summary>Used from the tween's next step on, the widths between rounded to whole pixels.</summary>
    [ScriptInstance] private static void SetTo(TweenWidthT? t, int to) => Live(t).to = to;
}
