/*
 * Drives the physics bindings from Lua and checks what scripts receive: ray and line casts, hit
 * lists, collider shapes, controller moves, body flags and edge points. The constructor loads a
 * SceneStage and keeps the Physics class in the script global P. Tests then run script text with
 * Run, compare results as text through Eval and Numbers, and check errors with Fails. Globals set
 * by one Run stay visible to later calls in the same test, so the order of statements matters.
 * Expected distances follow from the positions in the stage.
 */
using System;
using NimboEngine;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Bindings.Scene;

/// <summary>Colliders, the controller, bodies and the physics casts from scripts, on the loaded stage.</summary>
[Collection(Support.BridgeHost.Collection)]
public sealed class PhysicsBindingTests : IDisposable
{
    /// <summary>
    /// Camera is registered by type only, so that a camera handle can cross into the script for the
    /// casts through a screen point.
    /// </summary>
    private readonly SceneStage s = new(info => info.Type = typeof(Camera));

    /// <summary>
    /// Runs before each test, since xunit builds a new instance per test; destroying Near or
    /// resizing its box in one test therefore cannot disturb another.
    /// </summary>
    public PhysicsBindingTests() => s.Run("P = S('NimboEngine.Physics') __NimboString('Untagged')");

    public void Dispose() => s.Dispose();

    [Fact]
    public void A_ray_gives_its_first_collider_under_the_colliders_exact_class()
    {
        // Three numbers each for origin and direction, then distance and layer mask. Near is a box
        // of depth 1 centred at z 2, so the ray from z 0 meets it at 1.5, ahead of Far.
        s.Run("hit, c = P.Raycast6(0, 10, 0, 0, 0, 1, 100, -1, 0)");
        Assert.Equal("true NimboEngine.BoxCollider Near", s.Eval("tostring(hit) .. ' ' .. CLASS(c) .. ' ' .. c:GetName()"));
        // A miss still returns two results; pack's n shows the trailing nil, which a plain table
        // length would not reveal.
        Assert.Equal("2 false nil", s.Eval("(function(r) return r.n .. ' ' .. tostring(r[1]) .. ' ' .. tostring(r[2]) end)(pack(P.Raycast6(0, 10, 0, 0, 0, -1, 100, -1, 0)))"));
        // Mask 0 selects no layer here, whereas RaycastAllSorted treats 0 as no filter.
        Assert.Equal("false", s.Eval("tostring((P.Raycast6(0, 10, 0, 0, 0, 1, 100, 0, 0)))"));
        Assert.Equal("true Far", s.Eval("(function(h, c) return tostring(h) .. ' ' .. c:GetName() end)(P.Linecast4(0, 10, 10, 0, 10, 0, -1))"));
        // Four results: the flag, then the point. Here select(2, ...) drops the flag, because
        // Numbers formats its arguments as numbers. On a miss the point is three zeros rather than
        // nil.
        Assert.Equal("4 true 0.000 10.000 1.500", s.Eval("pack(P.LinecastPosition(0, 10, 0, 0, 10, 9, -1)).n .. ' ' .. tostring((P.LinecastPosition(0, 10, 0, 0, 10, 9, -1)))") + " " + s.Numbers("select(2, P.LinecastPosition(0, 10, 0, 0, 10, 9, -1))"));
        Assert.Equal("false 0.000 0.000 0.000", s.Eval("tostring((P.LinecastPosition(0, 10, 0, 0, 10, -9, -1)))") + " " + s.Numbers("select(2, P.LinecastPosition(0, 10, 0, 0, 10, -9, -1))"));

        // A sphere collider has no binding class of its own: the hit cannot reach the script.
        s.Fails("P.Raycast6(4, 10, 0, 0, 0, 1, 100, -1, 0)", "压栈 NimboEngine.RaycastHit 失败！");
        // The string is the third argument, but the vector is checked as one unit: the message
        // gives the type and index of its first slot, and 9 as the argument count.
        s.Fails("P.Raycast6(0, 10, 'x', 0, 0, 1, 100, -1, 0)", BindingHost.ClassMismatch("LUA_TNUMBER", 1, 9, "NimboEngine.Vector3"));
    }

