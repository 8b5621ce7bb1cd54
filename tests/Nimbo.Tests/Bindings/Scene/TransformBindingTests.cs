/*
 * Checks the script-side Transform functions against a small scene, comparing what scripts report
 * with what the engine holds. The constructor runs before each test and leaves two script globals:
 * t, the transform of a new object named Mover, and TR, the table of Transform functions. Tests
 * then change the scene through s.Run, read it back through s.Eval or s.Numbers as text with three
 * decimals, and expect refusals through s.Fails. Script globals persist between these calls within
 * one test, so later lines build on the pose and parent that earlier lines left.
 */
using System.Linq;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Bindings.Scene;

/// <summary>Transforms driven from scripts: the hierarchy from both sides, spaces, moves and the game's own operations.</summary>
[Collection(Support.BridgeHost.Collection)]
public sealed class TransformBindingTests : System.IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so hierarchy changes made in one case do
    /// not reach the next.
    /// </summary>
    private readonly SceneStage s = new();

    /// <summary>
    /// TR allows a call with an explicit first argument, which is how the tests pass nil where
    /// t:Method() would pass t itself.
    /// </summary>
    public TransformBindingTests() =>
        s.Run("TR = __ImportClass['NimboEngine.Transform'].__Instance t = GO.New('Mover'):GetTransform()");

    public void Dispose() => s.Dispose();

    [Fact]
    public void Parenting_keeps_the_world_pose_and_is_seen_from_both_sides()
    {
        // A turned and doubled parent makes the two ways of parenting differ: keeping the world
        // pose must rewrite Mover's local values, while keeping the local ones would move it.
        Transform world = SceneStage.Find("World").transform;
        world.rotation = Quaternion.Euler(0, 90, 0);
        world.localScale = new Vector3(2, 2, 2);
        s.Run("t:SetPosition(3, 4, 5) t:SetParent(T('World'))");
        Assert.Equal("3.000 4.000 5.000", s.Numbers("t:GetPosition()"));
        Assert.Equal("World 4", s.Eval("t:GetParent():GetName() .. ' ' .. T('World'):GetChildCount()"));
        // Child indices start at 0 and a new child goes last, so with three children already there
        // Mover gets index 3.
        Assert.Equal("Mover", s.Eval("T('World'):GetChild(3):GetName()"));
        Assert.Equal("true", s.Eval("T('World'):Find('Mover') == t and t:GetRoot() == T('World')"));
        // World scale is parent scale times local scale, so staying at 1 under a parent of 2 needs
        // a local scale of 0.5.
        Assert.Equal("1.000 1.000 1.000 0.500 0.500 0.500", s.Numbers("t:GetLossyScale()") + " " + s.Numbers("t:GetLocalScale()"));

        // Mover is already last, so the first call changes nothing; the second moves Left behind
        // it. The order is then read from C# to show that the script calls moved the engine's own
        // children.
        s.Run("t:SetAsLastSibling() T('Left'):SetAsLastSibling()");
        Assert.Equal(new[] { "Right", "Hidden", "Mover", "Left" }, world.Cast<Transform>().Select(c => c.name));

        s.Run("t:SetParent(nil)");
        Assert.Equal("3.000 4.000 5.000 1.000 1.000 1.000", s.Numbers("t:GetPosition()") + " " + s.Numbers("t:GetLocalScale()"));
        // Packing the results tells one returned nil (n is 1) from no result at all (n would be
        // 0).
        Assert.Equal("1 nil", s.Eval("(function(r) return r.n .. ' ' .. tostring(r[1]) end)(pack(t:GetParent()))"));
        Assert.Equal("true", s.Eval("t:GetRoot() == t"));

        s.Run("t:SetParent(T('Hand')) t:ClearParent()");
        Assert.Equal("3.000 4.000 5.000", s.Numbers("t:GetPosition()"));
        // Find follows a slash-separated path from the transform's own children, so a bare Finger,
        // two levels further down, is not found.
        Assert.Equal("Finger nil", s.Eval("T('World'):Find('Left/Hand/Finger'):GetName() .. ' ' .. tostring(T('World'):Find('Finger'))"));
        s.Fails("T('World'):GetChild(4)");
        // Finger lies below Hand, so this parenting would close a loop in the hierarchy.
        s.Fails("T('Hand'):SetParent(T('Finger'))");
    }

    [Fact]
    public void AddChildGameObject_places_the_child_at_the_parents_origin_and_nil_makes_it_a_root_at_the_world_origin()
    {
        // Mover gets a position and a turn of its own first, so that the zeros and the identity
        // rotation below can only come from the call resetting them.
        s.Run("T('Right'):SetPosition(7, 0, 0) T('Right'):SetLocalScale(3, 3, 3) t:SetPosition(1, 2, 3) t:SetEulerAngles(0, 45, 0)");
        s.Run("T('Right'):AddChildGameObject(t:GetGameObject())");
        Assert.Equal("0.000 0.000 0.000|0.000 0.000 0.000 1.000|1.000 1.000 1.000|7.000 0.000 0.000",
            string.Join("|", new[] { "t:GetLocalPosition()", "t:GetLocalRotation()", "t:GetLocalScale()", "t:GetPosition()" }.Select(s.Numbers)));

        // Mover is still under Right, at world x = 7 and world scale 3, so this must both detach
        // it and reset its pose.
        s.Run("TR.AddChildGameObject(nil, t:GetGameObject())");
        Assert.Equal("true 0.000 0.000 0.000 1.000 1.000 1.000", s.Eval("tostring(t:GetParent() == nil)") + " " + s.Numbers("t:GetPosition()") + " " + s.Numbers("t:GetLossyScale()"));
        // The nil first argument accepted just above is particular to AddChildGameObject;
        // GetPosition needs a real transform.
        s.Fails("TR.GetPosition(nil)");
    }

    [Fact]
    public void The_change_flag_is_read_and_cleared_at_once()
    {
        // Clears whatever the setup left in the flag, so the next reads start from a known state.
        s.Run("t:CheckAndResetHasChanged()");
        Assert.Equal("false false", s.Eval("tostring(t:CheckAndResetHasChanged()) .. ' ' .. tostring(t:GetHasChanged())"));
        s.Run("t:SetLocalPosition(0, 1, 0)");
        Assert.Equal("true false", s.Eval("tostring(t:CheckAndResetHasChanged()) .. ' ' .. tostring(t:CheckAndResetHasChanged())"));
        s.Run("t:SetHasChanged(true)");
        Assert.Equal("true", s.Eval("tostring(t:GetHasChanged())"));
    }

    /// <summary>
    /// After a yaw of 90, local forward (0, 0, 1) points along world (1, 0, 0), so the result shows
    /// which axes a move used. Space 1 means the transform's own axes; 0, and also 2, mean the
    /// world's. A further yaw of 90 turns forward to (0, 0, -1). A world X rotation leaves forward
    /// alone because it already lies on that axis; about the local X axis it would point down.
    /// </summary>
    [Theory]
    [InlineData("t:Translate(0, 0, 1)", "1.000 0.000 0.000")]
    [InlineData("t:TranslateSpace(0, 0, 1, 1)", "1.000 0.000 0.000")]
    [InlineData("t:TranslateSpace(0, 0, 1, 0)", "0.000 0.000 1.000")]
    [InlineData("t:TranslateSpace(0, 0, 1, 2)", "0.000 0.000 1.000")]
    [InlineData("t:TranslateReletiveTo(0, 0, 1, nil)", "0.000 0.000 1.000")]
    [InlineData("t:TranslateReletiveTo(0, 0, 1, t)", "1.000 0.000 0.000")]
    [InlineData("t:Rotate(0, 1, 0, 90, 1) t:Translate(0, 0, 1)", "0.000 0.000 -1.000")]
    [InlineData("t:Rotate(1, 0, 0, 90, 0) t:Translate(0, 0, 1)", "1.000 0.000 0.000")]
    public void Moves_on_a_transform_turned_a_quarter_about_the_vertical(string moves, string position)
    {
        s.Run("t:SetEulerAngles(0, 90, 0) " + moves);
        Assert.Equal(position, s.Numbers("t:GetPosition()"));
    }

    /// <summary>
    /// With no rotation, the cases differ in what they apply: points use scale and position (1 * 2
    /// + 3 = 5 on z), vectors only scale, directions neither. The inverses undo the same parts, so
    /// (1, 2, 5) becomes (0, 0, 2) and then (0, 0, 1).
    /// </summary>
    [Theory]
    [InlineData("t:LocalOffset2World(0, 0, 1)", "0.000 0.000 1.000")]
    [InlineData("t:TransformVector(0, 0, 1)", "0.000 0.000 2.000")]
    [InlineData("t:TransformPoint(0, 0, 1)", "1.000 2.000 5.000")]
    [InlineData("t:TransformDirection(0, 0, 1)", "0.000 0.000 1.000")]
    [InlineData("t:InverseTransformPoint(1, 2, 5)", "0.000 0.000 1.000")]
    [InlineData("t:InverseTransformVector(0, 0, 2)", "0.000 0.000 1.000")]
    [InlineData("t:InverseTransformDirection(0, 0, 2)", "0.000 0.000 2.000")]
    [InlineData("t:InverseTransformPointFrom(t, 4, 5, 6)", "4.000 5.000 6.000")]
    [InlineData("t:GetForward()", "0.000 0.000 1.000")]
    public void Conversions_on_a_root_scaled_by_two(string call, string result)
    {
        s.Run("t:SetPosition(1, 2, 3) t:SetLocalScale(2, 2, 2)");
        Assert.Equal(result, s.Numbers(call));
    }

    [Fact]
    public void The_heading_offset_ignores_pitch_where_the_full_offset_does_not()
    {
        // With the pitch applied, forward would have y = -sin 30 = -0.5; using the yaw alone gives
        // a level (1, 0, 0).
        s.Run("t:SetEulerAngles(30, 90, 0)");
        Assert.Equal("1.000 0.000 0.000", s.Numbers("t:LocalOffset2WorldV(0, 0, 1)"));
        Assert.NotEqual("0.000", s.Numbers("select(2, t:LocalOffset2World(0, 0, 1))"));
        s.Run("t:SetForward(1, 0, 0)");
        Assert.Equal("0.000 90.000 0.000", s.Numbers("t:GetEulerAngles()"));
        // LookAt takes a point, not a direction: seen from the origin, (0, 0, -5) gives the unit
        // forward (0, 0, -1).
        s.Run("t:LookAt(0, 0, -5)");
        Assert.Equal("0.000 0.000 -1.000", s.Numbers("t:GetForward()"));
    }

    /// <summary>
    /// The result is the dot product of the offset to the target and the direction, without
    /// dividing by either length: 10 * 2 = 20, negative when the target is behind. With the last
    /// argument true the direction is first turned by the transform, so at yaw 90 (0, 0, 1) becomes
    /// (1, 0, 0) and reaches 10; left in world space it is perpendicular and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, "0, 0, 10", "0, 0, 2", false, 20f)]
    [InlineData(0f, "0, 0, -10", "0, 0, 2", false, -20f)]
    [InlineData(90f, "10, 0, 0", "0, 0, 1", true, 10f)]
    [InlineData(90f, "10, 0, 0", "0, 0, 1", false, 0f)]
    public void TowardsDot_is_the_unnormalised_reach_of_the_target(float yaw, string target, string direction, bool local, float reach)
    {
        s.Run($"t:SetEulerAngles(0, {yaw}, 0) target = GO.New('Target'):GetTransform() target:SetPosition({target})");
        Assert.Equal(reach.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture),
            s.Numbers($"t:TowardsDot(target, {direction}, {(local ? "true" : "false")})"));
    }

    [Fact]
    public void SetChildLayer_reaches_every_descendant_and_not_the_transform_itself()
    {
        // A layer other than 6 on Left makes an unwanted write to the starting transform visible.
        SceneStage.Find("Left").layer = 1;
        s.Run("T('Left'):SetChildLayer(6)");
        Assert.Equal(new[] { 1, 6, 6 }, new[] { "Left", "Hand", "Finger" }.Select(n => SceneStage.Find(n).layer));
    }

    [Fact]
    public void Wrong_arguments_change_nothing()
    {
        s.Run("t:SetPosition(1, 2, 3)");
        // The two numbers are the refused argument's slot and the argument count, both including
        // the transform at slot 1: SetPosition(true) gives 2 of 2, and 'x' in TowardsDot gives 3
        // of 5.
        s.Fails("t:SetPosition(true)", BindingHost.ClassMismatch("LUA_TBOOLEAN", 2, 2, "NimboEngine.Vector3"));
        s.Fails("t:SetLocalRotation(0, 0, 0)", BindingHost.ClassMismatch("LUA_TNUMBER", 2, 4, "NimboEngine.Quaternion"));
        s.Fails("t:Find(nil)", BindingHost.Mismatch("LUA_TNIL", 2, 2, "LUA_TSTRING"));
        s.Fails("t:SetParent(F('World'))", BindingHost.ClassMismatch("LUA_TUSERDATA", 2, 2, "NimboEngine.Transform"));
        s.Fails("t:TowardsDot(T('World'), 'x', 0, 0)", BindingHost.ClassMismatch("LUA_TSTRING", 3, 5, "NimboEngine.Vector3"));
        // Read after all the refused calls, so a partial write by one of them would show here.
        Assert.Equal("1.000 2.000 3.000", s.Numbers("t:GetPosition()"));
        Assert.Equal("true", s.Eval("tostring(t:GetParent() == nil)"));
    }
}
