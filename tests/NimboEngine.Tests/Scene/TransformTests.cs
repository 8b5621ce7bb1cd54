/*
 * Pins down how Transform turns local placement into world placement and back, and how the tree of
 * parents and children behaves when it is changed. xUnit builds a new instance of the class for a
 * test case, so a test starts from a fresh parent with one child under it. Tests mostly place one
 * of the two and read the effect through the other. Expected values follow from y being up and a
 * turn of 90 degrees about y taking forward (0, 0, 1) to right (1, 0, 0).
 */
using System;
using System.Collections.Generic;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Scene;

public class TransformTests : EngineTest
{
    private readonly Transform parent, child;

    public TransformTests()
    {
        parent = new GameObject("parent").transform;
        child = new GameObject("child").transform;
        // Passing false keeps the child's local values, so later changes to the parent act on a
        // child that starts exactly on it.
        child.SetParent(parent, false);
    }

    /// <summary>
    /// A local point is scaled, then rotated, then moved. In the fifth row (1, 1, 1) doubles to (2,
    /// 2, 2), the half turn about y makes it (-2, 2, -2), and adding (0, 5, 0) gives (-2, 7, -2).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3> Placements => new()
    {
        // parent position, parent Euler angles, parent scale, child local position, expected child world position
        // (the last row worked out by hand as Ry(45)·Rx(30)·Rz(60) applied to the scaled local position)
        { new Vector3(1, 2, 3), Vector3.zero, Vector3.one, new Vector3(1, 0, 0), new Vector3(2, 2, 3) },
        { Vector3.zero, new Vector3(0, 90, 0), Vector3.one, new Vector3(0, 0, 1), new Vector3(1, 0, 0) },
        { Vector3.zero, new Vector3(90, 0, 0), Vector3.one, new Vector3(0, 0, 1), new Vector3(0, -1, 0) },
        { Vector3.zero, new Vector3(0, 0, 90), Vector3.one, new Vector3(1, 0, 0), new Vector3(0, 1, 0) },
        { new Vector3(0, 5, 0), new Vector3(0, 180, 0), new Vector3(2, 2, 2), new Vector3(1, 1, 1), new Vector3(-2, 7, -2) },
        { new Vector3(-3, 0, 4), new Vector3(30, 45, 60), new Vector3(1, 2, 3), new Vector3(0.5f, -1, 2), new Vector3(1.87530f, -3.49103f, 6.07225f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Local_placement_maps_to_world_and_back(Vector3 pPos, Vector3 pEuler, Vector3 pScale, Vector3 local, Vector3 world)
    {
        parent.position = pPos;
        parent.eulerAngles = pEuler;
        parent.localScale = pScale;
        child.localPosition = local;

        MathAssert.Near(world, child.position, 1e-4f);
        MathAssert.Near(world, parent.TransformPoint(local), 1e-4f);
        // The way back divides by the parent's scale, so a row added to the table needs a scale
        // without a zero in it.
        MathAssert.Near(local, parent.InverseTransformPoint(world), 1e-4f);
        MathAssert.Near(Matrix4x4.identity, child.localToWorldMatrix * child.worldToLocalMatrix, 1e-4f);

        // Writing a world position has to pass back through the parent's rotation and scale to
        // find the local one. The last row makes this hardest, with three angles and an uneven
        // scale.
        child.position = world + Vector3.one;
        MathAssert.Near(world + Vector3.one, child.position, 1e-4f);
    }

    [Fact]
    public void World_rotation_composes_parent_then_local()
    {
        parent.rotation = Quaternion.Euler(0, 90, 0);
        child.localRotation = Quaternion.Euler(0, 45, 0);

        // Both turns are about y, so their angles simply add: 90 + 45 = 135.
        MathAssert.SameRotation(Quaternion.Euler(0, 135, 0), child.rotation);
        child.rotation = Quaternion.Euler(10, 20, 30);
        MathAssert.SameRotation(Quaternion.Euler(10, 20, 30), child.rotation);
        // World rotation is parent * local, so the setter must store inverse(parent) * world. The
        // order of the factors matters, because rotations about different axes do not commute.
        MathAssert.SameRotation(Quaternion.Inverse(parent.rotation) * Quaternion.Euler(10, 20, 30), child.localRotation);
        MathAssert.Near(new Vector3(10, 20, 30), child.eulerAngles, 1e-3f);
    }

    [Fact]
    public void Directions_ignore_scale_and_vectors_do_not()
    {
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);

        // The quarter turn takes forward to (1, 0, 0). A direction stops there with length 1,
        // while a vector also takes the scale of 2.
        MathAssert.Near(new Vector3(1, 0, 0), parent.TransformDirection(Vector3.forward));
        MathAssert.Near(new Vector3(2, 0, 0), parent.TransformVector(Vector3.forward));
        MathAssert.Near(Vector3.forward, parent.InverseTransformDirection(new Vector3(1, 0, 0)));
        MathAssert.Near(Vector3.forward, parent.InverseTransformVector(new Vector3(2, 0, 0)));
        MathAssert.Near(Vector3.right, parent.forward);
        // The same turn that brings forward to right brings right to back, and leaves up alone
        // because it is the axis.
        MathAssert.Near(Vector3.back, parent.right);
        MathAssert.Near(Vector3.up, parent.up);
    }

    [Fact]
    public void Lossy_scale_multiplies_down_the_hierarchy()
    {
        parent.localScale = new Vector3(2, 3, 4);
        child.localScale = new Vector3(0.5f, 2, 1);

        // Component by component: 2 * 0.5, 3 * 2 and 4 * 1. Neither object is rotated, so the
        // plain product is the exact world scale.
        MathAssert.Near(new Vector3(1, 6, 4), child.lossyScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_world_or_local_placement(bool worldPositionStays)
    {
        var other = new GameObject("other").transform;
        other.position = new Vector3(10, 0, 0);
        other.eulerAngles = new Vector3(0, 90, 0);
        other.localScale = new Vector3(2, 2, 2);
        child.localPosition = new Vector3(1, 2, 3);
        child.localEulerAngles = new Vector3(0, 30, 0);
        // Taken before the move, because the old parent's placement can no longer be read from the
        // child afterwards.
        Vector3 worldBefore = child.position;
        Quaternion rotationBefore = child.rotation;

        child.SetParent(other, worldPositionStays);

        Assert.Same(other, child.parent);
        if (worldPositionStays)
        {
            MathAssert.Near(worldBefore, child.position, 1e-4f);
            MathAssert.SameRotation(rotationBefore, child.rotation);
            // The new parent is scaled by 2, so the child's local scale has to become 0.5 for its
            // world scale to stay 1.
            MathAssert.Near(Vector3.one, child.lossyScale, 1e-4f);
        }
        else
        {
            MathAssert.Near(new Vector3(1, 2, 3), child.localPosition);
            // The local values stay and the world position jumps: (1, 2, 3) doubles to (2, 4, 6),
            // turns to (6, 4, -2) and ends at (16, 4, -2).
            MathAssert.Near(other.TransformPoint(new Vector3(1, 2, 3)), child.position, 1e-4f);
        }
    }

    [Fact]
    public void Moving_to_the_top_keeps_the_world_placement_by_default()
    {
        parent.position = new Vector3(5, 0, 0);
        child.localPosition = new Vector3(1, 0, 0);

        child.parent = null;

        Assert.Null(child.parent);
        // Without a parent local and world are the same, so the old world position 5 + 1 = 6 now
        // shows up as the local one.
        MathAssert.Near(new Vector3(6, 0, 0), child.localPosition);
        Assert.Contains(child.gameObject, child.gameObject.scene.GetRootGameObjects());
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        Assert.Throws<ArgumentException>(() => parent.SetParent(child));
        Assert.Throws<ArgumentException>(() => parent.SetParent(parent));
        // A refused call must leave the tree as it was.
        Assert.Same(parent, child.parent);
    }

    [Fact]
    public void Sibling_order_can_be_changed()
    {
        var second = new GameObject("second").transform;
        var third = new GameObject("third").transform;
        second.SetParent(parent);
        third.SetParent(parent);

        // The children stand as child, second, third before this call, in the order they were
        // attached.
        third.SetAsFirstSibling();
        Assert.Equal(new[] { "third", "child", "second" }, ChildNames(parent));
        third.SetAsLastSibling();
        // Moving third to the end has restored child, second, third, so index 1 puts child between
        // the other two.
        child.SetSiblingIndex(1);
        Assert.Equal(new[] { "second", "child", "third" }, ChildNames(parent));
        // An index past the end is clamped to the last place, here 2 of three children, whereas
        // GetChild throws for an index out of range.
        second.SetSiblingIndex(99);
        Assert.Equal(2, second.GetSiblingIndex());
        Assert.Throws<ArgumentOutOfRangeException>(() => parent.GetChild(3));
    }

    [Fact]
    public void Root_order_of_a_scene_follows_sibling_changes()
    {
        var a = new GameObject("a");
        // The constructor has already made another top-level object, so being first has to come
        // from this call.
        a.transform.SetAsFirstSibling();

        Assert.Equal(0, a.transform.GetSiblingIndex());
        Assert.Same(a, a.scene.GetRootGameObjects()[0]);
    }

    [Theory]
    [InlineData("child", "child")]
    [InlineData("child/grandchild", "grandchild")]
    [InlineData("child/missing", null)]
    [InlineData("grandchild", null)]
    public void Find_follows_a_relative_path_of_names(string path, string? expected)
    {
        var grandchild = new GameObject("grandchild").transform;
        grandchild.SetParent(child);
        // Find must reach inactive objects too, so the row that expects the grandchild would fail
        // if they were skipped.
        grandchild.gameObject.SetActive(false);

        // The path is followed from the direct children down. That is why "grandchild" alone gives
        // null, and the null-conditional access turns a miss into the expected null.
        Assert.Equal(expected, parent.Find(path)?.name);
    }

    [Fact]
    public void Hierarchy_queries()
    {
        var grandchild = new GameObject("grandchild").transform;
        grandchild.SetParent(child);

        Assert.Same(parent, grandchild.root);
        Assert.True(grandchild.IsChildOf(parent));
        // A transform counts as a child of itself, so callers that want strict descent have to
        // rule out equality.
        Assert.True(grandchild.IsChildOf(grandchild));
        Assert.False(parent.IsChildOf(child));
        var seen = new List<Transform>();
        // Enumerating a transform gives its direct children, and the grandchild is left out.
        foreach (Transform t in parent)
            seen.Add(t);
        Assert.Equal(new[] { child }, seen);
    }

    [Fact]
    public void DetachChildren_moves_them_to_the_top_in_place()
    {
        parent.position = new Vector3(0, 3, 0);
        child.localPosition = new Vector3(1, 0, 0);

        parent.DetachChildren();

        Assert.Equal(0, parent.childCount);
        Assert.Null(child.parent);
        MathAssert.Near(new Vector3(1, 3, 0), child.position);
    }

    [Theory]
    [InlineData(Space.Self, 0f, 0f, 1f)]
    [InlineData(Space.World, 1f, 0f, 0f)]
    public void Translate_moves_along_local_or_world_axes(Space space, float x, float y, float z)
    {
        parent.eulerAngles = new Vector3(0, -90, 0);
        // After a turn of -90 degrees about y the parent's own right axis points to (0, 0, 1),
        // which is what the Space.Self row expects.
        parent.Translate(Vector3.right, space);
        MathAssert.Near(new Vector3(x, y, z), parent.position);
    }

    [Fact]
    public void Rotate_about_local_and_world_axes()
    {
        parent.eulerAngles = new Vector3(0, 0, 90);
        child.localEulerAngles = Vector3.zero;

        child.Rotate(new Vector3(0, 90, 0), Space.Self);
        // A turn about the object's own axes is multiplied on the right of its rotation, after the
        // parent's.
        MathAssert.SameRotation(Quaternion.Euler(0, 0, 90) * Quaternion.Euler(0, 90, 0), child.rotation);

        child.rotation = Quaternion.identity;
        // The child's own axes now match the world's, so this tells the world's up from the
        // parent's, which the 90 degrees about z have laid over to (-1, 0, 0).
        child.Rotate(Vector3.up, 90, Space.World);
        MathAssert.SameRotation(Quaternion.Euler(0, 90, 0), child.rotation);
    }

    [Fact]
    public void RotateAround_moves_and_turns()
    {
        parent.position = new Vector3(1, 0, 0);

        parent.RotateAround(Vector3.zero, Vector3.up, 90);

        // The position swings about the origin from right to back, and the object turns by the
        // same 90 degrees.
        MathAssert.Near(new Vector3(0, 0, -1), parent.position);
        MathAssert.SameRotation(Quaternion.Euler(0, 90, 0), parent.rotation);
    }

    [Fact]
    public void LookAt_turns_the_forward_axis_to_the_point()
    {
        parent.position = new Vector3(1, 1, 1);
        parent.LookAt(new Vector3(1, 1, 5));
        MathAssert.Near(Vector3.forward, parent.forward);

        parent.LookAt(new Vector3(-3, 1, 1));
        MathAssert.Near(Vector3.left, parent.forward);

        Quaternion before = parent.rotation;
        // Looking at its own position gives no direction to turn to, so the rotation has to stay.
        parent.LookAt(parent.position);
        Assert.True(before == parent.rotation);
    }

    [Fact]
    public void Changes_mark_the_transform_and_its_children()
    {
        // Both flags are cleared first, so what is asserted below can only come from the move. The
        // child's flag rises though its local values are untouched, because its world placement
        // has changed.
        parent.hasChanged = false;
        child.hasChanged = false;

        parent.localPosition = Vector3.one;

        Assert.True(parent.hasChanged);
        Assert.True(child.hasChanged);
    }

    [Fact]
    public void Non_finite_placements_are_refused()
    {
        // One bad component is enough for a refusal, and the value held before stays in place.
        Assert.Throws<ArgumentException>(() => parent.localPosition = new Vector3(float.NaN, 0, 0));
        Assert.Throws<ArgumentException>(() => parent.localScale = new Vector3(0, float.PositiveInfinity, 0));
        Assert.Throws<ArgumentException>(() => parent.localRotation = new Quaternion(float.NaN, 0, 0, 1));
        Assert.Equal(Vector3.zero, parent.localPosition);
    }

    [Fact]
    public void A_child_takes_its_parents_scene()
    {
        var other = NimboEngine.SceneManagement.SceneRegistry.CreateScene("other", "");
        var elsewhere = new GameObject("elsewhere");
        // Only the top-level object is moved here; the child follows later, through SetParent, out
        // of its old parent's scene.
        NimboEngine.SceneManagement.SceneRegistry.MoveRoot(elsewhere, other);

        child.SetParent(elsewhere.transform);

        Assert.Equal("other", child.gameObject.scene.name);
        Assert.NotEqual(parent.gameObject.scene, child.gameObject.scene);
    }

    /// <summary>
    /// Names in sibling order, as GetChild gives them by index.
    /// </summary>
    private static string[] ChildNames(Transform t)
    {
        var names = new string[t.childCount];
        for (int i = 0; i < names.Length; i++)
            names[i] = t.GetChild(i).name;
        return names;
    }
}
