/*
 * Checks the registry of objects that outlive scene loads, and the order in which it destroys
 * them. Add and NewGameObject file an object under a number, usually a DestroyGroup with an
 * offset, and DeleteAll works from the highest number down. DestroyProbe components record the
 * names of destroyed objects, so the tests can compare sequences. Scene loads of "Dummy" show
 * which objects really left their scene.
 */
using System.Collections.Generic;
using NimboEngine;
using NimboEngine.SceneManagement;
using RuVev;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Shell;

public sealed class PersistentObjectTests : ReloadFixture
{
    private static GameObject Probe(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<DestroyProbe>();
        return go;
    }

    public static IEnumerable<object[]> Registrations()
    {
        // (name, order) in registration order, then the expected destruction order.
        yield return new object[] { new[] { ("five-a", 5), ("five-b", 5), ("three", 3) }, new[] { "five-b", "five-a", "three" } };
        // Offsets shift an object within the ranking of groups: Normal - 1 still goes before Game
        // + 10, and LuaEnv before Service + 5. Registration is shuffled so that it cannot produce
        // the expected order by chance.
        yield return new object[]
        {
            new[]
            {
                ("service+5", (int)DestroyGroup.Service + 5),
                ("normal-1", (int)DestroyGroup.Normal - 1),
                ("nodeonly", (int)DestroyGroup.NodeOnly),
                ("luaenv", (int)DestroyGroup.LuaEnv),
                ("game+10", (int)DestroyGroup.Game + 10),
                ("normal", (int)DestroyGroup.Normal),
            },
            new[] { "normal", "normal-1", "game+10", "luaenv", "service+5", "nodeonly" },
        };
    }

    /// <summary>
    /// Equal orders are destroyed in reverse of registration. The first case is stored as three,
    /// five-a, five-b and taken from the end, which gives five-b, five-a, three.
    /// </summary>
    [Theory]
    [MemberData(nameof(Registrations))]
    public void DeleteAll_destroys_from_the_highest_order_down_and_empties_the_registry((string Name, int Order)[] entries, string[] expected)
    {
        foreach (var (name, order) in entries)
            DontDestroyOnLoad.Add(Probe(name), order);

        DontDestroyOnLoad.DeleteAll();
        // The probes are read only after a step, so destruction that waits for the end of the
        // frame is counted too.
        Step();

        Assert.Equal(expected, DestroyProbe.Destroyed);
        Assert.Equal(0, DontDestroyOnLoad.List.Count);
    }

    [Fact]
    public void Groups_made_with_NewGameObject_go_Normal_then_LuaEnv_then_Service()
    {
        foreach (var (name, group) in new[] { ("service", DestroyGroup.Service), ("normal", DestroyGroup.Normal), ("luaenv", DestroyGroup.LuaEnv) })
            DontDestroyOnLoad.NewGameObject(name, group).AddComponent<DestroyProbe>();

        DontDestroyOnLoad.DeleteAll();
        Step();

        Assert.Equal(new[] { "normal", "luaenv", "service" }, DestroyProbe.Destroyed);
    }

    [Fact]
    public void DeleteAll_logs_the_index_of_an_entry_destroyed_earlier_and_drops_it()
    {
        DontDestroyOnLoad.Add(Probe("a"), 1);
        GameObject gone = Probe("b");
        DontDestroyOnLoad.Add(gone, 2);
        DontDestroyOnLoad.Add(Probe("c"), 3);
        // Destroys the object behind the registry's back. Its entry stays at index 1, between a
        // and c, and that is the index DeleteAll logs before it carries on.
        Object.DestroyImmediate(gone);

        DontDestroyOnLoad.DeleteAll();
        Step();

        Assert.Equal(new[] { "对象已失效！1" }, Errors());
        // "b" comes first because of the direct destruction above; the registry then adds c and a
        // in its usual descending order.
        Assert.Equal(new[] { "b", "c", "a" }, DestroyProbe.Destroyed);
        Assert.Equal(0, DontDestroyOnLoad.List.Count);
    }

