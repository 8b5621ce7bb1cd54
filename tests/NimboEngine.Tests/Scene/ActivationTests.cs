/*
 * Checks how an object's own active flag combines with those of its parents, and what that does to
 * component callbacks and to lookup by tag, name or path. xUnit builds a new instance for each
 * test case, so the constructor's chain top > middle > leaf starts fresh and active. Tests that
 * compare callbacks add a StateProbe and read its entries from Journal, clearing it first where
 * the set-up has already written some.
 */
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Scene;

public class ActivationTests : EngineTest
{
    private readonly GameObject root, middle, leaf;

    public ActivationTests()
    {
        // The field is called root but the object is named "top"; the paths in the Find cases
        // depend on that name.
        root = new GameObject("top");
        middle = new GameObject("middle");
        leaf = new GameObject("leaf");
        middle.transform.SetParent(root.transform);
        leaf.transform.SetParent(middle.transform);
    }

    /// <summary>
    /// Own flags come first, expected hierarchy states after. Own flags (true, false, true) give
    /// (true, false, false): middle cuts the leaf off although the leaf's own flag stays true.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, false, false, false)]
    [InlineData(true, false, true, true, false, false)]
    [InlineData(true, true, false, true, true, false)]
    [InlineData(true, true, true, true, true, true)]
    public void Activity_in_the_hierarchy_needs_every_parent_active(bool rootSelf, bool middleSelf, bool leafSelf,
        bool rootActive, bool middleActive, bool leafActive)
    {
        root.SetActive(rootSelf);
        middle.SetActive(middleSelf);
        leaf.SetActive(leafSelf);

        Assert.Equal((rootActive, middleActive, leafActive), (root.activeInHierarchy, middle.activeInHierarchy, leaf.activeInHierarchy));
        Assert.Equal(leafSelf, leaf.activeSelf);
    }

    [Fact]
    public void A_child_added_under_an_inactive_parent_wakes_when_the_parent_activates()
    {
        root.SetActive(false);
        leaf.AddComponent<StateProbe>();
        // The leaf's own flag is on, but the inactive root holds back even Awake.
        Assert.Empty(Journal.Entries);

        root.SetActive(true);

        Assert.Equal("leaf:Awake leaf:OnEnable", Journal.Take());
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables_and_back_enables()
    {
        leaf.AddComponent<StateProbe>();
        var inactive = new GameObject("inactive");
        inactive.SetActive(false);
        Journal.Clear();

        leaf.transform.SetParent(inactive.transform);
        Assert.False(leaf.activeInHierarchy);
        // The leaf goes straight under root, not back under middle. Awake is missing from the
        // expected journal because it already ran when the probe was added.
        leaf.transform.SetParent(root.transform);

        Assert.True(leaf.activeInHierarchy);
        Assert.Equal("leaf:OnDisable leaf:OnEnable", Journal.Take());
    }

    [Fact]
    public void Activating_an_object_whose_parent_is_inactive_changes_only_its_own_flag()
    {
        leaf.AddComponent<StateProbe>();
        middle.SetActive(false);
        leaf.SetActive(false);
        Journal.Clear();

        leaf.SetActive(true);

        Assert.True(leaf.activeSelf);
        Assert.False(leaf.activeInHierarchy);
        Assert.Empty(Journal.Entries);
    }

    [Fact]
    public void isActiveAndEnabled_tracks_both_switches()
    {
        var probe = leaf.AddComponent<StateProbe>();
        Assert.True(probe.isActiveAndEnabled);
        probe.enabled = false;
        Assert.False(probe.isActiveAndEnabled);
        probe.enabled = true;
        root.SetActive(false);
        Assert.False(probe.isActiveAndEnabled);
    }

    [Fact]
    public void Tags_must_be_defined_before_use()
    {
        Assert.Throws<System.ArgumentException>(() => leaf.tag = "Boss");
        Assert.Throws<System.ArgumentException>(() => GameObject.FindGameObjectsWithTag("Boss"));
        // Comparing with an undefined tag returns false where assigning or searching throws. The
        // three calls together leave one entry in Errors.
        Assert.False(leaf.CompareTag("Boss"));
        Assert.Single(Errors);

        Engine.RegisterTag("Boss");
        leaf.tag = "Boss";
        Assert.True(leaf.CompareTag("Boss"));
        Assert.Equal(new[] { leaf }, GameObject.FindGameObjectsWithTag("Boss"));
        Assert.Same(leaf, GameObject.FindWithTag("Boss"));
        // The leaf keeps its tag and its own flag; the inactive parent alone hides it from the tag
        // search.
        middle.SetActive(false);
        Assert.Empty(GameObject.FindGameObjectsWithTag("Boss"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void Layers_outside_0_to_31_are_refused(int layer)
    {
        Assert.Throws<System.ArgumentOutOfRangeException>(() => leaf.layer = layer);
    }

    /// <summary>
    /// A leading slash ties the path to a top-level object, so "/top/middle" matches while
    /// "/middle" gives null, as middle has a parent. Without the slash, "middle/leaf" may start
    /// lower down.
    /// </summary>
    [Theory]
    [InlineData("leaf", "leaf")]
    [InlineData("middle/leaf", "leaf")]
    [InlineData("/top/middle", "middle")]
    [InlineData("/middle", null)]
    [InlineData("nothing", null)]
    public void Find_looks_up_active_objects_by_name_or_path(string path, string? expected)
    {
        Assert.Equal(expected, GameObject.Find(path)?.name);
    }

    [Fact]
    public void Find_skips_inactive_objects()
    {
        middle.SetActive(false);
        Assert.Null(GameObject.Find("leaf"));
        Assert.Null(GameObject.Find("middle"));
    }
}
