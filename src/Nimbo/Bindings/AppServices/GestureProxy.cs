using NimboEngine;
using Pellowick.Tactile;

namespace Lua4Nimbo.NimboClass.Pellowick.Tactile;

/// <summary>Script class "Gesture": the record each gesture event carries; it also answers as a "BaseFinger".</summary>
[ScriptClass(typeof(Gesture), "Gesture")]
public static partial class GestureProxy
{
    [ScriptStatic] private static Gesture New() => new Gesture();

    [ScriptInstance] private static SwipeDirection GetSwipe(Gesture gesture) => gesture.swipe;

    [ScriptInstance] private static void SetSwipe(Gesture gesture, SwipeDirection value) => gesture.swipe = value;

    [ScriptInstance] private static Vector2 GetSwipeVector(Gesture gesture) => gesture.swipeVector;

    [ScriptInstance] private static void SetSwipeVector(Gesture gesture, Vector2 value) => gesture.swipeVector = value;

    [ScriptInstance] private static float GetSwipeLength(Gesture gesture) => gesture.swipeLength;

    [ScriptInstance] private static void SetSwipeLength(Gesture gesture, float value) => gesture.swipeLength = value;

    [ScriptInstance] private static float GetDeltaPinch(Gesture gesture) => gesture.deltaPinch;

    [ScriptInstance] private static void SetDeltaPinch(Gesture gesture, float value) => gesture.deltaPinch = value;
}
