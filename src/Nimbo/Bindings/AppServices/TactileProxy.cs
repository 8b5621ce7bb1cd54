using Action = global::System.Action<Pellowick.Tactile.Gesture>;
using Toolkit = global::Pellowick.Tactile.Tactile;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Pellowick.Tactile;

/// <summary>
/// Script class "Tactile": the gesture events (a function added twice runs twice; each removal takes one
/// subscription away) and the recogniser's two settings. Subscriptions are static and outlast scene changes.
/// </summary>
[ScriptClass(typeof(Toolkit), "Tactile")]
public static partial class TactileProxy
{
    /// <summary>
    /// <c>f</c> runs when a finger lifts within the stationary tolerance of where it went down, before the long-tap
    /// time. A second such tap near the first within 0.3 seconds is a double tap instead.
    /// </summary>
    [ScriptStatic] private static void AddOn_SimpleTap(Action f) => Toolkit.On_SimpleTap += f;

    /// <summary>Removes one subscription of the same function; nothing when it has none.</summary>
    [ScriptStatic] private static void RemoveOn_SimpleTap(Action f) => Toolkit.On_SimpleTap -= f;

    /// <summary>
    /// <c>f</c> runs every frame while a finger that has not left the stationary tolerance stays down, from the
    /// long-tap time on.
    /// </summary>
    [ScriptStatic] private static void AddOn_LongTap(Action f) => Toolkit.On_LongTap += f;

    /// <summary>Removes one subscription of the same function; nothing when it has none.</summary>
    [ScriptStatic] private static void RemoveOn_LongTap(Action f) => Toolkit.On_LongTap -= f;

    /// <summary><c>f</c> runs once when the finger of a long tap lifts.</summary>
    [ScriptStatic] private static void AddOn_LongTapEnd(Action f) => Toolkit.On_LongTapEnd += f;

    /// <summary>Removes one subscription of the same function; nothing when it has none.</summary>
    [ScriptStatic] private static void RemoveOn_LongTapEnd(Action f) => Toolkit.On_LongTapEnd -= f;

    /// <summary>
    /// <c>f</c> runs for a tap within 0.3 seconds of the one before and within twice the stationary tolerance of it;
    /// the first tap raised the simple tap.
    /// </summary>
    [ScriptStatic] private static void AddOn_DoubleTap(Action f) => Toolkit.On_DoubleTap += f;

    /// <summary>Removes one subscription of the same function; nothing when it has none.</summary>
    [ScriptStatic] private static void RemoveOn_DoubleTap(Action f) => Toolkit.On_DoubleTap -= f;

    /// <summary><c>f</c> runs once when a swiping finger lifts.</summary>
    [ScriptStatic] private static void AddOn_SwipeEnd(Action f) => Toolkit.On_SwipeEnd += f;

    /// <summary>Removes one subscription of the same function; nothing when it has none.</summary>
    [ScriptStatic] private static void RemoveOn_SwipeEnd(Action f) => Toolkit.On_SwipeEnd -= f;

    /// <summary>
    /// <c>f</c> runs when two fingers have both lifted without a pinch, without moving and before the long-tap time.
    /// </summary>
    [ScriptStatic] private static void AddOn_SimpleTap2Fingers(Action f) => Toolkit.On_SimpleTap2Fingers += f;

    /// <summary>Removes one subscription of the same function; nothing when it has none.</summary>
    [ScriptStatic] private static void RemoveOn_SimpleTap2Fingers(Action f) => Toolkit.On_SimpleTap2Fingers -= f;

    /// <summary>
    /// <c>f</c> runs every frame while a finger that has moved beyond the stationary tolerance stays down (and once
    /// more if it moved in the frame it lifted).
    /// </summary>
    [ScriptStatic] private static void AddOn_Swipe(Action f) => Toolkit.On_Swipe += f;

    /// <summary>Removes one subscription of the same function; nothing when it has none.</summary>
    [ScriptStatic] private static void RemoveOn_Swipe(Action f) => Toolkit.On_Swipe -= f;

    /// <summary><c>f</c> runs with every pinch event in which the two fingers came closer.</summary>
    [ScriptStatic] private static void AddOn_PinchIn(Action f) => Toolkit.On_PinchIn += f;

    /// <summary>Removes one subscription of the same function; nothing when it has none.</summary>
    [ScriptStatic] private static void RemoveOn_PinchIn(Action f) => Toolkit.On_PinchIn -= f;

    /// <summary><c>f</c> runs with every pinch event in which the two fingers moved apart.</summary>
    [ScriptStatic] private static void AddOn_PinchOut(Action f) => Toolkit.On_PinchOut += f;

    /// <summary>Removes one subscription of the same function; nothing when it has none.</summary>
    [ScriptStatic] private static void RemoveOn_PinchOut(Action f) => Toolkit.On_PinchOut -= f;

    /// <summary><c>f</c> runs once when one of the two pinching fingers lifts.</summary>
    [ScriptStatic] private static void AddOn_PinchEnd(Action f) => Toolkit.On_PinchEnd += f;

    /// <summary>Removes one subscription of the same function; nothing when it has none.</summary>
    [ScriptStatic] private static void RemoveOn_PinchEnd(Action f) => Toolkit.On_PinchEnd -= f;

    /// <summary>
    /// <c>f</c> runs every frame the distance between two fingers changes, once it has changed by more than the
    /// stationary tolerance since they went down; the in or out event follows.
    /// </summary>
    [ScriptStatic] private static void AddOn_Pinch(Action f) => Toolkit.On_Pinch += f;

    /// <summary>Removes one subscription of the same function; nothing when it has none.</summary>
    [ScriptStatic] private static void RemoveOn_Pinch(Action f) => Toolkit.On_Pinch -= f;

    /// <summary>
    /// <c>f</c> runs for every finger that lifts, over the UI too, after that frame's other gestures.
    /// </summary>
    [ScriptStatic] private static void AddOn_TouchUp(Action f) => Toolkit.On_TouchUp += f;

    /// <summary>Removes one subscription of the same function; nothing when it has none.</summary>
    [ScriptStatic] private static void RemoveOn_TouchUp(Action f) => Toolkit.On_TouchUp -= f;

    /// <summary>
    /// The scene's recogniser; one is made on a new object "Tactile" when the scene has none. On the desktop the mouse
    /// is the one finger, and holding Left Alt adds a second one mirrored through the centre of the screen.
    /// </summary>
    [ScriptStatic] private static Toolkit GetInstance() => Toolkit.instance;

    /// <summary>Seconds a still finger must stay down to make a long tap; 1 until set.</summary>
    [ScriptInstance] private static float GetLongTapTime(Toolkit tactile) => Live(tactile).longTapTime;

    /// <summary>Seconds; counts for the fingers already down as well.</summary>
    [ScriptInstance] private static void SetLongTapTime(Toolkit tactile, float value) => Live(tactile).longTapTime = value;

    /// <summary>
    /// Pixels a finger may move and still count as still, and the change of distance that starts a pinch; 15 until set.
    /// </summary>
    [ScriptInstance] private static float GetStationaryTolerance(Toolkit tactile) => Live(tactile).StationaryTolerance;

    /// <summary>Pixels; counts for the fingers already down as well.</summary>
    [ScriptInstance] private static void SetStationaryTolerance(Toolkit tactile, float value) => Live(tactile).StationaryTolerance = value;
}
