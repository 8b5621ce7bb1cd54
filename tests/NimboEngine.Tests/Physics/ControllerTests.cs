/*
 * Exercises the character controller by building a small static scene, issuing one or more Move
 * calls and checking the returned CollisionFlags and the resting position. Controller() lays the
 * floor and stands the player on it, then a test adds obstacles with Box() before moving, so the
 * obstacles are in place when the sweep runs. Expected positions are worked out from the
 * obstacle's face, the capsule radius or half height, and the skin gap that the controller keeps.
 * No engine step is run in these tests, since Move does its work when it is called. HitProbe
 * records the hit callbacks that a move sends to behaviours on the same object.
 */
using System.Collections.Generic;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Physics;

/// <summary>The character controller's collide-and-slide against floors, walls, steps, slopes and ceilings.</summary>
public sealed class ControllerTests : EngineTest
{
    /// <summary>
    /// Gap kept between capsule and surfaces. It is assigned to skinWidth and also enters the
    /// expected positions, so both change together.
    /// </summary>
    private const float Skin = 0.08f;

    private static BoxCollider Box(Vector3 center, Vector3 size, float zRotation = 0f)
    {
        var go = new GameObject("Box");
        go.transform.position = center;
        go.transform.rotation = Quaternion.Euler(0, 0, zRotation);
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>A controller (radius 0.5, height 2, centred on its object) standing a skin above the floor y = 0.</summary>
    private static CharacterController Controller()
    {
        // The floor box is 1 thick and centred at y = -0.5, which puts its top face at y = 0.
        Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        var go = new GameObject("Player");
        // Half the height (1) plus the skin leaves the capsule's foot 0.08 above the floor.
        go.transform.position = new Vector3(0, 1 + Skin, 0);
        var cc = go.AddComponent<CharacterController>();
        cc.skinWidth = Skin;
        // The step offset and slope limit lie between the paired cases below: steps of 0.2 and
        // 0.5, slopes of 30 and 60 degrees.
        cc.stepOffset = 0.3f;
        cc.slopeLimit = 45f;
        return cc;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.01f)
        => Assert.True((expected - actual).magnitude < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Walks_on_flat_ground()
    {
        CharacterController cc = Controller();
        // The downward part presses the capsule to the floor, which is what yields Below; the
        // height must still come back to 1.08.
        Assert.Equal(CollisionFlags.Below, cc.Move(new Vector3(1, -0.5f, 0)));
        Near(new Vector3(1, 1 + Skin, 0), cc.transform.position);
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void Steps_out_of_ground_it_was_put_into_instead_of_falling_through()
    {
        CharacterController cc = Controller();
        // With a half height of 1 the foot is at -0.2, already inside the floor. The move down
        // must push it out, not deeper.
        cc.transform.position = new Vector3(0, 0.8f, 0);
        Assert.Equal(CollisionFlags.Below, cc.Move(new Vector3(0, -0.5f, 0)));
        Assert.True(cc.transform.position.y > 0.99f, "ended at " + cc.transform.position);
    }

    [Fact]
    public void Slides_along_a_wall()
    {
        CharacterController cc = Controller();
        // The wall's near face is at x = 2.5 - 0.5 = 2, so the centre stops at 2 - 0.5 - 0.08 =
        // 1.42 while the full z movement of 1 survives.
        Box(new Vector3(2.5f, 1, 0), new Vector3(1, 4, 40));
        CollisionFlags flags = cc.Move(new Vector3(3, -0.1f, 1));
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, flags);
        // Pins the numeric values of the flags as well as their names.
        Assert.Equal(5, (int)flags);
        Near(new Vector3(2 - 0.5f - Skin, 1 + Skin, 1), cc.transform.position);
    }

    [Theory]
    // step height, expected end x, expected end height of the capsule's foot, expected flags
    [InlineData(0.2f, 2f, 0.2f, CollisionFlags.Below)]
    [InlineData(0.5f, 1f - 0.5f - Skin, 0f, CollisionFlags.Sides | CollisionFlags.Below)]
    public void Climbs_steps_up_to_the_step_offset(float stepHeight, float x, float foot, CollisionFlags expected)
    {
        CharacterController cc = Controller();
        // The step's front face is at x = 3 - 2 = 1. A height of 0.2 is under the 0.3 offset and
        // is climbed; 0.5 is over it and stops the centre at 1 - 0.5 - 0.08 = 0.42.
        Box(new Vector3(3, stepHeight / 2, 0), new Vector3(4, stepHeight, 40));
        Assert.Equal(expected, cc.Move(new Vector3(2, -0.1f, 0)));
        Near(new Vector3(x, foot + 1 + Skin, 0), cc.transform.position);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Goes_up_slopes_below_the_limit_only(float angle, bool climbs)
    {
        CharacterController cc = Controller();
        // A ramp whose surface rises towards +x from x = 2.
        var n = new Vector3(-Mathf.Sin(angle * Mathf.Deg2Rad), Mathf.Cos(angle * Mathf.Deg2Rad), 0);
        // Moving the centre back by half the thickness along the normal puts the ramp's top
        // surface through (2, 0, 0).
        Box(new Vector3(2, 0, 0) - n * 0.5f, new Vector3(10, 1, 40), angle);
        // Ten moves ask for 5 units along x in total, enough to gain over 1 unit of height on the
        // 30 degree ramp.
        for (int i = 0; i < 10; i++)
            cc.Move(new Vector3(0.5f, -0.5f, 0));
        float y = cc.transform.position.y;
        if (climbs)
            Assert.True(y > 1 + Skin + 1f, "climbed to " + y);
        else
            Assert.True(y < 1 + Skin + 0.35f && cc.transform.position.x < 2.2f, "stopped at " + cc.transform.position);
    }

    [Fact]
    public void Stops_under_a_ceiling()
    {
        CharacterController cc = Controller();
        // The underside is at 3 - 0.5 = 2.5 and the capsule's top starts at 2.08, so only 0.34 of
        // the requested 1 is travelled before the skin gap is reached.
        Box(new Vector3(0, 3, 0), new Vector3(4, 1, 4));
        Assert.Equal(CollisionFlags.Above, cc.Move(new Vector3(0, 1, 0)));
        Near(new Vector3(0, 2.5f - 1 - Skin, 0), cc.transform.position);
    }

    private sealed class HitProbe : OstraBehaviour
    {
        internal readonly List<ControllerColliderHit> Hits = new();

        protected override void OnControllerColliderHit(ControllerColliderHit hit) => Hits.Add(hit);
    }

    [Fact]
    public void Tells_its_behaviours_what_it_hit_and_passes_through_triggers()
    {
        CharacterController cc = Controller();
        HitProbe probe = cc.gameObject.AddComponent<HitProbe>();
        // This trigger fills x = 1 to 2, right in the path. Reaching the wall face at x = 3 proves
        // that it did not block the move.
        Box(new Vector3(1.5f, 1, 0), new Vector3(1, 1, 1)).isTrigger = true;
        BoxCollider wall = Box(new Vector3(3.5f, 1, 0), new Vector3(1, 4, 40));
        cc.Move(new Vector3(5, 0, 0));
        Assert.Contains(probe.Hits, h => h.collider == wall && Mathf.Approximately(h.normal.x, -1f));
        Assert.Equal(3 - 0.5f - Skin, cc.transform.position.x, 2);
    }
}
