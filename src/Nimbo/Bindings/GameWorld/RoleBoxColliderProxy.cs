using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>
/// Script class "RoleBoxCollider": what attack and hit boxes share. The box's own class runs each operation, so an
/// attack box disabled here also forgets the roles it hit.
/// </summary>
[ScriptClass(typeof(RoleBoxCollider), "RoleBoxCollider")]
public static partial class RoleBoxColliderProxy
{
    /// <summary>
    /// Switches the box on: its object takes the local offset, scale and rotation (Euler degrees) under its parent and
    /// its collider is enabled, so it meets other boxes from the next physics step on. Fails with "缺少BoxCollider组件！…"
    /// on a box that its <c>Bind</c> did not make.
    /// </summary>
    [ScriptInstance]
    private static void SetEnable(RoleBoxCollider box, Vector3 offset, Vector3 scale, Vector3 rotation) => Woken(box).SetEnable(offset, scale, rotation);

    /// <summary>
    /// Switches the box's collider off; an attack box also forgets the roles it hit, so they count again after the next
    /// <c>SetEnable</c>. Fails with "缺少BoxCollider组件！…" on a box that its <c>Bind</c> did not make.
    /// </summary>
    [ScriptInstance] private static void SetDisable(RoleBoxCollider box) => Woken(box).SetDisable();

    /// <summary>
    /// Stops the box counting hits while its collider stays as it is; the hits recorded so far stay. <c>SetEnable</c>
    /// makes it count again the roles that come into the box from then on, not one already inside: its collider, still
    /// on, reports no new contact. <c>SetDisable</c> then <c>SetEnable</c> counts that one too (and forgets the hits
    /// an attack box recorded).
    /// </summary>
    [ScriptInstance] private static void Unbind(RoleBoxCollider box) => Live(box).Unbind();

    /// <summary>Sets the collide mask, as <c>SetCollideMask</c> does.</summary>
    [ScriptInstance] private static void ChangeMask(RoleBoxCollider box, int mask) => Live(box).ChangeMask(mask);

    /// <summary>The collide mask: an attack box counts a hit box only when their masks share a bit.</summary>
    [ScriptInstance] private static int GetCollideMask(RoleBoxCollider box) => Live(box).CollideMask;

    /// <summary>Sets the collide mask: an attack box counts a hit box only when their masks share a bit.</summary>
    [ScriptInstance] private static void SetCollideMask(RoleBoxCollider box, int mask) => Live(box).CollideMask = mask;
}
