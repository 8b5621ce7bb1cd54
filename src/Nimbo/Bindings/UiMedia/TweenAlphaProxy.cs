using NimboEngine;
using TweenAlphaT = global::TweenAlpha;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TweenAlpha": the opacity of the object's UI element, material or sprite.</summary>
[ScriptClass(typeof(TweenAlphaT))]
public static partial class TweenAlphaProxy
{
    [ScriptStatic] private static TweenAlphaT Begin(GameObject? target, float duration, float alpha) => TweenAlphaT.Begin(target!, duration, alpha);

    [ScriptInstance] private static float GetFrom(TweenAlphaT? t) => Live(t).from;

    [ScriptInstance] private static void SetFrom(TweenAlphaT? t, float from) => Live(t).from = from;

    [ScriptInstance] private static float GetTo(TweenAlphaT? t) => Live(t).to;

    [ScriptInstance] private static void SetTo(TweenAlphaT? t, float to) => Live(t).to = to;
}
