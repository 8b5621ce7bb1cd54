using NimboEngine;
using TweenColorT = global::TweenColor;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TweenColor": the colour of the object's widget, material, light or sprite.</summary>
[ScriptClass(typeof(TweenColorT))]
public static partial class TweenColorProxy
{
    /// <summary>The colour at the start, as four numbers 0 to 1; white by default.</summary>
    [ScriptInstance] private static Color GetFrom(TweenColorT? t) => Live(t).from;

    /// <summary>Used from the tween's next step on; nothing changes on screen now.</summary>
    [ScriptInstance] private static void SetFrom(TweenColorT? t, Color from) => Live(t).from = from;

    /// <summary>The colour at the end, as four numbers 0 to 1; white by default.</summary>
    [ScriptInstance] private static Color GetTo(TweenColorT? t) => Live(t).to;

    /// <summary>Used from the tween's next step on; nothing changes on screen now.</summary>
    [ScriptInstance] private static void SetTo(TweenColorT? t, Color to) => Live(t).to = to;
}
