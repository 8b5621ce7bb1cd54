/*
 * Checks which scene an object belongs to and what happens to it when scenes are unloaded. Objects
 * are made in the active scene, then moved, parented or unloaded through SceneRegistry and
 * DontDestroyOnLoad, and the outcome is read from the object's scene value, the journal or the
 * log.
 */
using NimboEngine.SceneManagement;
using NimboEngine.Tests.Support;
using Xunit;

namespace NimboEngine.Tests.Scene;

public class SceneTests : EngineTest
{
    [Fact]
    public void New_objects_go_to_the_active_scene_in_creation_order()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var child = new GameObject("child");
        child.transform.SetParent(a.transform);

        // The full name is needed because plain Scene means this test namespace here.
        NimboEngine.SceneManagement.Scene scene = a.scene;
        Assert.True(scene.IsValid());
        Assert.True(scene.isLoaded);
        Assert.Equal(scene, child.scene);
        Assert.Equal(new[] { a, b }, scene.GetRootGameObjects());
        // The child shares the scene but is not a root, so it is not counted.
        Assert.Equal(2, scene.rootCount);
    }

    /// <summary>
    /// The call gets a transform, yet the whole object moves and takes its child along. Unloading
    /// the old scene afterwards proves that neither still belongs to it.
    /// </summary>
    [Fact]
    public void DontDestroyOnLoad_moves_a_root_to_the_surviving_scene()
    {
        var keep = new GameObject("keep");
        var child = new GameObject("child");
        child.transform.SetParent(keep.transform);
        SceneData original = SceneRegistry.Active;

        Object.DontDestroyOnLoad(keep.transform);
        SceneRegistry.Unload(original);

        Assert.True(keep != null);
        Assert.Equal("DontDestroyOnLoad", keep.scene.name);
        Assert.Equal(keep.scene, child.scene);
        Assert.False(new NimboEngine.SceneManagement.Scene(original.Handle).IsValid());
    }

    /// <summary>
    /// A child cannot leave its parent's scene alone, so it stays where it was and a warning is
    /// logged.
    /// </summary>
    [Fact]
    public void DontDestroyOnLoad_of_a_child_is_refused_with_a_warning()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.transform.SetParent(parent.transform);

        Object.DontDestroyOnLoad(child);

        Assert.Equal(parent.scene, child.scene);
        Assert.Contains(Logs, l => l.Type == LogType.Warning);
    }

    [Fact]
    public void Unloading_a_scene_destroys_its_objects_and_another_becomes_active()
    {
        SceneData first = SceneRegistry.Active;
        // Creating a scene does not make it active, so the doomed object still lands in the first
        // one.
        SceneData second = SceneRegistry.CreateScene("second", "scenes/second.json");
        var doomed = new GameObject("doomed");
        doomed.AddComponent<StateProbe>();
        Journal.Clear();

        SceneRegistry.Unload(first);

        Assert.True(doomed == null);
        Assert.Equal("doomed:OnDisable doomed:OnDestroy", Journal.Take());
        Assert.Same(second, SceneRegistry.Active);
        // A new object shows that creation now goes to the second scene.
        Assert.Equal("scenes/second.json", new GameObject("x").scene.path);
    }

    /// <summary>
    /// A default value refers to no loaded scene, and its queries give empty results instead of
    /// throwing.
    /// </summary>
    [Fact]
    public void A_default_scene_value_is_no_scene()
    {
        var none = default(NimboEngine.SceneManagement.Scene);
        Assert.False(none.IsValid());
        Assert.Empty(none.GetRootGameObjects());
        Assert.Equal(string.Empty, none.name);
    }
}
