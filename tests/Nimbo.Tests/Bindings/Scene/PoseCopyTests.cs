/*
 * Compares the pose that scripts read through Transform getters with the engine's own values,
 * before and after whatever can change it. A getter may answer from a native copy, which the
 * engine marks stale through the word at WatchedPoseWord. Most tests therefore follow one path:
 * AllReadsMatch fills and checks the copy, something moves, reparents, destroys or closes, and
 * AllReadsMatch checks again. CountingPoseProxy shows how many reads reached the host. The
 * constructor builds the chain top, mid, leaf plus a separate other, and Bind exposes them to
 * scripts, with leaf under the name t.
 */
using System;
using System.Globalization;
using System.Linq;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Bindings.Scene;

/// <summary>Only a name for the class table of <see cref="CountingPoseProxy"/>.</summary>
public sealed class CountingPose
{
}

/// <summary>A pose getter that counts how often the host computes it: every other read came from the copy.</summary>
[Lua4Nimbo.ScriptClass(typeof(CountingPose), "Test.CountingPose")]
public static partial class CountingPoseProxy
{
    /// <summary>
    /// Static, so it outlives a test; set it to 0 before measuring.
    /// </summary>
    public static int Computed;

    /// <summary>
    /// The attribute puts the native rotation copy in front of this method, so the body runs only
    /// when the copy cannot answer.
    /// </summary>
    [Lua4Nimbo.ScriptInstance, Lua4Nimbo.NativeFront(Lua4Nimbo.PoseCopy.Rotation)]
    private static Quaternion GetRotation(Transform t)
    {
        Computed++;
        return t.rotation;
    }
}

/// <summary>
/// The transform getters that answer from a native copy of the pose: whatever moves the transform, a parent or
/// the hierarchy makes the next read see the new value, and a destroyed object, a freed slot or a closed state
/// never leaves the engine watching memory that is gone.
/// </summary>
[Collection(BridgeHost.Collection)]
public sealed class PoseCopyTests : IDisposable
{
    /// <summary>
    /// A name added here needs its own arm in Truth, since unknown names fall through to forward
    /// there.
    /// </summary>
    private static readonly string[] Getters = { "GetPosition", "GetRotation", "GetLocalPosition", "GetLocalRotation", "GetEulerAngles", "GetForward" };

    private static readonly BindingHostOptions Plain = new() { Dispatcher = false, DataFolder = false };

    /// <summary>
    /// Not readonly, because the test that closes the state puts a second host here for Dispose to
    /// close.
    /// </summary>
    private BindingHost s = new(Plain, CountingPoseProxy.__GetInfo);
    private readonly GameObject top = new("top"), mid = new("mid"), leaf = new("leaf"), other = new("other");

    public PoseCopyTests()
    {
        top.transform.position = new Vector3(1, 2, 3);
        top.transform.rotation = Quaternion.Euler(0, 30, 0);
        // With false the local pose is kept as it is, so the values set below are exact local
        // values under the parent.
        mid.transform.SetParent(top.transform, false);
        mid.transform.localPosition = new Vector3(0, 1, 0);
        mid.transform.localRotation = Quaternion.Euler(10, 0, 0);
        leaf.transform.SetParent(mid.transform, false);
        leaf.transform.localPosition = new Vector3(0.5f, 0, 2);
        leaf.transform.localRotation = Quaternion.Euler(0, 0, 45);
        other.transform.position = new Vector3(-4, 0, 1);
        Bind();
    }

    public void Dispose()
    {
        // The host closes first, while the watched transforms still exist; the objects are
        // destroyed afterwards.
        s.Dispose();
        foreach (var go in new[] { top, other })
        {
            if (go)
                Object.DestroyImmediate(go);
        }
    }

