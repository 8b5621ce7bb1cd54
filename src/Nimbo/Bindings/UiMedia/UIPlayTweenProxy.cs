using NimboEngine;
using UIPlayTweenT = global::UIPlayTween;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "UIPlayTween": plays the tweens of one group on a target object.</summary>
[ScriptClass(typeof(UIPlayTweenT))]
public static partial class UIPlayTweenProxy
{
    [ScriptInstance] private static void Play(UIPlayTweenT? p, bool forward) => p!.Play(forward);

    [ScriptInstance] private static void ResetAllTween(UIPlayTweenT? p) => p!.ResetAllTween();

    [ScriptInstance] private static int GetTweenGroup(UIPlayTweenT? p) => p!.tweenGroup;

    [ScriptInstance] private static void SetTweenGroup(UIPlayTweenT? p, int group) => p!.tweenGroup = group;

    [ScriptInstance] private static bool GetIncludeChildren(UIPlayTweenT? p) => p!.includeChildren;

    [ScriptInstance] private static void SetIncludeChildren(UIPlayTweenT? p, bool flag) => p!.includeChildren = flag;

    [ScriptInstance] private static GameObject? GetTweenTarget(UIPlayTweenT? p) => p!.tweenTarget;

    [ScriptInstance] private static void SetTweenTarget(UIPlayTweenT? p, GameObject? target) => p!.tweenTarget = target;

    [ScriptInstance] private static float GetPlayingTime(UIPlayTweenT? p) => p!.GetPlayingTime();

    [ScriptInstance] private static void SetToEnd(UIPlayTweenT? p) => p!.SetToEnd();
}
