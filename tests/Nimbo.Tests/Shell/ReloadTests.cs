/*
 * Drives a reload through the engine frame by frame and checks what it destroys, loads, logs and
 * reports. Most tests load the "Launcher" scene, make a request through ReloadProxy and step until
 * the screen and its temporary camera are gone. Results are read from statics such as the screen
 * instance, ApplicationStatus and the AsyncRequestTracer lock count, and from the captured log and
 * a list of loaded scene names. The base fixture resets the shared statics on both sides of a
 * test, so anything a test sets must come after the base constructor.
 */
using System;
using System.Collections.Generic;
using System.IO;
using Lua4Nimbo;
using Misc;
using Nimbo.Tests.Support;
using Nimbo.Tests.Tracer;
using NimboEngine;
using NimboEngine.SceneManagement;
using RuVev;
using RuVev.Lua;
using Xunit;
using Object = NimboEngine.Object;
using ReloadScreen = RuVev.Reload;

namespace Nimbo.Tests.Shell;

public sealed class ReloadTests : ReloadFixture
{
    /// <summary>
    /// Scene names in the order their load events came. The tests that compare it clear it after
    /// LoadLauncher, so only the loads of the reload itself remain.
    /// </summary>
    private readonly List<string> loaded = new();

    public ReloadTests()
    {
        // The base constructor has already reset the engine by now, so the handler is added to the
        // fresh world.
        SceneManager.sceneLoaded += OnSceneLoaded;
    }

    public override void Dispose()
    {
        // The event is static and holds this instance through the handler, so it is removed before
        // the base class takes the world down.
        SceneManager.sceneLoaded -= OnSceneLoaded;
        base.Dispose();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode) => loaded.Add(scene.name);

    /// <summary>
    /// Finds the camera by its object name, which must match the name the reload gives it.
    /// </summary>
    private static bool CameraUp => GameObject.Find("TempReloadCamera") != null;

    /// <summary>Steps until the reload screen is gone, at most a generous number of frames.</summary>
    private static int StepUntilReloaded()
    {
        for (int frame = 1; frame <= 200; frame++)
        {
            // Steps before checking: a request brings the screen up only on the next frame, so a
            // check made first would return at once with nothing reloaded.
            Step();
            if (!Object.IsAlive(ReloadScreen.Instance) && !CameraUp)
                return frame;
        }

        // 200 frames of 0.02 seconds are 4 simulated seconds; throwing here turns a reload that
        // hangs into a failed test instead of an endless loop.
        throw new InvalidOperationException("the reload did not finish");
    }

