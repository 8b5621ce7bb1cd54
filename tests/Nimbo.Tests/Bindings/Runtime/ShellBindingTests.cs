/*
 * Runs Lua snippets against the application shell and checks what reaches the engine side: pause
 * handlers, reload texts and events, a full scripted reload, persistent objects and the shader
 * warm-up. The constructor loads the launcher and then builds a script host; a test runs script
 * through that host and reads the result from engine objects, from the host's error lists, or from
 * ShellClasses.Notes, where functions made by the script's note('x') record their calls. Refused
 * calls go through Fails with the expected text. Much of the checked state is static, so it
 * outlives a single host.
 */
using System;
using System.Linq;
using Nimbo.Tests.Bindings;
using Nimbo.Tests.Shell;
using Nimbo.Tests.Support;
using NimboEngine;
using Misc;
using RuVev;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Bindings.Runtime;

/// <summary>
/// xUnit does not run tests of one collection in parallel. That matters here because
/// MyApplication.PauseEvent, RuVev.Reload, ShellClasses.Notes and DontDestroyOnLoad.List are static
/// and would mix between tests.
/// </summary>
[Collection(BridgeHost.Collection)]
public sealed class ShellBindingTests : ReloadFixture
{
    /// <summary>
    /// Type name as the mismatch message prints it for a handler that takes the pause flag; the
    /// reload events take no argument and use the plain name below.
    /// </summary>
    private const string ActionBool = "System.Action<System.Boolean>";
    private const string Action = "System.Action";

    private readonly BindingHost fixture;
    private readonly BridgeHost host;

    /// <summary>
    /// xUnit builds a new instance for each test case, so every theory row gets its own script
    /// host.
    /// </summary>
    public ShellBindingTests()
    {
        LoadLauncher();
        fixture = new BindingHost(BindingHostOptions.ShellOnly);
        host = fixture.Host;
    }

    /// <summary>
    /// Tears down in the reverse of the constructor's order: the script host goes while the
    /// launcher's world still exists.
    /// </summary>
    public override void Dispose()
    {
        fixture.Dispose();
        base.Dispose();
    }

    private void Fails(string call, string message) => fixture.Fails(call, message);

    // ---- pause ----

    [Theory]
    [InlineData("App.AddPauseEvent(f) App.AddPauseEvent(f)", "f:true,f:true")]
    [InlineData("App.AddPauseEvent(f) App.AddPauseEvent(f) App.RemovePauseEvent(f)", "f:true")]
    [InlineData("App.AddPauseEvent(f) App.AddPauseEvent(g) App.AddPauseEvent(f) App.RemovePauseEvent(f)", "f:true,g:true")]
    [InlineData("App.AddPauseEvent(f) App.AddPauseEvent(g) App.SetPauseEvent(h)", "h:true")]
    [InlineData("App.AddPauseEvent(f) App.RemovePauseEvent(g) App.RemovePauseEvent(note('f'))", "f:true")]
    [InlineData("App.RemovePauseEvent(f)", "")]
    public void Pause_handlers_are_set_added_and_removed_by_script_function(string script, string heard)
    {
        // Handlers match by function identity, not by label: note('f') called again makes another
        // function, so removing it leaves the first f registered.
        host.Run("f, g, h = note('f'), note('g'), note('h') " + script);
        Assert.Empty(host.Thrown);
        Engine.RaiseApplicationPause(true);
        // Calls are heard in registration order. With f, g, f added and f removed once, the last f
        // goes and "f:true,g:true" remains.
        Assert.Equal(heard, string.Join(",", ShellClasses.Notes));
    }

    [Fact]
    public void A_pause_handler_hears_resume_as_false()
    {
        host.Run("App.SetPauseEvent(note('p'))");
        Engine.RaiseApplicationPause(true);
        Engine.RaiseApplicationPause(false);
        Assert.Equal(new[] { "p:true", "p:false" }, ShellClasses.Notes);
    }

