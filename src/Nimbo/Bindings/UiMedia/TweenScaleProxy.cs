using NimboEngine;
using TweenScaleT = global::TweenScale;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TweenScale": the object's local scale.</summary>
[ScriptClass(typeof(TweenScaleT))]
public static partial class TweenScaleProxy
{
    /// <summary>The local scale at the start; (1, 1, 1) by default.</summary>
    [ScriptInstance] private static Vector3 GetFrom(TweenScaleT? t) => Live(t).from;

    /// <summary>Used from the tween's next step on; nothing changes on screen now.</summary>
    [ScriptInstance] private static void SetFrom(TweenScaleT? t, Vector3 from) => Live(t).from = from;

    /// <summary>The local scale at the end; (1, 1, 1) by default.</summary>
    [ScriptInstance] private static Vector3 GetTo(TweenScaleT? t) => Live(t).to;

    /// <summary>Used from the tween's next step on; nothing changes on screen now.</summary>
    [ScriptInstance] private static void SetTo(TweenScaleT? t, Vector3 to) => Live(t).to = to;
}
