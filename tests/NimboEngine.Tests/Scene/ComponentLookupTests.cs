/*
 * Checks how components are added to objects and found again: on the object itself, down through
 * children, up through parents and across the scene. The constructor builds root > child >
 * grandchild with Marker ids 1, 2, 3 and 4, the last two both on grandchild, so a list of ids
 * shows both which components were found and in what order. Ids turns search results into such a
 * list. The small component types at the end each carry one trait that a test needs, such as a
 * required component or a limit of one per object.
 */
using System;
using System.Collections.Generic;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Scene;

public class ComponentLookupTests : EngineTest
{
    private readonly GameObject root, child, grandchild;

    public ComponentLookupTests()
    {
        root = new GameObject("root");
        child = new GameObject("child");
        grandchild = new GameObject("grandchild");
        child.transform.SetParent(root.transform);
        grandchild.transform.SetParent(child.transform);
        // Ids follow depth, so a downward search reads 1, 2, 3, 4 and an upward one from
        // grandchild reads 3, 4, 2, 1.
        root.AddComponent<Marker>().Id = 1;
        child.AddComponent<Marker>().Id = 2;
        grandchild.AddComponent<Marker>().Id = 3;
        grandchild.AddComponent<Marker>().Id = 4;
    }

    [Fact]
    public void Own_components_in_order_of_adding()
    {
        Assert.Equal(3, grandchild.GetComponent<Marker>()!.Id);
        Assert.Equal(new[] { 3, 4 }, Ids(grandchild.GetComponents<Marker>()));
        // The untyped search also returns the transform, so the length is 3 and taking one off
        // leaves the two markers.
        Assert.Equal(2, grandchild.GetComponents(typeof(Component)).Length - 1);
        Assert.True(grandchild.TryGetComponent(out Marker found) && found.Id == 3);
        Assert.False(grandchild.TryGetComponent(out StateProbe _));
        // An interface works as a search type, although IMarker itself is no component.
        Assert.Same(grandchild.GetComponent<Marker>(), grandchild.GetComponent(typeof(IMarker)));
        Assert.Same(grandchild.GetComponent<Marker>(), grandchild.GetComponent("Marker"));
    }

    /// <summary>
    /// With the whole chain active, the flag must make no difference, so both cases expect the same
    /// ids.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { 1, 2, 3, 4 })]
    [InlineData(true, new[] { 1, 2, 3, 4 })]
    public void Children_are_searched_depth_first_from_the_object_itself(bool includeInactive, int[] expected)
    {
        Assert.Equal(expected, Ids(root.GetComponentsInChildren<Marker>(includeInactive)));
        Assert.Equal(expected.Length, root.GetComponentsInChildren(typeof(Marker), includeInactive).Length);
        Assert.Equal(1, root.GetComponentInChildren<Marker>(includeInactive)!.Id);
    }

    [Fact]
    public void Inactive_objects_are_searched_only_when_asked()
    {
        child.SetActive(false);

        Assert.Equal(new[] { 1 }, Ids(root.GetComponentsInChildren<Marker>()));
        Assert.Equal(new[] { 1, 2, 3, 4 }, Ids(root.GetComponentsInChildren<Marker>(true)));
        Assert.Null(child.GetComponentInChildren<Marker>());
        Assert.Equal(2, ((Marker)child.GetComponentInChildren(typeof(Marker), true)!).Id);
        // Switching child off makes grandchild inactive in the hierarchy too, so markers 3, 4 and
        // 2 are passed over and the search climbs to root's 1. With true it stops at once on 3.
        Assert.Equal(1, grandchild.GetComponentInParent<Marker>()!.Id);
        Assert.Equal(3, grandchild.GetComponentInParent<Marker>(true)!.Id);
    }

    [Fact]
    public void Parents_are_searched_from_the_object_itself_upwards()
    {
        Assert.Equal(3, grandchild.GetComponentInParent<Marker>()!.Id);
        // Going upwards, the two markers on one object still come in the order they were added: 3
        // before 4.
        Assert.Equal(new[] { 3, 4, 2, 1 }, Ids(grandchild.GetComponentsInParent<Marker>()));
        Assert.Equal(4, grandchild.GetComponentsInParent(typeof(Marker)).Length);
    }

    [Fact]
    public void List_forms_reuse_the_given_list()
    {
        // The null entry proves that the list is emptied before it is filled: if it stayed, Ids
        // would fail on reading its Id.
        var list = new List<Marker> { null! };
        root.GetComponentsInChildren(false, list);
        Assert.Equal(new[] { 1, 2, 3, 4 }, Ids(list));
        grandchild.GetComponents(list);
        Assert.Equal(new[] { 3, 4 }, Ids(list));
    }