    [Fact]
    public void Delete_removes_only_the_first_entry_of_an_object_and_destroys_it()
    {
        GameObject twice = Probe("twice");
        GameObject other = Probe("other");
        DontDestroyOnLoad.Add(twice, 1);
        DontDestroyOnLoad.Add(other, 1);
        // The same object may be registered more than once. Delete drops only the entry of order
        // 1, so the one of order 2 remains in the list although the object itself is destroyed.
        DontDestroyOnLoad.Add(twice, 2);

        Assert.True(DontDestroyOnLoad.Delete(twice));
        Step();

        Assert.Equal(new[] { 1, 2 }, DontDestroyOnLoad.List.Orders);
        Assert.Same(other, DontDestroyOnLoad.List.Values[0]);
        Assert.Equal(new[] { "twice" }, DestroyProbe.Destroyed);
    }

    [Fact]
    public void Delete_of_an_unregistered_or_dead_object_returns_false_and_destroys_nothing()
    {
        GameObject stranger = Probe("stranger");
        Assert.False(DontDestroyOnLoad.Delete(stranger));
        // Both refusals return false, but only one error is logged: it reports an object that is
        // no longer valid, and the stranger is still alive.
        Assert.False(DontDestroyOnLoad.Delete(null));
        Step();

        Assert.True(stranger);
        Assert.Empty(DestroyProbe.Destroyed);
        Assert.Equal(new[] { "对象已失效！" }, Errors());
    }

    [Fact]
    public void Roots_and_components_of_roots_leave_their_scene_children_stay_and_dead_objects_are_refused()
    {
        var root = new GameObject("root");
        var holder = new GameObject("holder");
        var child = new GameObject("child");
        child.transform.SetParent(holder.transform);

        DontDestroyOnLoad.Add(root, 0);
        // Passes the transform instead of the object: a component stands for the object it sits
        // on, so holder is what leaves the scene.
        DontDestroyOnLoad.Add(holder.transform, 0);
        DontDestroyOnLoad.Add(child, 0);
        var dead = new GameObject("dead");
        Object.DestroyImmediate(dead);
        DontDestroyOnLoad.Add(dead, 0);

        SceneManager.LoadScene("Dummy");
        Step();

        Assert.True(root);
        Assert.True(holder);
        Assert.True(child); // goes with its root
        // Root, holder and child are registered; the dead object is refused with an error and gets
        // no entry.
        Assert.Equal(3, DontDestroyOnLoad.List.Count);
        Assert.Equal(new[] { "对象已失效！" }, Errors());
        Assert.Empty(Lines(LogType.Warning)); // a child is never asked to leave its scene on its own
    }

    [Fact]
    public void NewGameObject_is_not_editable_survives_scene_loads_and_is_registered_at_its_group()
    {
        GameObject go = DontDestroyOnLoad.NewGameObject("kept", DestroyGroup.Game);

        SceneManager.LoadScene("Dummy");
        Step();

        Assert.True(go);
        // Tests the single bit, so other hide flags may be set as well.
        Assert.True((go.hideFlags & HideFlags.NotEditable) != 0);
        Assert.Equal(new[] { (int)DestroyGroup.Game }, DontDestroyOnLoad.List.Orders);
    }

    [Fact]
    public void The_component_registers_its_object_at_group_plus_offset()
    {
        // The component takes its order from its serialized fields: group LuaEnv with offset 7
        // must register the object at LuaEnv + 7, without any call from the test.
        Folder.Write("scenes/Kept.json", System.Text.Encoding.UTF8.GetBytes("""
            { "version": 1, "objects": [ { "name": "Kept", "components": [
              { "type": "RuVev.DontDestroyOnLoad", "fields": { "Group": "LuaEnv", "Offset": 7 } } ] } ] }
            """));
        SceneManager.LoadScene("Kept");
        Step();
        GameObject kept = GameObject.Find("Kept")!;

        // The second load would take the object along with its scene had the component only
        // registered it and not made it persistent.
        SceneManager.LoadScene("Dummy");
        Step();

        Assert.True(kept);
        Assert.Equal(new[] { (int)DestroyGroup.LuaEnv + 7 }, DontDestroyOnLoad.List.Orders);
        Assert.Same(kept, DontDestroyOnLoad.List.Values[0]);
    }
}