    /// <summary>
    /// In the expected text, top is the number of arguments passed: an explicit nil counts as one
    /// and reads LUA_TNIL, while a call with no argument has top 0 and reads LUA_TNONE.
    /// </summary>
    [Theory]
    [InlineData("Set", "nil", "LUA_TNIL", 1)]
    [InlineData("Add", "5", "LUA_TNUMBER", 1)]
    [InlineData("Remove", "'f'", "LUA_TSTRING", 1)]
    [InlineData("Add", "{}", "LUA_TTABLE", 1)]
    [InlineData("Set", "", "LUA_TNONE", 0)]
    public void A_pause_function_refuses_what_is_not_a_function(string verb, string argument, string found, int top)
    {
        Fails("App." + verb + "PauseEvent(" + argument + ")", $"栈数据 type: {found} / idx: 1 / top: {top} 类型不匹配！期望：{ActionBool}");
        // Holds for all three verbs because nothing was registered before: a refused argument must
        // not leave a handler behind.
        Assert.Null(MyApplication.PauseEvent);
    }

    // ---- reload screen events and texts ----

    [Theory]
    [InlineData("SetDescText", "desc")]
    [InlineData("SetReloadingText", "reloading")]
    [InlineData("SetBtnText", "button")]
    public void The_reload_texts_are_stored_for_the_next_screen(string function, string field)
    {
        // Reads the static field anew on each call, so the second check sees the state after the
        // refused nil. The last arm serves "button".
        string? Stored() => field switch
        {
            "desc" => RuVev.Reload.DescText,
            "reloading" => RuVev.Reload.ReloadingText,
            _ => RuVev.Reload.BtnText,
        };

        // The non-ASCII prefix makes the check cover text encoding between Lua and C# as well.
        host.Run("Screen." + function + "('文字 " + field + "')");
        Assert.Equal("文字 " + field, Stored());

        // nil is refused and the stored text stays.
        Fails("Screen." + function + "(nil)", "栈数据 type: LUA_TNIL / idx: 1 / top: 1 类型不匹配！期望：LUA_TSTRING");
        Assert.Equal("文字 " + field, Stored());
    }

    [Theory]
    [InlineData("AddReloadEvent", "nil", "LUA_TNIL")]
    [InlineData("RemoveReloadEvent", "1", "LUA_TNUMBER")]
    [InlineData("AddPreReloadEvent", "{}", "LUA_TTABLE")]
    [InlineData("RemovePreReloadEvent", "true", "LUA_TBOOLEAN")]
    public void A_reload_event_function_refuses_what_is_not_a_function(string function, string argument, string found)
    {
        Fails("Screen." + function + "(" + argument + ")", $"栈数据 type: {found} / idx: 1 / top: 1 类型不匹配！期望：{Action}");
    }

    [Fact]
    public void Removing_a_reload_handler_that_was_never_added_changes_nothing()
    {
        host.Run("r = table.pack(Screen.RemoveReloadEvent(note('x'))) p = table.pack(Screen.RemovePreReloadEvent(note('y')))");
        // table.pack counts results in n, so 0 proves that the functions return nothing at all,
        // which a plain comparison with nil could not tell.
        Assert.Equal("0 0", host.Eval("r.n .. ' ' .. p.n"));
        Assert.Empty(host.Thrown);
    }

    [Fact]
    public void Without_the_reload_starter_a_scripted_reload_is_refused()
    {
        // Destroyed immediately rather than at the end of the frame, so the starter is already
        // gone when the script calls on the next line.
        Object.DestroyImmediate(ReloadProxy.Instance!.gameObject);
        Fails("Starter.StartReload()", "状态无效！");
    }

