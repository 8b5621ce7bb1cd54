/*
 * Drives role movement, navigation, hit boxes, trigger volumes and path queries through Lua
 * snippets and compares the answers as text. The constructor builds the ground slab and the
 * navigation mesh and sets the globals Agent, Mode and Define, which the later scripts read; Role
 * adds a named object and hands it to Lua. In the strings given by Call and Near the first field
 * is the number of results and the results follow, so a missing value differs from nil. Contacts
 * and triggers are checked after GameWorldHost.Step has advanced the engine. Much of what the
 * scripts set is static, so Dispose has to put it back for the next test.
 */
using System;
using System.Collections.Generic;
using EditorSupport;
using Lua4Nimbo;
using Nimbo.Tests.Support;
using NimboEngine;
using NimboEngine.AI;
using Xunit;

namespace Nimbo.Tests.Bindings.GameWorld;

/// <summary>
/// Roles moved, placed and hit from scripts over a small scene: a ground slab at height 0 on the ground layer and a
/// navigation mesh of a 5 × 5 grid of unit cells with a wall of missing cells at x 2..3, z 1..5.
/// </summary>
[Collection(BridgeHost.Collection)]
public sealed class RoleAndNavigationBindingTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the host is up by the time scene
    /// objects are made and the first script runs.
    /// </summary>
    private readonly BindingHost s = GameWorldHost.Start();

    public RoleAndNavigationBindingTests()
    {
        // The box is 1 high and centred at -0.5, so its top lies at height 0. It reaches from -20
        // to 20 in x and z, which puts the points at 60 used below off the ground.
        var ground = new GameObject("ground") { layer = LayerDefine.Ground };
        ground.transform.position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);

        var verts = new List<Vector3>();
        var tris = new List<int>();
        var areas = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            for (int j = 0; j < 5; j++)
            {
                // Drops the four cells (2, 1) to (2, 4) and keeps (2, 0), the one way from the
                // left half to the right. 21 cells remain, which make 42 triangles.
                if (i == 2 && j >= 1)
                    continue;
                // Index of the cell's first corner. Neighbouring cells repeat their shared corners
                // as separate vertices, so they touch by position and not by index.
                int v = verts.Count;
                verts.AddRange(new[] { new Vector3(i, 0, j), new Vector3(i, 0, j + 1), new Vector3(i + 1, 0, j + 1), new Vector3(i + 1, 0, j) });
                tris.AddRange(new[] { v, v + 1, v + 2, v, v + 2, v + 3 });
                // One area per triangle, two for each cell; this list must grow in step with tris.
                areas.AddRange(new[] { 0, 0 });
            }
        }
        NavMesh.AddNavMeshData(new NavMeshData(verts.ToArray(), tris.ToArray(), areas.ToArray()));
        s.Run("Agent = S'RoleMoveAgent' Mode = S'RoleMoveMode' Define = S'LayerDefine' Agent.SetWalkableMask(S'LayerMask'.Ground)");
    }

    public void Dispose()
    {
        // The host goes first, while the engine objects its scripts hold still exist; Engine.Reset
        // comes last.
        s.Dispose();
        NavMesh.RemoveAllNavMeshData();
        CornersMove.MaxDistance = 10f;
        PathLine.PositionError = 2f;
        RoleMoveAgent.WalkableMask = 0;
        RoleMoveAgent.GravityOffset = -1;
        RoleMoveAgent.PositionError = 10;
        RoleMoveAgent.MaxStiltHeight = 0;
        RoleMoveAgent.MaxHeightDistance = 100;
        RepulsiveForceField.Fields.Clear();
        Engine.Reset();
    }

    /// <summary>
    /// Sets two Lua globals for each role, the object under its name and the transform under the
    /// name with T added, so "post" also gives postT.
    /// </summary>
    private GameObject Role(string name, Vector3 at, bool capsule = false)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        if (capsule)
        {
            // Centre 0.9 is half the height of 1.8, so the capsule's foot lies at the object's own
            // position.
            var c = go.AddComponent<CapsuleCollider>();
            (c.radius, c.height, c.center) = (0.3f, 1.8f, new Vector3(0f, 0.9f, 0f));
        }
        s.Set(name, go);
        s.Set(name + "T", go.transform);
        return go;
    }

    [Fact]
    public void A_script_leads_a_role_along_the_corners_of_a_path_to_its_point()
    {
        GameObject role = Role("role", new Vector3(0.5f, 0f, 2.5f));
        // Six results: status 0, 4 corners, 12 numbers because the corners lie flat as x, y, z,
        // then the first corner, which is the start itself.
        Assert.Equal("6|0|4|12|0.5|0|2.5", s.Near(
            "(function() local st, n, c = S'NavMeshHelper'.CalculatePath(0.5, 0, 2.5, 4.5, 0, 2.5, 0) return st, n, #c, c[1], c[2], c[3] end)()"));
        // The start at (30, 0, 30) is far off the mesh: status 2, no corners and an empty table
        // instead of nil.
        Assert.Equal("3|2|0|0", s.Call("(function() local st, n, c = S'NavMeshHelper'.CalculatePath(30, 0, 30, 0.5, 0, 0.5, 0) return st, n, #c end)()"));

        // The mover works out points and the agent does the moving; tick joins the two and counts
        // the steps that begin a new section.
        s.Run(@"
agent = Agent.Bind(role)
assert(agent:SetMode(Mode.Transform) == 0)
mover, partial = S'CornersMove'.CalculatePath(0.5, 0, 2.5, 4.5, 0, 2.5, 0, 3)
firstYaw = mover:GetYaw()
sections = 0
function tick(dt)
  local arrived, x, y, z, newSection = mover:Step(dt)
  if newSection then sections = sections + 1 end
  agent:SetPositionAny(x, y, z)
  return arrived
end");
        // The whole way was found, so partial is false. The yaw is still 0 because no step has
        // been taken, although the first leg runs diagonally.
        Assert.Equal("false|0.0", s.Eval("tostring(partial) .. '|' .. firstYaw"));
        int frames = 0;
        // Each tick covers 1/30 s, so the limit of 600 frames is 20 s for a way of about 5.24
        // units. Without it, a mover that stops short would hang the run.
        while (s.Eval("tick(1 / 30)") != "true")
        {
            GameWorldHost.Step();
            Assert.True(++frames < 600, "the role never arrived");
        }
        Assert.True((role.transform.position - new Vector3(4.5f, 0f, 2.5f)).magnitude < 1e-3f);
        // The way bends at (2, 1) and (3, 1), the inner corners of the wall, so four corners give
        // three legs, the first one counted too.
        Assert.Equal("3", s.Eval("sections"));
        // A mover that has arrived can be stepped again: it repeats the end point and reports no
        // new section.
        Assert.Equal("5|true|4.5|0|2.5|false", s.Near("mover:Step(1)"));

        // Nowhere near the mesh even after the retry: nil and false.
        Assert.Equal("2|nil|false", s.Call("S'CornersMove'.CalculatePath(100, 0, 100, 0.5, 0, 0.5, 0, 1)"));
        // The point at x 9 is pulled to the mesh's edge at x 5.
        Assert.Equal("2|true|5", s.Near("(function() local hit, x = S'NavMeshHelper'.SamplePosition(9, 0, 0.5, 0, 0) return hit, x end)()"));
    }

    [Fact]
    public void Modes_moves_and_placements_answer_with_their_flags_and_failures()
    {
        GameObject role = Role("role", new Vector3(1f, 0f, 1f), capsule: true);
        s.Run("agent = Agent.Bind(role)");
        // SetMode answers 0 here and also for a valid Transform mode, so the logged error is what
        // tells the refusal apart.
        Assert.Equal("1|0", s.Call("agent:SetMode(Mode.None)"));
        Assert.Contains(s.Host.Errors, e => e.StartsWith("无效移动模式！None / role"));
        s.Fails("agent:SetMode(Mode.NavMesh)");
        s.Run("agent:SetMode(Mode.Transform)");
        Assert.Equal("1|0", s.Call("agent:Move(0, 0, 1, false)"));
        Assert.Equal(new Vector3(1f, 0f, 2f), role.transform.position);
        // Transform mode has no stilt; the call still gives one result, nil.
        Assert.Equal("1|nil", s.Call("agent:GetStiltTrans()"));
        s.Fails("agent:SetPositionXZ(3, 3, true)");

        // In a mode with a stilt, SetMode answers with the instance id of the stilt's object,
        // which the next check reads again by way of GetStiltTrans.
        string stilt = s.Eval("agent:SetMode(Mode.CapsuleCast)");
        Assert.NotEqual("0", stilt);
        Assert.Equal(stilt, s.Eval("agent:GetStiltTrans():GetGameObject():GetInstanceID()"));
        // The same call failed in Transform mode above; with a stilt it places the role and finds
        // height 0 from the ground.
        s.Run("agent:SetPositionXZ(3, 1, true)");
        Assert.Equal(new Vector3(3f, 0f, 1f), role.transform.position);
        Assert.Equal("1|4", s.Call("agent:Move(0.1, 0, 0, false)"));
        Assert.Equal("1|0.3", s.Near("agent:GetRadius()"));

        // A hit gives the point on the ground, so height 3 becomes 0. A miss gives false and the
        // point as it was passed.
        Assert.Equal("4|true|2|0|2", s.Near("Agent.FindOnTheGround(2, 3, 2, 5)"));
        Assert.Equal("4|false|60|3|60", s.Near("Agent.FindOnTheGround(60, 3, 60, 5)"));

        s.Fails("agent:SetLayer(40)");
        // The layer is added first because SetLayer answers with that layer's entry in LayerMasks.
        LayerCollision.AddLayer(LayerDefine.PlayerBody);
        Assert.Equal("1|" + LayerCollision.LayerMasks[LayerDefine.PlayerBody], s.Call("agent:SetLayer(Define.PlayerBody)"));
        Assert.Equal(LayerDefine.PlayerBody, role.layer);
        // The slot does hold a number, but no string is registered under it, so the text names
        // LUA_TNUMBER both as found and as expected.
        s.Fails("agent:SetTag(987654)", BindingHost.Mismatch("LUA_TNUMBER", 2, 2, "LUA_TNUMBER"));
        s.Run("agent:SetTag(id('Player'))");
        // The tag goes to the separate stilt object, not to the role. The empty string makes the
        // check fail if the role has a parent.
        Assert.Equal("Player", role.transform.parent is null ? GameObject.Find(role.name + "(Stilt)")!.tag : "");
        // The vector takes slots 2 to 4 and the call fills just 2 and 3, so the text reports its
        // first slot, 2, with a top of 3.
        s.Fails("agent:Move(0, 0)", BindingHost.ClassMismatch("LUA_TNUMBER", 2, 3, "NimboEngine.Vector3"));

        s.Run("Agent.SetGravityOffset(-3) Agent.SetPositionError(4) Agent.SetMaxStiltHeight(2) Agent.SetMaxHeightDistance(50)");
        Assert.Equal("-3|4|2|50", s.Eval("Agent.GetGravityOffset() .. '|' .. Agent.GetPositionError() .. '|' .. Agent.GetMaxStiltHeight() .. '|' .. Agent.GetMaxHeightDistance()"));
        s.Run("agent:SetRepulsiveMask(6) agent:SetLayerCollisionReserved(3)");
        Assert.Equal("1|6", s.Call("agent:GetRepulsiveMask()"));
        Assert.Equal(3, role.GetComponent<RoleMoveAgent>()!.LayerCollisionReserved);
    }

    [Fact]
    public void Push_fields_correct_a_step_only_when_one_pushes()
    {
        Role("post", new Vector3(0f, 0f, 0f));
        // With no field the answer is false and the step comes back unchanged.
        Assert.Equal("4|false|1|0|0", s.Near("S'RepulsiveForceField'.Correct(0.5, 0, 0, 1, 0, 0, 1)"));
        s.Run("S'RepulsiveForceField'.AddCylinder(postT, 1, 1, 0, 0, 0, 2)");
        Assert.Equal("4|false|1|0|0", s.Near("S'RepulsiveForceField'.Correct(0.5, 0, 0, 1, 0, 0, 2)"));
        // From x 0.5 this step heads toward the post at 0, while the one before heads away from
        // it; the last argument differs as well, 1 against 2. The inner parentheses cut the
        // results to the first.
        Assert.Equal("true", s.Eval("tostring((S'RepulsiveForceField'.Correct(0.5, 0, 0, -1, 0, 0, 1)))"));
        // The second removal finds nothing and logs an error, yet the script runs on; a nil
        // transform, below, ends in the error return.
        s.Run("S'RepulsiveForceField'.Remove(postT) S'RepulsiveForceField'.Remove(postT)");
        Assert.Contains(s.Host.Errors, e => e == "斥力场不存在！post");
        s.Fails("S'RepulsiveForceField'.Remove(nil)");
    }

    [Fact]
    public void Hit_boxes_and_trigger_volumes_report_to_script_functions()
    {
        Role("attacker", Vector3.zero);
        GameObject target = Role("target", new Vector3(0f, 0f, 1f));
        // The attack box lies 1 ahead of the attacker with size 2, so it covers the target's box
        // of size 1 at z 1.
        s.Run(@"
attack = S'RoleAttackBox'.Bind(Define.Attack, 1, attackerT)
hit = S'RoleHitBox'.Bind(Define.Hit, 1, targetT, target)
hit:SetEnable(0, 0, 0, 1, 1, 1, 0, 0, 0)
attack:SetEnable(0, 0, 1, 2, 2, 2, 0, 0, 0)");
        Assert.Equal("1|1", s.Call("attack:GetCollideMask()"));
        GameWorldHost.Step(3);
        Assert.Equal("1|" + target.GetInstanceID(), s.Eval("(function() local t = attack:GetLastHitted() return #t .. '|' .. t[1] end)()"));
        // Reading takes the hits away. With none left the function gives no result at all, not an
        // empty table, hence the count by select.
        Assert.Equal("0", s.Eval("select('#', attack:GetLastHitted())"));
        // Staying in contact adds no hit, however many steps pass.
        GameWorldHost.Step(3);
        Assert.Equal("0", s.Eval("select('#', attack:GetLastHitted())"));
        // Switching off and on again ends the old contact, so the same target counts as a new hit.
        s.Run("attack:SetDisable() attack:SetEnable(0, 0, 1, 2, 2, 2, 0, 0, 0)");
        GameWorldHost.Step(3);
        Assert.Equal("1", s.Eval("#attack:GetLastHitted()"));

        // onEnter is added twice and removed once, which must leave one registration: a single
        // entry then counts 1, not 2 or 0.
        s.Run(@"
zone = S'TriggerListener'.CreateBoxTriggerListener('zone', Define.PlayerTrigger, '', 0, 0, 5, 0, 0, 0, 2, 2, 2, nil)
entered, left = 0, 0
function onEnter() entered = entered + 1 end
function onExit() left = left + 1 end
zone:AddTriggerEnterEvent(onEnter) zone:AddTriggerEnterEvent(onEnter) zone:RemoveTriggerEnterEvent(onEnter)
zone:AddTriggerExitEvent(onExit)");
        // The mover starts at the origin, clear of the zone at z 5, and is stepped there first, so
        // the later move is a real entry.
        var mover = new GameObject("mover");
        mover.AddComponent<Rigidbody>().isKinematic = true;
        mover.AddComponent<SphereCollider>().radius = 0.5f;
        GameWorldHost.Step(3);
        mover.transform.position = new Vector3(0f, 0f, 5f);
        GameWorldHost.Step(3);
        Assert.Equal("1|0", s.Eval("entered .. '|' .. left"));
        mover.transform.position = Vector3.zero;
        GameWorldHost.Step(3);
        Assert.Equal("1|1", s.Eval("entered .. '|' .. left"));

        s.Fails("zone:AddTriggerEnterEvent(nil)", BindingHost.Mismatch("LUA_TNIL", 2, 2, "System.Action"));
        Assert.Contains(s.Host.Errors, e => e.Contains("必须是引用类型"));
        // The nil stands in slot 3 of 12, where a string is required; the nil in the last slot is
        // not what is reported.
        s.Fails("S'TriggerListener'.CreateCapsuleTriggerListener('c', 0, nil, 0, 0, 0, 0, 0, 0, 1, 2, nil)",
            BindingHost.Mismatch("LUA_TNIL", 3, 12, "LUA_TSTRING"));
        s.Fails("S'RoleHitBox'.Bind(Define.Hit, 1, nil, target)");
    }

    [Fact]
    public void An_unbound_attack_box_enabled_again_counts_a_role_inside_only_after_a_disable()
    {
        Role("attacker", Vector3.zero);
        Role("target", new Vector3(0f, 0f, 1f));
        // Unbind follows SetEnable in the same script, before any step, so the contact comes about
        // while the box is unbound and leaves nothing to poll.
        s.Run(@"
attack = S'RoleAttackBox'.Bind(Define.Attack, 1, attackerT)
hit = S'RoleHitBox'.Bind(Define.Hit, 1, targetT, target)
hit:SetEnable(0, 0, 0, 1, 1, 1, 0, 0, 0)
attack:SetEnable(0, 0, 1, 2, 2, 2, 0, 0, 0) attack:Unbind()
function polled() return select('#', attack:GetLastHitted()) end");
        GameWorldHost.Step(3);
        Assert.Equal("0", s.Eval("polled()"));
        // Its collider stayed on, so the role inside makes no new contact.
        s.Run("attack:SetEnable(0, 0, 1, 2, 2, 2, 0, 0, 0)");
        GameWorldHost.Step(3);
        Assert.Equal("0", s.Eval("polled()"));
        // SetDisable ends the contact that lasted through both earlier rounds, and the next enable
        // makes a new one that is recorded.
        s.Run("attack:SetDisable() attack:SetEnable(0, 0, 1, 2, 2, 2, 0, 0, 0)");
        GameWorldHost.Step(3);
        Assert.Equal("1", s.Eval("#attack:GetLastHitted()"));
    }

    /// <summary>
    /// The first row shows the rule: modes 1 and 0 leave the radius at 0, mode 3 reads 0.3, and
    /// going back to mode 1 keeps that 0.3.
    /// </summary>
    [Theory]
    // the root's shape, the modes set in turn, the radius after each
    [InlineData("capsule", "1 0 3 1", "0 0 0.3 0.3")]
    [InlineData("controller", "0 2", "0 0.4")]
    [InlineData("controller", "3", "0.4")]
    [InlineData("capsule", "2", "0.3")]
    [InlineData("none", "2 3", "0 0")]
    public void The_radius_is_read_from_the_roots_shape_by_modes_2_and_3_only(string shape, string modes, string radii)
    {
        GameObject role = Role("role", new Vector3(1f, 0f, 1f), capsule: shape == "capsule");
        if (shape == "controller")
            role.AddComponent<CharacterController>().radius = 0.4f;
        s.Run("agent = Agent.Bind(role)");
        var seen = new List<string>();
        // The script returns text such as "1|0.3", so the part after the bar is the radius without
        // the result count.
        foreach (string mode in modes.Split(' '))
            seen.Add(s.Eval("(function() agent:SetMode(" + mode + ") return near(agent:GetRadius()) end)()").Split('|')[1]);
        Assert.Equal(radii, string.Join(" ", seen));
    }

    [Fact]
    public void Enabling_a_push_body_a_role_does_not_have_sets_only_the_flag()
    {
        GameObject role = Role("role", new Vector3(1f, 0f, 1f), capsule: true);
        // InitPushBody logs that Transform mode is not supported and makes no Body child, but the
        // flag is still set by the call after it; the steps below must then leave the role where
        // it is.
        s.Run("agent = Agent.Bind(role) agent:SetMode(Mode.Transform) agent:InitPushBody(Define.PushBody, false) agent:SetEnablePushBody(true)");
        Assert.Contains(s.Host.Errors, e => e.StartsWith("模式不支持！Transform"));
        Assert.Equal("1|true", s.Call("agent:PushBodyEnabled()"));
        Assert.Null(role.transform.Find("Body"));
        Vector3 before = role.transform.position;
        GameWorldHost.Step(3);
        Assert.Equal(before, role.transform.position);
    }

    [Theory]
    // how the mover leaves the zone, from a script
    [InlineData("moverObj:SetActive(false)")]
    [InlineData("moverCollider:SetEnabled(false)")]
    [InlineData("S'NimboEngine.Object'.Destroy(moverObj)")]
    [InlineData("S'NimboEngine.Object'.Destroy(moverCollider)")]
    [InlineData("zoneBox:SetEnabled(false)")]
    public void A_trigger_volume_calls_its_exit_function_once_however_the_collider_inside_goes(string leave)
    {
        s.Run(@"
zone = S'TriggerListener'.CreateBoxTriggerListener('zone', Define.PlayerTrigger, '', 0, 0, 5, 0, 0, 0, 2, 2, 2, nil)
entered, left = 0, 0
function onEnter() entered = entered + 1 end
function onExit() left = left + 1 end
zone:AddTriggerEnterEvent(onEnter) zone:AddTriggerExitEvent(onExit)");
        var mover = new GameObject("mover");
        // The mover is put inside the zone before its first step, so entry is reported without a
        // move.
        mover.transform.position = new Vector3(0f, 0f, 5f);
        mover.AddComponent<Rigidbody>().isKinematic = true;
        s.Set("moverCollider", mover.AddComponent<BoxCollider>());
        s.Set("moverObj", mover);
        // These three globals are what the rows' scripts act on; the zone's object is found by the
        // name given to the listener.
        s.Set("zoneBox", GameObject.Find("zone")!.GetComponent<BoxCollider>()!);
        GameWorldHost.Step(2);
        Assert.Equal("1|0", s.Eval("entered .. '|' .. left"));
        s.Run(leave);
        GameWorldHost.Step(3);
        // The exact 1 catches a missing exit as well as one reported twice, for instance by both
        // the collider and its object going.
        Assert.Equal("1|1", s.Eval("entered .. '|' .. left"));
    }

    [Fact]
    public void Path_lines_and_plain_queries_give_their_results_in_order()
    {
        s.Run("line = S'PathLine'.Create(nil, 'lane', 0, 0, 0, 0) line:AddLine(0, 10, 0, 0) line:AddArc(0, 5, 90, 0, 3)");
        Assert.Equal("3|true|0|0", s.Near("line:FindSegment(0, 0, 4)"));
        // For a point on the line, mode 0 and Try, whose value is 2, must agree.
        Assert.Equal(s.Near("line:TraceSegment(0, 0, 4, 0, 0)"), s.Near("line:TraceSegment(0, 0, 4, 0, S'Lua4Nimbo.PathLine.TraceMode'.Try)"));
        // The point lies 0.5 beside the line; the last three results are the point on the line,
        // (0, 0, 4).
        Assert.Equal("6|true|0|0|0|0|4", s.Near("line:TraceSegmentAndLine(0.5, 0, 4, 0, 0)"));
        s.Run("S'PathLine'.SetPositionError(3)");
        Assert.Equal("1|3", s.Near("S'PathLine'.GetPositionError()"));
        Assert.Equal("2", s.Eval("S'Lua4Nimbo.PathLine.TraceMode'.Try"));
        s.Fails("S'PathLine'.Create(nil, 5, 0, 0, 0, 0)", BindingHost.Mismatch("LUA_TNUMBER", 2, 6, "LUA_TSTRING"));

        Assert.Equal("2|0|0", s.Call("S'InputCalculate'.WorldToScreen(1, 2, 3)"));
        // The ray starts at height 5 and points up, so it misses the ground: the answer is three
        // zeros and a logged error, not a failure.
        Assert.Equal("3|0|0|0", s.Call("S'InputCalculate'.CaculateRayLandPos(0, 5, 0, 0, 1, 0, 1)"));
        Assert.Contains(s.Host.Errors, e => e.StartsWith("射线指到地面外了？ mask 1"));
        Assert.Equal("4|true|1|1|1", s.Near("S'InputCalculate'.CalculateNearestPos(0, 1, 0, 1, 1, 1, 0.5, 0)"));
        Assert.Equal("true", s.Eval("S'InputCalculate'.New() ~= nil"));
        Assert.Equal("3|false|0|0", s.Call("S'Physics2DHelper'.FindPointByRaycast(0, 0, 90)"));
        // This limit is static and outlives the script; Dispose sets it back to 10.
        s.Run("S'CornersMove'.SetMaxDistance(2.5)");
        Assert.Equal("1|2.5", s.Near("S'CornersMove'.GetMaxDistance()"));
    }
}