    [Fact]
    public void A_reload_tears_down_passes_through_Dummy_and_brings_Launcher_back()
    {
        LoadLauncher();
        // The old objects are kept because the reload brings back objects of the same names; only
        // comparing references tells the two worlds apart.
        GameObject oldMarker = GameObject.Find("Marker")!;
        MyApplication oldApp = MyApplication.Instance!;
        GameObject service = DontDestroyOnLoad.NewGameObject("service", DestroyGroup.Service);
        service.AddComponent<DestroyProbe>();
        GameObject normal = DontDestroyOnLoad.NewGameObject("normal", DestroyGroup.Normal);
        normal.AddComponent<DestroyProbe>();
        // Stays unfinished until Done is set below, which gives the test a fixed point at which to
        // inspect the half-way state.
        var pending = new FakeOperation();
        AsyncRequestTracer.Add(pending, "pending load", AsyncRequestTracer.AsyncOperationFrom.Other);
        var heard = new List<string>();
        ReloadScreen.PreReloadEvent += () => heard.Add("pre");
        ReloadScreen.ReloadEvent += () => { heard.Add("reload 1"); throw new InvalidOperationException("handler failed"); };
        ReloadScreen.ReloadEvent += () => heard.Add("reload 2");
        loaded.Clear();

        ReloadProxy.StartReload();
        Assert.False(Object.IsAlive(ReloadScreen.Instance)); // the request waits one frame
        Assert.Equal(ReloadScreenState.None, HostWiring.Current.ReloadScreen);
        Step();
        ReloadScreen screen = ReloadScreen.Instance!;
        Assert.True(screen.InReload);
        Assert.Equal(ReloadScreenState.Reloading, HostWiring.Current.ReloadScreen);
        Assert.True(ApplicationStatus.IsReloading);
        Assert.True(AsyncRequestTracer.LockCount > 0);
        // A multicast delegate stops at the first handler that throws, so "reload 2" is not heard.
        // The exception ends up in the log and the reload carries on.
        Assert.Equal(new[] { "pre", "reload 1" }, heard);
        Assert.Contains(Log.Lines, l => l.Type == LogType.Exception && l.Text.Contains("handler failed"));
        Assert.True(screen.Block2!.activeSelf && screen.LabelReloading!.gameObject.activeSelf);
        Assert.False(screen.Button!.activeSelf || screen.Block1!.activeSelf || screen.LabelDesc!.gameObject.activeSelf);
        Camera camera = GameObject.Find("TempReloadCamera")!.GetComponent<Camera>()!;
        // A culling mask of 0 makes the camera draw no objects, only its background colour, and
        // depth -100 places it before cameras of higher depth.
        Assert.Equal((0, CameraClearFlags.SolidColor, -100f), (camera.cullingMask, camera.clearFlags, camera.depth));
        Assert.Equal(new Color(0f, 1f / 3f, 1f / 3f, 1f), camera.backgroundColor);

        // The drain holds the reload while a tracked load is unfinished; nothing is torn down meanwhile.
        Step(3);
        // Engine objects convert to bool by whether they are still alive, so this can turn false
        // later although the C# references stay set.
        Assert.True(service && normal && oldApp);
        Assert.Empty(loaded);
        pending.Done = true;
        StepUntilReloaded();

        // The service object was made first but goes last: the order follows the destroy group,
        // not the creation.
        Assert.Equal(new[] { "normal", "service" }, DestroyProbe.Destroyed);
        Assert.False(oldApp);
        Assert.Equal(new[] { "Dummy", "Launcher" }, loaded);
        GameObject newMarker = GameObject.Find("Marker")!;
        Assert.True(newMarker && !ReferenceEquals(newMarker, oldMarker));
        Assert.True(Object.IsAlive(MyApplication.Instance) && !ReferenceEquals(MyApplication.Instance, oldApp));
        Assert.True(Object.IsAlive(ReloadProxy.Instance));
        Assert.False(ApplicationStatus.IsReloading);
        Assert.Equal(0, AsyncRequestTracer.LockCount);
        Assert.False(screen);
        Assert.Equal(ReloadScreenState.None, HostWiring.Current.ReloadScreen);
        List<string> messages = Messages();
        string[] steps =
        {
            "<color=green>start reload...</color>", "<color=yellow>delete all DontDestroyOnLoad...</color>",
            "<color=yellow>reload first scene...</color>", "<color=green>reload done.</color>",
        };
        // IndexOf gives -1 for a missing message, and -1 is not greater than the starting -1, so
        // the one comparison catches both a missing step and one out of order.
        int last = -1;
        foreach (string step in steps)
        {
            int at = messages.IndexOf(step);
            Assert.True(at > last, step);
            last = at;
        }

        // Handlers were dropped at the start: the next reload raises none of them.
        heard.Clear();
        ReloadProxy.StartReload();
        StepUntilReloaded();
        Assert.Empty(heard);
        Assert.Equal(new[] { "Dummy", "Launcher", "Dummy", "Launcher" }, loaded);
    }

    [Fact]
    public void A_reload_refused_during_a_script_call_is_retried_once_the_call_is_over()
    {
        LoadLauncher();
        // Imitates two nested script calls; the count reappears at the end of the refusal message.
        CallDepth.DepthCount = 2;
        loaded.Clear();

        ReloadProxy.StartReload();
        Step(); // the screen is up and the reload refused
        ReloadScreen screen = ReloadScreen.Instance!;
        Assert.Contains("lua调用期间不支持reload！2", Errors());
        // The refusal comes before the request lock is taken and before the start message, so a
        // refused attempt leaves no lock behind to release.
        Assert.Equal(0, AsyncRequestTracer.LockCount);
        Assert.DoesNotContain("<color=green>start reload...</color>", Messages());
        Step(3);
        Assert.True(screen);
        Assert.True(screen.LabelReloading!.gameObject.activeSelf); // still telling the player that it reloads
        // The flag goes up with the screen and not with the teardown, so it is set even while the
        // reload is still being refused.
        Assert.True(ApplicationStatus.IsReloading);

        // No second request is made: the waiting screen has to notice by itself that the depth is
        // back at zero.
        CallDepth.DepthCount = 0;
        StepUntilReloaded();

        Assert.Equal(new[] { "Dummy", "Launcher" }, loaded);
        Assert.False(screen);
        Assert.False(CameraUp);
        Assert.False(ApplicationStatus.IsReloading);
        Assert.Equal(0, AsyncRequestTracer.LockCount);
    }

