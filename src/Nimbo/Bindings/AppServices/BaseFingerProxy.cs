using NimboEngine;
using Pellowick.Tactile;

namespace Lua4Nimbo.NimboClass.Pellowick.Tactile;

/// <summary>Script class "BaseFinger": one finger's part in a gesture.</summary>
[ScriptClass(typeof(BaseFinger), "BaseFinger")]
public static partial class BaseFingerProxy
{
    /// <summary>An empty record; the recogniser makes a new one for every event it raises.</summary>
    [ScriptStatic] private static BaseFinger New() => new BaseFinger();

    /// <summary>
    /// Where the finger is, in screen pixels from the bottom left; for a gesture of two fingers, the point between
    /// them.
    /// </summary>
    [ScriptInstance] private static Vector2 GetPosition(BaseFinger finger) => finger.position;

    /// <summary>Changes this record only.</summary>
    [ScriptInstance] private static void SetPosition(BaseFinger finger, Vector2 value) => finger.position = value;

    /// <summary>
    /// Where the finger (or the point between two fingers) was when the gesture began, in screen pixels from the bottom
    /// left.
    /// </summary>
    [ScriptInstance] private static Vector2 GetStartPosition(BaseFinger finger) => finger.startPosition;

    /// <summary>Changes this record only.</summary>
    [ScriptInstance] private static void SetStartPosition(BaseFinger finger, Vector2 value) => finger.startPosition = value;

    /// <summary>True when the touch began over a widget of the UI (for two fingers, when either did).</summary>
    [ScriptInstance] private static bool GetIsOverGui(BaseFinger finger) => finger.isOverGui;

    /// <summary>Changes this record only.</summary>
    [ScriptInstance] private static void SetIsOverGui(BaseFinger finger, bool value) => finger.isOverGui = value;
}
