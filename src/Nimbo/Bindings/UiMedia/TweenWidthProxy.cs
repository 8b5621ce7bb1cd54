using TweenWidthT = global::TweenWidth;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TweenWidth": the width of the object's widget, in pixels.</summary>
[ScriptClass(typeof(TweenWidthT))]
public static partial class TweenWidthProxy
{
    [ScriptInstance] private static int GetFrom(TweenWidthT? t) => t!.from;

    [ScriptInstance] private static void SetFrom(TweenWidthT? t, int from) => t!.from = from;

    [ScriptInstance] private static int GetTo(TweenWidthT? t) => t!.to;

    [ScriptInstance] private static void SetTo(TweenWidthT? t, int to) => t!.to = to;
}