    [Fact]
    public void The_error_screen_button_starts_the_reload_and_a_second_press_does_nothing()
    {
        LoadLauncher();
        ReloadProxy.ShowErrorReload("boom");
        ReloadScreen screen = ReloadScreen.Instance!;
        Assert.True(screen.Button!.activeSelf && screen.Block1!.activeSelf && !screen.Block2!.activeSelf);
        // The largest int leaves no depth at which another panel could outrank this one.
        Assert.Equal(int.MaxValue, screen.UIPanel!.depth);
        Step(5);
        Assert.True(ApplicationStatus.IsReloading); // an error screen nobody acts on keeps the flag up

        // The delegate is fetched once, so the second press reaches the same handler even if the
        // first press takes it off the button.
        UIEventListener.VoidDelegate click = UIEventListener.Get(screen.Button).onClick!;
        click(screen.Button);
        click(screen.Button);
        StepUntilReloaded();

        Assert.Single(Messages(), "<color=green>start reload...</color>");
        Assert.False(ApplicationStatus.IsReloading);
    }

    [Fact]
    public void An_error_of_the_world_a_reload_brings_back_shows_its_screen_once_the_reload_is_done_and_one_of_the_old_world_does_not()
    {
        // The replaced text must match the fixture's JSON to the character. Otherwise Marker gets
        // no FailingStart and the error expected after the reload does not come.
        Folder.Write("scenes/Launcher.json", System.Text.Encoding.UTF8.GetBytes(File.ReadAllText(Folder["scenes/Launcher.json"])
            .Replace("{ \"name\": \"Marker\" }", "{ \"name\": \"Marker\", \"components\": [ { \"type\": \"Nimbo.Tests.Shell.FailingStart\" } ] }", StringComparison.Ordinal)));
        LoadLauncher();
        // Set after the first load, so the old world starts cleanly and only the Marker that the
        // reload brings back raises the error.
        FailingStart.Error = "the new world's start failed";
        // The world being torn down fails as well: the screen of the reload in progress takes it, and nothing more.
        ReloadScreen.ReloadEvent += () => ReloadProxy.ShowErrorReload("the old world's teardown failed");
        ReloadProxy.StartReload();

        StepUntilReloaded();
        // StepUntilReloaded returns on a frame with no screen up, so the error held back from the
        // new world's start is given further frames to show.
        Step(2);

        ReloadScreen screen = ReloadScreen.Instance!;
        Assert.True(Object.IsAlive(screen) && !screen.InReload && screen.Button!.activeSelf, "no error screen after the reload");
        Assert.Equal(ReloadScreenState.ErrorScreen, HostWiring.Current.ReloadScreen);
        Assert.True(ApplicationStatus.IsReloading);
        // Both error texts contain "world", so the filter would also let the teardown's message
        // through had it been logged.
        Assert.Equal(new[] { "the new world's start failed" }, Errors().FindAll(e => e.Contains("world", StringComparison.Ordinal)));
    }

