/*
 * Checks what Object.Instantiate copies, how references are redirected, when the copy wakes and
 * where it is placed. MakeEnemy builds a three-level hierarchy whose Holder has fields of many
 * kinds, some pointing into the hierarchy and some to the object called outside. Tests copy it and
 * compare by reference, with Same for what must be shared or redirected and NotSame for what must
 * be a separate object. Tests on waking use the Journal or a component that notes what it saw in
 * Awake.
 */
using System;
using System.Collections.Generic;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Scene;

public class InstantiateTests : EngineTest
{
    /// <summary>
    /// It stands apart from the enemy hierarchy, so references to it must come through copying
    /// unchanged.
    /// </summary>
    private readonly GameObject outside;

    public InstantiateTests()
    {
        outside = new GameObject("outside");
    }

    /// <summary>enemy { body { weapon } }, the root carrying a component whose fields point in and out.</summary>
    private (GameObject Root, Holder Holder, GameObject Weapon) MakeEnemy()
    {
        var root = new GameObject("enemy");
        var body = new GameObject("body");
        var weapon = new GameObject("weapon");
        body.transform.SetParent(root.transform);
        weapon.transform.SetParent(body.transform);
        root.tag = "Player";
        weapon.layer = 5;
        var holder = root.AddComponent<Holder>();
        holder.Inside = weapon;
        holder.InsideComponent = weapon.transform;
        holder.Outside = outside;
        holder.Self = holder;
        holder.Numbers = new[] { 1, 2, 3 };
        // One list mixes an inner and an outer reference, so redirecting has to be decided entry
        // by entry.
        holder.Parts = new List<Transform> { body.transform, outside.transform };
        holder.Nested = new Loadout { Name = "kit", Target = body, Tags = new[] { "x" } };
        holder.SetSecrets(saved: 7, unsaved: 8);
        holder.NotSaved = 9;
        holder.Callback = OriginalCallback;
        holder.Value = new Vector3(1, 2, 3);
        return (root, holder, weapon);
    }

    /// <summary>
    /// Kept in a field so that a test can tell by reference whether the copy received this very
    /// delegate.
    /// </summary>
    private static readonly Action OriginalCallback = () => { };

    [Fact]
    public void The_copy_of_the_root_is_named_with_the_clone_suffix_and_the_rest_keep_their_names()
    {
        var (root, _, _) = MakeEnemy();
        var copy = Object.Instantiate(root);

        Assert.Equal("enemy(Clone)", copy.name);
        Assert.Equal("body", copy.transform.GetChild(0).name);
        Assert.Equal("weapon", copy.transform.GetChild(0).GetChild(0).name);
        Assert.Equal("Player", copy.tag);
        // Path lookup from the copy's transform shows that the children were renamed by nothing:
        // only the root gets the suffix.
        Assert.Equal(5, copy.transform.Find("body/weapon")!.gameObject.layer);
        Assert.NotEqual(root.GetInstanceID(), copy.GetInstanceID());
    }

    [Fact]
    public void References_into_the_hierarchy_point_into_the_copy_and_others_stay()
    {
        var (root, _, weapon) = MakeEnemy();
        var copy = Object.Instantiate(root).GetComponent<Holder>()!;
        GameObject copiedWeapon = copy.transform.Find("body/weapon")!.gameObject;

        Assert.Same(copiedWeapon, copy.Inside);
        Assert.NotSame(weapon, copy.Inside);
        Assert.Same(copiedWeapon.transform, copy.InsideComponent);
        Assert.Same(outside, copy.Outside);
        Assert.Same(copy, copy.Self);
        // Redirecting also reaches inside lists and nested serializable objects, not just direct
        // fields.
        Assert.Same(copy.transform.GetChild(0), copy.Parts![0]);
        Assert.Same(outside.transform, copy.Parts[1]);
        Assert.Same(copy.transform.GetChild(0).gameObject, copy.Nested!.Target);
    }

