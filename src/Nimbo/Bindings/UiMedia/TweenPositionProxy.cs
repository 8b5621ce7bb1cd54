using NimboEngine;
using TweenPositionT = global::TweenPosition;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TweenPosition": the object's position, local to its parent or in the world.</summary>
[ScriptClass(typeof(TweenPositionT))]
public static partial class TweenPositionProxy
{
    /// <summary>
    /// Moves the object from where it is to `position`, local to its parent, over `duration` seconds, playing once,
    /// with its tween of group 0 (added when there is none, and set to local space); a duration of 0 or less moves it
    /// at once. Gives the tween.
    /// </summary>
    [ScriptStatic] private static TweenPositionT Begin(GameObject? target, float duration, Vector3 position) => TweenPositionT.Begin(Live(target), duration, position);

    /// <summary>The position at the start: local to the parent, or in the world with world space on.</summary>
    [ScriptInstance] private static Vector3 GetFrom(TweenPositionT? t) => Live(t).from;

    /// <summary>Used from the tween's next step on; nothing changes on screen now.</summary>
    [ScriptInstance] private static void SetFrom(TweenPositionT? t, Vector3 from) => Live(t).from = from;

    /// <summary>The position at the end: local to the parent, or in the world with world space on.</summary>
    [ScriptInstance] private static Vector3 GetTo(TweenPositionT? t) => Live(t).to;

    /// <summary>Used from the tween's next step on; nothing changes on screen now.</summary>
    [ScriptInstance] private static void SetTo(TweenPositionT? t, Vector3 to) => Live(t).to = to;

    /// <summary>Where the object is now: its world position with world space on, else its local position.</summary>
    [ScriptInstance] private static Vector3 GetValue(TweenPositionT? t) => Live(t).value;

    /// <summary>
    /// Moves the object at once, in the tween's space; an anchored UI rectangle in local space is moved with its
    /// anchors.
    /// </summary>
    [ScriptInstance] private static void SetValue(TweenPositionT? t, Vector3 position) => Live(t).value = position;

    /// <summary>Whether the start, end and value are world positions; false by default.</summary>
    [ScriptInstance] private static bool GetWorldSpace(TweenPositionT? t) => Live(t).worldSpace;

    /// <summary>Changes how the start and end are read; they are not converted.</summary>
    [ScriptInstance] private static void SetWorldSpace(TweenPositionT? t, bool flag) => Live(t).worldSpace = flag;
}
