/*
 * Gives scripts named constants for a role's movement, each a compile-time copy of the enum member
 * with the same name, so a renumbered enum reaches them only when this is rebuilt.
 */
namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "RoleMoveMode": the movement modes of a role.</summary>
[ScriptClass(typeof(RoleMoveMode), "RoleMoveMode")]
public static partial class RoleMoveModeProxy
{
    [ScriptValue] private const RoleMoveMode None = RoleMoveMode.None;
    [ScriptValue] private const RoleMoveMode Transform = RoleMoveMode.Transform;
    [ScriptValue] private const RoleMoveMode CharacterController = RoleMoveMode.CharacterController;
    [ScriptValue] private const RoleMoveMode CapsuleCast = RoleMoveMode.CapsuleCast;
    [ScriptValue] private const RoleMoveMode NavMesh = RoleMoveMode.NavMesh;
}