    private void Bind()
    {
        // The order of these globals decides the handle slots; the test that reopens a state
        // repeats it to get the same slot for t.
        s.Host.SetGlobal("top", top.transform);
        s.Host.SetGlobal("mid", mid.transform);
        s.Host.SetGlobal("t", leaf.transform);
        s.Host.SetGlobal("other", other.transform);
        s.Run("TR = __ImportClass['NimboEngine.Transform'].__Instance");
    }

    [Fact]
    public void Reads_of_an_unchanged_pose_are_answered_without_the_host_until_it_changes()
    {
        s.Run("CP = __ImportClass['Test.CountingPose'].__Instance");
        CountingPoseProxy.Computed = 0;
        // The first read computes and fills the copy, the other nine use it. The exact comparison
        // below also reads the copy, so the count stays at 1.
        s.Run("for i = 1, 10 do r = pack(CP.GetRotation(t)) end");
        Assert.Equal(1, CountingPoseProxy.Computed);
        Assert.Equal(Truth(leaf.transform, "GetRotation"), Read("CP.GetRotation(t)"));

        // Turning the root must outdate the leaf's copy two levels down. The next read computes
        // once more, and the ten after it add nothing: 2 in total.
        top.transform.Rotate(0, 45, 0);
        Assert.Equal(Truth(leaf.transform, "GetRotation"), Read("CP.GetRotation(t)"));
        s.Run("for i = 1, 10 do r = pack(CP.GetRotation(t)) end");
        Assert.Equal(2, CountingPoseProxy.Computed);
        // Each transform has its own copy, so the first read of another one computes again.
        s.Run("for i = 1, 10 do r = pack(CP.GetRotation(other)) end");
        Assert.Equal(3, CountingPoseProxy.Computed);
    }

