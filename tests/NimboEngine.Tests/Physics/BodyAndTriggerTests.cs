/*
 * Checks trigger reports and rigid body motion by placing a few colliders, running the engine in
 * steps of 0.02 s and comparing the result with positions and frames worked out by hand. In the
 * trigger tests, probes on the objects append each enter and exit with its frame number to one
 * shared list, so both the order and the timing of reports are compared. That list outlives a
 * test, so each trigger test clears it first. The remaining tests read positions after gravity,
 * drag, constraints and the pushing apart of overlapping colliders have acted.
 */
using System.Collections.Generic;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Physics;

/// <summary>Rigid bodies and trigger reports in the fixed step.</summary>
public sealed class BodyAndTriggerTests : EngineTest
{
    private const float FixedStep = 0.02f;

    private sealed class TriggerProbe : OstraBehaviour
    {
        /// <summary>
        /// Static so that the probes on gate and ball write into one list, which keeps the order
        /// between them.
        /// </summary>
        internal static readonly List<string> Log = new();

        protected override void OnTriggerEnter(Collider other) => Log.Add(name + " enter " + other.name + " @" + Time.frameCount);

        /// <summary>
        /// Stay reports are left out of the log, so it holds changes only and its length does not
        /// grow while two colliders overlap.
        /// </summary>
        protected override void OnTriggerStay(Collider other)
        {
        }

        protected override void OnTriggerExit(Collider other) => Log.Add(name + " exit " + other.name + " @" + Time.frameCount);
    }

    [Fact]
    public void A_body_passing_through_a_trigger_enters_then_exits_once()
    {
        TriggerProbe.Log.Clear();
        var gate = new GameObject("Gate");
        gate.transform.position = new Vector3(5, 0, 0);
        gate.AddComponent<BoxCollider>().isTrigger = true;
        gate.AddComponent<TriggerProbe>();
        var ball = new GameObject("Ball");
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        // Kinematic, so the test alone moves the ball, while the body still makes it the moving
        // side that triggers need.
        ball.AddComponent<Rigidbody>().isKinematic = true;
        ball.AddComponent<TriggerProbe>();
        // The ball moves 1 a frame from x = 1: it overlaps the unit gate at x = 4, 5 and 6 (touching counts).
        for (int frame = 1; frame <= 9; frame++)
        {
            ball.transform.position = new Vector3(frame, 0, 0);
            Engine.Step(FixedStep);
        }
        // Both objects carry a probe, so each meeting logs two lines, the gate's first. Nothing is
        // logged for frames 5 and 6, where the overlap goes on.
        Assert.Equal(new[] { "Gate enter Ball @4", "Ball enter Gate @4", "Gate exit Ball @7", "Ball exit Gate @7" }, TriggerProbe.Log);
    }

    [Fact]
    public void A_collider_switched_off_and_on_between_steps_leaves_and_enters_again()
    {
        TriggerProbe.Log.Clear();
        var gate = new GameObject("Gate");
        BoxCollider box = gate.AddComponent<BoxCollider>();
        box.isTrigger = true;
        gate.AddComponent<TriggerProbe>();
        var ball = new GameObject("Ball");
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        ball.AddComponent<Rigidbody>().isKinematic = true;
        Engine.Step(FixedStep);
        Assert.Equal(new[] { "Gate enter Ball @1" }, TriggerProbe.Log);
        // No step runs between the two switches, so the box looks unchanged to the next step. The
        // overlap must still be broken and begun again, giving an exit and an enter in frame 2.
        box.enabled = false;
        box.enabled = true;
        Engine.Step(FixedStep);
        Assert.Equal(new[] { "Gate enter Ball @1", "Gate exit Ball @2", "Gate enter Ball @2" }, TriggerProbe.Log);
        box.enabled = false;
        Engine.Step(FixedStep);
        // The second step shows that the exit is not repeated: the log ends with four entries, two
        // enters and two exits.
        Engine.Step(FixedStep);
        Assert.Equal("Gate exit Ball @3", TriggerProbe.Log[^1]);
        Assert.Equal(4, TriggerProbe.Log.Count);
    }

    [Theory]
    // what is destroyed inside the gate: the ball's object, its collider alone, its collider after switching it off
    [InlineData("object")]
    [InlineData("collider")]
    [InlineData("switched off, then destroyed")]
    public void A_collider_destroyed_inside_a_trigger_leaves_it_once_as_it_goes(string how)
    {
        TriggerProbe.Log.Clear();
        var gate = new GameObject("Gate");
        gate.AddComponent<BoxCollider>().isTrigger = true;
        gate.AddComponent<TriggerProbe>();
        var ball = new GameObject("Ball");
        SphereCollider sphere = ball.AddComponent<SphereCollider>();
        sphere.radius = 0.5f;
        ball.AddComponent<Rigidbody>().isKinematic = true;
        Engine.Step(FixedStep);
        Assert.Equal(new[] { "Gate enter Ball @1" }, TriggerProbe.Log);
        // Here the collider has two reasons to leave, being switched off and being destroyed, and
        // must still log one exit.
        if (how == "switched off, then destroyed")
            sphere.enabled = false;
        Object.Destroy(how == "object" ? ball : sphere);
        Engine.Step(FixedStep);
        // The exit comes at the end of the frame that destroys it, with the collider still readable.
        Assert.Equal(new[] { "Gate enter Ball @1", "Gate exit Ball @2" }, TriggerProbe.Log);
        // The pair must be forgotten after its exit, so further frames add nothing to the two
        // entries.
        Engine.Step(FixedStep);
        Engine.Step(FixedStep);
        Assert.Equal(2, TriggerProbe.Log.Count);
    }

