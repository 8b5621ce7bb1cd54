/*
 * Connects scripts to the touch gesture toolkit. A script subscribes a function to a static
 * gesture event, and the toolkit then calls it with a Gesture record, which the script reads
 * through GestureProxy and, for the finger's position, BaseFingerProxy. The two tuning values
 * belong to the toolkit instance instead, so they need the object from GetInstance first. Because
 * subscriptions are static, whoever adds a function must also remove it, or it goes on being
 * called.
 */
using NimboEngine;
using Pellowick.Tactile;
using Action = global::System.Action<Pellowick.Tactile.Gesture>;
using Toolkit = global::Pellowick.Tactile.Tactile;

namespace Lua4Nimbo.NimboClass.Pellowick.Tactile;

/// <summary>Script class "BaseFinger": one finger's part in a gesture.</summary>
[ScriptClass(typeof(BaseFinger), "BaseFinger")]
public static partial class BaseFingerProxy
{
    /// <summary>
    /// Makes a blank finger record for a script to fill with the setters below.
    /// </summary>
    [ScriptStatic] private static BaseFinger New() => new BaseFinger();

    [ScriptInstance] private static Vector2 GetPosition(BaseFinger finger) => finger.position;

    /// <summary>
    /// Replaces the whole vector. To move one axis only, a script reads the position, changes the
    /// copy and writes it back.
    /// </summary>
    [ScriptInstance] private static void SetPosition(BaseFinger finger, Vector2 value) => finger.position = value;

    [ScriptInstance] private static Vector2 GetStartPosition(BaseFinger finger) => finger.startPosition;

    [ScriptInstance] private static void SetStartPosition(BaseFinger finger, Vector2 value) => finger.startPosition = value;

    [ScriptInstance] private static bool GetIsOverGui(BaseFinger finger) => finger.isOverGui;

    [ScriptInstance] private static void SetIsOverGui(BaseFinger finger, bool value) => finger.isOverGui = value;
}

/// <summary>
/// Script class "Tactile": the gesture events (a function added twice runs twice; each removal takes one
/// subscription away) and the recogniser's two settings. Subscriptions are static and outlast scene changes.
/// </summary>
[ScriptClass(typeof(Toolkit), "Tactile")]
public static partial class TactileProxy
{
    /// <summary>
    /// The alias at the top makes Action mean a function that takes one Gesture, so each handler
    /// receives the record of its event. Functions run in the order in which they were added.
    /// </summary>
    [ScriptStatic] private static void AddOn_SimpleTap(Action f) => Toolkit.On_SimpleTap += f;
    /// <summary>
    /// Finds the subscription by delegate equality, so the script function must arrive as a
    /// delegate equal to the one that was added. If none matches, nothing is removed and no error
    /// is raised. After two adds of the same function, one removal leaves one call per event.
    /// </summary>
    [ScriptStatic] private static void RemoveOn_SimpleTap(Action f) => Toolkit.On_SimpleTap -= f;
    [ScriptStatic] private static void AddOn_LongTap(Action f) => Toolkit.On_LongTap += f;
    [ScriptStatic] private static void RemoveOn_LongTap(Action f) => Toolkit.On_LongTap -= f;
    /// <summary>
    /// A separate event from On_LongTap: a script that follows a long tap from start to finish adds
    /// to both and later removes from both.
    /// </summary>
    [ScriptStatic] private static void AddOn_LongTapEnd(Action f) => Toolkit.On_LongTapEnd += f;
    [ScriptStatic] private static void RemoveOn_LongTapEnd(Action f) => Toolkit.On_LongTapEnd -= f;
    [ScriptStatic] private static void AddOn_DoubleTap(Action f) => Toolkit.On_DoubleTap += f;
    [ScriptStatic] private static void RemoveOn_DoubleTap(Action f) => Toolkit.On_DoubleTap -= f;
    [ScriptStatic] private static void AddOn_SwipeEnd(Action f) => Toolkit.On_SwipeEnd += f;
    [ScriptStatic] private static void RemoveOn_SwipeEnd(Action f) => Toolkit.On_SwipeEnd -= f;
    /// <summary>
    /// The two-finger tap has its own list of subscribers, so a function added to On_SimpleTap is
    /// not called through this one.
    /// </summary>
    [ScriptStatic] private static void AddOn_SimpleTap2Fingers(Action f) => Toolkit.On_SimpleTap2Fingers += f;
    [ScriptStatic] private static void RemoveOn_SimpleTap2Fingers(Action f) => Toolkit.On_SimpleTap2Fingers -= f;
    /// <summary>
    /// On_Swipe and On_SwipeEnd are likewise independent; removing a function from one leaves it
    /// subscribed to the other.
    /// </summary>
    [ScriptStatic] private static void AddOn_Swipe(Action f) => Toolkit.On_Swipe += f;
    [ScriptStatic] private static void RemoveOn_Swipe(Action f) => Toolkit.On_Swipe -= f;
    /// <summary>
    /// The pinch has four events, In, Out, End and the general one, each with its own subscribers.
    /// A function added to several of them has to be removed from each.
    /// </summary>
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

