/*
 * Drives role movement over a small fixed course and checks position, stilt height and collision
 * flags. A role is built with Role or CapsuleRole, and SetMode chooses how it moves and creates
 * the stilt, a helper object that follows the ground while the root can be lifted above it.
 * SetMode has to come before any move. Move walks and lifts, CrossMove jumps, and their flags
 * report ground (Below) and tagged walls (Sides). The walkable mask, the largest stilt height, the
 * force fields and the layer masks are static, so Dispose puts them back. Expected numbers follow
 * from the box faces and the 0.5 capsule radius.
 */
using System;
using System.Globalization;
using System.Linq;
using EditorSupport;
using Lua4Nimbo;
using NimboEngine;
using Xunit;
using LayerMask = EditorSupport.LayerMask;

namespace Nimbo.Tests.Game;

/// <summary>Roles moving over a floor (top at y 0) with a low step, a wall tagged "Wall" and a plain block.</summary>
public sealed class MoveAgentTests : GameWorldFixture
{
    public MoveAgentTests()
    {
        RoleMoveAgent.WalkableMask = LayerMask.Ground;
        RoleMoveAgent.MaxStiltHeight = 0;
        // Spans 30 each way from the origin, so a role at x 40 stands off the floor.
        Box("floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), LayerDefine.Ground);
        // A low step east of the start, a wall to the north, a plain block to the south.
        Box("step", new Vector3(6f, 0.1f, 0f), new Vector3(2f, 0.2f, 2f), LayerDefine.Ground);
        // The near face is at z 4.5, so a role of radius 0.5 can come no closer than z 4. The
        // block mirrors it at z -4.5 and differs only in having no tag.
        Box("wall", new Vector3(0f, 1.5f, 5f), new Vector3(10f, 3f, 1f), LayerDefine.StaticBlocker, TagDefine.Wall);
        Box("block", new Vector3(0f, 1.5f, -5f), new Vector3(10f, 3f, 1f), LayerDefine.StaticBlocker);
        // Registers the layer so that roles put on it by SetLayer get a collision mask; Dispose
        // sets the entry back to 0.
        LayerCollision.AddLayer(LayerDefine.PlayerBody);
    }

    public override void Dispose()
    {
        // These are static and outlive the test, so a limit or field left behind would change how
        // roles move in the next one.
        RoleMoveAgent.WalkableMask = 0;
        RoleMoveAgent.MaxStiltHeight = 0;
        RoleMoveAgent.GravityOffset = -1;
        RepulsiveForceField.Fields.Clear();
        LayerCollision.LayerMasks[LayerDefine.PlayerBody] = 0;
        base.Dispose();
    }

    /// <summary>
    /// Radius 0.5, height 2 and centre y 1 put the capsule's foot at the object's origin, so a root
    /// at y 0 stands on the floor. No mode is set yet.
    /// </summary>
    private static RoleMoveAgent Role(string name, Vector3 at, bool controller = true, bool capsule = false)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        if (controller)
        {
            var cc = go.AddComponent<CharacterController>();
            cc.radius = 0.5f;
            cc.height = 2f;
            cc.center = new Vector3(0f, 1f, 0f);
        }
        if (capsule)
        {
            var c = go.AddComponent<CapsuleCollider>();
            c.radius = 0.5f;
            c.height = 2f;
            c.center = new Vector3(0f, 1f, 0f);
        }
        return RoleMoveAgent.Bind(go);
    }

    /// <summary>
    /// Sets the mode first, which creates the stilt, and then the layer, from which the role takes
    /// the mask of what blocks it.
    /// </summary>
    private static RoleMoveAgent CapsuleRole(string name, Vector3 at)
    {
        RoleMoveAgent agent = Role(name, at, controller: false, capsule: true);
        agent.SetMode(RoleMoveMode.CapsuleCast);
        agent.SetLayer(LayerDefine.PlayerBody);
        return agent;
    }

