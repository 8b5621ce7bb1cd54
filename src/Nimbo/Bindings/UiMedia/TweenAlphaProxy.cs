using NimboEngine;
using TweenAlphaT = global::TweenAlpha;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TweenAlpha": the opacity of the object's UI element, material or sprite.</summary>
[ScriptClass(typeof(TweenAlphaT))]
public static partial class TweenAlphaProxy
{
    /// <summary>
    /// Fades the object from its present opacity to `alpha` (0 to 1) over `duration` seconds, playing once, with its
    /// tween of group 0 (added when there is none); a duration of 0 or less applies it at once. Gives the tween.
    /// </summary>
    [ScriptStatic] private static TweenAlphaT Begin(GameObject? target, float duration, float alpha) => TweenAlphaT.Begin(Live(target), duration, alpha);

    /// <summary>The opacity at the start, 0 to 1; 1 by default.</summary>
    [ScriptInstance] private static float GetFrom(TweenAlphaT? t) => Live(t).from;

    /// <summary>Used from the tween's next step on; nothing changes on screen now.</summary>
    [ScriptInstance] private static void SetFrom(TweenAlphaT? t, float from) => Live(t).from = from;

    /// <summary>The opacity at the end, 0 to 1; 1 by default.</summary>
    [ScriptInstance] private static float GetTo(TweenAlphaT? t) => Live(t).to;

    /// <summary>Used from the tween's next step on; nothing changes on screen now.</summary>
    [ScriptInstance] private static void SetTo(TweenAlphaT? t, float to) => Live(t).to = to;
}