    [Fact]
    public void Sorted_hit_lists_come_nearest_first_and_outlive_the_next_cast()
    {
        // Distance 0 and mask 0 lift both limits. From z 10 towards -z, Far's surface at 5.5 is
        // 4.5 away and Near's at 2.5 is 7.5 away.
        s.Run("n, hits = P.RaycastAllSorted(0, 10, 10, 0, 0, -1, 0, 0)");
        Assert.Equal("2 RaycastHitArray Far Near", s.Eval("n .. ' ' .. CLASS(hits) .. ' ' .. hits:GetName(0) .. ' ' .. hits:GetName(1)"));
        Assert.Equal("4.500 7.500", s.Numbers("hits:GetDistance(0), hits:GetDistance(1)"));
        Assert.Equal(SceneStage.Find("Far").GetInstanceID() + " 4", s.Eval("hits:GetInstanceID(0) .. ' ' .. hits:GetLayer(0)"));
        Assert.Equal("true NimboEngine.CapsuleCollider", s.Eval("tostring(hits:GetTag(0) == __NimboString('Untagged')) .. ' ' .. CLASS(hits:GetCollider(0))"));
        Assert.Equal("0.000 0.000 1.000 0.000 10.000 5.500", s.Numbers("hits:GetNormal(0)") + " " + s.Numbers("hits:GetPoint(0)"));

        // Mask 1 admits layer 0 only, so Far on layer 4 drops out. The first list must still start
        // with Far, which shows that the two casts do not share storage.
        s.Run("m, other = P.RaycastAllSorted(0, 10, 10, 0, 0, -1, 100, 1)");
        Assert.Equal("1 Near Far 2", s.Eval("m .. ' ' .. other:GetName(0) .. ' ' .. hits:GetName(0) .. ' ' .. n"));
        // Valid indices run from 0 to count - 1; with two hits, both 2 and -1 must raise an error.
        s.Fails("hits:GetDistance(2)");
        s.Fails("hits:GetPoint(-1)");

        s.Run("k, all = P.RaycastAll4(0, 10, 10, 0, 0, -1, 100, -1)");
        Assert.Equal("2", s.Eval("k"));
        Assert.Equal("0", s.Eval("(P.RaycastAll4(0, 10, 10, 0, 0, -1, 100, 0))"));
    }

    [Fact]
    public void Casts_from_a_script_allocate_nothing_once_warm_and_a_held_list_keeps_its_hits()
    {
        // The held list is taken before the loops, so any reuse of storage by later casts would
        // show in its hits. A full collection every 40 rounds lets dropped lists be reclaimed
        // within the loop.
        s.Run("held_n, held = P.RaycastAllSorted(0, 10, 10, 0, 0, -1, 0, 0) " +
              "function CASTS() for i = 1, 400 do " +
              "local n, h = P.RaycastAllSorted(0, 10, 10, 0, 0, -1, 0, 0) local d = h:GetDistance(n - 1) " +
              "local m, a = P.RaycastAll4(0, 10, 10, 0, 0, -1, 100, 1) " +
              "local k, e = P.RaycastAllSorted2FromCamera(nil, 10, 10, 0, 0) " +
              "if i % 40 == 0 then collectgarbage() end end end");
        // The function is called through the raw state, so the measured span contains no script
        // text to compile or result to convert.
        IntPtr l = s.Host.Host.L;
        int Casts()
        {
            lua.luaA_getglobal(l, "CASTS");
            return lua.luaA_pcall(l, 0, 0, 0);
        }
        // Warm-up call: first-use allocations happen here, outside the measurement.
        Assert.Equal(0, Casts());

        // The counter covers this thread only. The status is asserted after the second reading, so
        // the assertion cannot add to the count.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int status = Casts();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, status);
        Assert.Equal(0, allocated);
        Assert.Equal("2 Far Near", s.Eval("held_n .. ' ' .. held:GetName(0) .. ' ' .. held:GetName(1)"));
        Assert.Equal("4.500 7.500", s.Numbers("held:GetDistance(0), held:GetDistance(1)"));
        Assert.Equal("1 Near", s.Eval("(function(n, h) return n .. ' ' .. h:GetName(0) end)(P.RaycastAll4(0, 10, 10, 0, 0, -1, 100, 1))"));
    }