    [Fact]
    public void Saved_fields_are_copied_deeply_and_unsaved_ones_are_not()
    {
        var (root, original, _) = MakeEnemy();
        var copy = Object.Instantiate(root).GetComponent<Holder>()!;

        Assert.Equal(new[] { 1, 2, 3 }, copy.Numbers);
        Assert.NotSame(original.Numbers, copy.Numbers);
        Assert.NotSame(original.Nested, copy.Nested);
        Assert.Equal("kit", copy.Nested!.Name);
        Assert.NotSame(original.Nested!.Tags, copy.Nested.Tags);
        Assert.Equal(new Vector3(1, 2, 3), copy.Value);
        // The private field marked SerializeField arrives as 7, while the unmarked one keeps its
        // default 0 instead of 8. NotSaved is public but marked NonSerialized, so its 9 is dropped
        // too.
        Assert.Equal((7, 0), copy.Secrets);
        Assert.Equal(0, copy.NotSaved);
        // The delegate is not carried over, although the field is public.
        Assert.NotSame(OriginalCallback, copy.Callback);
    }

    [Fact]
    public void The_copy_wakes_only_once_it_is_complete()
    {
        var source = new GameObject("source");
        // On the source, Awake runs inside AddComponent, before Text is set and before the child
        // exists. Only the copy can see "configured" and one child, and only if it is filled in
        // and given its children before it wakes.
        source.AddComponent<ReadsInAwake>().Text = "configured";
        var child = new GameObject("child");
        child.transform.SetParent(source.transform);

        var copy = Object.Instantiate(source).GetComponent<ReadsInAwake>()!;

        Assert.Equal("configured", copy.SeenInAwake);
        Assert.Equal(1, copy.ChildrenSeenInAwake);
    }

    [Fact]
    public void An_inactive_original_gives_an_inactive_copy_that_has_not_woken()
    {
        var source = new GameObject("source");
        source.AddComponent<StateProbe>();
        source.SetActive(false);
        // Drops what the source's probe wrote while it was still active.
        Journal.Clear();

        var copy = Object.Instantiate(source);

        Assert.False(copy.activeSelf);
        Assert.Empty(Journal.Entries);
        // The copied probe wakes here for the first time, so Awake comes before OnEnable, and
        // under the copy's name.
        copy.SetActive(true);
        Assert.Equal("source(Clone):Awake source(Clone):OnEnable", Journal.Take());
    }

    [Fact]
    public void A_disabled_component_stays_disabled_in_the_copy()
    {
        var source = new GameObject("source");
        source.AddComponent<StateProbe>().enabled = false;
        Journal.Clear();

        var copy = Object.Instantiate(source).GetComponent<StateProbe>()!;

        Assert.False(copy.enabled);
        // Awake depends on the object being active, not on the component's switch; only OnEnable
        // is held back.
        Assert.Equal("source(Clone):Awake", Journal.Take());
    }

    [Fact]
    public void Instantiating_a_component_copies_its_whole_object_and_returns_the_copied_component()
    {
        var (root, holder, _) = MakeEnemy();
        Holder copy = Object.Instantiate(holder);

        Assert.NotSame(holder, copy);
        Assert.Equal("enemy(Clone)", copy.gameObject.name);
        // The copied body hangs below the new root, which shows that the object's children came
        // along and not just the component.
        Assert.Equal(1, copy.transform.childCount);
        Assert.Same(root.transform.parent, copy.transform.parent);
    }