    [Fact]
    public void Triggers_need_a_moving_side_and_meeting_layers()
    {
        TriggerProbe.Log.Clear();
        var gate = new GameObject("Gate");
        gate.AddComponent<BoxCollider>().isTrigger = true;
        gate.AddComponent<TriggerProbe>();
        var still = new GameObject("Still");
        still.AddComponent<SphereCollider>();
        // Neither object has a Rigidbody yet, so the overlap goes unreported.
        Engine.Step(FixedStep);
        Assert.Empty(TriggerProbe.Log);
        still.layer = 9;
        // The full name is needed because a plain Physics would mean this test's own namespace.
        // The gate is on layer 0, so ignoring 0 with 9 hides the pair although one side now has a
        // body.
        NimboEngine.Physics.IgnoreLayerCollision(0, 9);
        still.AddComponent<Rigidbody>().isKinematic = true;
        Engine.Step(FixedStep);
        Assert.Empty(TriggerProbe.Log);
        // Lets the layers meet again. The overlap has existed since the start, yet it is reported
        // as an enter in frame 3, the first in which the pair counts.
        NimboEngine.Physics.IgnoreLayerCollision(0, 9, false);
        Engine.Step(FixedStep);
        Assert.Equal(new[] { "Gate enter Still @3" }, TriggerProbe.Log);
        still.GetComponent<SphereCollider>()!.enabled = false;
        Engine.Step(FixedStep);
        Assert.Equal("Gate exit Still @4", TriggerProbe.Log[^1]);
    }

    /// <summary>
    /// The 55 is 1 + 2 + ... + 10: each step adds gravity to the speed before moving, so step n
    /// falls n × 9.81 × 0.02². The body thus drops about 0.216, to 9.784. Moving before adding
    /// speed would give 45 in place of 55 and fail at three decimals.
    /// </summary>
    [Theory]
    // drag, constraints, expected height after 10 steps of 0.02 s from y = 10 (gravity -9.81, no floor)
    [InlineData(0f, RigidbodyConstraints.None, 10f - 9.81f * 0.02f * 0.02f * 55f)]
    [InlineData(float.PositiveInfinity, RigidbodyConstraints.None, 10f)]
    [InlineData(0f, RigidbodyConstraints.FreezePositionY, 10f)]
    public void Dynamic_bodies_fall_slowed_by_drag_and_held_by_constraints(float drag, RigidbodyConstraints constraints, float expected)
    {
        var go = new GameObject("Body");
        go.transform.position = new Vector3(0, 10, 0);
        var body = go.AddComponent<Rigidbody>();
        body.drag = drag;
        body.constraints = constraints;
        for (int i = 0; i < 10; i++)
            Engine.Step(FixedStep);
        Assert.Equal(expected, go.transform.position.y, 3);
        // A negative drag is refused when it is set, not at the next step.
        Assert.Throws<System.ArgumentOutOfRangeException>(() => body.drag = -1f);
    }

    [Fact]
    public void A_dynamic_body_is_pushed_out_of_a_wall_along_free_axes_only()
    {
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(1, 0, 0);
        wall.AddComponent<BoxCollider>();
        var go = new GameObject("Body");
        // The wall's near face is at 0.5 and the capsule reaches to 0.7, so it overlaps by 0.2 and
        // one step must push it back to x = 0.
        go.transform.position = new Vector3(0.2f, 0, 0);
        go.AddComponent<CapsuleCollider>().radius = 0.5f;
        var body = go.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.drag = float.PositiveInfinity;
        // Freezes height and turns, leaving the x axis free for the push.
        body.constraints = (RigidbodyConstraints)116;
        Engine.Step(FixedStep);
        // The capsule (radius 0.5) ends touching the wall's face at x = 0.5.
        Assert.Equal(0f, go.transform.position.x, 3);
        Assert.Equal(0f, go.transform.position.y, 3);
    }
}

/// <summary>Two shove bodies (no gravity, infinite drag, height and turns frozen) that overlap part over steps.</summary>
public sealed class ShoveTests : EngineTest
{
    /// <summary>
    /// The capsules start 0.6 apart and need 1.0, the sum of their radii. They may take up to 20
    /// steps to part, and the gap must settle within 0.01 of that without overshooting.
    /// </summary>
    [Fact]
    public void Overlapping_dynamic_capsules_part_sideways_and_stay_at_their_height()
    {
        Rigidbody Body(string name, float x)
        {
            var go = new GameObject(name);
            go.transform.position = new Vector3(x, 0, 0);
            go.AddComponent<CapsuleCollider>().radius = 0.5f;
            var body = go.AddComponent<Rigidbody>();
            body.useGravity = false;
            // Infinite drag leaves no speed behind from a push, so the bodies do not drift on once
            // they are apart.
            body.drag = float.PositiveInfinity;
            body.constraints = (RigidbodyConstraints)116;
            return body;
        }
        Rigidbody a = Body("A", 0f), b = Body("B", 0.6f);
        for (int i = 0; i < 20; i++)
            Engine.Step(0.02f);
        float gap = b.transform.position.x - a.transform.position.x;
        Assert.True(gap > 0.99f && gap < 1.01f, "gap " + gap);
        // Both must give way: A moves left of 0 and B right of 0.6, so moving one of them alone is
        // not enough.
        Assert.True(a.transform.position.x < 0f && b.transform.position.x > 0.6f);
        // Compared without a tolerance, since a frozen axis must not pick up even a rounding error
        // from the sideways push.
        Assert.Equal(0f, a.transform.position.y);
    }
}