    [Fact]
    public void Required_components_are_added_first()
    {
        var go = new GameObject("needs");
        var needy = go.AddComponent<NeedsMarker>();

        Assert.NotNull(go.GetComponent<Marker>());
        // Index 0 is the transform, so Marker at 1 and NeedsMarker at 2 show that the requirement
        // was added before the component that asked for it.
        Assert.Same(go.GetComponents<Component>()[1], go.GetComponent<Marker>());
        Assert.Same(needy, go.GetComponents<Component>()[2]);
    }

    [Fact]
    public void A_type_that_allows_only_one_per_object_is_not_added_twice()
    {
        var go = new GameObject("single");
        var first = go.AddComponent<OnlyOne>();
        // The second call does not throw; it logs an error and hands back the component already
        // there.
        var second = go.AddComponent<OnlyOne>();

        Assert.Same(first, second);
        Assert.Single(go.GetComponents<OnlyOne>());
        Assert.Single(Errors);
    }

    [Fact]
    public void Non_component_types_cannot_be_added()
    {
        var go = new GameObject("a");
        Assert.Throws<ArgumentException>(() => go.AddComponent(typeof(string)));
        Assert.Throws<ArgumentException>(() => go.AddComponent(typeof(AbstractPart)));
        // Object is the engine's base class here, not System.Object: it is an engine type but not
        // a component.
        Assert.Throws<ArgumentException>(() => go.AddComponent(typeof(Object)));
        // Adding a Transform is not an error; the call returns the one the object already has.
        Assert.Same(go.transform, go.AddComponent<Transform>());
    }

    [Fact]
    public void A_rect_transform_replaces_the_plain_transform_and_keeps_the_hierarchy()
    {
        child.transform.localPosition = new Vector3(1, 2, 3);
        // The new transform must take over the parent link, the child's link back to it and the
        // local position, or the asserts below fail.
        RectTransform rect = child.AddComponent<RectTransform>();

        Assert.Same(rect, child.transform);
        Assert.Same(root.transform, rect.parent);
        Assert.Same(rect, grandchild.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), rect.localPosition);
        Assert.IsType<RectTransform>(new GameObject("ui", typeof(RectTransform)).transform);
    }

    [Fact]
    public void The_constructor_with_types_adds_those_components()
    {
        var go = new GameObject("made", typeof(Marker), typeof(StateProbe));

        Assert.NotNull(go.GetComponent<Marker>());
        // Only StateProbe writes to the journal, so Marker leaves no trace in this text.
        Assert.Equal("made:Awake made:OnEnable", Journal.Take());
    }

    [Fact]
    public void A_component_knows_its_object_inside_its_own_constructor()
    {
        var go = new GameObject("owner");
        Assert.Equal("owner", go.AddComponent<NamesOwnerInConstructor>().OwnerName);
    }

    [Fact]
    public void FindObjectsOfType_finds_components_on_active_objects()
    {
        child.SetActive(false);
        // Grandchild is inactive through its parent, which leaves only root's marker; passing true
        // brings back all four.
        Assert.Equal(new[] { 1 }, Ids(Object.FindObjectsOfType<Marker>()));
        Assert.Equal(4, Object.FindObjectsOfType<Marker>(true).Length);
        Assert.Equal(1, ((Marker)Object.FindObjectOfType(typeof(Marker))!).Id);
        Assert.Contains(root, Object.FindObjectsOfType<GameObject>());
        Assert.DoesNotContain(child, Object.FindObjectsOfType<GameObject>());
        Assert.Null(Object.FindObjectOfType<StateProbe>());
    }

    private static int[] Ids(IEnumerable<Marker> markers)
    {
        var ids = new List<int>();
        foreach (Marker m in markers)
            ids.Add(m.Id);
        return ids.ToArray();
    }

    public interface IMarker
    {
    }

    public sealed class Marker : OstraBehaviour, IMarker
    {
        public int Id;
    }

    public abstract class AbstractPart : OstraBehaviour
    {
    }

    [RequireComponent(typeof(Marker))]
    public sealed class NeedsMarker : OstraBehaviour
    {
    }

    [DisallowMultipleComponent]
    public sealed class OnlyOne : OstraBehaviour
    {
    }

    public sealed class NamesOwnerInConstructor : OstraBehaviour
    {
        public readonly string OwnerName;

        /// <summary>
        /// Reading gameObject here works only if the engine links the component to its object
        /// before the constructor body runs.
        /// </summary>
        public NamesOwnerInConstructor() => OwnerName = gameObject.name;
    }
}
