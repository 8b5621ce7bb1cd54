using System;
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "RoleAttackBox": a role's attack box and the roles it newly hit.</summary>
[ScriptClass(typeof(RoleAttackBox), "RoleAttackBox")]
public static unsafe partial class RoleAttackBoxProxy
{
    /// <summary>
    /// The parent's child "AttackBox" with its attack box, moved to the layer (0 to 31), or a new one there: a trigger
    /// box collider on a kinematic body, tagged "AttackBox", off until <c>SetEnable</c>. Its collide mask becomes mask.
    /// A child of that name without the box fails with "缺少RoleAttackBox组件！…"; a nil parent fails the call.
    /// </summary>
    [ScriptStatic] private static RoleAttackBox Bind(int layer, int mask, Transform? parent) => RoleAttackBox.Bind(layer, mask, Live(parent));

    /// <summary>
    /// The instance ids of the role roots whose hit boxes this box touched since the last call, each root once until
    /// the box is disabled, leaving out roots destroyed meanwhile. Touching an object that has no hit box logs
    /// "缺少RoleHitBox组件！…".
    /// </summary>
    // The box's own script function, handed to the scripts as it is.
    [ScriptSignature("none", "0 when nothing was hit since the last call, else 1: table of int32 instance ids")]
    [ScriptInstance("GetLastHitted")] private static delegate* unmanaged[Cdecl]<IntPtr, int> GetLastHitted() => &RoleAttackBox.GetLastHitted;
}