    // A scene the reload needs gone: the run must not stay on the reload screen for good. Unwatched it ends as a start
    // scene that cannot be loaded does; watched the watcher is told (it says it, not the host) and starts again later.
    [Theory]
    [InlineData("Launcher", false)]
    [InlineData("Launcher", true)]
    [InlineData("Dummy", false)]
    [InlineData("Dummy", true)]
    public void A_reload_that_cannot_load_a_scene_it_needs_ends_the_run_or_tells_the_watcher(string scene, bool watched)
    {
        using WatchRecorder? watch = watched ? new WatchRecorder() : null;
        LoadLauncher();
        // Deleted only after the launcher has loaded, so it is the reload and not the first start
        // that meets the missing file.
        File.Delete(Folder["scenes/" + scene + ".json"]);

        ReloadProxy.StartReload();
        Step(10);

        string line = "the game cannot start again: a reload cannot load the scene \"" + scene + "\"; mend the scene file. Cannot load \"" +
                      Folder["scenes/" + scene + ".json"] + "\": there is no scene \"" + scene + "\" in the scene folder " + Folder["scenes"];
        // The exit status is 1 in both cases; only an unwatched run also asks to quit.
        Assert.Equal(1, Application.ExitStatus);
        Assert.False(Object.IsAlive(ReloadScreen.Instance));
        Assert.False(CameraUp);
        Assert.False(ApplicationStatus.IsReloading);
        Assert.Equal(0, AsyncRequestTracer.LockCount);
        Assert.Equal(!watched, Application.QuitRequested);
        Assert.Equal(watched ? Array.Empty<string>() : new[] { line }, Errors());
        if (watch == null)
            return;
        // The same line that an unwatched run logs as an error reaches the watcher behind "start
        // failed: ", while the error log stays empty.
        Assert.Equal(new[] { "reload started", "start failed: " + line }, watch.Heard);

        // Mended, the watcher asks the host to start again: the teardown is done, and no reload entry is left to ask,
        // so the host loads the start scene anew.
        Folder.Write("scenes/" + scene + ".json", System.Text.Encoding.UTF8.GetBytes(scene == "Dummy" ? "{ \"version\": 1, \"objects\": [] }" : LauncherJson));
        Assert.Null(HostWiring.Current.Reload);
        Assert.Null(HostWiring.Current.Restart());
        Step();
        Assert.NotNull(GameObject.Find("Marker"));
        Assert.True(Object.IsAlive(MyApplication.Instance));
        // The last entry was the failed start, so this holds only if the restart announced itself
        // anew.
        Assert.Equal("reload started", watch.Heard[^1]);
    }

    [Fact]
    public void The_watcher_hears_of_each_reload_and_of_the_error_screen_once_it_shows()
    {
        using var watch = new WatchRecorder();
        LoadLauncher();

        ReloadProxy.ShowErrorReload("boom");
        ReloadProxy.ShowErrorReload("a second error behind the same screen");
        // The second error finds the screen already up and adds no entry, so the watcher hears of
        // the screen and not of each error.
        Assert.Equal(new[] { "error screen up" }, watch.Heard);
        ReloadProxy.StartReload();
        StepUntilReloaded();

        Assert.Equal(new[] { "error screen up", "reload started" }, watch.Heard);
    }

    [Fact]
    public void Requests_without_the_proxy_are_refused()
    {
        // The launcher is not loaded, so there is no proxy object to carry the request, and the
        // call throws at once instead of waiting a frame.
        var refused = Assert.Throws<InvalidOperationException>(ReloadProxy.StartReload);
        Assert.Equal("状态无效！", refused.Message);
    }

    [Fact]
    public void The_screen_takes_the_scripts_texts_where_set_and_keeps_its_own_elsewhere()
    {
        LoadLauncher();
        ReloadScreen.DescText = "出错了";
        // An empty text counts as not set, so the label keeps the wording of the prefab.
        ReloadScreen.BtnText = string.Empty;
        GameObject template = ReloadProxy.LoadReloadUI()!;
        // Read from the prefab, so the expected wording is not repeated in the test.
        string ownButton = template.transform.Find("UIPanel/Button/LabelBtn")!.GetComponent<UILabel>()!.text;

        ReloadProxy.ShowErrorReload("boom");
        ReloadScreen screen = ReloadScreen.Instance!;

        Assert.Equal("出错了", screen.LabelDesc!.text);
        Assert.Equal(ownButton, screen.LabelBtn!.text);
        Assert.Equal(ownButton, screen.DefaultBtnText);
        // The default keeps the screen's own wording even though the label now shows the script's
        // text.
        Assert.NotEqual("出错了", screen.DefaultDescText);
    }

    [Theory]
    [InlineData(1536, 1536)]
    [InlineData(1537, 1540)]
    public void SetLabel3Message_cuts_long_texts(int length, int shown)
    {
        LoadLauncher();
        ReloadProxy.ShowErrorReload("boom");
        ReloadScreen screen = ReloadScreen.Instance!;

        screen.SetLabel3Message(new string('x', length));

        // A text of 1536 characters is shown whole. One of 1537 is cut to 1536 and gains the four
        // characters of " ...", which makes 1540, longer than the input.
        Assert.Equal(shown, screen.LabelDetail!.text.Length);
        Assert.Equal(length > ReloadScreen.MaxMsgLength, screen.LabelDetail.text.EndsWith(" ...", StringComparison.Ordinal));
    }
}
