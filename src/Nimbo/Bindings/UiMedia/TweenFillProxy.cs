using TweenFillT = global::TweenFill;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TweenFill": the fill amount of the object's sprite.</summary>
[ScriptClass(typeof(TweenFillT))]
public static partial class TweenFillProxy
{
    [ScriptInstance] private static float GetFrom(TweenFillT? t) => t!.from;

    [ScriptInstance] private static void SetFrom(TweenFillT? t, float from) => t!.from = from;

    [ScriptInstance] private static float GetTo(TweenFillT? t) => t!.to;

    [ScriptInstance] private static void SetTo(TweenFillT? t, float to) => t!.to = to;
}
