/*
 * Lets scripts read and change a capsule collider's radius, height and centre. Values are local to
 * the object and go straight to the engine, with Live checking the collider first.
 */
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.CapsuleCollider".</summary>
[ScriptClass(typeof(CapsuleCollider))]
public static partial class CapsuleColliderProxy
{
    [ScriptInstance] private static float GetRadius(CapsuleCollider? c) => Live(c).radius;

    [ScriptInstance] private static void SetRadius(CapsuleCollider? c, float radius) => Live(c).radius = radius;

    [ScriptInstance] private static float GetHeight(CapsuleCollider? c) => Live(c).height;

    /// <summary>
    /// Height includes both rounded ends, so a value below twice the radius leaves a sphere.
    /// </summary>
    [ScriptInstance] private static void SetHeight(CapsuleCollider? c, float height) => Live(c).height = height;

    [ScriptInstance] private static Vector3 GetCenter(CapsuleCollider? c) => Live(c).center;

    [ScriptInstance] private static void SetCenter(CapsuleCollider? c, Vector3 center) => Live(c).center = center;
}
