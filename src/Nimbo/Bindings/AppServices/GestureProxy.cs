using NimboEngine;
using Pellowick.Tactile;

namespace Lua4Nimbo.NimboClass.Pellowick.Tactile;

/// <summary>Script class "Gesture": the record each gesture event carries; it also answers as a "BaseFinger".</summary>
[ScriptClass(typeof(Gesture), "Gesture")]
public static partial class GestureProxy
{
    /// <summary>An empty record; the recogniser makes a new one for every event it raises.</summary>
    [ScriptStatic] private static Gesture New() => new Gesture();

    /// <summary>
    /// For a swipe, the direction from the start to the finger, the nearest of eight (<c>None</c> while it has not
    /// moved); <c>None</c> for every other gesture.
    /// </summary>
    [ScriptInstance] private static SwipeDirection GetSwipe(Gesture gesture) => gesture.swipe;

    /// <summary>Changes this record only.</summary>
    [ScriptInstance] private static void SetSwipe(Gesture gesture, SwipeDirection value) => gesture.swipe = value;

    /// <summary>From the start position to the current one, in pixels.</summary>
    [ScriptInstance] private static Vector2 GetSwipeVector(Gesture gesture) => gesture.swipeVector;

    /// <summary>Changes this record only.</summary>
    [ScriptInstance] private static void SetSwipeVector(Gesture gesture, Vector2 value) => gesture.swipeVector = value;

    /// <summary>The length of the swipe vector, in pixels.</summary>
    [ScriptInstance] private static float GetSwipeLength(Gesture gesture) => gesture.swipeLength;

    /// <summary>Changes this record only.</summary>
    [ScriptInstance] private static void SetSwipeLength(Gesture gesture, float value) => gesture.swipeLength = value;

    /// <summary>
    /// For a pinch, how much the distance between the two fingers changed since the last pinch event, in pixels:
    /// negative when they came closer (the first event counts from where they went down). 0 for other gestures and at
    /// the pinch's end.
    /// </summary>
    [ScriptInstance] private static float GetDeltaPinch(Gesture gesture) => gesture.deltaPinch;

    /// <summary>Changes this record only.</summary>
    [ScriptInstance] private static void SetDeltaPinch(Gesture gesture, float value) => gesture.deltaPinch = value;
}
