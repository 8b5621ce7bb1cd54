using TweenHeightT = global::TweenHeight;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TweenHeight": the height of the object's widget, in pixels.</summary>
[ScriptClass(typeof(TweenHeightT))]
public static partial class TweenHeightProxy
{
    [ScriptInstance] private static int GetFrom(TweenHeightT? t) => t!.from;

    [ScriptInstance] private static void SetFrom(TweenHeightT? t, int from) => t!.from = from;

    [ScriptInstance] private static int GetTo(TweenHeightT? t) => t!.to;

    [ScriptInstance] private static void SetTo(TweenHeightT? t, int to) => t!.to = to;
}
