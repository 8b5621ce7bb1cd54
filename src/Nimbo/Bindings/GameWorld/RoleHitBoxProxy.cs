using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "RoleHitBox": a role's hit box, standing for the role's root.</summary>
[ScriptClass(typeof(RoleHitBox), "RoleHitBox")]
public static partial class RoleHitBoxProxy
{
    /// <summary>
    /// The parent's child "HitBox" with its hit box, moved to the layer (0 to 31), or a new one there: a solid box
    /// collider on a kinematic body, tagged "HitBox", off until <c>SetEnable</c>. Its collide mask becomes collideMask,
    /// and its hits count for root, whose instance id the attack boxes give. A child of that name without the box fails
    /// with "缺少RoleHitBox组件！…"; a nil parent or root fails the call.
    /// </summary>
    [ScriptStatic]
    private static RoleHitBox Bind(int layer, int collideMask, Transform? parent, GameObject? root) =>
        RoleHitBox.Bind(layer, collideMask, Live(parent), Live(root));
}
