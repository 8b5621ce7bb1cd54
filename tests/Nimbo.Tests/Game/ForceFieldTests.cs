/*
 * Checks the repulsive force fields, which replace the part of a mover's step along the push and
 * report whether they changed it. Fields sit in a static table keyed by the instance ID of their
 * transform, so it is emptied before and after each test. Field adds an upright cylinder, Correct
 * is given a position, a step by reference and a mask, and the tests compare the step it leaves.
 */
using Lua4Nimbo;
using NimboEngine;
using Xunit;

namespace Nimbo.Tests.Game;

public sealed class ForceFieldTests : GameWorldFixture
{
    public ForceFieldTests() => RepulsiveForceField.Fields.Clear();

    public override void Dispose()
    {
        RepulsiveForceField.Fields.Clear();
        base.Dispose();
    }

    private static Transform Field(Vector3 at, float radius, float strength, int mask = 1, float yaw = 0f)
    {
        var go = new GameObject("field");
        go.transform.position = at;
        go.transform.eulerAngles = new Vector3(0f, yaw, 0f);
        RepulsiveForceField.AddCylinder(go.transform, mask, strength, Vector3.zero, radius);
        return go.transform;
    }

    /// <summary>
    /// The squared distance is compared, so 1e-8 allows an error of 0.0001 in length.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
        => Assert.True((expected - actual).sqrMagnitude < 1e-8f, $"expected {expected}, got {actual}");

    [Fact]
    public void Without_fields_or_outside_them_the_step_stays()
    {
        Vector3 step = new(1f, 2f, 3f);
        // The mask -1 has every bit set, so only the empty table can be the reason for the false.
        Assert.False(RepulsiveForceField.Correct(Vector3.zero, ref step, -1));
        Field(Vector3.zero, 1f, 0.1f);
        // At the rim, with a mask that shares no bit, and outside: nothing.
        Assert.False(RepulsiveForceField.Correct(new Vector3(1f, 0f, 0f), ref step, 1));
        Assert.False(RepulsiveForceField.Correct(new Vector3(0.5f, 0f, 0f), ref step, 2));
        Assert.False(RepulsiveForceField.Correct(new Vector3(3f, 0f, 0f), ref step, 1));
        Assert.Equal(new Vector3(1f, 2f, 3f), step);
    }

    [Theory]
    // Push along +z at distance 0.5: min((1 - 0.25) * 0.1, 0.5) = 0.075; the z part of the step is replaced.
    [InlineData(0f, 0.5f, 1f, -1f, -2f, 1f, -1f, 0.075f)]
    // Push along +x: the x part is replaced.
    [InlineData(0.5f, 0f, -2f, -1f, 1f, 0.075f, -1f, 1f)]
    public void Inside_a_field_the_part_along_the_push_becomes_the_push(float px, float pz, float sx, float sy, float sz,
        float ex, float ey, float ez)
    {
        Field(new Vector3(0f, 5f, 0f), 1f, 0.1f);
        Vector3 step = new(sx, sy, sz);
        // The height between mover and field never matters.
        Assert.True(RepulsiveForceField.Correct(new Vector3(px, -3f, pz), ref step, 1));
        Near(new Vector3(ex, ey, ez), step);
    }

    [Fact]
    public void A_mover_on_the_axis_is_pushed_along_the_fields_forward_and_opposite_fields_cancel()
    {
        // On the axis there is no direction away from the centre, so the field's forward is used;
        // a yaw of 90 degrees turns it from +z to +x. At distance 0 the push has its full strength
        // of 0.5.
        Transform f = Field(Vector3.zero, 1f, 0.5f, yaw: 90f);
        Vector3 step = Vector3.zero;
        Assert.True(RepulsiveForceField.Correct(Vector3.zero, ref step, 1));
        Near(new Vector3(0.5f, 0f, 0f), step);

        // The first field has to go, or it would upset the balance of the next two.
        RepulsiveForceField.Remove(f);
        // The mover stands 1 from each centre, inside both radii of 2, so the pushes along +x and
        // -x are equal and add up to nothing. The step is then left alone, not cut to zero along
        // x.
        Field(new Vector3(-1f, 0f, 0f), 2f, 0.1f);
        Field(new Vector3(1f, 0f, 0f), 2f, 0.1f);
        step = new Vector3(1f, 0f, 0f);
        Assert.False(RepulsiveForceField.Correct(Vector3.zero, ref step, 1));
        Assert.Equal(new Vector3(1f, 0f, 0f), step);
    }

    [Fact]
    public void Removing_twice_is_logged_and_a_lost_transform_is_reported_once_while_it_stays()
    {
        Transform f = Field(Vector3.zero, 1f, 0.1f);
        RepulsiveForceField.Remove(f);
        RepulsiveForceField.Remove(f);
        Assert.Contains("斥力场不存在！field", Errors);

        Transform lost = Field(Vector3.zero, 1f, 0.1f);
        // The ID is read while the transform still exists, as both the message and the table are
        // checked by it after the destruction.
        int key = lost.GetInstanceID();
        Object.DestroyImmediate(lost.gameObject);
        Vector3 step = Vector3.one;
        // Three calls give one error: the lost field is reported the first time and passed over
        // later. Its entry stays in the table, since Correct does not remove it.
        for (int i = 0; i < 3; i++)
            Assert.False(RepulsiveForceField.Correct(new Vector3(0.5f, 0f, 0f), ref step, 1));
        Assert.Single(Errors, e => e == "对象已失效！" + key);
        Assert.True(RepulsiveForceField.Fields.ContainsKey(key));
    }
}
