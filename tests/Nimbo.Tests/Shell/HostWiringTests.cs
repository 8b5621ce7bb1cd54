using System;
using Lua4Nimbo;
using NimboEngine;
using NimboEngine.SceneManagement;
using RuVev;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Shell;

/// <summary>Asks the wiring for the application and the dispatcher when it wakes, as a start scene's component would.</summary>
internal sealed class WiringProbe : OstraBehaviour
{
    public static string? Refused;
    public static bool SawDispatcher;

    protected override void Awake()
    {
        SawDispatcher = HostWiring.Current.Dispatcher != null;
        try
        {
            HostWiring.Current.AddQuitHandler(() => { }, 0);
        }
        catch (InvalidOperationException e)
        {
            Refused = e.Message;
        }
    }
}

public sealed class HostWiringTests : ReloadFixture
{
    // A start scene cut down to what the test looks at: the composition point first, a component that needs the
    // application before the application's object, and the application's object.
    private const string StartScene = """
        {
          "version": 1,
          "objects": [
            { "name": "Composition", "components": [ { "type": "Lua4Nimbo.HostComposition" } ] },
            { "name": "Early", "components": [ { "type": "Nimbo.Tests.Shell.WiringProbe" } ] },
            { "name": "Application", "components": [ { "type": "RuVev.MyApplication" }, { "type": "RuVev.Routine" }, { "type": "TaskManager" } ] }
          ]
        }
        """;

    public override void Dispose()
    {
        WiringProbe.Refused = null;
        WiringProbe.SawDispatcher = false;
        HostWiring.Reset();
        base.Dispose();
    }

    [Fact]
    public void The_start_scene_is_wired_with_its_own_components_each_from_the_moment_it_has_woken()
    {
        Folder.Write("scenes/Start.json", System.Text.Encoding.UTF8.GetBytes(StartScene));

        SceneManager.LoadScene("Start");

        // Asked before they woke, the wiring had neither: as if the scene lacked them, never a half-made one.
        Assert.Equal("状态无效！MyApplication", WiringProbe.Refused);
        Assert.False(WiringProbe.SawDispatcher);
        MyApplication app = MyApplication.Instance!;
        Assert.Same(app, HostWiring.Current.Application);
        Assert.Same(Routine.Instance, HostWiring.Current.Dispatcher);
        TaskManager tasks = GameObject.Find("Application")!.GetComponent<TaskManager>()!;
        Assert.Same(tasks, HostWiring.Current.Tasks);

        // A task manager made later is not the start scene's: the wiring keeps the scene's, and none once it is gone.
        new GameObject("Later").AddComponent<TaskManager>();
        Assert.Same(tasks, HostWiring.Current.Tasks);
        Object.DestroyImmediate(tasks);
        Assert.Null(HostWiring.Current.Tasks);

        // Once the scene's application is gone, one made elsewhere is not the start scene's.
        Object.DestroyImmediate(app.gameObject);
        new GameObject("Elsewhere").AddComponent<MyApplication>();
        Assert.Null(HostWiring.Current.Application);
    }

    [Fact]
    public void The_attached_watcher_is_in_every_wiring_until_it_is_detached_and_a_second_is_refused()
    {
        Assert.False(HostWiring.Current.Watched);
        var watch = new Support.WatchRecorder();
        try
        {
            Assert.Same(watch, HostWiring.Current.Watch);
            Assert.True(HostWiring.Current.Watched);
            HostWiring.Reset();
            Assert.Same(watch, HostWiring.Current.Watch);
            var refused = Assert.Throws<InvalidOperationException>(() => HostWiring.AttachWatch(new Support.WatchRecorder()));
            Assert.Equal("a watcher of the content is attached already", refused.Message);
        }
        finally
        {
            watch.Dispose();
        }

        Assert.Null(HostWiring.Current.Watch);
        Assert.False(HostWiring.Current.Watched);
        using var again = new Support.WatchRecorder();
        Assert.Same(again, HostWiring.Current.Watch);
    }

    // The watcher's one way to start the game again: the host reloads through the start scene's entry while there is
    // one, and loads the start scene anew once a reload left none; when it can do neither it starts nothing, and says
    // why.
    [Theory]
    [InlineData(true, true, true, "reload", null)]
    [InlineData(true, false, true, null, "the content needs the reload screen")]
    [InlineData(false, false, true, "start again", null)]
    [InlineData(false, false, false, null, "the start scene \"Launcher\" was never loaded in this run")]
    public void Restart_reloads_through_the_entry_or_starts_again_once_a_reload_left_none(bool entry, bool canReload, bool startAgain, string? done,
                                                                                        string? refused)
    {
        var did = new System.Collections.Generic.List<string>();
        HostWiring.Use(new HostWiring
        {
            Reload = entry ? new Support.ReloadStandIn { CanReload = canReload, Reload = () => did.Add("reload") } : null,
            StartAgain = startAgain ? () => did.Add("start again") : null,
        });

        Assert.Equal(refused, HostWiring.Current.Restart());
        Assert.Equal(done != null ? new[] { done } : Array.Empty<string>(), did);

        // The wiring put back when the start scene goes keeps the way back to it, and nothing else.
        did.Clear();
        HostWiring.Reset();
        Assert.Equal(startAgain ? null : "the start scene \"Launcher\" was never loaded in this run", HostWiring.Current.Restart());
        Assert.Equal(startAgain ? new[] { "start again" } : Array.Empty<string>(), did);
    }

