using Direction = global::AnimationOrTween.Direction;
using UITweenerT = global::UITweener;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "UITweener": what every tween shares; the concrete tweens inherit these functions.</summary>
[ScriptClass(typeof(UITweenerT))]
public static partial class UITweenerProxy
{
    [ScriptInstance] private static int GetStyle(UITweenerT? t) => (int)t!.style;

    [ScriptInstance] private static void SetStyle(UITweenerT? t, int style) => t!.style = (UITweenerT.Style)style;

    [ScriptInstance] private static Direction GetDirection(UITweenerT? t) => t!.direction;

    [ScriptInstance] private static float GetDuration(UITweenerT? t) => t!.duration;

    [ScriptInstance] private static void SetDuration(UITweenerT? t, float seconds) => t!.duration = seconds;

    [ScriptInstance] private static float GetDelay(UITweenerT? t) => t!.delay;

    [ScriptInstance] private static void SetDelay(UITweenerT? t, float seconds) => t!.delay = seconds;

    [ScriptInstance] private static void PlayForward(UITweenerT? t) => t!.PlayForward();

    [ScriptInstance] private static void PlayReverse(UITweenerT? t) => t!.PlayReverse();

    [ScriptInstance] private static void ResetToBeginning(UITweenerT? t) => t!.ResetToBeginning();

    [ScriptInstance] private static void SetToEnd(UITweenerT? t) => t!.SetToEnd();

    [ScriptInstance] private static bool GetIgnoreTimeScale(UITweenerT? t) => t!.ignoreTimeScale;

    [ScriptInstance] private static void SetIgnoreTimeScale(UITweenerT? t, bool flag) => t!.ignoreTimeScale = flag;

    [ScriptInstance] private static int GetTweenGroup(UITweenerT? t) => t!.tweenGroup;

    [ScriptInstance] private static void SetTweenGroup(UITweenerT? t, int group) => t!.tweenGroup = group;

    [ScriptInstance] private static void Sample(UITweenerT? t, float factor, bool finished) => t!.Sample(factor, finished);

    [ScriptInstance] private static float GetTweenFactor(UITweenerT? t) => t!.tweenFactor;

    [ScriptInstance] private static void SetTweenFactor(UITweenerT? t, float factor) => t!.tweenFactor = factor;

    [ScriptInstance] private static void Play(UITweenerT? t, bool forward) => t!.Play(forward);
}
