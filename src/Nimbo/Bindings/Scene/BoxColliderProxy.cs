/*
 * Lets scripts read and change a box collider's size and centre, both measured in the collider's
 * local space, after Live has checked the collider.
 */
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.BoxCollider".</summary>
[ScriptClass(typeof(BoxCollider))]
public static partial class BoxColliderProxy
{
    [ScriptInstance] private static Vector3 GetSize(BoxCollider? c) => Live(c).size;

    /// <summary>
    /// Local size: the transform's scale still multiplies it.
    /// </summary>
    [ScriptInstance] private static void SetSize(BoxCollider? c, Vector3 size) => Live(c).size = size;

    [ScriptInstance] private static Vector3 GetCenter(BoxCollider? c) => Live(c).center;

    [ScriptInstance] private static void SetCenter(BoxCollider? c, Vector3 center) => Live(c).center = center;
}