    private static void Near(float expected, float actual, float tolerance = 1e-3f)
        => Assert.True(Math.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The mode asked for gives way to what the object carries: a controller, else a capsule, else
    /// plain Transform movement. SetMode returns the stilt's instance id, or 0 when there is no
    /// stilt.
    /// </summary>
    [Fact]
    public void Set_mode_falls_back_to_what_the_role_carries()
    {
        RoleMoveAgent withController = Role("cc", Vector3.zero);
        int id = withController.SetMode(RoleMoveMode.CharacterController);
        Assert.Equal(withController.Stilt!.GetInstanceID(), id);
        Assert.Equal("cc(Stilt)", withController.Stilt.name);
        Assert.NotNull(withController.StiltController);
        Assert.Equal(-1, withController.LayerCollisionReserved);
        // The stilt's controller does the moving, so the role's own is switched off.
        Assert.False(withController.GetComponent<CharacterController>()!.enabled);

        RoleMoveAgent capsuleOnly = Role("cap", new Vector3(3f, 0f, 0f), controller: false, capsule: true);
        Assert.NotEqual(0, capsuleOnly.SetMode(RoleMoveMode.CharacterController));
        Assert.Equal(RoleMoveMode.CapsuleCast, capsuleOnly.MoveMode);
        Assert.Equal(RigidbodyConstraints.FreezeAll, capsuleOnly.Stilt!.GetComponent<Rigidbody>()!.constraints);

        RoleMoveAgent bare = Role("bare", Vector3.zero, controller: false);
        Assert.Equal(0, bare.SetMode(RoleMoveMode.CharacterController));
        Assert.Equal(RoleMoveMode.Transform, bare.MoveMode);
        Assert.False(bare.HasStilt);

        // None is not a mode to ask for: it is logged, returns 0 and leaves the former mode in
        // force.
        Assert.Equal(0, bare.SetMode(RoleMoveMode.None));
        Assert.Equal(RoleMoveMode.Transform, bare.MoveMode);
        Assert.Contains(Errors, e => e.StartsWith("无效移动模式！None / bare", StringComparison.Ordinal));
        Assert.Throws<NotImplementedException>(() => bare.SetMode(RoleMoveMode.NavMesh));
        // A role that never had SetMode called refuses to move.
        Assert.Throws<InvalidOperationException>(() => Role("fresh", Vector3.zero).Move(Vector3.zero, false));
    }

    [Fact]
    public void A_controller_role_walks_on_the_ground_climbs_a_step_and_lifts_on_its_stilt()
    {
        RoleMoveAgent agent = Role("walker", Vector3.zero);
        agent.SetMode(RoleMoveMode.CharacterController);
        CollisionFlags flags = CollisionFlags.None;
        for (int i = 0; i < 10; i++)
            flags = agent.Move(new Vector3(0.2f, 0f, 0f), false);
        Assert.Equal(CollisionFlags.Below, flags);
        // Ten moves of 0.2 make 2. The height gets a wider tolerance, as the controller does not
        // rest exactly on the floor.
        Near(2f, agent.transform.position.x);
        Near(0f, agent.transform.position.y, 0.02f);

        // Up onto the 0.2 step, within the step offset.
        for (int i = 0; i < 15; i++)
            agent.Move(new Vector3(0.2f, 0f, 0f), false);
        // Fifteen more moves bring x to about 5, the step's near edge, where the capsule already
        // stands on its top at 0.2.
        Near(0.2f, agent.StiltTrans!.position.y, 0.03f);

        // A lift of 0.5 rides on the stilt: the root rises, the stilt stays, and Below is gone.
        flags = agent.Move(new Vector3(0f, 0.5f, 0f), false);
        Near(0.5f, agent.StiltHeight);
        Near(agent.StiltTrans.position.y + 0.5f, agent.transform.position.y);
        Assert.Equal(CollisionFlags.None, flags & CollisionFlags.Below);
        // Falling takes the stilt height away first.
        agent.Move(new Vector3(0f, -0.3f, 0f), false);
        // 0.5 - 0.3 = 0.2 of the lift is left, so the role is still off the ground.
        Near(0.2f, agent.StiltHeight);
    }

    [Fact]
    public void A_controller_role_reports_sides_only_for_walls_its_listener_saw()
    {
        RoleMoveAgent agent = Role("walker", new Vector3(0f, 0f, 3f));
        agent.SetMode(RoleMoveMode.CharacterController);
        CollisionFlags flags = CollisionFlags.None;
        for (int i = 0; i < 10; i++)
            flags = agent.Move(new Vector3(0f, 0f, 0.3f), false);
        // The role has been stopped by the wall, but without the listener that contact is not
        // reported.
        Assert.Equal(CollisionFlags.None, flags & CollisionFlags.Sides);
        // Ten moves of 0.3 would reach z 6. The face at 4.5 less the radius gives 4, with 0.01 to
        // spare for the controller's contact.
        Assert.True(agent.transform.position.z < 4.5f - 0.49f, "walked into the wall");

        agent.SetEnableWallCollideListener(false);
        // The call creates the listener even though it is given false, and from here on wall
        // contact shows up as Sides.
        Assert.NotNull(agent.wallCollideListener);
        flags = agent.Move(new Vector3(0f, 0f, 0.3f), false);
        Assert.Equal(CollisionFlags.Sides, flags & CollisionFlags.Sides);
        // Moving away ends the contact, so Sides must not linger from the move before.
        flags = agent.Move(new Vector3(-0.3f, 0f, -0.5f), false);
        Assert.Equal(CollisionFlags.None, flags & CollisionFlags.Sides);

        // Pressing diagonally into the wall slides along it.
        float x0 = agent.transform.position.x;
        for (int i = 0; i < 10; i++)
            agent.Move(new Vector3(0.2f, 0f, 0.3f), false);
        // The moves ask for 2 along x; getting past 1.5 shows that the wall takes only the part of
        // the move that points into it.
        Assert.True(agent.transform.position.x > x0 + 1.5f, "did not slide along the wall");
        Assert.True(agent.transform.position.z < 4.5f - 0.49f, "walked into the wall");
    }

    [Fact]
    public void A_shove_of_the_push_body_moves_the_whole_role_through_its_mode()
    {
        RoleMoveAgent agent = Role("pushed", Vector3.zero);
        agent.InitPushBody(LayerDefine.PushBody, false);
        // Without a mode there is nothing to pass a shove on to, so an error is logged and no body
        // is made.
        Assert.Contains("模式不支持！None / pushed", Errors);
        Assert.Null(agent.PushBody);

        agent.SetMode(RoleMoveMode.CharacterController);
        agent.InitPushBody(LayerDefine.PushBody, false);
        Assert.True(agent.PushBodyEnabled() && agent.enabled);
        Assert.Equal("Body", agent.PushBody!.name);
        Assert.Equal(LayerDefine.PushBody, agent.PushBody.gameObject.layer);
        // Stands in for physics pushing the body aside. The next frame hands the offset to the
        // role and sets the body back to its centre.
        agent.PushBody.localPosition = new Vector3(0.5f, 0f, 0f);
        Step();
        Assert.Equal(Vector3.zero, agent.PushBody.localPosition);
        Near(0.5f, agent.transform.position.x, 0.01f);
        Near(0.5f, agent.StiltTrans!.position.x, 0.01f);

        agent.SetEnablePushBody(false);
        // Switching the push body off disables the role component too, as well as the body's
        // object.
        Assert.False(agent.enabled || agent.PushBody.gameObject.activeSelf);
    }

    [Fact]
    public void A_capsule_role_stops_short_of_blocks_and_reports_sides_only_for_walls()
    {
        RoleMoveAgent north = CapsuleRole("north", new Vector3(0f, 0f, 3f));
        RoleMoveAgent south = CapsuleRole("south", new Vector3(0f, 0f, -3f));
        Assert.NotEqual(0, north.LayerCollisionMask);
        CollisionFlags n = CollisionFlags.None, s = CollisionFlags.None;
        for (int i = 0; i < 10; i++)
        {
            n = north.Move(new Vector3(0f, 0f, 0.3f), false);
            s = south.Move(new Vector3(0f, 0f, -0.3f), false);
        }
        // Both roles are stopped alike, but only the box tagged as a wall adds Sides.
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, n);
        Assert.Equal(CollisionFlags.Below, s);
        // Contact would be at z 4; the range leaves up to 0.2 for the gap the sweep keeps.
        Assert.InRange(north.transform.position.z, 3.8f, 4.0f);
        Assert.InRange(south.transform.position.z, -4.0f, -3.8f);
        Near(0f, north.transform.position.y);

        // With no collision mask taken for its layer, the role walks through.
        north.SetLayerCollisionMask(0);
        for (int i = 0; i < 10; i++)
            north.Move(new Vector3(0f, 0f, 0.3f), false);
        // Ten more moves of 0.3 add 3 to about 3.9, which is well past the far face at 5.5.
        Assert.True(north.transform.position.z > 5.5f);
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("tr-TR")]
    public void A_role_off_every_floor_logs_where_it_is_as_it_does_under_no_culture(string culture)
    {
        // Off the floor's edge: the jump finds no surface below, and the landing none either; both log the place
        // and the stilt height, numbers with fractions that a German machine would write with commas.
        string[] Stray(CultureInfo c, string name)
        {
            CultureInfo before = CultureInfo.CurrentCulture;
            CultureInfo.CurrentCulture = c;
            try
            {
                // Both runs write to the same list, so the second must start with it empty.
                Errors.Clear();
                RoleMoveAgent agent = CapsuleRole(name, new Vector3(40.25f, 0f, 0.5f));
                agent.CrossMove(new Vector3(0.1f, 0.5f, 0f), false);
                agent.Move(new Vector3(0.1f, 0f, 0f), false);
                // The role's name is part of the message and differs between the runs, so it is
                // evened out before the comparison.
                return Errors.Select(e => e.Replace(name, "role", StringComparison.Ordinal)).ToArray();
            }
            finally
            {
                // The culture belongs to the thread and would carry over into other tests if a
                // move threw.
                CultureInfo.CurrentCulture = before;
            }
        }

        string[] plain = Stray(CultureInfo.InvariantCulture, "plain");
        Assert.Equal(2, plain.Count(e => e.StartsWith("不在有效站立面之上！", StringComparison.Ordinal)));
        // The role's x is between 40.25 and 40.35; with a decimal comma the text would read 40,3
        // instead.
        Assert.Contains(plain, e => e.Contains("40.3", StringComparison.Ordinal));
        Assert.Equal(plain, Stray(CultureInfo.GetCultureInfo(culture), "local"));
    }