    // Before a swap the watcher asks the host what the new content lacks for the next reload: the first file of the
    // reload screen it lacks, named as in the folder; the wiring put back when the start scene goes still knows.
    [Theory]
    [InlineData(null, null)]
    [InlineData("scenes/Dummy.json", "the content lacks \"scenes/Dummy.json\", which in-process reloads need (")]
    [InlineData("resources/ui/white.png", "the content lacks \"resources/ui/white.png\", which in-process reloads need (")]
    public void The_host_says_what_a_content_folder_lacks_for_reloads(string? missing, string? lacks)
    {
        foreach (string file in new[] { "scenes/Dummy.json", "resources/UI Root(Reload).json", "resources/ui/white.png" })
        {
            if (file != missing)
                Folder.Write("next/" + file, System.Text.Encoding.UTF8.GetBytes("{}"));
        }
        Folder.Write("scenes/Start.json", System.Text.Encoding.UTF8.GetBytes(StartScene));
        HostWiring.Use(new HostWiring());
        Assert.Null(HostWiring.Current.CannotRestartFrom(Folder["next"]));
        SceneManager.LoadScene("Start");

        foreach (HostWiring wiring in new[] { HostWiring.Current, HostWiring.Current with { } })
        {
            string? said = wiring.CannotRestartFrom(Folder["next"]);
            if (lacks == null)
                Assert.Null(said);
            else
                Assert.StartsWith(lacks, said);
        }
        HostWiring.Reset();
        Assert.Equal(lacks == null, HostWiring.Current.CannotRestartFrom(Folder["next"]) == null);
    }

    // Whatever loads the game's first scene, the composition point tells the watcher the game is up once it has loaded:
    // not for the start scene itself, and once a start.
    [Fact]
    public void The_watcher_hears_the_game_is_up_once_the_first_scene_after_the_start_scene_has_loaded()
    {
        Folder.Write("scenes/Start.json", System.Text.Encoding.UTF8.GetBytes(StartScene));
        Folder.Write("scenes/First.json", System.Text.Encoding.UTF8.GetBytes("{ \"version\": 1, \"objects\": [ { \"name\": \"First\" } ] }"));
        Folder.Write("scenes/Second.json", System.Text.Encoding.UTF8.GetBytes("{ \"version\": 1, \"objects\": [] }"));
        using var watch = new Support.WatchRecorder();

        SceneManager.LoadScene("Start");
        Assert.Empty(watch.Heard);
        SceneManager.LoadScene("First", LoadSceneMode.Additive);
        Assert.Equal(new[] { "game up" }, watch.Heard);
        SceneManager.LoadScene("Second", LoadSceneMode.Additive);
        Assert.Equal(new[] { "game up" }, watch.Heard);
    }

    // A start scene whose loader loads no scene after it is the game: the loader says so, and the watcher hears the game
    // is up then, once a start, whatever loads later; a wiring without a start scene tells nothing.
    [Fact]
    public void The_watcher_hears_the_game_is_up_when_the_start_scene_is_the_game()
    {
        Folder.Write("scenes/Start.json", System.Text.Encoding.UTF8.GetBytes(StartScene));
        Folder.Write("scenes/Second.json", System.Text.Encoding.UTF8.GetBytes("{ \"version\": 1, \"objects\": [] }"));
        using var watch = new Support.WatchRecorder();
        HostWiring.Reset();
        HostWiring.Current.StartSceneIsTheGame();
        Assert.Empty(watch.Heard);

        SceneManager.LoadScene("Start");
        HostWiring.Current.StartSceneIsTheGame();
        Assert.Equal(new[] { "game up" }, watch.Heard);
        HostWiring.Current.StartSceneIsTheGame();
        SceneManager.LoadScene("Second", LoadSceneMode.Additive);
        Assert.Equal(new[] { "game up" }, watch.Heard);
    }

    [Fact]
    public void A_start_scene_that_lacks_parts_names_each_once_its_components_have_woken_the_start_up_parts_too()
    {
        // The first-cause runner's object is inactive, which counts as lacking it, as for the bundle loader.
        Folder.Write("scenes/Start.json", System.Text.Encoding.UTF8.GetBytes(StartScene.Replace(
            "{ \"name\": \"Early\"",
            "{ \"name\": \"First\", \"active\": false, \"components\": [ { \"type\": \"Lua4Nimbo.TheFirstCauseLua\" } ] },\n    { \"name\": \"Early\"",
            StringComparison.Ordinal)));

        SceneManager.LoadScene("Start");
        Step();

        Assert.Contains("the start scene \"Launcher\" lacks LuaImporter, LuaEnv, LogInterface, ReloadProxy, LuaClassCreator, "
            + "ScriptBundleLoader, TheFirstCauseLua", Errors());
    }
}
