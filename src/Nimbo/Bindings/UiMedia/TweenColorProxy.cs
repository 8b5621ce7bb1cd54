using NimboEngine;
using TweenColorT = global::TweenColor;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TweenColor": the colour of the object's widget, material, light or sprite.</summary>
[ScriptClass(typeof(TweenColorT))]
public static partial class TweenColorProxy
{
    [ScriptInstance] private static Color GetFrom(TweenColorT? t) => Live(t).from;

    [ScriptInstance] private static void SetFrom(TweenColorT? t, Color from) => Live(t).from = from;

    [ScriptInstance] private static Color GetTo(TweenColorT? t) => Live(t).to;

    [ScriptInstance] private static void SetTo(TweenColorT? t, Color to) => Live(t).to = to;
}
