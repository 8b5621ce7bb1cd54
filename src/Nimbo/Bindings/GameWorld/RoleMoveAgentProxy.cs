using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>
/// Script class "RoleMoveAgent": a role's movement agent. The class-wide settings are shared by every agent; a move
/// gives the collision flags of the engine's character controller (Sides 1, Above 2, Below 4).
/// </summary>
[ScriptClass(typeof(RoleMoveAgent), "RoleMoveAgent")]
public static partial class RoleMoveAgentProxy
{
    /// <summary>Whether ground was found, then the ground point (the position itself when none was).</summary>
    [ScriptStatic]
    private static (bool, Vector3) FindOnTheGround(Vector3 position, float errorY)
    {
        bool found = RoleMoveAgent.FindOnTheGround(position, errorY, out Vector3 target);
        return (found, target);
    }

    [ScriptStatic] private static RoleMoveAgent Bind(GameObject? go) => RoleMoveAgent.Bind(go!);

    [ScriptStatic] private static int GetWalkableMask() => RoleMoveAgent.WalkableMask;

    [ScriptStatic] private static void SetWalkableMask(int value) => RoleMoveAgent.WalkableMask = value;

    [ScriptStatic] private static int GetGravityOffset() => RoleMoveAgent.GravityOffset;

    [ScriptStatic] private static void SetGravityOffset(int value) => RoleMoveAgent.GravityOffset = value;

    [ScriptStatic] private static int GetPositionError() => RoleMoveAgent.PositionError;

    [ScriptStatic] private static void SetPositionError(int value) => RoleMoveAgent.PositionError = value;

    [ScriptStatic] private static int GetMaxStiltHeight() => RoleMoveAgent.MaxStiltHeight;

    [ScriptStatic] private static void SetMaxStiltHeight(int value) => RoleMoveAgent.MaxStiltHeight = value;

    [ScriptStatic] private static int GetMaxHeightDistance() => RoleMoveAgent.MaxHeightDistance;

    [ScriptStatic] private static void SetMaxHeightDistance(int value) => RoleMoveAgent.MaxHeightDistance = value;

    [ScriptInstance] private static void Clear(RoleMoveAgent agent) => Woken(agent).Clear();

    [ScriptInstance] private static int SetMode(RoleMoveAgent agent, RoleMoveMode mode) => Woken(agent).SetMode(mode);

    [ScriptInstance] private static CollisionFlags Move(RoleMoveAgent agent, Vector3 offset, bool isLocal) => Woken(agent).Move(offset, isLocal);

    [ScriptInstance] private static CollisionFlags CrossMove(RoleMoveAgent agent, Vector3 offset, bool isLocal) => Woken(agent).CrossMove(offset, isLocal);

    [ScriptInstance] private static void MoveByTransform(RoleMoveAgent agent, Vector3 offset, bool isLocal) => Woken(agent).MoveByTransform(offset, isLocal);

    [ScriptInstance] private static void EnableCharacterController(RoleMoveAgent agent, bool enable) => Woken(agent).EnableCharacterController(enable);

    [ScriptInstance] private static void EnableCapsuleCollider(RoleMoveAgent agent, bool enable) => Woken(agent).EnableCapsuleCollider(enable);

    [ScriptInstance] private static void InitPushBody(RoleMoveAgent agent, int layer, bool disable) => Woken(agent).InitPushBody(layer, disable);

    [ScriptInstance] private static void SetEnablePushBody(RoleMoveAgent agent, bool enable) => Woken(agent).SetEnablePushBody(enable);

    [ScriptInstance]
    private static void InitPushBlocker(RoleMoveAgent agent, int pushLayer, int blockerLayer, bool disable) => Woken(agent).InitPushBlocker(pushLayer, blockerLayer, disable);

    [ScriptInstance] private static void SetEnablePushBlocker(RoleMoveAgent agent, bool enable) => Woken(agent).SetEnablePushBlocker(enable);

