using TweenFOVT = global::TweenFOV;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TweenFOV": the field of view of the object's camera.</summary>
[ScriptClass(typeof(TweenFOVT))]
public static partial class TweenFOVProxy
{
    /// <summary>The field of view at the start, in degrees; 45 by default.</summary>
    [ScriptInstance] private static float GetFrom(TweenFOVT? t) => Live(t).from;

    /// <summary>Used from the tween's next step on; nothing changes on screen now.</summary>
    [ScriptInstance] private static void SetFrom(TweenFOVT? t, float from) => Live(t).from = from;

    /// <summary>The field of view at the end, in degrees; 45 by default.</summary>
    [ScriptInstance] private static float GetTo(TweenFOVT? t) => Live(t).to;

    /// <summary>Used from the tween's next step on; nothing changes on screen now.</summary>
    [ScriptInstance] private static void SetTo(TweenFOVT? t, float to) => Live(t).to = to;
}
