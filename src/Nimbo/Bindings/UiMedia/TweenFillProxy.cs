using TweenFillT = global::TweenFill;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TweenFill": the fill amount of the object's sprite.</summary>
[ScriptClass(typeof(TweenFillT))]
public static partial class TweenFillProxy
{
    /// <summary>The fill amount at the start, 0 to 1 (the sprite clamps it); 1 by default.</summary>
    [ScriptInstance] private static float GetFrom(TweenFillT? t) => Live(t).from;

    /// <summary>Used from the tween's next step on; nothing changes on screen now.</summary>
    [ScriptInstance] private static void SetFrom(TweenFillT? t, float from) => Live(t).from = from;

    /// <summary>The fill amount at the end, 0 to 1 (the sprite clamps it); 1 by default.</summary>
    [ScriptInstance] private static float GetTo(TweenFillT? t) => Live(t).to;

    /// <summary>Used from the tween's next step on; nothing changes on screen now.</summary>
    [ScriptInstance] private static void SetTo(TweenFillT? t, float to) => Live(t).to = to;
}