    [Fact]
    public void Hit_lists_count_towards_the_script_collector_unless_the_scripts_stopped_it()
    {
        const string casts = "for i = 1, 20000 do P.RaycastAllSorted(0, 10, 10, 0, 0, -1, 0, 0) end";
        // The unreachable table's finalizer sets GONE as soon as a collection cycle reaches it, so
        // GONE tells whether the collector ran during the casts.
        s.Run("collectgarbage('stop') setmetatable({}, { __gc = function() GONE = true end }) " + casts);
        Assert.Equal("nil", s.Eval("GONE"));

        // No explicit collect follows: the casts alone must push the collector far enough to
        // finalize the table.
        s.Run("collectgarbage('restart') " + casts);
        Assert.Equal("true", s.Eval("GONE"));
    }

    [Fact]
    public void Hits_name_the_body_transform_and_survive_their_colliders()
    {
        // The hit's name comes from the collider's object Part, but its transform from the
        // Rigidbody's object, the parent Body.
        s.Run("n, hits = P.RaycastAllSorted(0, 30, -5, 0, 0, 1, -1, 0)");
        Assert.Equal("1 Part Body", s.Eval("n .. ' ' .. hits:GetName(0) .. ' ' .. hits:GetTransform(0):GetName()"));
        // The collider alone destroyed: the body's transform is no longer given, though the body lives.
        s.Run("OBJ.DestroyImmediate(hits:GetCollider(0))");
        Assert.Equal("nil false", s.Eval("tostring(hits:GetTransform(0)) .. ' ' .. tostring(F('Body') == nil)"));

        s.Run("n, hits = P.RaycastAllSorted(0, 10, 0, 0, 0, 1, 100, 0)");
        s.Run("OBJ.DestroyImmediate(F('Near'))");
        // The distance is still readable after the object is destroyed, and collider and transform
        // turn nil, while name and instance id raise an error.
        Assert.Equal("1.500 nil nil", s.Numbers("hits:GetDistance(0)") + " " + s.Eval("tostring(hits:GetCollider(0)) .. ' ' .. tostring(hits:GetTransform(0))"));
        Assert.Contains("destroyed", s.Fails("hits:GetName(0)"));
        s.Fails("hits:GetInstanceID(0)");
    }

