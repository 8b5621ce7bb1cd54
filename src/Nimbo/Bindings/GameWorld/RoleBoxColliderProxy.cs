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
    [ScriptInstance]
    private static void SetEnable(RoleBoxCollider box, Vector3 offset, Vector3 scale, Vector3 rotation) => Woken(box).SetEnable(offset, scale, rotation);

    [ScriptInstance] private static void SetDisable(RoleBoxCollider box) => Woken(box).SetDisable();

    [ScriptInstance] private static void Unbind(RoleBoxCollider box) => Live(box).Unbind();

    [ScriptInstance] private static void ChangeMask(RoleBoxCollider box, int mask) => Live(box).ChangeMask(mask);

    [ScriptInstance] private static int GetCollideMask(RoleBoxCollider box) => Live(box).CollideMask;

    [ScriptInstance] private static void SetCollideMask(RoleBoxCollider box, int mask) => Live(box).CollideMask = mask;
}