    /// <summary>
    /// The original sits at local 5 under a parent at -4, so its world x is 1. Under the new parent
    /// at 6, keeping the local placement gives 6 + 5 = 11, and keeping the world placement gives 1.
    /// A null flag means no parent is passed.
    /// </summary>
    public static TheoryData<string, bool?, Vector3> Placements => new()
    {
        { "under a parent, local placement kept", false, new Vector3(11, 0, 0) },
        { "under a parent, world placement kept", true, new Vector3(1, 0, 0) },
        { "at the top, world placement kept", null, new Vector3(1, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void The_copy_is_placed_as_asked(string how, bool? worldSpace, Vector3 expectedPosition)
    {
        _ = how; // names the case in the test list
        var holderOfOriginal = new GameObject("a");
        holderOfOriginal.transform.position = new Vector3(-4, 0, 0);
        var original = new GameObject("original");
        original.transform.SetParent(holderOfOriginal.transform, false);
        original.transform.localPosition = new Vector3(5, 0, 0);
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(6, 0, 0);

        GameObject copy = worldSpace is { } ws ? Object.Instantiate(original, parent.transform, ws) : Object.Instantiate(original);

        Assert.Equal(expectedPosition, copy.transform.position);
        // Without a parent argument the copy goes to the top level, not under the original's own
        // parent.
        Assert.Same(worldSpace is null ? null : parent.transform, copy.transform.parent);
    }

    [Fact]
    public void Position_and_rotation_overloads_place_the_copy_in_the_world()
    {
        var original = new GameObject("original");
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(0, 10, 0);
        Quaternion turn = Quaternion.Euler(0, 90, 0);

        var top = Object.Instantiate(original, new Vector3(1, 2, 3), turn);
        var under = Object.Instantiate(original, new Vector3(1, 2, 3), turn, parent.transform);

        Assert.Equal(new Vector3(1, 2, 3), top.transform.position);
        Assert.True(top.transform.rotation == turn);
        Assert.Equal(new Vector3(1, 2, 3), under.transform.position);
        // The given position is in world space even with a parent: 2 minus the parent's height of
        // 10 leaves a local y of -8.
        Assert.Equal(new Vector3(1, -8, 3), under.transform.localPosition);
    }

    [Fact]
    public void Instantiating_nothing_or_a_destroyed_object_is_refused()
    {
        var gone = new GameObject("gone");
        Object.DestroyImmediate(gone);

        // Assert.Throws accepts only the exact type, so a derived ArgumentNullException would fail
        // here. The cast gives the bare null a type for the call.
        Assert.Throws<ArgumentException>(() => Object.Instantiate((Object)null!));
        Assert.Throws<ArgumentException>(() => Object.Instantiate(gone));
    }

    [Fact]
    public void An_object_outside_any_scene_is_copied_with_its_own_id()
    {
        // DataAsset derives directly from Object and has no GameObject, so this copy involves no
        // hierarchy or waking.
        var data = new DataAsset { name = "settings", Level = 3 };
        DataAsset copy = Object.Instantiate(data);

        Assert.Equal("settings(Clone)", copy.name);
        Assert.Equal(3, copy.Level);
        Assert.NotEqual(data.GetInstanceID(), copy.GetInstanceID());
        Assert.Contains(copy, Object.FindObjectsOfType<DataAsset>());
    }

    /// <summary>
    /// This attribute is what lets the copy treat Loadout as data to duplicate rather than skip.
    /// </summary>
    [Serializable]
    public sealed class Loadout
    {
        public string Name = "";
        public GameObject? Target;
        public string[]? Tags;
    }

    public sealed class Holder : OstraBehaviour
    {
        public GameObject? Inside;
        public Transform? InsideComponent;
        public GameObject? Outside;
        public Holder? Self;
        public int[]? Numbers;
        public List<Transform>? Parts;
        public Loadout? Nested;
        public Vector3 Value;
        [NonSerialized] public int NotSaved;
        /// <summary>
        /// A new Holder starts with its own delegate, a different one from OriginalCallback, so the
        /// copy's field can be told apart from the original's.
        /// </summary>
        public Action? Callback = () => { };
        [SerializeField] private int saved;
        private int unsaved;

        /// <summary>
        /// Shows the two private fields to the tests, which could not read them otherwise.
        /// </summary>
        public (int, int) Secrets => (saved, unsaved);

        public void SetSecrets(int saved, int unsaved)
        {
            this.saved = saved;
            this.unsaved = unsaved;
        }
    }

    private sealed class ReadsInAwake : OstraBehaviour
    {
        public string Text = "";
        public string? SeenInAwake;
        public int ChildrenSeenInAwake;

        protected override void Awake()
        {
            SeenInAwake = Text;
            // The count is taken at wake time, since reading it later would not show whether the
            // children were attached before Awake.
            ChildrenSeenInAwake = transform.childCount;
        }
    }

    private sealed class DataAsset : Object
    {
        public int Level;
    }
}