    [Fact]
    public void A_capsule_role_jumps_lands_and_is_bounded_by_the_largest_stilt_height()
    {
        RoleMoveAgent agent = CapsuleRole("jumper", Vector3.zero);
        for (int i = 0; i < 4; i++)
            agent.CrossMove(new Vector3(0.1f, 0.5f, 0f), false);
        Assert.True(agent.IsCapsuleCastJumpMove);
        Near(2f, agent.transform.position.y, 0.01f);
        // In a jump the height above the floor is held as a negative number, and the stilt rises
        // with the root instead of staying below.
        Near(-2f, agent.StiltHeight, 0.01f);
        Assert.Equal(agent.transform.position, agent.StiltTrans!.position);

        CollisionFlags flags = CollisionFlags.None;
        // Four moves of -0.5 cover the 2 down to the floor; the limit of ten only keeps a failed
        // landing from looping for ever.
        for (int i = 0; i < 10 && (flags & CollisionFlags.Below) == 0; i++)
            flags = agent.CrossMove(new Vector3(0f, -0.5f, 0f), false);
        Assert.Equal(CollisionFlags.Below, flags);
        Near(0f, agent.transform.position.y, 0.01f);
        Assert.Equal(CollisionFlags.Below, agent.Move(new Vector3(0.1f, 0f, 0f), false));
        // An ordinary Move after the landing ends the jump state.
        Assert.False(agent.IsCapsuleCastJumpMove);

        RoleMoveAgent.MaxStiltHeight = 2;
        for (int i = 0; i < 5; i++)
            agent.Move(new Vector3(0f, 1f, 0f), false);
        // Five lifts of 1 would give 5; the limit holds the height at 2.
        Near(2f, agent.StiltHeight);
        for (int i = 0; i < 5; i++)
            agent.CrossMove(new Vector3(0f, 1f, 0f), false);
        Assert.True(agent.transform.position.y <= 2.001f, "rose above the largest stilt height");
        // CrossMove turns the lift into a jump, so the height changes sign while its size stays at
        // the limit.
        Assert.Equal(-2f, agent.StiltHeight);
    }