    [Fact]
    public void Casts_through_a_screen_point_need_a_live_camera()
    {
        // Without a camera these casts return zero hits instead of failing.
        Assert.Equal("0 0", s.Eval("select(1, P.RaycastAllSorted2FromCamera(nil, 10, 10, 0, 0)) .. ' ' .. select(1, P.RaycastAllSorted2(1, 2, 3, 10, 10, 0, 0))"));
        s.Run("n, empty = P.RaycastAllSorted2FromCamera(nil, 10, 10, 0, 0)");
        s.Fails("empty:GetDistance(0)");

        // The MainCamera tag lets RaycastAllSorted2, which takes no camera argument, find this
        // one.
        var go = new GameObject("Eye") { tag = "MainCamera" };
        go.transform.position = new Vector3(0, 10, -10);
        Camera cam = go.AddComponent<Camera>();
        // The screen centre gives a ray along the camera's forward axis, from z -10 towards +z, so
        // Near now comes before Far.
        float cx = cam.pixelWidth / 2f, cy = cam.pixelHeight / 2f;
        s.Host.Host.SetGlobal("eye", cam);
        Assert.Equal("2 Near", s.Eval($"(function(n, h) return n .. ' ' .. h:GetName(0) end)(P.RaycastAllSorted2FromCamera(eye, {cx}, {cy}, 0, 0))"));
        // The leading vector does not steer the cast, yet it must still be three numbers, as the
        // next call shows.
        Assert.Equal("2", s.Eval($"(P.RaycastAllSorted2(9, 9, 9, {cx}, {cy}, 0, 0))"));
        s.Fails($"P.RaycastAllSorted2('x', 0, 0, {cx}, {cy}, 0, 0)", BindingHost.ClassMismatch("LUA_TSTRING", 1, 7, "NimboEngine.Vector3"));
        s.Fails("P.RaycastAllSorted2FromCamera(F('Near'), 1, 1, 0, 0)", BindingHost.ClassMismatch("LUA_TUSERDATA", 1, 5, "NimboEngine.Camera"));

        NimboEngine.Object.DestroyImmediate(go);
        // A handle to a destroyed camera behaves like nil: zero hits, no error.
        Assert.Equal("0", s.Eval("(P.RaycastAllSorted2FromCamera(eye, 1, 1, 0, 0))"));
        Assert.Equal("0", s.Eval("(P.RaycastAllSorted2(0, 0, 0, 1, 1, 0, 0))"));
    }

    [Fact]
    public void Collider_shapes_the_controller_move_and_body_flags()
    {
        s.Run("box = F('Near'):GetComponent(ID('NimboEngine.BoxCollider')) box:SetCenter(0, 1, 0) box:SetSize(2, 2, 2)");
        Assert.Equal("3 0.000 1.000 0.000 2.000 2.000 2.000", s.Eval("pack(box:GetCenter()).n") + " " + s.Numbers("box:GetCenter()") + " " + s.Numbers("box:GetSize()"));
        // Self occupies slot 1, so the vector starts at 2. The centre read next must be the old
        // one, as the failed call may not write.
        s.Fails("box:SetCenter(true)", BindingHost.ClassMismatch("LUA_TBOOLEAN", 2, 2, "NimboEngine.Vector3"));
        Assert.Equal("0.000 1.000 0.000", s.Numbers("box:GetCenter()"));
        s.Run("box:SetEnabled(false)");
        Assert.False(SceneStage.Find("Near").GetComponent<BoxCollider>()!.enabled);

        s.Run("cap = F('Far'):GetComponent(ID('NimboEngine.CapsuleCollider')) cap:SetRadius(0.25) cap:SetHeight(3) cap:SetCenter(0, 0, 1)");
        Assert.Equal("0.250 3.000 0.000 0.000 1.000", s.Numbers("cap:GetRadius()") + " " + s.Numbers("cap:GetHeight()") + " " + s.Numbers("cap:GetCenter()"));

        s.Run("hero = F('Hero'):GetComponent(ID('NimboEngine.CharacterController')) hero:SetStepOffset(0.2) hero:SetSlopeLimit(40) hero:SetSkinWidth(0.05)");
        Assert.Equal("0.200 40.000 0.050 0.500 2.000", s.Numbers("hero:GetStepOffset()") + " " + s.Numbers("hero:GetSlopeLimit()") + " " + s.Numbers("hero:GetSkinWidth()") + " " + s.Numbers("hero:GetRadius()") + " " + s.Numbers("hero:GetHeight()"));
        // Hero's capsule ends 0.1 above the floor's top at y 0, so moving down by 1 gives Below,
        // 4.
        Assert.Equal("4", s.Eval("hero:Move(0, -1, 0)"));
        // The wall's face at x 101.5 stops a move of 3 from x 100: Sides 1 plus Below 4 is 5.
        Assert.Equal("5", s.Eval("hero:Move(3, -1, 0)"));
        // The enum table maps both ways. Where two names share a number, the number leads to the
        // one registered later: 4 gives Below, not CollidedBelow.
        Assert.Equal("Below CollidedBelow 4 Sides Above None", s.Eval(
            "(function(F) return F[4] .. ' CollidedBelow ' .. F.CollidedBelow .. ' ' .. F[1] .. ' ' .. F[2] .. ' ' .. F[0] end)(S('NimboEngine.CollisionFlags'))"));

        s.Run("body = F('Body'):GetComponent(ID('NimboEngine.Rigidbody')) body:SetConstraints(S('NimboEngine.RigidbodyConstraints').FreezeAll) body:SetDrag(2) body:SetUseGravity(true)");
        Assert.Equal("126 2.000 true 112 14", s.Eval("body:GetConstraints()") + " " + s.Numbers("body:GetDrag()") + " " + s.Eval("tostring(body:GetUseGravity()) .. ' ' .. S('NimboEngine.RigidbodyConstraints').FreezeRotation .. ' ' .. S('NimboEngine.RigidbodyConstraints').FreezePosition"));
        Assert.Equal("1 Collide", s.Eval("S('NimboEngine.QueryTriggerInteraction').Ignore .. ' ' .. S('NimboEngine.QueryTriggerInteraction')[2]"));
    }

