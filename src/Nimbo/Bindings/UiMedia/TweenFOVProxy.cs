using TweenFOVT = global::TweenFOV;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TweenFOV": the field of view of the object's camera.</summary>
[ScriptClass(typeof(TweenFOVT))]
public static partial class TweenFOVProxy
{
    [ScriptInstance] private static float GetFrom(TweenFOVT? t) => t!.from;

    [ScriptInstance] private static void SetFrom(TweenFOVT? t, float from) => t!.from = from;

    [ScriptInstance] private static float GetTo(TweenFOVT? t) => t!.to;

    [ScriptInstance] private static void SetTo(TweenFOVT? t, float to) => t!.to = to;
}
