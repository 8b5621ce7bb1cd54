using NimboEngine;
using UIPlayTweenT = global::UIPlayTween;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "UIPlayTween": plays the tweens of one group on a target object.</summary>
[ScriptClass(typeof(UIPlayTweenT))]
public static partial class UIPlayTweenProxy
{
    [ScriptInstance] private static void Play(UIPlayTweenT? p, bool forward) => Live(p).Play(forward);

    [ScriptInstance] private static void ResetAllTween(UIPlayTweenT? p) => Live(p).ResetAllTween();

    [ScriptInstance] private static int GetTweenGroup(UIPlayTweenT? p) => Live(p).tweenGroup;

    [ScriptInstance] private static void SetTweenGroup(UIPlayTweenT? p, int group) => Live(p).tweenGroup = group;

    [ScriptInstance] private static bool GetIncludeChildren(UIPlayTweenT? p) => Live(p).includeChildren;

    [ScriptInstance] private static void SetIncludeChildren(UIPlayTweenT? p, bool flag) => Live(p).includeChildren = flag;

    [ScriptInstance] private static GameObject? GetTweenTarget(UIPlayTweenT? p) => Live(p).tweenTarget;

    [ScriptInstance] private static void SetTweenTarget(UIPlayTweenT? p, GameObject? target) => Live(p).tweenTarget = target;

    [ScriptInstance] private static float GetPlayingTime(UIPlayTweenT? p) => Live(p).GetPlayingTime();

    [ScriptInstance] private static void SetToEnd(UIPlayTweenT? p) => Live(p).SetToEnd();
}
