using NimboEngine;
using UIPlayTweenT = global::UIPlayTween;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "UIPlayTween": plays the tweens of one group on a target object.</summary>
[ScriptClass(typeof(UIPlayTweenT))]
public static partial class UIPlayTweenProxy
{
    /// <summary>
    /// Plays the group's tweens on the target (its descendants too with include-children), forward or back as the
    /// component's play direction turns it. The finish callbacks run once every tween it started has finished; an
    /// inactive target plays only when the component is set to activate it.
    /// </summary>
    [ScriptInstance] private static void Play(UIPlayTweenT? p, bool forward) => Live(p).Play(forward);

    /// <summary>
    /// Puts the group's tweens that the last `Play` collected back to their start; nothing before the first `Play`.
    /// </summary>
    [ScriptInstance] private static void ResetAllTween(UIPlayTweenT? p) => Live(p).ResetAllTween();

    /// <summary>Only tweens of this group number play; 0 by default.</summary>
    [ScriptInstance] private static int GetTweenGroup(UIPlayTweenT? p) => Live(p).tweenGroup;

    /// <summary>Counts from the next call; the tweens already playing go on.</summary>
    [ScriptInstance] private static void SetTweenGroup(UIPlayTweenT? p, int group) => Live(p).tweenGroup = group;

    /// <summary>
    /// Whether `Play` also takes the tweens of the target's descendants, inactive ones included; false by default.
    /// </summary>
    [ScriptInstance] private static bool GetIncludeChildren(UIPlayTweenT? p) => Live(p).includeChildren;

    /// <summary>Counts from the next `Play`.</summary>
    [ScriptInstance] private static void SetIncludeChildren(UIPlayTweenT? p, bool flag) => Live(p).includeChildren = flag;

    /// <summary>
    /// The object whose tweens play; an unset target becomes the component's own object when it starts.
    /// </summary>
    [ScriptInstance] private static GameObject? GetTweenTarget(UIPlayTweenT? p) => Live(p).tweenTarget;

    /// <summary>Nil plays the component's own object.</summary>
    [ScriptInstance] private static void SetTweenTarget(UIPlayTweenT? p, GameObject? target) => Live(p).tweenTarget = LiveOrNull(target);

    /// <summary>
    /// Seconds the group takes, over the tweens the last `Play` collected: delay plus duration along the longest chain
    /// of tweens that start at each other's finish. 0 before the first `Play`.
    /// </summary>
    [ScriptInstance] private static float GetPlayingTime(UIPlayTweenT? p) => Live(p).GetPlayingTime();

    /// <summary>
    /// Puts the group's tweens that the last `Play` collected at their end values; nothing before the first `Play`.
    /// </summary>
    [ScriptInstance] private static void SetToEnd(UIPlayTweenT? p) => Live(p).SetToEnd();
}