    [Fact]
    public void Edge_points_cross_as_a_flat_table_and_a_bad_table_changes_nothing()
    {
        s.Run("edge = F('Edge'):GetComponent(ID('NimboEngine.EdgeCollider2D'))");
        // Compares function identity: a derived class must hold the very function of its base, not
        // a copy of its own.
        Assert.Equal("true true", s.Eval("tostring(edge.GetEnabled == __ImportClass['NimboEngine.Behaviour'].__Instance.GetEnabled) .. ' ' .. tostring(box == nil and __ImportClass['NimboEngine.BoxCollider'].__Instance.GetEnabled == __ImportClass['NimboEngine.Collider'].__Instance.GetEnabled)"));

        s.Run("edge:SetPoints({ 1, 2, 3, 4, 5, 6 })");
        Assert.Equal("3 6 1 2 3 4 5 6", s.Eval("(function(n, t) return n .. ' ' .. #t .. ' ' .. table.concat(t, ' ') end)(edge:GetPoints())").Replace(".0", ""));
        // Two numbers make a point, so the fifth is left over and two points are stored.
        s.Run("edge:SetPoints({ 1, 2, 3, 4, 5 })");
        Assert.Equal("2", s.Eval("(edge:GetPoints())"));
        // The pair (true, 9) is point 1 of 2, counted from zero; 2 after the @ is the argument
        // slot behind self.
        s.Fails("edge:SetPoints({ 7, 8, true, 9 })", "取 global::NimboEngine.Vector2 数组失败！LUA_TTABLE @ 2, 1/2");
        Assert.Equal(new[] { new Vector2(1, 2), new Vector2(3, 4) }, SceneStage.Find("Edge").GetComponent<EdgeCollider2D>()!.points);

        // Entries at 1, 2, 4, … 2^30 give the table a length near 2^30: the read stops at the first gap.
        s.Run("sparse = { 1, 2 } for i = 2, 30 do sparse[1 << i] = 1 end");
        // Sizing an array from the table's length would need about 2^29 points. Staying under 1 MB
        // shows that entries are checked first; entry 3 is missing, so point 1 fails.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.StartsWith("取 global::NimboEngine.Vector2 数组失败！LUA_TTABLE @ 2, 1/", s.Fails("edge:SetPoints(sparse)"));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
        s.Run("edge:SetPoints({})");
        Assert.Equal("0 0", s.Eval("(function(n, t) return n .. ' ' .. #t end)(edge:GetPoints())"));
    }
}