    [Fact]
    public void Placing_finds_the_nearest_floor_and_keeps_the_airborne_state()
    {
        // The slab reaches from y 2 to 3. From y 1 the lower floor is 1 away and the slab's top is
        // 2 away, so the lower one is nearer; from y 2.5 the top at 3 is.
        Box("upper floor", new Vector3(20f, 2.5f, 0f), new Vector3(4f, 1f, 4f), LayerDefine.Ground);
        Assert.True(RoleMoveAgent.FindOnTheGround(new Vector3(20f, 1f, 0f), 10f, out Vector3 low));
        Near(0f, low.y);
        Assert.True(RoleMoveAgent.FindOnTheGround(new Vector3(20f, 2.5f, 0f), 10f, out Vector3 high));
        Near(3f, high.y);
        Assert.False(RoleMoveAgent.FindOnTheGround(new Vector3(20f, 50f, 0f), 5f, out Vector3 none));
        // Both floors are out of reach from y 50 with a range of 5, and the point asked about
        // comes back unchanged.
        Assert.Equal(new Vector3(20f, 50f, 0f), none);

        RoleMoveAgent agent = CapsuleRole("placed", Vector3.zero);
        agent.SetPosition(new Vector3(1f, 1.5f, 1f), false);
        // Out of a jump the stilt is set on the floor and the root stands 1.5 above it, which
        // gives a positive height.
        Near(1.5f, agent.StiltHeight);
        Near(0f, agent.StiltTrans!.position.y);
        Near(1.5f, agent.transform.position.y);

        // Puts the role into the jump state, so the placement that follows gives a negative
        // height: 1 above the floor becomes -1.
        agent.CrossMove(new Vector3(0f, 0.1f, 0f), false);
        agent.SetPosition3(new Vector3(2f, 1f, 2f), false, 10f);
        Near(-1f, agent.StiltHeight);
        Assert.Equal(new Vector3(2f, 0f, 2f), agent.transform.position);
        Assert.Equal(new Vector3(2f, 0f, 2f), agent.StiltTrans.position);
    }

