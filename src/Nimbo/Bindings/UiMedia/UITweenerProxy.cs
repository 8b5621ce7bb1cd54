using Direction = global::AnimationOrTween.Direction;
using UITweenerT = global::UITweener;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "UITweener": what every tween shares; the concrete tweens inherit these functions.</summary>
[ScriptClass(typeof(UITweenerT))]
public static partial class UITweenerProxy
{
    [ScriptInstance] private static int GetStyle(UITweenerT? t) => (int)Live(t).style;

    [ScriptInstance] private static void SetStyle(UITweenerT? t, int style) => Live(t).style = (UITweenerT.Style)style;

    [ScriptInstance] private static Direction GetDirection(UITweenerT? t) => Live(t).direction;

    [ScriptInstance] private static float GetDuration(UITweenerT? t) => Live(t).duration;

    [ScriptInstance] private static void SetDuration(UITweenerT? t, float seconds) => Live(t).duration = seconds;

    [ScriptInstance] private static float GetDelay(UITweenerT? t) => Live(t).delay;

    [ScriptInstance] private static void SetDelay(UITweenerT? t, float seconds) => Live(t).delay = seconds;

    [ScriptInstance] private static void PlayForward(UITweenerT? t) => Live(t).PlayForward();

    [ScriptInstance] private static void PlayReverse(UITweenerT? t) => Live(t).PlayReverse();

    [ScriptInstance] private static void ResetToBeginning(UITweenerT? t) => Live(t).ResetToBeginning();

    [ScriptInstance] private static void SetToEnd(UITweenerT? t) => Live(t).SetToEnd();

    [ScriptInstance] private static bool GetIgnoreTimeScale(UITweenerT? t) => Live(t).ignoreTimeScale;

    [ScriptInstance] private static void SetIgnoreTimeScale(UITweenerT? t, bool flag) => Live(t).ignoreTimeScale = flag;

    [ScriptInstance] private static int GetTweenGroup(UITweenerT? t) => Live(t).tweenGroup;

    [ScriptInstance] private static void SetTweenGroup(UITweenerT? t, int group) => Live(t).tweenGroup = group;

    [ScriptInstance] private static void Sample(UITweenerT? t, float factor, bool finished) => Live(t).Sample(factor, finished);

    [ScriptInstance] private static float GetTweenFactor(UITweenerT? t) => Live(t).tweenFactor;

    [ScriptInstance] private static void SetTweenFactor(UITweenerT? t, float factor) => Live(t).tweenFactor = factor;

    [ScriptInstance] private static void Play(UITweenerT? t, bool forward) => Live(t).Play(forward);
}
