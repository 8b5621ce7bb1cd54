using NimboEngine;
using Pellowick.Tactile;
using Action = global::System.Action<Pellowick.Tactile.Gesture>;
using Toolkit = global::Pellowick.Tactile.Tactile;

namespace Lua4Nimbo.NimboClass.Pellowick.Tactile;

/// <summary>
/// Script class "Tactile": the gesture events (a function added twice runs twice; each removal takes one
/// subscription away) and the recogniser's two settings. Subscriptions are static and outlast scene changes.
/// </summary>
[ScriptClass(typeof(Toolkit), "Tactile")]
public static partial class TactileProxy
{
    [ScriptStatic] private static void AddOn_SimpleTap(Action f) => Toolkit.On_SimpleTap += f;
    [ScriptStatic] private static void RemoveOn_SimpleTap(Action f) => Toolkit.On_SimpleTap -= f;
    [ScriptStatic] private static void AddOn_LongTap(Action f) => Toolkit.On_LongTap += f;
    [ScriptStatic] private static void RemoveOn_LongTap(Action f) => Toolkit.On_LongTap -= f;
    [ScriptStatic] private static void AddOn_LongTapEnd(Action f) => Toolkit.On_LongTapEnd += f;
    [ScriptStatic] private static void RemoveOn_LongTapEnd(Action f) => Toolkit.On_LongTapEnd -= f;
    [ScriptStatic] private static void AddOn_DoubleTap(Action f) => Toolkit.On_DoubleTap += f;
    [ScriptStatic] private static void RemoveOn_DoubleTap(Action f) => Toolkit.On_DoubleTap -= f;
    [ScriptStatic] private static void AddOn_SwipeEnd(Action f) => Toolkit.On_SwipeEnd += f;
    [ScriptStatic] private static void RemoveOn_SwipeEnd(Action f) => Toolkit.On_SwipeEnd -= f;
    [ScriptStatic] private static void AddOn_SimpleTap2Fingers(Action f) => Toolkit.On_SimpleTap2Fingers += f;
    [ScriptStatic] private static void RemoveOn_SimpleTap2Fingers(Action f) => Toolkit.On_SimpleTap2Fingers -= f;
    [ScriptStatic] private static void AddOn_Swipe(Action f) => Toolkit.On_Swipe += f;
    [ScriptStatic] private static void RemoveOn_Swipe(Action f) => Toolkit.On_Swipe -= f;
    [ScriptStatic] private static void AddOn_PinchIn(Action f) => Toolkit.On_PinchIn += f;
    [ScriptStatic] private static void RemoveOn_PinchIn(Action f) => Toolkit.On_PinchIn -= f;
    [ScriptStatic] private static void AddOn_PinchOut(Action f) => Toolkit.On_PinchOut += f;
    [ScriptStatic] private static void RemoveOn_PinchOut(Action f) => Toolkit.On_PinchOut -= f;
    [ScriptStatic] private static void AddOn_PinchEnd(Action f) => Toolkit.On_PinchEnd += f;
    [ScriptStatic] private static void RemoveOn_PinchEnd(Action f) => Toolkit.On_PinchEnd -= f;
    [ScriptStatic] private static void AddOn_Pinch(Action f) => Toolkit.On_Pinch += f;
    [ScriptStatic] private static void RemoveOn_Pinch(Action f) => Toolkit.On_Pinch -= f;
    [ScriptStatic] private static void AddOn_TouchUp(Action f) => Toolkit.On_TouchUp += f;
    [ScriptStatic] private static void RemoveOn_TouchUp(Action f) => Toolkit.On_TouchUp -= f;

    [ScriptStatic] private static Toolkit GetInstance() => Toolkit.instance;

    [ScriptInstance] private static float GetLongTapTime(Toolkit tactile) => tactile.longTapTime;

    [ScriptInstance] private static void SetLongTapTime(Toolkit tactile, float value) => tactile.longTapTime = value;

    [ScriptInstance] private static float GetStationaryTolerance(Toolkit tactile) => tactile.StationaryTolerance;

    [ScriptInstance] private static void SetStationaryTolerance(Toolkit tactile, float value) => tactile.StationaryTolerance = value;
}
