using Direction = global::AnimationOrTween.Direction;
using UITweenerT = global::UITweener;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "UITweener": what every tween shares; the concrete tweens inherit these functions.</summary>
[ScriptClass(typeof(UITweenerT))]
public static partial class UITweenerProxy
{
    /// <summary>A `UITweener.Style` number: 0 once (the default), 1 loop, 2 ping-pong.</summary>
    [ScriptInstance] private static int GetStyle(UITweenerT? t) => (int)Live(t).style;

    /// <summary>
    /// Any integer is kept; under one other than 0, 1 or 2 the tween never finishes, its point running on past the end
    /// while the end value is held.
    /// </summary>
    [ScriptInstance] private static void SetStyle(UITweenerT? t, int style) => Live(t).style = (UITweenerT.Style)style;

    /// <summary>
    /// `TweenDir.Forward` (1) or `TweenDir.Reverse` (-1); forward until the tween is played in reverse.
    /// </summary>
    [ScriptInstance] private static Direction GetDirection(UITweenerT? t) => Live(t).direction;

    /// <summary>Seconds from start to end; 1 by default.</summary>
    [ScriptInstance] private static float GetDuration(UITweenerT? t) => Live(t).duration;

    /// <summary>
    /// 0 jumps to the end at the next step. The point reached is kept, so a change midway changes only the speed.
    /// </summary>
    [ScriptInstance] private static void SetDuration(UITweenerT? t, float seconds) => Live(t).duration = seconds;

    /// <summary>Seconds the tween waits each time it starts anew before it moves; 0 by default.</summary>
    [ScriptInstance] private static float GetDelay(UITweenerT? t) => Live(t).delay;

    /// <summary>Counts from the next start: a play of a disabled tween, or a reset.</summary>
    [ScriptInstance] private static void SetDelay(UITweenerT? t, float seconds) => Live(t).delay = seconds;

    /// <summary>
    /// As `Play(true)`: on from the point reached towards the end; a disabled tween is enabled and waits its delay
    /// again.
    /// </summary>
    [ScriptInstance] private static void PlayForward(UITweenerT? t) => Live(t).PlayForward();

    /// <summary>
    /// As `Play(false)`: back from the point reached towards the start; a disabled tween is enabled and waits its delay
    /// again.
    /// </summary>
    [ScriptInstance] private static void PlayReverse(UITweenerT? t) => Live(t).PlayReverse();

    /// <summary>
    /// Back to the start of the direction it plays in (the end when in reverse), that value applied at once; the delay
    /// counts again. It does not enable the tween.
    /// </summary>
    [ScriptInstance] private static void ResetToBeginning(UITweenerT? t) => Live(t).ResetToBeginning();

    /// <summary>
    /// Puts the tween at its end, whatever its direction, the end value applied at once; the tween is not switched off
    /// and its finish callbacks do not run.
    /// </summary>
    [ScriptInstance] private static void SetToEnd(UITweenerT? t) => Live(t).SetToEnd();

    /// <summary>
    /// True (the default): the tween runs on real time, so it plays on while the game's time scale is 0.
    /// </summary>
    [ScriptInstance] private static bool GetIgnoreTimeScale(UITweenerT? t) => Live(t).ignoreTimeScale;

    /// <summary>False makes the tween follow the game's scaled time.</summary>
    [ScriptInstance] private static void SetIgnoreTimeScale(UITweenerT? t, bool flag) => Live(t).ignoreTimeScale = flag;

    /// <summary>
    /// The group number `UIPlayTween` picks tweens by; 0 by default, the group the `Begin` functions use.
    /// </summary>
    [ScriptInstance] private static int GetTweenGroup(UITweenerT? t) => Live(t).tweenGroup;

    /// <summary>A `UIPlayTween` plays only the tweens of its own group.</summary>
    [ScriptInstance] private static void SetTweenGroup(UITweenerT? t, int group) => Live(t).tweenGroup = group;

    /// <summary>
    /// Applies the value at `factor` (clamped to 0 to 1, then eased) without changing the tween's own point or state.
    /// `finished` changes nothing for the host's tweens.
    /// </summary>
    [ScriptInstance] private static void Sample(UITweenerT? t, float factor, bool finished) => Live(t).Sample(factor, finished);

    /// <summary>Where the tween stands before easing: 0 to 1, or past 1 under a style other than the three.</summary>
    [ScriptInstance] private static float GetTweenFactor(UITweenerT? t) => Live(t).tweenFactor;

    /// <summary>Clamped to 0 to 1; the value there is applied at the next step, not now.</summary>
    [ScriptInstance] private static void SetTweenFactor(UITweenerT? t, float factor) => Live(t).tweenFactor = factor;

    /// <summary>
    /// Plays on from the point reached, forward or back; a disabled tween is enabled and waits its delay again. A tween
    /// already at its end finishes again at the next step: reset it first to replay it.
    /// </summary>
    [ScriptInstance] private static void Play(UITweenerT? t, bool forward) => Live(t).Play(forward);
}