    [ScriptInstance] private static void SetEnableWallCollideListener(RoleMoveAgent agent, bool enable) => Woken(agent).SetEnableWallCollideListener(enable);

    [ScriptInstance] private static void RotateYaw(RoleMoveAgent agent, float deltaYaw) => Woken(agent).RotateYaw(deltaYaw);

    [ScriptInstance] private static void RotateRoll(RoleMoveAgent agent, float roll) => Woken(agent).RotateRoll(roll);

    [ScriptInstance] private static void SetForward(RoleMoveAgent agent, Vector2 forward) => Woken(agent).SetForward(forward);

    [ScriptInstance] private static void SetAircraftForward(RoleMoveAgent agent, Vector2 forward) => Woken(agent).SetAircraftForward(forward);

    [ScriptInstance] private static void SetRotateYaw(RoleMoveAgent agent, float yaw) => Woken(agent).SetRotateYaw(yaw);

    [ScriptInstance]
    private static bool GraspDoRelease(RoleMoveAgent agent, RoleMoveAgent? attacker_agent, float step_angle, int layer_mask) => Woken(agent).GraspDoRelease(attacker_agent!, step_angle, layer_mask);

    [ScriptInstance] private static void SetRotate(RoleMoveAgent agent, Vector3 euler) => Woken(agent).SetRotate(euler);

    [ScriptInstance] private static void SetDir(RoleMoveAgent agent, Vector3 dir) => Woken(agent).SetDir(dir);

    [ScriptInstance] private static void SetTag(RoleMoveAgent agent, [StringId] string tag) => Woken(agent).SetTag(tag);

    [ScriptInstance] private static void LookAtBack(RoleMoveAgent agent, Transform? target) => Woken(agent).LookAtBack(target!);

    [ScriptInstance] private static int SetLayer(RoleMoveAgent agent, int layer) => Woken(agent).SetLayer(layer);

    [ScriptInstance] private static void SetLayerCollisionMask(RoleMoveAgent agent, int mask) => Live(agent).SetLayerCollisionMask(mask);

    [ScriptInstance] private static void SetPosition(RoleMoveAgent agent, Vector3 position, bool onTheGround) => Woken(agent).SetPosition(position, onTheGround);

    [ScriptInstance] private static void SetPositionXZ(RoleMoveAgent agent, Vector2 position, bool onTheGround) => Woken(agent).SetPositionXZ(position, onTheGround);

    [ScriptInstance]
    private static void SetPosition3(RoleMoveAgent agent, Vector3 position, bool onTheGround, float errorY) => Woken(agent).SetPosition3(position, onTheGround, errorY);

    [ScriptInstance] private static void SetPositionAny(RoleMoveAgent agent, Vector3 position) => Woken(agent).SetPositionAny(position);

    [ScriptInstance] private static void SetPositionAdjacentY(RoleMoveAgent agent, Vector3 position) => Woken(agent).SetPositionAdjacentY(position);

    [ScriptInstance] private static bool PushBodyEnabled(RoleMoveAgent agent) => Live(agent).PushBodyEnabled();

    [ScriptInstance] private static float GetRadius(RoleMoveAgent agent) => Live(agent).Radius;

    [ScriptInstance] private static Transform? GetStiltTrans(RoleMoveAgent agent) => Live(agent).StiltTrans;

    [ScriptInstance] private static float GetStiltHeight(RoleMoveAgent agent) => Live(agent).StiltHeight;

    [ScriptInstance] private static void SetLayerCollisionReserved(RoleMoveAgent agent, int mask) => Live(agent).LayerCollisionReserved = mask;

    [ScriptInstance] private static int GetRepulsiveMask(RoleMoveAgent agent) => Live(agent).RepulsiveMask;

    [ScriptInstance] private static void SetRepulsiveMask(RoleMoveAgent agent, int mask) => Live(agent).RepulsiveMask = mask;
}