    [Theory]
    // Blocked east and west: a quarter turn finds the north; half turns only try west and east again.
    [InlineData(0f, true, 0f, 1f)]
    [InlineData(500f, false, 0.3f, 0f)]
    public void Grasp_release_turns_by_the_step_angle_until_a_spot_is_free(float stepAngle, bool released, float x, float z)
    {
        RoleMoveAgent attacker = CapsuleRole("attacker", new Vector3(0f, 0f, 0f));
        RoleMoveAgent held = CapsuleRole("held", new Vector3(0.3f, 0f, 0f));
        // The box covers x 0.9 to 1.3. A role of radius 0.5 put at x 1.08 would cover 0.58 to 1.58
        // and overlap it; the west box does the same on the other side.
        Box("east", new Vector3(1.1f, 0.5f, 0f), new Vector3(0.4f, 1f, 0.4f), LayerDefine.DynamicBlocker);
        Box("west", new Vector3(-1.1f, 0.5f, 0f), new Vector3(0.4f, 1f, 0.4f), LayerDefine.DynamicBlocker);
        Assert.Equal(released, held.GraspDoRelease(attacker, stepAngle, LayerMask.DynamicBlocker));
        // A released role stands two radii and a gap of 0.08 from the attacker, 1.08 in all, and x
        // and z are its direction. A refused one keeps its place, so the factor is 1 and x and z
        // are the position itself.
        float r = released ? 0.5f + 0.5f + 0.08f : 1f;
        Near(x * r, held.transform.position.x);
        Near(z * r, held.transform.position.z);
    }

