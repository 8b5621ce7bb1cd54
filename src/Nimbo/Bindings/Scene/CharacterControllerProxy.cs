/*
 * Lets scripts shape a character controller's capsule, tune how it handles slopes and steps, and
 * move it against the scene's colliders. Each function checks the controller through Live and
 * hands the value to the engine without a range check of its own.
 */
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.CharacterController": the capsule's shape and the move with collision.</summary>
[ScriptClass(typeof(CharacterController))]
public static partial class CharacterControllerProxy
{
    [ScriptInstance] private static Vector3 GetCenter(CharacterController? c) => Live(c).center;

    [ScriptInstance] private static void SetCenter(CharacterController? c, Vector3 center) => Live(c).center = center;

    [ScriptInstance] private static float GetHeight(CharacterController? c) => Live(c).height;

    [ScriptInstance] private static void SetHeight(CharacterController? c, float height) => Live(c).height = height;

    [ScriptInstance] private static float GetRadius(CharacterController? c) => Live(c).radius;

    [ScriptInstance] private static void SetRadius(CharacterController? c, float radius) => Live(c).radius = radius;

    [ScriptInstance] private static float GetSkinWidth(CharacterController? c) => Live(c).skinWidth;

    [ScriptInstance] private static void SetSkinWidth(CharacterController? c, float width) => Live(c).skinWidth = width;

    [ScriptInstance] private static float GetSlopeLimit(CharacterController? c) => Live(c).slopeLimit;

    [ScriptInstance] private static void SetSlopeLimit(CharacterController? c, float limit) => Live(c).slopeLimit = limit;

    [ScriptInstance] private static float GetStepOffset(CharacterController? c) => Live(c).stepOffset;

    [ScriptInstance] private static void SetStepOffset(CharacterController? c, float offset) => Live(c).stepOffset = offset;

    /// <summary>
    /// The motion is a displacement for this call, not a speed, so callers scale by frame time
    /// themselves. The result is a CollisionFlags bit set cast to a number: touching a wall and the
    /// floor together gives Sides plus Below, so scripts should test bits rather than compare for
    /// equality.
    /// </summary>
    [ScriptInstance] private static int Move(CharacterController? c, Vector3 motion) => (int)Live(c).Move(motion);
}