    /// <summary>
    /// Read anew at each call. Only the settings below need this object; the subscriptions above
    /// work without it.
    /// </summary>
    [ScriptStatic] private static Toolkit GetInstance() => Toolkit.instance;

    [ScriptInstance] private static float GetLongTapTime(Toolkit tactile) => tactile.longTapTime;

    /// <summary>
    /// Changes the recogniser itself, so the new value counts for every subscriber and not just for
    /// the script that sets it.
    /// </summary>
    [ScriptInstance] private static void SetLongTapTime(Toolkit tactile, float value) => tactile.longTapTime = value;

    [ScriptInstance] private static float GetStationaryTolerance(Toolkit tactile) => tactile.StationaryTolerance;

    [ScriptInstance] private static void SetStationaryTolerance(Toolkit tactile, float value) => tactile.StationaryTolerance = value;
}

/// <summary>Script class "GestureType".</summary>
[ScriptClass(typeof(GestureType), "GestureType")]
public static partial class GestureTypeProxy
{
    /// <summary>
    /// Each constant copies the toolkit member of the same name. Names such as None and Swipe also
    /// occur elsewhere, so a script must take the constant from the class that matches the value it
    /// compares.
    /// </summary>
    [ScriptValue] private const GestureType Tap = GestureType.Tap;
    [ScriptValue] private const GestureType Drag = GestureType.Drag;
    [ScriptValue] private const GestureType Swipe = GestureType.Swipe;
    [ScriptValue] private const GestureType None = GestureType.None;
    [ScriptValue] private const GestureType LongTap = GestureType.LongTap;
    [ScriptValue] private const GestureType Pinch = GestureType.Pinch;
    [ScriptValue] private const GestureType Twist = GestureType.Twist;
    [ScriptValue] private const GestureType Cancel = GestureType.Cancel;
    [ScriptValue] private const GestureType Acquisition = GestureType.Acquisition;
}

/// <summary>Script class "SwipeDirection".</summary>
[ScriptClass(typeof(SwipeDirection), "SwipeDirection")]
public static partial class SwipeDirectionProxy
{
    /// <summary>
    /// Compare these with the result of GetSwipe. None, Other and All are values of their own
    /// beside the eight directions, so a script that branches on direction needs a case for
    /// whatever is left over.
    /// </summary>
    [ScriptValue] private const SwipeDirection None = SwipeDirection.None;
    [ScriptValue] private const SwipeDirection Left = SwipeDirection.Left;
    [ScriptValue] private const SwipeDirection Right = SwipeDirection.Right;
    [ScriptValue] private const SwipeDirection Up = SwipeDirection.Up;
    [ScriptValue] private const SwipeDirection Down = SwipeDirection.Down;
    [ScriptValue] private const SwipeDirection UpLeft = SwipeDirection.UpLeft;
    [ScriptValue] private const SwipeDirection UpRight = SwipeDirection.UpRight;
    [ScriptValue] private const SwipeDirection DownLeft = SwipeDirection.DownLeft;
    [ScriptValue] private const SwipeDirection DownRight = SwipeDirection.DownRight;
    [ScriptValue] private const SwipeDirection Other = SwipeDirection.Other;
    [ScriptValue] private const SwipeDirection All = SwipeDirection.All;
}

/// <summary>Script class "Gesture": the record each gesture event carries; it also answers as a "BaseFinger".</summary>
[ScriptClass(typeof(Gesture), "Gesture")]
public static partial class GestureProxy
{
    /// <summary>
    /// Makes an empty record, for instance to call a handler by hand. Its finger part is filled
    /// through the methods of BaseFingerProxy.
    /// </summary>
    [ScriptStatic] private static Gesture New() => new Gesture();

    [ScriptInstance] private static SwipeDirection GetSwipe(Gesture gesture) => gesture.swipe;

    /// <summary>
    /// The setters change the very record they are given. Handlers of one event receive the same
    /// record, so a change made in one is seen by those that run after it.
    /// </summary>
    [ScriptInstance] private static void SetSwipe(Gesture gesture, SwipeDirection value) => gesture.swipe = value;

    [ScriptInstance] private static Vector2 GetSwipeVector(Gesture gesture) => gesture.swipeVector;

    [ScriptInstance] private static void SetSwipeVector(Gesture gesture, Vector2 value) => gesture.swipeVector = value;

    [ScriptInstance] private static float GetSwipeLength(Gesture gesture) => gesture.swipeLength;

    /// <summary>
    /// Writes the length alone and does not derive it from the vector. A script that builds a swipe
    /// by hand must keep direction, vector and length in step: a vector of (3, 4) goes with a
    /// length of 5.
    /// </summary>
    [ScriptInstance] private static void SetSwipeLength(Gesture gesture, float value) => gesture.swipeLength = value;

    /// <summary>
    /// Meant for the pinch events; the swipe values above are separate from it.
    /// </summary>
    [ScriptInstance] private static float GetDeltaPinch(Gesture gesture) => gesture.deltaPinch;

    [ScriptInstance] private static void SetDeltaPinch(Gesture gesture, float value) => gesture.deltaPinch = value;
}
