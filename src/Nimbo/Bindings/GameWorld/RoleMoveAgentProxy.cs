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

    /// <summary>
    /// The agent of the role's root object, added when missing; waking, it switches the object's first collider off. It
    /// moves nothing until <c>SetMode</c> chose a mode. Added to an inactive object it wakes only when the object is
    /// activated, and until then most functions fail with "组件尚未唤醒！".
    /// </summary>
    [ScriptStatic] private static RoleMoveAgent Bind(GameObject? go) => RoleMoveAgent.Bind(Live(go));

    /// <summary>
    /// The layer mask of the walkable ground that stilts stand on and the ground searches look for; 0 at start, so
    /// nothing counts as ground until it is set. Shared by every agent.
    /// </summary>
    [ScriptStatic] private static int GetWalkableMask() => RoleMoveAgent.WalkableMask;

    /// <summary>Sets the walkable-ground layer mask (a mask, not a layer number) of every agent.</summary>
    [ScriptStatic] private static void SetWalkableMask(int value) => RoleMoveAgent.WalkableMask = value;

    /// <summary>
    /// The vertical step, in world units, that a <c>Move</c> gives the stilt when the offset's y is 0 or more, keeping
    /// the role on the ground; -1 at start, shared by every agent.
    /// </summary>
    [ScriptStatic] private static int GetGravityOffset() => RoleMoveAgent.GravityOffset;

    /// <summary>
    /// Sets, for every agent, the vertical step in whole world units that a <c>Move</c> gives the stilt when the
    /// offset's y is 0 or more; keep it negative.
    /// </summary>
    [ScriptStatic] private static void SetGravityOffset(int value) => RoleMoveAgent.GravityOffset = value;

    /// <summary>
    /// How far above and below the position, in world units, <c>SetPosition</c> and <c>SetPositionXZ</c> look for
    /// ground; 10 at start, shared by every agent.
    /// </summary>
    [ScriptStatic] private static int GetPositionError() => RoleMoveAgent.PositionError;

    /// <summary>
    /// Sets, for every agent, how far above and below the position <c>SetPosition</c> and <c>SetPositionXZ</c> look for
    /// ground, in whole world units.
    /// </summary>
    [ScriptStatic] private static void SetPositionError(int value) => RoleMoveAgent.PositionError = value;

    /// <summary>
    /// The highest, in world units, that a root may stand above its stilt (0: no limit); 0 at start, shared by every
    /// agent.
    /// </summary>
    [ScriptStatic] private static int GetMaxStiltHeight() => RoleMoveAgent.MaxStiltHeight;

    /// <summary>
    /// Sets, for every agent, the highest a root may stand above its stilt, in whole world units (0: no limit).
    /// </summary>
    [ScriptStatic] private static void SetMaxStiltHeight(int value) => RoleMoveAgent.MaxStiltHeight = value;

    /// <summary>
    /// How far below, in world units, an airborne <c>CrossMove</c> looks for ground; 100 at start, shared by every
    /// agent.
    /// </summary>
    [ScriptStatic] private static int GetMaxHeightDistance() => RoleMoveAgent.MaxHeightDistance;

    /// <summary>
    /// Sets, for every agent, how far below an airborne <c>CrossMove</c> looks for ground, in whole world units.
    /// </summary>
    [ScriptStatic] private static void SetMaxHeightDistance(int value) => RoleMoveAgent.MaxHeightDistance = value;

    /// <summary>
    /// Drops the mode and destroys the stilt, so the role collides with nothing until the next <c>SetMode</c>, and
    /// switches the push body and push blockers off.
    /// </summary>
    [ScriptInstance] private static void Clear(RoleMoveAgent agent) => Woken(agent).Clear();

    /// <summary>
    /// Chooses how moves meet the world (1 transform, 2 character controller, 3 capsule cast) and gives the instance id
    /// of the stilt, the sibling object made once with the root's layer and tag that collides for the role (0 in mode
    /// 1). Mode 2 needs a character controller on the root, else it falls back to 3; 3 takes the root's capsule (else
    /// controller) shape, else falls back to 1; other numbers, 0 too, log "无效移动模式！…" and take mode 1, and 4 fails.
    /// </summary>
    [ScriptInstance] private static int SetMode(RoleMoveAgent agent, RoleMoveMode mode) => Woken(agent).SetMode(mode);

    /// <summary>
    /// Moves the role by offset (world units; isLocal true: in the root's own axes) as its mode does, pushed by the
    /// repulsive fields of its mask, and gives the collision flags. In modes 2 and 3 the stilt keeps to the ground (the
    /// gravity step replaces a y of 0 or more) while the y raises or lowers the root above it; Below means standing on
    /// the stilt, Sides touching an object tagged "Wall". Fails with "无效移动模式！…" before <c>SetMode</c>.
    /// </summary>
    [ScriptInstance] private static CollisionFlags Move(RoleMoveAgent agent, Vector3 offset, bool isLocal) => Woken(agent).Move(offset, isLocal);

    /// <summary>
    /// The airborne move of mode 3: the stilt rises to the root and both move by offset as it is, landing (flag Below)
    /// on walkable ground the move goes down onto; the next <c>Move</c> puts the stilt back on the ground. Logs
    /// "不在有效站立面之上！…" when no walkable ground lies within the max height distance below; fails in other modes.
    /// </summary>
    [ScriptInstance] private static CollisionFlags CrossMove(RoleMoveAgent agent, Vector3 offset, bool isLocal) => Woken(agent).CrossMove(offset, isLocal);

    /// <summary>
    /// Shifts the root and its stilt by offset (world units; isLocal true: in the root's own axes) with no collision
    /// test, in any mode.
    /// </summary>
    [ScriptInstance] private static void MoveByTransform(RoleMoveAgent agent, Vector3 offset, bool isLocal) => Woken(agent).MoveByTransform(offset, isLocal);

    /// <summary>
    /// Switches the stilt's collider (controller or capsule) on or off, and with it the push body and the push blockers
    /// where those are enabled.
    /// </summary>
    [ScriptInstance] private static void EnableCharacterController(RoleMoveAgent agent, bool enable) => Woken(agent).EnableCharacterController(enable);

    /// <summary>
    /// Switches the capsule collider on the root object itself on or off (nothing when it has none); the stilt keeps
    /// its own.
    /// </summary>
    [ScriptInstance] private static void EnableCapsuleCollider(RoleMoveAgent agent, bool enable) => Woken(agent).EnableCapsuleCollider(enable);

    /// <summary>
    /// Gives the role a push body: a child "Body" on the layer with a free capsule of the role's shape that others can
    /// shove; each frame its shift becomes a <c>Move</c> of the whole role. Enabled unless disable is true. Only in
    /// modes 2 and 3; otherwise it logs "模式不支持！…".
    /// </summary>
    [ScriptInstance] private static void InitPushBody(RoleMoveAgent agent, int layer, bool disable) => Woken(agent).InitPushBody(layer, disable);

    /// <summary>
    /// Shows or hides the push body, back at the root's origin, and starts or stops turning its shoves into moves. A
    /// role without one (before <c>InitPushBody</c>, which modes 0 and 1 refuse) keeps only the flag:
    /// <c>PushBodyEnabled</c> gives what was set, and nothing is made or moved.
    /// </summary>
    [ScriptInstance] private static void SetEnablePushBody(RoleMoveAgent agent, bool enable) => Woken(agent).SetEnablePushBody(enable);

    /// <summary>
    /// Takes, on the first call, the colliders of the role's tree (inactive ones too) tagged "PushBlocker" or
    /// "PlayerBlocker" and puts them on pushLayer and blockerLayer respectively, enabled unless disable is true; logs
    /// "资源上不存在有效推动体！…" when there are none.
    /// </summary>
    [ScriptInstance]
    private static void InitPushBlocker(RoleMoveAgent agent, int pushLayer, int blockerLayer, bool disable) => Woken(agent).InitPushBlocker(pushLayer, blockerLayer, disable);

    /// <summary>Switches the push-blocker colliders taken by <c>InitPushBlocker</c> on or off.</summary>
    [ScriptInstance] private static void SetEnablePushBlocker(RoleMoveAgent agent, bool enable) => Woken(agent).SetEnablePushBlocker(enable);

    /// <summary>
    /// In mode 2, adds to the stilt (or enables) the listener that turns touching an object tagged "Wall" into the
    /// Sides flag; in other modes disables it. The argument is not used. Logs "Sptilt不存在？" when mode 2 has no stilt.
    /// </summary>
    [ScriptInstance] private static void SetEnableWallCollideListener(RoleMoveAgent agent, bool enable) => Woken(agent).SetEnableWallCollideListener(enable);

    /// <summary>
    /// Turns the root by deltaYaw degrees about the vertical, keeping its pitch and roll; the stilt takes the new yaw,
    /// upright.
    /// </summary>
    [ScriptInstance] private static void RotateYaw(RoleMoveAgent agent, float deltaYaw) => Woken(agent).RotateYaw(deltaYaw);

    /// <summary>
    /// Adds roll degrees to the root's rotation about its x axis (its Euler x angle); the stilt does not turn.
    /// </summary>
    [ScriptInstance] private static void RotateRoll(RoleMoveAgent agent, float roll) => Woken(agent).RotateRoll(roll);

    /// <summary>
    /// Turns the root and the stilt towards (x, z) on the ground, each keeping the height of its forward direction.
    /// </summary>
    [ScriptInstance] private static void SetForward(RoleMoveAgent agent, Vector2 forward) => Woken(agent).SetForward(forward);

    /// <summary>
    /// Sets the root's forward to (x, y, its present forward z), for a role flying in the x-y plane; the stilt does not
    /// turn.
    /// </summary>
    [ScriptInstance] private static void SetAircraftForward(RoleMoveAgent agent, Vector2 forward) => Woken(agent).SetAircraftForward(forward);

    /// <summary>
    /// Sets the root's yaw (degrees, 0 along +z, clockwise seen from above), keeping its pitch and roll; the stilt
    /// takes that yaw, upright.
    /// </summary>
    [ScriptInstance] private static void SetRotateYaw(RoleMoveAgent agent, float yaw) => Woken(agent).SetRotateYaw(yaw);

    /// <summary>
    /// Puts this role, released from the attacker, beside it: it stays when it is at least their two radii plus its
    /// skin away and free of layer_mask; otherwise it goes to that distance in its own direction from the attacker,
    /// turned step_angle degrees at a time (0.1 or less: 90; at most 180) until a spot is free. False when no spot in a
    /// full turn is free or the attacker has no stilt; a nil attacker fails the call.
    /// </summary>
    [ScriptInstance]
    private static bool GraspDoRelease(RoleMoveAgent agent, RoleMoveAgent? attacker_agent, float step_angle, int layer_mask) => Woken(agent).GraspDoRelease(Live(attacker_agent), step_angle, layer_mask);

    /// <summary>Sets the Euler angles (degrees) of the root and of the stilt alike.</summary>
    [ScriptInstance] private static void SetRotate(RoleMoveAgent agent, Vector3 euler) => Woken(agent).SetRotate(euler);

    /// <summary>Turns the root and the stilt to face the direction, of any length.</summary>
    [ScriptInstance] private static void SetDir(RoleMoveAgent agent, Vector3 dir) => Woken(agent).SetDir(dir);

    /// <summary>
    /// The tag, a string id, that the stilt gets now and whenever it is made; the root's own tag is left as it is.
    /// </summary>
    [ScriptInstance] private static void SetTag(RoleMoveAgent agent, [StringId] string tag) => Woken(agent).SetTag(tag);

    /// <summary>
    /// Turns the root and the stilt, level, to face against the target's forward, as one standing in front of the
    /// target and facing it would; nothing when the target faces straight up or down. A nil target fails the call.
    /// </summary>
    [ScriptInstance] private static void LookAtBack(RoleMoveAgent agent, Transform? target) => Woken(agent).LookAtBack(Live(target));

    /// <summary>
    /// Moves the root and the stilt to the layer (0 to 31; another number fails) and makes the layer's collision mask,
    /// as <c>LayerCollision.AddLayer</c> read it (0 when never added), the agent's collision mask; gives that mask.
    /// </summary>
    [ScriptInstance] private static int SetLayer(RoleMoveAgent agent, int layer) => Woken(agent).SetLayer(layer);

    /// <summary>
    /// Sets the layer mask that the sideways part of mode 3's moves collides with (together with the reserved mask);
    /// <c>SetLayer</c> replaces it.
    /// </summary>
    [ScriptInstance] private static void SetLayerCollisionMask(RoleMoveAgent agent, int mask) => Live(agent).SetLayerCollisionMask(mask);

    /// <summary>
    /// Puts the role at the world position. With onTheGround true it goes onto the walkable ground found within the
    /// position error above and below, the nearest in height; in modes 2 and 3 the stilt goes onto that ground and the
    /// root stands over it at the position's height. Where no ground is found the position is kept.
    /// </summary>
    [ScriptInstance] private static void SetPosition(RoleMoveAgent agent, Vector3 position, bool onTheGround) => Woken(agent).SetPosition(position, onTheGround);

    /// <summary>
    /// As <c>SetPosition</c> at (x, the stilt's height, z); fails with "Sptilt不存在？…" when the role has no stilt.
    /// </summary>
    [ScriptInstance] private static void SetPositionXZ(RoleMoveAgent agent, Vector2 position, bool onTheGround) => Woken(agent).SetPositionXZ(position, onTheGround);

    /// <summary>
    /// As <c>SetPosition</c>, looking for ground errorY world units above and below instead of the position error.
    /// </summary>
    [ScriptInstance]
    private static void SetPosition3(RoleMoveAgent agent, Vector3 position, bool onTheGround, float errorY) => Woken(agent).SetPosition3(position, onTheGround, errorY);

    /// <summary>Puts the root and the stilt at the world position as it is, without a ground test.</summary>
    [ScriptInstance] private static void SetPositionAny(RoleMoveAgent agent, Vector3 position) => Woken(agent).SetPositionAny(position);

    /// <summary>
    /// Puts the root and the stilt at the position's x and z on the highest walkable ground within half the role's
    /// height of its present foot level (the stilt's height, else the root's); at the position itself when there is
    /// none.
    /// </summary>
    [ScriptInstance] private static void SetPositionAdjacentY(RoleMoveAgent agent, Vector3 position) => Woken(agent).SetPositionAdjacentY(position);

    /// <summary>
    /// Whether the push body turns shoves into moves, as <c>InitPushBody</c> or <c>SetEnablePushBody</c> left it.
    /// </summary>
    [ScriptInstance] private static bool PushBodyEnabled(RoleMoveAgent agent) => Live(agent).PushBodyEnabled();

    /// <summary>
    /// The radius, in world units, of the role's capsule as <c>SetMode</c> took it: mode 2 (CharacterController) from
    /// the root's character controller, mode 3 (CapsuleCast) from its capsule collider or else its controller. Modes 0
    /// and 1 (None, which selects Transform, and Transform) read no shape: the radius is 0 there, or what an earlier
    /// mode 2 or 3 left (<c>Clear</c> keeps it too).
    /// </summary>
    [ScriptInstance] private static float GetRadius(RoleMoveAgent agent) => Live(agent).Radius;

    /// <summary>
    /// The stilt's transform, the sibling object that collides for the role in modes 2 and 3; nil in mode 1, before
    /// <c>SetMode</c> and after <c>Clear</c>.
    /// </summary>
    [ScriptInstance] private static Transform? GetStiltTrans(RoleMoveAgent agent) => Live(agent).StiltTrans;

    /// <summary>
    /// How high, in world units, the root stands above its stilt; negative (minus the height over the ground) while a
    /// <c>CrossMove</c> keeps the stilt in the air.
    /// </summary>
    [ScriptInstance] private static float GetStiltHeight(RoleMoveAgent agent) => Live(agent).StiltHeight;

    /// <summary>
    /// A second layer mask that the sideways part of mode 3's moves collides with only together with the collision
    /// mask; <c>SetMode</c> puts it back to -1 (every layer).
    /// </summary>
    [ScriptInstance] private static void SetLayerCollisionReserved(RoleMoveAgent agent, int mask) => Live(agent).LayerCollisionReserved = mask;

    /// <summary>The mask of the repulsive fields that push this role's moves (0: none, as at start).</summary>
    [ScriptInstance] private static int GetRepulsiveMask(RoleMoveAgent agent) => Live(agent).RepulsiveMask;

    /// <summary>Sets the mask of the repulsive fields that push this role's moves (0: none).</summary>
    [ScriptInstance] private static void SetRepulsiveMask(RoleMoveAgent agent, int mask) => Live(agent).RepulsiveMask = mask;
}