    [Fact]
    public void A_role_held_on_the_attackers_very_spot_is_released_in_front_of_the_attacker()
    {
        RoleMoveAgent attacker = CapsuleRole("attacker", Vector3.zero);
        // On the same spot there is no direction from attacker to held, so the attacker's forward
        // is used; yaw 90 makes that +x.
        attacker.SetRotateYaw(90f);
        RoleMoveAgent held = CapsuleRole("held", Vector3.zero);
        Assert.True(held.GraspDoRelease(attacker, 90f, LayerMask.DynamicBlocker));
        Near(1.08f, held.transform.position.x);
        Near(0f, held.transform.position.z);

        // Already 5 away, more than 1.08, so the release succeeds without moving the role.
        RoleMoveAgent free = CapsuleRole("free", new Vector3(5f, 0f, 0f));
        Assert.True(free.GraspDoRelease(attacker, 90f, LayerMask.DynamicBlocker));
        Assert.Equal(new Vector3(5f, 0f, 0f), free.transform.position);
        // The role passed in has no stilt to work with, so the release fails.
        Assert.False(attacker.GraspDoRelease(Role("no stilt", Vector3.zero, controller: false), 90f, 0));
    }

    [Fact]
    public void Push_blockers_are_the_tagged_colliders_inactive_ones_included_and_follow_the_switches()
    {
        RoleMoveAgent agent = CapsuleRole("blocked", Vector3.zero);
        GameObject Child(string name, string tag, bool active)
        {
            var c = new GameObject(name) { tag = tag };
            c.transform.SetParent(agent.transform, false);
            c.AddComponent<BoxCollider>();
            c.SetActive(active);
            return c;
        }
        GameObject push = Child("push", TagDefine.PushBlocker, true);
        GameObject player = Child("player", TagDefine.PlayerBlocker, false);
        Child("other", "Untagged", true);
        // The first layer goes to the child tagged PushBlocker and the second to the one tagged
        // PlayerBlocker. The untagged child is passed over.
        agent.InitPushBlocker(LayerDefine.PushBody, LayerDefine.DynamicBlocker, true);
        Assert.Equal(2, agent.PushBlockers!.Count);
        Assert.Equal((LayerDefine.PushBody, LayerDefine.DynamicBlocker), (push.layer, player.layer));
        Assert.False(push.GetComponent<BoxCollider>()!.enabled);

        agent.SetEnablePushBlocker(true);
        Assert.True(push.GetComponent<BoxCollider>()!.enabled && player.GetComponent<BoxCollider>()!.enabled);
        agent.EnableCharacterController(false);
        Assert.False(push.GetComponent<BoxCollider>()!.enabled);
        Assert.False(agent.StiltCollider!.enabled);
        // Switching the controller off turns the blockers' colliders off, but the wish to have
        // them on is remembered until Clear.
        Assert.True(agent.PushBlockerEnable);
        agent.Clear();
        Assert.False(agent.PushBlockerEnable);

        RoleMoveAgent bare = CapsuleRole("bare", new Vector3(5f, 0f, 0f));
        bare.InitPushBlocker(LayerDefine.PushBody, LayerDefine.DynamicBlocker, false);
        // Finding no tagged child is logged with the role's name and does not throw.
        Assert.Contains("资源上不存在有效推动体！bare", Errors);
    }

    [Fact]
    public void A_destroyed_role_takes_its_stilt_along()
    {
        RoleMoveAgent agent = CapsuleRole("gone", Vector3.zero);
        // Taken before the destroy, since the role can no longer be asked for its stilt
        // afterwards.
        GameObject stilt = agent.Stilt!;
        NimboEngine.Object.Destroy(agent.gameObject);
        Step();
        Assert.False(stilt);
    }

