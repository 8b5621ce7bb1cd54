using NimboEngine;
using Pellowick.Tactile;

namespace Lua4Nimbo.NimboClass.Pellowick.Tactile;

/// <summary>Script class "BaseFinger": one finger's part in a gesture.</summary>
[ScriptClass(typeof(BaseFinger), "BaseFinger")]
public static partial class BaseFingerProxy
{
    [ScriptStatic] private static BaseFinger New() => new BaseFinger();

    [ScriptInstance] private static Vector2 GetPosition(BaseFinger finger) => finger.position;

    [ScriptInstance] private static void SetPosition(BaseFinger finger, Vector2 value) => finger.position = value;

    [ScriptInstance] private static Vector2 GetStartPosition(BaseFinger finger) => finger.startPosition;

    [ScriptInstance] private static void SetStartPosition(BaseFinger finger, Vector2 value) => finger.startPosition = value;

    [ScriptInstance] private static bool GetIsOverGui(BaseFinger finger) => finger.isOverGui;

    [ScriptInstance] private static void SetIsOverGui(BaseFinger finger, bool value) => finger.isOverGui = value;
}