    [Fact]
    public void A_scripted_reload_raises_the_screen_and_reload_handlers_once_then_brings_the_scene_back()
    {
        // The objects are created as game, normal, env, node, which differs from the expected
        // destroy order, so creation order cannot make the later check pass. The function is kept
        // in gone because removal needs the same function value that was added.
        host.Run(@"
            App.AddPauseEvent(note('pause'))
            Screen.AddPreReloadEvent(note('pre'))
            Screen.AddReloadEvent(note('reload'))
            gone = note('removed') Screen.AddReloadEvent(gone) Screen.RemoveReloadEvent(gone)
            Screen.SetBtnText('')
            Screen.SetDescText('再来')
            for _, name in ipairs({ 'game', 'normal', 'env', 'node' }) do
              _G[name] = Persist.NewGameObject(name, Group[({ game = 'Game', normal = 'Normal', env = 'LuaEnv', node = 'NodeOnly' })[name]])
            end
            r = table.pack(Starter.StartReload())");
        Assert.Equal("0", host.Eval("r.n"));
        Assert.Empty(host.Thrown);
        // Each probe reports its object's destruction to the static DestroyProbe.Destroyed list,
        // so the probes must be attached before the reload begins.
        foreach (string name in new[] { "game", "normal", "env", "node" })
            GameObject.Find(name)!.AddComponent<DestroyProbe>();

        // The request waits a frame so that it runs outside the script call that made it.
        Assert.Null(RuVev.Reload.Instance);
        // The frame limit turns a reload that does not start into a failed assertion instead of an
        // endless loop.
        for (int frame = 0; frame < 200 && !ApplicationStatus.IsReloading; frame++)
            Step();
        RuVev.Reload screen = RuVev.Reload.Instance!;
        Assert.NotNull(screen);
        Assert.Equal(screen.DefaultBtnText, screen.LabelBtn!.text);
        Assert.Equal("再来", screen.LabelDesc!.text);
        for (int frame = 0; frame < 200 && ApplicationStatus.IsReloading; frame++)
            Step();

        // Neither 'pause' nor 'removed' may appear: a reload does not raise the pause event, and
        // the removed handler stays silent.
        Assert.Equal(new[] { "pre", "reload" }, ShellClasses.Notes);
        // Groups go from the highest number to the lowest: Normal 0, Game -2147483348, LuaEnv
        // -2147483448, NodeOnly -2147483648.
        Assert.Equal(new[] { "normal", "game", "env", "node" }, DestroyProbe.Destroyed);
        Assert.NotNull(GameObject.Find("Marker"));

        // A new script world: both reload lists were emptied, and the pause handler left from the old world
        // reaches no script function any more.
        using var secondFixture = new BindingHost(BindingHostOptions.ShellOnly);
        BridgeHost second = secondFixture.Host;
        second.Run("Screen.AddPreReloadEvent(note('new pre'))");
        Engine.RaiseApplicationPause(true);
        Assert.Empty(ShellClasses.Notes);
        // The old pause handler still sits in the C# event, so raising it logs an error about its
        // dead script reference. Only the start and end of the text are fixed; what lies between
        // is left open.
        Assert.Contains(second.Errors, e => e.StartsWith("数组索引无效！", StringComparison.Ordinal) && e.EndsWith(" / LuaRefer", StringComparison.Ordinal));

        // A second reload raises only what the new world registered: the old handlers were dropped, not kept stale.
        second.ClearLog();
        second.Run("Screen.AddReloadEvent(note('new reload')) Starter.StartReload()");
        // The first two frames run unconditionally because the request waits a frame: IsReloading
        // is still false right after the script call, and testing it alone would end the loop at
        // once.
        for (int frame = 0; frame < 400 && (frame < 2 || ApplicationStatus.IsReloading); frame++)
            Step();
        Assert.Equal(new[] { "new pre", "new reload" }, ShellClasses.Notes);
        Assert.DoesNotContain(second.Errors, e => e.StartsWith("数组索引无效！", StringComparison.Ordinal));
    }

    // ---- persistent objects ----

    private (int Order, string Name)[] Registry() =>
        DontDestroyOnLoad.List.Orders.Zip(DontDestroyOnLoad.List.Values, (order, obj) => (order, obj ? obj.name : "(gone)"))
            .Where(entry => entry.Item2 != "App").ToArray();

    [Fact]
    public void A_new_persistent_object_survives_scene_loads_and_is_registered_at_its_group()
    {
        host.Run(@"
            normal = Persist.NewGameObject('normal', Group.Normal)
            game = Persist.NewGameObject('game', Group.Game)
            env = Persist.NewGameObject('env', Group.LuaEnv)
            later = Persist.NewGameObject('later', Group.Normal)");
        GameObject game = GameObject.Find("game")!;
        Assert.Equal("DontDestroyOnLoad", game.scene.name);
        Assert.True((game.hideFlags & HideFlags.NotEditable) != 0);
        // The registry is sorted by ascending group number, and equal numbers keep insertion
        // order, so normal stays ahead of later. Registry leaves out the launcher's own "App"
        // entry and would show a destroyed object as "(gone)".
        Assert.Equal(
            new[] { ((int)DestroyGroup.LuaEnv, "env"), ((int)DestroyGroup.Game, "game"), (0, "normal"), (0, "later") },
            Registry());

        // The handle given back is the object itself: deleting through it destroys the right one.
        Assert.Equal("true", host.Eval("Persist.Delete(game)"));
        Step();
        // The C# reference is still not null; the engine object's conversion to bool turns false
        // once the object is destroyed.
        Assert.False(game);
        Assert.Equal(new[] { ((int)DestroyGroup.LuaEnv, "env"), (0, "normal"), (0, "later") }, Registry());
    }

    [Fact]
    public void Adding_marks_only_root_objects_and_components_of_roots_to_survive_scene_loads()
    {
        var root = new GameObject("root");
        var child = new GameObject("child");
        child.transform.SetParent(root.transform);
        var holder = new GameObject("holder");
        var component = holder.AddComponent<ShaderWarmUp>();
        host.SetGlobal("child", child);
        host.SetGlobal("component", component);
        // The child is registered but not moved, because only a root can be marked. The component
        // stands for its root object, and its non-numeric order is read as 0.
        host.Run("Persist.Add(child, 5) Persist.Add(component, 'not a number')");
        Assert.Empty(host.Thrown);
        Assert.NotEqual("DontDestroyOnLoad", child.scene.name);
        Assert.Equal("DontDestroyOnLoad", holder.scene.name);
        // Sorted by order, so holder with 0 precedes child with 5 although the child was added
        // first. A component reports its game object's name.
        Assert.Equal(new[] { (0, "holder"), (5, "child") }, Registry());
    }

    [Fact]
    public void Deleting_an_object_that_was_never_registered_answers_false_and_leaves_it_alive()
    {
        var stranger = new GameObject("stranger");
        host.SetGlobal("stranger", stranger);
        Assert.Equal("false", host.Eval("Persist.Delete(stranger)"));
        // A frame passes first, so that a destroy deferred to the end of the frame would show up
        // in the next check.
        Step();
        Assert.True(stranger);
    }

    [Fact]
    public void A_destroyed_or_missing_object_is_refused_with_a_logged_error_and_not_registered()
    {
        var dead = new GameObject("dead");
        // The handle must be given to the script before the object dies; the script then holds a
        // handle whose target no longer exists.
        host.SetGlobal("dead", dead);
        Object.DestroyImmediate(dead);
        host.Run("r = table.pack(Persist.Add(dead, 1)) d = table.pack(Persist.Delete(dead)) n = table.pack(Persist.Delete(nil)) Persist.Add(nil, 0)");
        Assert.Equal("0", host.Eval("r.n"));
        Assert.Equal("1 false", host.Eval("d.n .. ' ' .. tostring(d[1])"));
        Assert.Equal("1 false", host.Eval("n.n .. ' ' .. tostring(n[1])"));
        Assert.Empty(host.Thrown);
        // One error for each of the four calls above: Add and Delete with the dead object, and
        // Delete and Add with nil.
        Assert.Equal(4, host.Errors.Count(e => e == "对象已失效！"));
        Assert.Empty(Registry());
    }

    [Fact]
    public void A_persistent_component_is_marked_again_through_its_instance_function()
    {
        var holder = new GameObject("holder");
        var persistent = holder.AddComponent<DontDestroyOnLoad>();
        host.SetGlobal("persistent", persistent);
        host.Run("r = table.pack(persistent:ReDontDestroyOnLoad())");
        Assert.Equal("0", host.Eval("r.n"));
        Assert.Empty(host.Thrown);
        Assert.Equal("DontDestroyOnLoad", holder.scene.name);
    }

    /// <summary>
    /// Mismatches on object arguments are expected with "typr" and those on strings with "type";
    /// both spellings are part of the checked text. idx is the position of the refused argument.
    /// </summary>
    [Theory]
    [InlineData("Persist.Add(S('Test.Probe').New(1), 0)", "栈数据 typr: LUA_TUSERDATA / idx: 1 / top: 2 类型不匹配！期望：NimboEngine.Object")]
    [InlineData("Persist.Add('x', 0)", "栈数据 typr: LUA_TSTRING / idx: 1 / top: 2 类型不匹配！期望：NimboEngine.Object")]
    [InlineData("Persist.Delete(7)", "栈数据 typr: LUA_TNUMBER / idx: 1 / top: 1 类型不匹配！期望：NimboEngine.Object")]
    [InlineData("Persist.Delete()", "栈数据 typr: LUA_TNONE / idx: 1 / top: 0 类型不匹配！期望：NimboEngine.Object")]
    [InlineData("Persist.NewGameObject(nil, 0)", "栈数据 type: LUA_TNIL / idx: 1 / top: 2 类型不匹配！期望：LUA_TSTRING")]
    [InlineData("Persist.NewGameObject()", "栈数据 type: LUA_TNONE / idx: 1 / top: 0 类型不匹配！期望：LUA_TSTRING")]
    [InlineData("__ImportClass.DontDestroyOnLoad.__Instance.ReDontDestroyOnLoad(S('Test.Probe').New(1))", "栈数据 typr: LUA_TUSERDATA / idx: 1 / top: 1 类型不匹配！期望：RuVev.DontDestroyOnLoad")]
    [InlineData("__ImportClass.DontDestroyOnLoad.__Instance.ReDontDestroyOnLoad(nil)", "栈数据 typr: LUA_TNIL / idx: 1 / top: 1 类型不匹配！期望：RuVev.DontDestroyOnLoad")]
    public void A_persistent_object_function_with_a_wrong_argument_returns_nothing_and_logs_why(string call, string message)
    {
        Fails(call, message);
        Assert.Empty(Registry());
    }

    /// <summary>
    /// The four negative groups start at int.MinValue and lie 100 apart: -2147483648, -2147483548,
    /// -2147483448, -2147483348. Both registry order and destroy order depend on these numbers.
    /// </summary>
    [Theory]
    [InlineData("Normal", 0)]
    [InlineData("NodeOnly", -2147483648)]
    [InlineData("Service", -2147483548)]
    [InlineData("LuaEnv", -2147483448)]
    [InlineData("Game", -2147483348)]
    public void The_destroy_groups_keep_their_numbers(string name, int number)
    {
        Assert.Equal(number.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Eval("Group." + name));
        // The script table maps both ways, so a number gives back its name.
        Assert.Equal(name, host.Eval("Group[" + number + "]"));
    }

    // ---- shader warm-up ----

    [Fact]
    public void Scripts_cannot_feed_the_shader_warm_up()
    {
        var warmUp = new GameObject("warm").AddComponent<ShaderWarmUp>();
        host.SetGlobal("warm", warmUp);
        // Taken from the runtime because the full name of a closed generic type contains the
        // assembly-qualified name of its argument, which changes with the assembly's version.
        string listName = typeof(System.Collections.Generic.IList<ShaderVariantInfo>).FullName!;
        Assert.Equal("table", host.Eval("type(__ImportClass['" + listName + "'])"));

        Fails("warm:AddWrapQueueImpl(nil)", "The " + listName + " argument is nil.");
        Assert.Null(warmUp.Collection);
        // The queue may be null as long as nothing was queued, and null counts as empty here.
        Assert.Empty(warmUp.Queueu ?? new System.Collections.Generic.Queue<ShaderVariantInfo>());

        host.ClearLog();
        Fails("warm:AddWrapQueueImpl(S('Test.Probe').New(1))", "栈数据 typr: LUA_TUSERDATA / idx: 2 / top: 2 类型不匹配！期望：" + listName);
        host.ClearLog();
        // Both arguments are wrong, yet the message names idx 1: the receiver is checked before
        // the list. In the colon call above the list is idx 2, because the object itself is
        // argument 1.
        Fails("__ImportClass.ShaderWarmUp.__Instance.AddWrapQueueImpl(S('Test.Probe').New(1), nil)", "栈数据 typr: LUA_TUSERDATA / idx: 1 / top: 2 类型不匹配！期望：RuVev.ShaderWarmUp");
        Assert.Null(warmUp.Collection);
    }
}