    [Fact]
    public void Clear_keeps_a_transform_role_moving_and_stops_a_stilt_role()
    {
        RoleMoveAgent plain = Role("plain", Vector3.zero, controller: false);
        plain.SetMode(RoleMoveMode.Transform);
        plain.Clear();
        // Clear leaves Transform mode in place, so moves still work; CrossMove is refused there
        // because the role has no stilt to jump with.
        Assert.Equal(CollisionFlags.None, plain.Move(new Vector3(1f, 0f, 0f), false));
        Assert.Equal(new Vector3(1f, 0f, 0f), plain.transform.position);
        Assert.Throws<InvalidOperationException>(() => plain.CrossMove(Vector3.up, false));

        RoleMoveAgent stilted = CapsuleRole("stilted", Vector3.zero);
        GameObject stilt = stilted.Stilt!;
        stilted.Clear();
        Step();
        Assert.False(stilt);
        // Clear has taken both the stilt and the mode away, so the role refuses to move and stays
        // where it was.
        Assert.Throws<InvalidOperationException>(() => stilted.Move(new Vector3(1f, 0f, 0f), false));
        Assert.Equal(Vector3.zero, stilted.transform.position);
        Assert.Throws<InvalidOperationException>(() => stilted.SetPositionXZ(Vector2.zero, true));
    }

    [Fact]
    public void Turning_keeps_the_stilt_upright()
    {
        RoleMoveAgent agent = CapsuleRole("turner", Vector3.zero);
        agent.RotateRoll(20f);
        agent.RotateYaw(30f);
        Near(30f, agent.transform.eulerAngles.y, 0.01f);
        Near(20f, agent.transform.eulerAngles.x, 0.01f);
        // The tilt of 20 shows on the root alone, while the yaw of 30 is passed on to the stilt.
        Near(0f, agent.StiltTrans!.eulerAngles.x, 0.01f);
        Near(30f, agent.StiltTrans.eulerAngles.y, 0.01f);
        agent.SetRotateYaw(90f);
        Near(90f, agent.StiltTrans.eulerAngles.y, 0.01f);

        var target = new GameObject("target");
        // The forward axis points partly down. LookAtBack must drop that slope and take the
        // opposite heading, here straight along -z.
        target.transform.forward = new Vector3(0f, -1f, 1f);
        agent.LookAtBack(target.transform);
        Assert.True((agent.transform.forward - new Vector3(0f, 0f, -1f)).sqrMagnitude < 1e-6f);
    }

    [Fact]
    public void Two_roles_inside_each_others_fields_part_smoothly_and_stop_at_the_rim()
    {
        RoleMoveAgent a = CapsuleRole("a", new Vector3(-0.2f, 0f, 10f));
        RoleMoveAgent b = CapsuleRole("b", new Vector3(0.2f, 0f, 10f));
        RepulsiveForceField.AddCylinder(a.transform, 1, 0.2f, Vector3.zero, 1f);
        RepulsiveForceField.AddCylinder(b.transform, 2, 0.2f, Vector3.zero, 1f);
        // Each mask is the number of the other role's field, so neither role is pushed by its own.
        a.RepulsiveMask = 2;
        b.RepulsiveMask = 1;
        float last = 0.4f;
        for (int i = 0; i < 200; i++)
        {
            // The moves ask for nothing, so any shift comes from the fields alone.
            a.Move(Vector3.zero, false);
            b.Move(Vector3.zero, false);
            float d = b.transform.position.x - a.transform.position.x;
            // The gap may only grow; 1e-5 allows for float rounding. A drop would mean that the
            // roles jitter or are pulled back.
            Assert.True(d >= last - 1e-5f, $"frame {i}: the distance fell from {last} to {d}");
            last = d;
        }
        // From 0.4 the gap settles just short of 1 and does not overshoot. The push acts along x
        // only, so z and height stay as they were.
        Assert.InRange(last, 0.99f, 1.0f);
        Near(10f, a.transform.position.z);
        Near(0f, a.transform.position.y);
    }
}