    /// <summary>Every float a getter gives the script, exactly.</summary>
    private float[] Read(string call) =>
        s.Eval("(function(...) local o = {} for i = 1, select('#', ...) do o[i] = string.format('%.17g', (select(i, ...))) end " +
               "return table.concat(o, ' ') end)(" + call + ")")
            .Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(x => (float)double.Parse(x, CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// Asks the engine afresh on each call, never a stored value, and lists components in the order
    /// the script receives them.
    /// </summary>
    private static float[] Truth(Transform t, string getter) => getter switch
    {
        "GetPosition" => new[] { t.position.x, t.position.y, t.position.z },
        "GetRotation" => new[] { t.rotation.x, t.rotation.y, t.rotation.z, t.rotation.w },
        "GetLocalPosition" => new[] { t.localPosition.x, t.localPosition.y, t.localPosition.z },
        "GetLocalRotation" => new[] { t.localRotation.x, t.localRotation.y, t.localRotation.z, t.localRotation.w },
        "GetEulerAngles" => new[] { t.eulerAngles.x, t.eulerAngles.y, t.eulerAngles.z },
        _ => new[] { t.forward.x, t.forward.y, t.forward.z },
    };

    /// <summary>Reads every pose getter twice (the second read comes from the copy) and checks both against the engine.</summary>
    private void AllReadsMatch(string handle, Transform t)
    {
        foreach (string getter in Getters)
        {
            // Method form first, then the same getter as a plain function from the class table, so
            // both ways of calling are held to exactly equal floats.
            Assert.Equal(Truth(t, getter), Read(handle + ":" + getter + "()"));
            Assert.Equal(Truth(t, getter), Read("TR." + getter + "(" + handle + ")"));
        }
    }

    /// <summary>
    /// A zero pointer means no copy is attached, and is tested first so that it is never
    /// dereferenced. A non-zero word means the copy is current.
    /// </summary>
    private static unsafe bool Watched(Transform t) => t.WatchedPoseWord != IntPtr.Zero && *(uint*)t.WatchedPoseWord != 0;

    [Theory]
    [InlineData("t:SetPosition(7, -1, 2.5)")]
    [InlineData("t:SetRotation(0, 0.7071068, 0, 0.7071068)")]
    [InlineData("t:SetLocalPosition(3, 3, 3)")]
    [InlineData("t:SetLocalRotation(0.5, 0.5, 0.5, 0.5)")]
    [InlineData("t:SetEulerAngles(20, 40, 60)")]
    [InlineData("t:SetForward(1, 0, 0)")]
    [InlineData("t:Translate(0, 0, 1)")]
    [InlineData("t:Rotate(0, 1, 0, 90, 1)")]
    [InlineData("t:LookAt(0, 0, 0)")]
    [InlineData("mid:SetPosition(0, 5, 0)")]
    [InlineData("mid:SetLocalRotation(0, 0, 0.7071068, 0.7071068)")]
    [InlineData("top:SetPosition(10, 0, 0)")]
    [InlineData("top:SetEulerAngles(0, 180, 0)")]
    [InlineData("top:SetLocalScale(2, 3, 4)")]
    [InlineData("t:SetParent(other)")]
    [InlineData("t:SetParent(nil)")]
    [InlineData("t:ClearParent()")]
    [InlineData("mid:SetParent(other)")]
    [InlineData("other:AddChildGameObject(t:GetGameObject())")]
    [InlineData("top:DetachChildren()")]
    public void After_a_change_every_pose_getter_reads_the_new_value(string change)
    {
        AllReadsMatch("t", leaf.transform);
        // Guards the test itself: without a live copy, the reads after the change would prove
        // nothing about staleness.
        Assert.True(Watched(leaf.transform));
        Vector3 localBefore = leaf.transform.localPosition;

        s.Run(change);

        // Checked before any further read, because a read would refill the copy; the change alone
        // must have marked it stale.
        Assert.False(Watched(leaf.transform));
        AllReadsMatch("t", leaf.transform);
        AllReadsMatch("mid", mid.transform);
        // Moving or reparenting an ancestor changes the leaf's world pose but must leave its local
        // position alone.
        if (change.StartsWith("mid:Set", StringComparison.Ordinal) || change.StartsWith("top:Set", StringComparison.Ordinal))
            Assert.Equal(localBefore, leaf.transform.localPosition);
        Assert.Empty(s.Host.Thrown);
    }

    [Fact]
    public void A_change_made_by_the_host_between_two_script_reads_is_seen()
    {
        AllReadsMatch("t", leaf.transform);
        // Scaling the root moves the leaf in the world although no local position or rotation
        // changed, so scale must outdate the copy too.
        top.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        AllReadsMatch("t", leaf.transform);
        mid.transform.SetParent(null, true);
        AllReadsMatch("t", leaf.transform);
    }

    [Fact]
    public void A_destroyed_transform_fails_every_pose_getter_with_the_ordinary_text()
    {
        // Keeps the managed object, so that its watch pointer can still be inspected after
        // destruction.
        Transform dying = leaf.transform;
        AllReadsMatch("t", dying);
        // Destroying the parent takes the leaf with it, so the release must also reach children
        // that were not destroyed directly.
        Object.DestroyImmediate(mid);
        Assert.Equal(IntPtr.Zero, dying.WatchedPoseWord);
        // GetLossyScale is not among the copied getters, so its error serves as the reference text
        // for them.
        string ordinary = s.Fails("TR.GetLossyScale(t)");
        Assert.Contains("has been destroyed", ordinary);
        foreach (string getter in Getters)
            Assert.Equal(ordinary, s.Fails("t:" + getter + "()"));
    }

    [Fact]
    public void A_collected_handle_takes_its_copy_back_and_the_reused_slot_reads_its_own_object()
    {
        var late = new GameObject("late");
        try
        {
            late.transform.position = new Vector3(9, 8, 7);
            AllReadsMatch("other", other.transform);
            int slot = s.Host.LayerOf("other").Index;
            // Removes the script's reference, so that the collection can free the handle and its
            // slot.
            s.Run("other = nil");
            s.Host.CollectScript();
            Assert.Equal(IntPtr.Zero, other.transform.WatchedPoseWord);

            s.Host.SetGlobal("late", late.transform);
            // Precondition for the rest: late must sit in the freed slot, or writes left over from
            // other could not be noticed.
            Assert.Equal(slot, s.Host.LayerOf("late").Index);
            AllReadsMatch("late", late.transform);
            other.transform.position = Vector3.zero; // no longer watched: nothing of the copy is written
            AllReadsMatch("late", late.transform);
        }
        finally
        {
            // Dispose destroys only top and other, so this object is cleaned up here.
            Object.DestroyImmediate(late);
        }
    }

    [Fact]
    public void Closing_the_state_takes_every_copy_back_and_a_new_state_reads_afresh()
    {
        AllReadsMatch("t", leaf.transform);
        AllReadsMatch("other", other.transform);
        int slot = s.Host.LayerOf("t").Index;
        s.Dispose();
        Assert.Equal(IntPtr.Zero, leaf.transform.WatchedPoseWord);
        Assert.Equal(IntPtr.Zero, other.transform.WatchedPoseWord);
        // Moves a formerly watched hierarchy with no state open; a pointer left behind would be
        // written through now.
        top.transform.position = new Vector3(-3, -3, -3);

        s = new BindingHost(Plain);
        s.Host.SetGlobal("top", top.transform);
        s.Host.SetGlobal("mid", mid.transform);
        // The third global again, but for a different transform: t lands in its old slot, and a
        // pose surviving from the first state would show as leaf's.
        s.Host.SetGlobal("t", other.transform);
        s.Host.SetGlobal("leaf", leaf.transform);
        Assert.Equal(slot, s.Host.LayerOf("t").Index);
        s.Run("TR = __ImportClass['NimboEngine.Transform'].__Instance");
        AllReadsMatch("t", other.transform);
        AllReadsMatch("leaf", leaf.transform);
    }

    [Fact]
    public void A_handle_of_a_derived_transform_takes_the_ordinary_path_and_stays_right()
    {
        // RectTransform derives from Transform. Its handle never gets a copy, hence the zero watch
        // pointer after reading.
        var panel = new GameObject("panel", typeof(RectTransform));
        try
        {
            panel.transform.SetParent(top.transform, false);
            s.Host.SetGlobal("panel", panel.transform);
            AllReadsMatch("panel", panel.transform);
            Assert.Equal(IntPtr.Zero, panel.transform.WatchedPoseWord);
            // Changes parent and panel in one go, so world and local values both differ from the
            // earlier reads.
            s.Run("top:SetPosition(0, -2, 0) panel:SetLocalPosition(1, 1, 1)");
            AllReadsMatch("panel", panel.transform);
        }
        finally
        {
            Object.DestroyImmediate(panel);
        }
    }

    [Fact]
    public void A_setter_then_a_getter_in_one_script_loop_reads_each_new_value()
    {
        // Setter and getter alternate within one script run, so staleness must show immediately
        // and not only when control returns to the host.
        s.Run("out = {} for i = 1, 5 do other:SetPosition(i, 0, 0) local x = other:GetPosition() out[i] = x end");
        Assert.Equal("1.0 2.0 3.0 4.0 5.0", s.Eval("table.concat(out, ' ')"));
        // The identity rotation gives x = 0.0, then the angle is set to 90 * i; rounding the angle
        // absorbs the conversion error through the quaternion.
        s.Run("out = {} for i = 1, 3 do t:SetLocalRotation(0, 0, 0, 1) local a = t:GetLocalRotation() t:SetEulerAngles(0, 90 * i, 0) local _, y = t:GetEulerAngles() out[i] = a .. ':' .. math.floor(y + 0.5) end");
        Assert.Equal("0.0:90 0.0:180 0.0:270", s.Eval("table.concat(out, ' ')"));
    }
}
