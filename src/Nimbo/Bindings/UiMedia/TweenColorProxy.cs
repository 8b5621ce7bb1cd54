using NimboEngine;
using TweenColorT = global::TweenColor;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TweenColor": the colour of the object's widget, material, light or sprite.</summary>
[ScriptClass(typeof(TweenColorT))]
public static partial class TweenColorProxy
{
    [ScriptInstance] private static Color GetFrom(TweenColorT? t) => t!.from;

    [ScriptInstance] private static void SetFrom(TweenColorT? t, Color from) => t!.from = from;

    [ScriptInstance] private static Color GetTo(TweenColorT? t) => t!.to;

    [ScriptInstance] private static void SetTo(TweenColorT? t, Color to) => t!.to = to;
}
