using System;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using System.Threading;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>
/// <c>--watch</c>: the program packs each change of the watched content into its install and reloads the game in
/// process; a change that does not pack leaves the game as it was.
/// </summary>
public sealed class WatchTests(Xunit.Abstractions.ITestOutputHelper output)
{
    private const string TitleUp = "[sample] title screen up";
    private const string Reloaded = @"^I \[watch\] reloaded: ";
    private const string StartReload = "I start reload...";
    private const string OnScreen = "W [watch] reloaded onto the error screen: ";

    private static string Title(ShippedInstall install) => Path.Combine(install.Content, "lua", "Game", "title.lua");

    private static string Exactly(string line) => "^" + Regex.Escape(line) + "$";

    private static int Count(WatchedRun run, string line) => run.Lines.Count(l => l == line);

    [Fact]
    public void A_changed_logged_text_shows_after_one_reload()
    {
        using var install = ShippedInstall.WithProbe("watch.lua");
        using WatchedRun run = install.Watch();
        run.WaitFor(Exactly(TitleUp));

        WatchedRun.Edit(Title(install), TitleUp, TitleUp + ", as saved");
        run.WaitFor(Exactly(TitleUp + ", as saved"));
        run.WaitFor(Reloaded);
        ProgramRun ended = run.End();

        Assert.True(ended.ExitCode == 0, ended.Describe());
        Assert.Matches(Reloaded + @"1 file changed \(""lua/Game/title\.lua""\); \d+ ms from the save to the new game's first frame$", Assert.Single(run.Reloads));
        Assert.Equal(1, Count(run, StartReload));
        Assert.Equal(1, Count(run, TitleUp));
        Assert.Equal(1, Count(run, TitleUp + ", as saved"));
        Assert.Empty(run.Refusals);
    }

    /// <summary>
    /// A start scene of the game's own, made from the shipped one by <paramref name="Make"/> (given the content folder),
    /// whose game prints <paramref name="Up"/> from the script <paramref name="Script"/> (a path in the content folder)
    /// once it starts.
    /// </summary>
    public sealed record StartScene(Action<string> Make, string Script, string Up);

    /// <summary>The start scenes, one row a case: whatever loads the game's first scene, or none, a save reloads the game.</summary>
    public static readonly System.Collections.Generic.Dictionary<string, StartScene> StartScenes = new()
    {
        // No component of the program's but a script of the test's own loads the first scene, on the first frame after
        // the class creator gave its creators.
        ["a loader of its own"] = new(content =>
        {
            EditStartScene(content, objects => objects.Remove(objects.Single(o => (string?)o!["name"] == "Game Loader")));
            WatchedRun.Edit(ClassCreator(content), "return new_class, new_singleton_class",
                "E2E_CREATORS_GIVEN = true\nreturn new_class, new_singleton_class");
            File.AppendAllText(Path.Combine(content, "lua", "E2E", "probe.lua"), """

                local loaded = false
                E2E_LOAD_GAME = function()
                    if E2E_CREATORS_GIVEN and not loaded then
                        loaded = true
                        S("NimboEngine.SceneManagement.SceneManager").LoadScene2("Game", 1)
                    end
                end
                S("LuaEnv").AddFirstUpdateEvent(E2E_LOAD_GAME)
                """);
        }, "lua/Game/title.lua", TitleUp),
        // The loader loads no scene after the start scene: the start scene is the game, up once the creators are given.
        ["a loader that loads no scene after it"] = new(content =>
        {
            EditStartScene(content, objects =>
                objects.Single(o => (string?)o!["name"] == "Game Loader")!["components"]![0]!["fields"]!["GameScene"] = "");
            File.AppendAllText(Path.Combine(content, "lua", "E2E", "probe.lua"), "\nprint(\"[e2e] the start scene is the game\")\n");
        }, "lua/E2E/probe.lua", "[e2e] the start scene is the game"),
    };

    public static TheoryData<string> StartSceneNames => new(StartScenes.Keys);

    private static void EditStartScene(string content, Action<System.Text.Json.Nodes.JsonArray> edit)
    {
        string start = Path.Combine(content, "scenes", "Launcher.json");
        var scene = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(start))!;
        edit(scene["objects"]!.AsArray());
        File.WriteAllText(start, scene.ToJsonString());
    }

    // The host tells the watcher the game is up whatever loads the first scene, or when the start scene is the game:
    // the game's start lets the install go (another program may take it alone), and a save reloads it with its line.
    [Theory]
    [MemberData(nameof(StartSceneNames))]
    public void A_game_whose_start_scene_loads_its_game_its_own_way_reports_its_reload(string name)
    {
        StartScene start = StartScenes[name];
        using var install = ShippedInstall.WithProbe("watch.lua", start.Make);
        using WatchedRun run = install.Watch();
        run.WaitFor(Exactly(start.Up));
        run.WaitUntil(_ =>
        {
            using NimboEngine.InstallLock? alone = NimboEngine.InstallLock.TryTake(install.Install, exclusive: true);
            return alone != null;
        }, "the install let go once the game is up");

        WatchedRun.Edit(Path.Combine(install.Content, start.Script), start.Up, start.Up + ", as saved");
        run.WaitFor(Exactly(start.Up + ", as saved"));
        run.WaitFor(Reloaded);
        ProgramRun ended = run.End();

        Assert.True(ended.ExitCode == 0, ended.Describe());
        Assert.StartsWith("I [watch] reloaded: 1 file changed (\"" + start.Script + "\"); ", Assert.Single(run.Reloads));
        Assert.Equal(1, Count(run, StartReload));
        Assert.Empty(run.Refusals);
    }

    // A watched run that waits for a save paces its frames to the fixed step (0.02 s here) instead of running them
    // back to back. Counted on the run's own clock: a busy machine can only make the count smaller.
    [Fact]
    public void A_watched_run_waiting_for_a_save_paces_its_frames_to_the_fixed_step()
    {
        using var install = ShippedInstall.WithProbe("watch.lua", content =>
            File.AppendAllText(Path.Combine(content, "lua", "E2E", "probe.lua"), """

                local Time, asked = S("NimboEngine.Time"), 1
                E2E_COUNT_FRAMES = function()
                    if not exists("count-" .. asked) then return end
                    local f = assert(io.open(dir .. "/probe/counting", "w"))
                    f:write(string.format("%d %.6f", Time.GetFrameCount(), Time.GetRealtimeSinceStartup()))
                    f:close()
                    assert(os.rename(dir .. "/probe/counting", dir .. "/probe/counted-" .. asked))
                    asked = asked + 1
                end
                S("LuaEnv").AddFirstUpdateEvent(E2E_COUNT_FRAMES)
                """));
        using WatchedRun run = install.Watch();
        run.WaitFor(Exactly(TitleUp));

        int asked = 0;
        (long Frame, double Seconds) Sample()
        {
            asked++;
            File.WriteAllText(Path.Combine(install.Data, "probe", "count-" + asked), "");
            string counted = Path.Combine(install.Data, "probe", "counted-" + asked);
            run.WaitForFile(counted);
            string[] parts = File.ReadAllText(counted).Split(' ');
            return (long.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture),
                double.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
        }
        var first = Sample();
        var last = first;
        while (last.Seconds - first.Seconds < 2)
            last = Sample();
        ProgramRun ended = run.End();

        Assert.True(ended.ExitCode == 0, ended.Describe());
        double perSecond = (last.Frame - first.Frame) / (last.Seconds - first.Seconds);
        // 50 a second when paced; back to back the sample game runs hundreds.
        Assert.True(perSecond <= 60, perSecond + " frames a second while waiting for a save\n" + ended.Describe());
        Assert.True(perSecond > 0, ended.Describe());
    }

    [Fact]
    public void A_burst_of_five_writes_gives_one_reload()
    {
        string[] scripts = { "arena", "bind", "main", "sample", "title" };
        using var install = ShippedInstall.WithProbe("watch.lua");
        using WatchedRun run = install.Watch();
        run.WaitFor(Exactly(TitleUp));

        var burst = System.Diagnostics.Stopwatch.StartNew();
        foreach (string script in scripts)
            File.AppendAllText(Path.Combine(install.Content, "lua", "Game", script + ".lua"), "\n-- saved in a burst\n");
        // A writer the scheduler held past the quiet period wrote two bursts: the watcher rightly reloads each.
        bool held = burst.Elapsed >= QuietPeriod;
        int burstReloads = 0;
        var listed = new System.Collections.Generic.HashSet<string>();
        while (listed.Count < scripts.Length)
        {
            run.WaitFor(Reloaded, ++burstReloads);
            listed.UnionWith(Regex.Matches(run.Reloads[burstReloads - 1], @"""lua/Game/(\w+)\.lua""").Select(m => m.Groups[1].Value));
        }
        // A later save, once the burst's reload is done, is a reload of its own: the burst gave only the first.
        WatchedRun.Edit(Title(install), TitleUp, TitleUp + " after the burst");
        run.WaitFor(Reloaded, burstReloads + 1);
        run.WaitFor(Exactly(TitleUp + " after the burst"));
        ProgramRun ended = run.End();

        Assert.True(ended.ExitCode == 0, ended.Describe());
        Assert.Equal(burstReloads + 1, run.Reloads.Count);
        if (!held)
        {
            Assert.Equal(1, burstReloads);
            Assert.StartsWith("I [watch] reloaded: 5 files changed (" + string.Join(", ", scripts.Select(s => "\"lua/Game/" + s + ".lua\"")) + "); ",
                run.Reloads[0]);
        }
        Assert.Equal(scripts.OrderBy(s => s), listed.OrderBy(s => s));
        Assert.StartsWith("I [watch] reloaded: 1 file changed (\"lua/Game/title.lua\"); ", run.Reloads[^1]);
        Assert.Equal(burstReloads + 1, Count(run, StartReload));
    }

    // The first script of a probed install is the hand-over in front of the real one.
    [Theory]
    [InlineData("scenes/Game.json", "\"objects\"", "\"objects\" [", @"Cannot load "".*/scenes/Game\.json"": not valid JSON: ")]
    [InlineData("lua/the_first_cause.bytes", "local probe =", "local probe = =", @".*/lua/the_first_cause\.bytes:\d+: unexpected symbol near '='$")]
    public void A_change_that_does_not_pack_gives_one_line_and_no_reload_and_the_mended_file_reloads(
        string file, string from, string broken, string fault)
    {
        using var install = ShippedInstall.WithProbe("watch.lua");
        string path = Path.Combine(install.Content, file);
        using WatchedRun run = install.Watch();
        run.WaitFor(Exactly(TitleUp));

        WatchedRun.Edit(path, from, broken);
        run.WaitFor(@"^W \[watch\] not reloaded");
        WatchedRun.Edit(path, broken, from);
        run.WaitFor(Reloaded);
        run.WaitFor(Exactly(TitleUp), 2);
        ProgramRun ended = run.End();

        Assert.True(ended.ExitCode == 0, ended.Describe());
        string refusal = Assert.Single(run.Refusals);
        Assert.Matches(@"^W \[watch\] not reloaded, the game goes on as it was: " + fault, refusal);
        // Put back as it was, the file is no change: the folder is as the game started from it.
        Assert.StartsWith("I [watch] reloaded: no file changed (the folder is as the game last started from it); ", Assert.Single(run.Reloads));
        // The broken file reloaded nothing: the one reload came after the line.
        Assert.Equal(1, Count(run, StartReload));
        Assert.True(run.Lines.ToList().IndexOf(refusal) < run.Lines.ToList().IndexOf(StartReload), string.Join("\n", run.Lines));
    }

    // A script of the class creator fails behind the first script, as without watching; one the first script loads
    // itself makes the first script fail, which ends a run that does not watch (8), while a watched one waits on the
    // error screen for the save that mends it.
    [Theory]
    [InlineData("lua/System/class_creator.lua", "return new_class, new_singleton_class", 3)]
    [InlineData("lua/Game/title.lua", "local Title = {}", 8)]
    public void A_syntax_error_shows_the_error_screen_and_the_mended_script_reloads_from_it(string file, string line, int exitWithoutWatching)
    {
        const string broken = "\nend end\n";
        using var install = ShippedInstall.WithProbe("watch.lua");
        string path = Path.Combine(install.Content, file);
        using WatchedRun run = install.Watch();
        run.WaitFor(Exactly(TitleUp));

        WatchedRun.Edit(path, line, line + broken);
        string onScreen = "W [watch] reloaded onto the error screen: 1 file changed (\"" + file + "\"); the next save reloads from it";
        run.WaitFor(Exactly(onScreen));
        WaitForScreen(install, run);
        Assert.Empty(run.Reloads);
        WatchedRun.Edit(path, line + broken, line);
        run.WaitFor(Reloaded);
        run.WaitFor(Exactly(TitleUp), 2);
        ProgramRun ended = run.End();

        Assert.True(ended.ExitCode == 3, ended.Describe());
        Assert.Contains(run.Lines, l => Regex.IsMatch(l, "^E .*" + Regex.Escape(file) + @":\d+: <eof> expected near 'end'"));
        Assert.StartsWith("I [watch] reloaded: 1 file changed (\"" + file + "\"); ", Assert.Single(run.Reloads));
        Assert.Equal(1, Count(run, onScreen));
        Assert.Empty(run.Refusals);

        using var unwatched = ShippedInstall.WithProbe("watch.lua", content => WatchedRun.Edit(Path.Combine(content, file), line, line + broken));
        Directory.CreateDirectory(Path.Combine(unwatched.Data, "probe"));
        ProgramRun once = unwatched.Run(frames: 300);
        Assert.True(once.ExitCode == exitWithoutWatching, once.Describe());
    }

    // A script call that never returns: the watchdog's line names the loop's file and line after the program's 3 s,
    // the next save interrupts the call as a script error, with its traceback, even through a pcall of the script's
    // own or inside a coroutine, and the error screen comes up; the save reloads from it.
    [Theory]
    [InlineData("while true do end")]
    [InlineData("while true do pcall(function() while true do end end) end")]
    [InlineData("coroutine.wrap(function() while true do end end)()")]
    public void A_script_call_that_never_returns_is_told_and_the_next_save_interrupts_it(string loop)
    {
        const string Start = "function Title:Start()";
        using var install = ShippedInstall.WithProbe("watch.lua");
        using WatchedRun run = install.Watch();
        run.WaitFor(Exactly(TitleUp));

        WatchedRun.Edit(Title(install), Start, Start + " " + loop);
        run.WaitFor(Exactly(StartReload));
        // The line names the file as the author edits it, in the watched folder.
        string stuck = @"^W \[watch\] a script call has not returned for \d+ s: " + Regex.Escape(Title(install)) +
                       @":52 \(in the function defined at line 52\); the next save interrupts it$";
        run.WaitFor(stuck);
        WatchedRun.Edit(Title(install), Start + " " + loop, Start);
        run.WaitFor(Reloaded);
        run.WaitFor(Exactly(TitleUp), 2);
        ProgramRun ended = run.End();

        // A run that showed the error screen ends with its status, as after any script error.
        Assert.True(ended.ExitCode == 3, ended.Describe());
        Assert.Single(run.Lines, l => Regex.IsMatch(l, stuck));
        // The error, with its traceback down to the function the loop is in, before the reload's line (a coroutine's
        // error comes out of its wrapped function with the caller's place in front, as any error does).
        var lines = run.Lines.ToList();
        int interrupted = lines.FindIndex(l => Regex.IsMatch(l,
            @"^E (lua/Game/title\.lua:52: )+interrupted: this script call had not returned when a save asked for a reload$"));
        string reload = Assert.Single(run.Reloads);
        Assert.True(interrupted >= 0 && interrupted < lines.IndexOf(reload), string.Join("\n", lines));
        Assert.Contains("\tlua/Game/title.lua:52: in function <lua/Game/title.lua:52>", lines.Skip(interrupted + 1).Take(6));
        Assert.StartsWith("I [watch] reloaded: 1 file changed (\"lua/Game/title.lua\"); ", reload);
        // The save that interrupted is the save that reloads: no line of the screen asks for another.
        Assert.DoesNotContain(lines, l => l.StartsWith(OnScreen, StringComparison.Ordinal));
    }

    /// <summary>
    /// A script that runs away, and the save that mends it: <paramref name="Break"/> and <paramref name="Mend"/> change
    /// the content folder (given); <paramref name="File"/> is the file both change, as the reload line names it;
    /// <paramref name="Stuck"/> the end of the watchdog's line after the file's path; <paramref name="Error"/> the
    /// interrupt's error line and <paramref name="Trace"/> a line of its traceback (null for an error that has none),
    /// or, for a call the interrupt cannot reach, null for both and <paramref name="Unreachable"/> the end of the line
    /// that says the run starts again.
    /// </summary>
    public sealed record Runaway(string File, Action<string> Break, Action<string> Mend, string Stuck, string? Error, string? Trace,
        string? Unreachable = null);

    private const string InterruptedText = "interrupted: this script call had not returned when a save asked for a reload";

    /// <summary>A runaway written into the title's Start (its line 52, and on from there), mended by taking it out.</summary>
    private static Runaway InStart(string code, string stuck, string? error, string? trace, string? unreachable = null)
    {
        const string start = "function Title:Start()";
        return new Runaway("lua/Game/title.lua",
            c => WatchedRun.Edit(Path.Combine(c, "lua", "Game", "title.lua"), start, start + " " + code),
            c => WatchedRun.Edit(Path.Combine(c, "lua", "Game", "title.lua"), start + " " + code, start),
            stuck, error, trace, unreachable);
    }

    // The watchdog's line of a call where no script step is taken, and the line of the run that starts again.
    private const string NoPlace = @", inside a host function, a finalizer or a message handler, which do not say where; " +
                                   "the next save interrupts it, or starts the run again where it cannot$";
    private const string Unreachable = @"^W \[watch\] the script call could not be interrupted within 2 s \(inside a host function, a finalizer " +
                                       @"or a message handler, which do not say where\): the run starts again, from the new install$";

    private const string RoutineLoop = """
            if self.frames == 5 then
                local co = coroutine.create(function()
                    coroutine.yield()
                    while true do end
                end)
                __ImportClass["LuaEnv"].__Static.StartCoroutine("runaway", function()
                    coroutine.resume(co)
                    return true
                end)
            end

        """;

    private const string RoutineStepLoop = """
            if self.frames == 5 then
                local steps = 0
                __ImportClass["LuaEnv"].__Static.StartCoroutine("runaway", function()
                    steps = steps + 1
                    if steps == 2 then while true do end end
                    return true
                end)
            end

        """;

    private static string TitleAt(int line) => @"^E (lua/Game/title\.lua:" + line + ": )+" + InterruptedText + "$";

    /// <summary>
    /// The runaways, one row a case: loops the interrupt ends, whatever the script does to keep it out, and calls it
    /// cannot reach, which start the run again.
    /// </summary>
    public static readonly System.Collections.Generic.Dictionary<string, Runaway> Runaways = new()
    {
        ["a loop in Update"] = new("lua/Game/sample.lua",
            c => WatchedRun.Edit(Path.Combine(c, "lua", "Game", "sample.lua"), "    self.frames = self.frames + 1\n",
                "    self.frames = self.frames + 1\n    if self.frames >= 5 then while true do end end\n"),
            c => WatchedRun.Edit(Path.Combine(c, "lua", "Game", "sample.lua"), "    if self.frames >= 5 then while true do end end\n", ""),
            @":22 \(in [^)]*\)", @"^E (lua/Game/sample\.lua:22: )+" + InterruptedText + "$", "\tlua/Game/sample.lua:22: in "),
        ["a loop in the first script"] = new("lua/the_first_cause.bytes",
            // In front of the probe's hand-over, which ends in a return.
            c => WatchedRun.Save(Path.Combine(c, "lua", "the_first_cause.bytes"), "while true do end\n" + File.ReadAllText(Path.Combine(c, "lua", "the_first_cause.bytes"))),
            c => WatchedRun.Edit(Path.Combine(c, "lua", "the_first_cause.bytes"), "while true do end\n", ""),
            @":1 \(in the main chunk\)", @"^E .*lua/the_first_cause\.bytes:1: " + InterruptedText + "$", "\tlua/the_first_cause.bytes:1: in "),
        ["a message handler that clears the hook"] = InStart(
            "while true do xpcall(function() while true do end end, function(m) debug.sethook() return m end) end",
            @":52 \(in the function defined at line 52\)", TitleAt(52), "\tlua/Game/title.lua:52: in "),
        ["a coroutine that clears its own hook"] = InStart(
            "coroutine.resume(coroutine.create(function() debug.sethook() while true do end end))",
            @":52 \(in the function defined at line 52\)", TitleAt(52), "\tlua/Game/title.lua:52: in "),
        ["a hook cleared on a coroutine before its resume"] = InStart(
            "local co = coroutine.create(function() while true do end end) debug.sethook(co) coroutine.resume(co)",
            @":52 \(in the function defined at line 52\)", TitleAt(52), "\tlua/Game/title.lua:52: in "),
        // A routine's later step loops (line 26): it runs with no handler, so the error is the interrupt's text alone,
        // which names the loop's line itself.
        ["a loop in a routine's later step"] = new("lua/Game/sample.lua",
            c => WatchedRun.Edit(Path.Combine(c, "lua", "Game", "sample.lua"), "    self.frames = self.frames + 1\n", "    self.frames = self.frames + 1\n" + RoutineStepLoop),
            c => WatchedRun.Edit(Path.Combine(c, "lua", "Game", "sample.lua"), RoutineStepLoop, ""),
            @":26 \(in the function defined at line 24\)", @"^E 调用 runaway 失败!LUA_ERRRUN / lua/Game/sample\.lua:26: " + InterruptedText + "$", null),
        // A routine's step (started once the game is up) resumes a coroutine of the script's own, which loops on a
        // line of its own (25): the error names that line, not the resume's (28), and the interrupt's text carries the
        // coroutine's traceback (the step itself has no handler).
        ["a coroutine resumed by a routine"] = new("lua/Game/sample.lua",
            c => WatchedRun.Edit(Path.Combine(c, "lua", "Game", "sample.lua"), "    self.frames = self.frames + 1\n", "    self.frames = self.frames + 1\n" + RoutineLoop),
            c => WatchedRun.Edit(Path.Combine(c, "lua", "Game", "sample.lua"), RoutineLoop, ""),
            @":25 \(in the function defined at line 23\)", @"^E .*lua/Game/sample\.lua:25: " + InterruptedText + "$",
            "\tlua/Game/sample.lua:25: in function <lua/Game/sample.lua:23>"),
        // The profiler started by the script shares the thread's hook with the watch: a coroutine made meanwhile is
        // interrupted by the save, with no restart.
        ["a coroutine made while the profiler runs"] = InStart(
            "S(\"NimboEngine.GameObject\").New(\"profiler\"):AddComponent(id(\"LuaProfilerDummy\")):StartProfiler(1) " +
            "coroutine.wrap(function() while true do end end)()",
            @":52 \(in the function defined at line 52\)", TitleAt(52), "\tlua/Game/title.lua:52: in "),
        // debug.gethook answers as plain Lua: three values with no hook, which the loop's test reads at every step.
        ["a loop that asks debug.gethook"] = InStart(
            "while tostring(debug.gethook()) == \"nil\" and select(\"#\", debug.gethook()) == 3 do end",
            @":52 \(in [^)]*\)", TitleAt(52), "\tlua/Game/title.lua:52: in "),
        // Where the interrupt cannot reach, the run starts again as the same process, and comes up from the save.
        ["a loop in a finalizer"] = InStart("setmetatable({}, { __gc = function() while true do end end }) collectgarbage()",
            NoPlace, null, null, Unreachable),
        ["a host function that runs for minutes"] = InStart("string.find(string.rep(\"a\", 300000), \".-.-.-.-.-.-.-b\")",
            NoPlace, null, null, Unreachable),
        ["a read from a named pipe with no writer"] = new("lua/Game/title.lua",
            c =>
            {
                WatchedRun.Shell(Path.GetDirectoryName(c)!, "mkfifo data/fifo");
                WatchedRun.Edit(Path.Combine(c, "lua", "Game", "title.lua"), "function Title:Start()",
                    "function Title:Start() io.open(os.getenv(\"NIMBO_PROBE_DIR\") .. \"/fifo\", \"r\"):read()");
            },
            c => WatchedRun.Edit(Path.Combine(c, "lua", "Game", "title.lua"),
                "function Title:Start() io.open(os.getenv(\"NIMBO_PROBE_DIR\") .. \"/fifo\", \"r\"):read()", "function Title:Start()"),
            NoPlace, null, null, Unreachable),
        // Lua runs a hook with hooks off: a loop in a hook of the script's own is out of reach too.
        ["a loop in a hook of the script's own"] = InStart("debug.sethook(function() while true do end end, \"l\") local after = 1",
            NoPlace, null, null, Unreachable),
        // The interrupt's own error runs the handler without hooks: the loop in it has the run start again.
        ["a loop in a message handler"] = InStart("xpcall(function() while true do end end, function() while true do end end)",
            @":52 \(in the function defined at line 52\)", null, null,
            Unreachable.Replace(@"inside a host function, a finalizer or a message handler, which do not say where", @"/.*/title\.lua:52 \(in the function defined at line 52\)", StringComparison.Ordinal)),
    };

    public static TheoryData<string> RunawayNames => new(Runaways.Keys);

    // The save that mends a runaway script ends its call and is the save that reloads: nothing of the old game runs
    // after the interrupt (no second line of the watchdog, no other reload), one reload line comes, timed from that
    // save, and the new game comes up.
    [Theory]
    [MemberData(nameof(RunawayNames))]
    public void A_runaway_script_is_ended_by_the_save_that_mends_it_and_that_save_reloads(string name)
    {
        Runaway r = Runaways[name];
        using var install = ShippedInstall.WithProbe("watch.lua");
        using WatchedRun run = install.Watch();
        run.WaitFor(Exactly(TitleUp));

        r.Break(install.Content);
        string stuck = @"^W \[watch\] a script call has not returned for \d+ s" + (r.Stuck.StartsWith(',')
            ? r.Stuck
            : ": " + Regex.Escape(Path.Combine(install.Content, r.File)) + r.Stuck + "; the next save interrupts it$");
        run.WaitFor(stuck);
        int before = run.Lines.Count;
        int titles = Count(run, TitleUp);
        int reloads = run.Reloads.Count;
        var sinceMend = System.Diagnostics.Stopwatch.StartNew();
        r.Mend(install.Content);
        run.WaitFor(Exactly(TitleUp), titles + 1);
        if (r.Unreachable == null)
            run.WaitFor(Reloaded, reloads + 1);
        long mendMs = (long)sinceMend.Elapsed.TotalMilliseconds;
        // For the benchmark's notes: the time from the mending save to the new game's title, as the test saw it.
        output.WriteLine(name + ": " + mendMs + " ms from the mending save to the new game's title");
        ProgramRun ended = run.End();

        var after = run.Lines.Skip(before).ToList();
        string all = string.Join("\n", run.Lines);
        Assert.Single(run.Lines, l => Regex.IsMatch(l, stuck));
        Assert.DoesNotContain(after, l => l.StartsWith("W [watch] a script call has not returned", StringComparison.Ordinal));
        if (r.Unreachable != null)
        {
            // The same process, started again: the new run packed the folder at its start and came up from it.
            Assert.Single(after, l => Regex.IsMatch(l, r.Unreachable));
            Assert.Contains("I [watch] packed at start: the install did not hold the watched folder as it is", after);
            Assert.DoesNotContain(after, l => Regex.IsMatch(l, Reloaded));
            Assert.Equal(0, after.Count(l => l == StartReload));
            string[] worlds = Directory.GetFiles(Path.Combine(install.Data, "probe"), "world-*");
            Assert.Single(worlds.Select(w => File.ReadAllText(w).Trim()).Distinct());
            // The window's size is handed to the new run (headless, the screen's size).
            Assert.Equal("1280x720", File.ReadAllLines(Path.Combine(install.Data, "probe", "window-sizes"))[^1]);
            Assert.Empty(Directory.GetDirectories(Path.GetDirectoryName(install.Install)!, "." + Path.GetFileName(install.Install) + ".new-*"));
            Assert.True(ended.ExitCode == 0, ended.Describe());
            return;
        }
        Assert.True(after.Count(l => Regex.IsMatch(l, Reloaded)) == 1, all);
        // One line for the mending save: the screen its interrupt brought up says nothing of a save still to come.
        Assert.DoesNotContain(after, l => l.StartsWith(OnScreen, StringComparison.Ordinal));
        string reload = after.Single(l => Regex.IsMatch(l, Reloaded));
        Match timed = Regex.Match(reload, "^I \\[watch\\] reloaded: 1 file changed \\(\"" + Regex.Escape(r.File) + "\"\\); (\\d+) ms from the save to the new game's first frame$");
        Assert.True(timed.Success, all);
        Assert.True(long.Parse(timed.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) <= mendMs, all);
        Assert.Equal(1, after.Count(l => l == StartReload));
        int error = after.FindIndex(l => Regex.IsMatch(l, r.Error!));
        Assert.True(error >= 0, all);
        if (r.Trace != null)
            Assert.Contains(after.Skip(error + 1).Take(12), l => l.StartsWith(r.Trace, StringComparison.Ordinal));
        else
            Assert.True(error + 1 == after.Count || !after[error + 1].StartsWith("stack traceback:", StringComparison.Ordinal), all);
        Assert.True(ended.ExitCode == 3, ended.Describe());
    }

    /// <summary>
    /// A finalizer the old game leaves for its close: <paramref name="Code"/>, written into the title's Start, keeps it
    /// (in <c>HOLD</c>); with <paramref name="Interrupted"/> the Start then loops, and the save that mends it interrupts
    /// the loop first; <paramref name="Restarts"/> whether the close does not end, so that the run starts again.
    /// </summary>
    public sealed record Leftover(string Code, bool Interrupted, bool Restarts);

    private const string LoopingFinalizer = "HOLD = setmetatable({}, { __gc = function() while true do end end })";

    // At the close after an interrupt: a routine, an object and a connection asked for, each answer noted (the
    // classes taken at the start, as a game's scripts keep them: the close comes after the host's classes are gone).
    private const string StartingFinalizer = "local function S(n) return __ImportClass[n].__Static end " +
        "local E, G, T = S(\"LuaEnv\"), S(\"NimboEngine.GameObject\"), S(\"Net.AsyncTcp\") " +
        "HOLD = setmetatable({}, { __gc = function() " +
        "local f = io.open(os.getenv(\"NIMBO_PROBE_DIR\") .. \"/probe/gc-calls\", \"w\") " +
        "f:write(tostring((E.StartCoroutine(\"late\", function() return true, true end))), \" \", tostring((G.New(\"late\"))), \" \", " +
        "tostring((T.Connect(\"127.0.0.1\", 9, 64, 64, \"k1\", \"k2\", 1, 2, function() end)))) " +
        "f:close() end })";

    public static readonly System.Collections.Generic.Dictionary<string, Leftover> Leftovers = new()
    {
        ["a loop in a finalizer kept by the game"] = new(LoopingFinalizer, Interrupted: false, Restarts: true),
        // The sleep holds none of the run's console, which the test reads to its end.
        ["a finalizer that waits in a host function"] = new("HOLD = setmetatable({}, { __gc = function() os.execute(\"exec sleep 20 >/dev/null 2>&1\") end })",
            Interrupted: false, Restarts: true),
        ["a loop in a finalizer kept by the game, after an interrupted runaway"] = new(LoopingFinalizer, Interrupted: true, Restarts: true),
        ["a finalizer that starts a routine, an object and a connection, after an interrupted runaway"] = new(StartingFinalizer,
            Interrupted: true, Restarts: false),
    };

    public static TheoryData<string> LeftoverNames => new(Leftovers.Keys);

    private const string CloseDidNotEnd = @"^W \[watch\] the old game's close did not end within 2 s \(a finalizer that does not return\): " +
                                          "the run starts again, from the new install$";

    // Whatever the old game's finalizers do at its close, the save that mends it brings the new game up: a close that
    // does not end starts the run again as the same process within the limit, with one line; one that ends reloads, and
    // what its finalizers asked the host to start was refused without a word.
    [Theory]
    [MemberData(nameof(LeftoverNames))]
    public void What_the_old_game_does_at_its_close_never_freezes_the_run(string name)
    {
        Leftover r = Leftovers[name];
        const string start = "function Title:Start()";
        string title = Path.Combine("lua", "Game", "title.lua");
        string broken = start + " " + r.Code + (r.Interrupted ? " while true do end" : "");
        using var install = ShippedInstall.WithProbe("watch.lua");
        using WatchedRun run = install.Watch();
        run.WaitFor(Exactly(TitleUp));

        WatchedRun.Edit(Path.Combine(install.Content, title), start, broken);
        if (r.Interrupted)
            run.WaitFor(@"^W \[watch\] a script call has not returned for \d+ s: .*title\.lua:52 ");
        else
            run.WaitFor(Reloaded);
        int before = run.Lines.Count;
        int titles = Count(run, TitleUp);
        int reloads = run.Reloads.Count;
        // The mended Start says so: the game that comes up is the save's.
        const string mended = start + " print(\"[probe] mended\")";
        var sinceMend = System.Diagnostics.Stopwatch.StartNew();
        WatchedRun.Edit(Path.Combine(install.Content, title), broken, mended);
        run.WaitFor(Exactly(TitleUp), titles + 1);
        run.WaitFor(Exactly("[probe] mended"));
        // For the benchmark's notes: the time from the mending save to the new game's title, as the test saw it.
        output.WriteLine(name + ": " + (long)sinceMend.Elapsed.TotalMilliseconds + " ms from the mending save to the new game's title");
        if (!r.Restarts)
            run.WaitFor(Reloaded, reloads + 1);
        ProgramRun ended = run.End();

        var after = run.Lines.Skip(before).ToList();
        string all = string.Join("\n", run.Lines);
        string[] worlds = Directory.GetFiles(Path.Combine(install.Data, "probe"), "world-*");
        // One process all along, restarted or not.
        Assert.Single(worlds.Select(w => File.ReadAllText(w).Trim()).Distinct());
        if (r.Restarts)
        {
            Assert.True(after.Count(l => Regex.IsMatch(l, CloseDidNotEnd)) == 1, all);
            Assert.DoesNotContain(after, l => Regex.IsMatch(l, Reloaded));
            Assert.Equal("1280x720", File.ReadAllLines(Path.Combine(install.Data, "probe", "window-sizes"))[^1]);
            Assert.Empty(Directory.GetDirectories(Path.GetDirectoryName(install.Install)!, "." + Path.GetFileName(install.Install) + ".new-*"));
            Assert.True(ended.ExitCode == 0, ended.Describe());
            return;
        }
        Assert.DoesNotContain(after, l => l.Contains("close did not end", StringComparison.Ordinal));
        string calls = File.ReadAllText(Path.Combine(install.Data, "probe", "gc-calls"));
        Assert.True(calls == "nil nil nil", calls + "\n" + all);
        // Quiet: nothing is logged as an error while the old game is taken down (its close included).
        int reloadStart = after.IndexOf(StartReload);
        int newGame = after.IndexOf("I reload first scene...");
        Assert.True(reloadStart >= 0 && newGame > reloadStart, all);
        Assert.DoesNotContain(after.Skip(reloadStart).Take(newGame - reloadStart), l => l.StartsWith("E ", StringComparison.Ordinal));
        Assert.True(ended.ExitCode == 3, ended.Describe());
    }

    // The program's own folder gone before the fresh start a call out of reach asks for (a rebuild that removed it, a
    // deleted install): the start is not tried, whose launcher would end without a word of its own; one line names
    // the file and says what to do, the log has it, and the run ends with its own status.
    [Fact]
    public void A_call_out_of_reach_whose_program_is_gone_ends_the_run_with_one_line_and_its_status()
    {
        Runaway r = Runaways["a host function that runs for minutes"];
        using var install = ShippedInstall.WithProbe("watch.lua");
        string program = Path.Combine(install.Root, "program");
        ShippedInstall.CopyTree(Path.GetDirectoryName(Nimbo.TestSupport.Repository.DesktopProgram)!, program);
        install.ProgramFile = Path.Combine(program, "Nimbo.Desktop.dll");
        using WatchedRun run = install.Watch();
        run.WaitFor(Exactly(TitleUp));

        r.Break(install.Content);
        run.WaitFor(@"^W \[watch\] a script call has not returned for \d+ s" + NoPlace);
        Directory.Delete(program, recursive: true);
        r.Mend(install.Content);
        ProgramRun ended = run.Ended();

        string gone = "E [watch] the script call could not be interrupted within 2 s (inside a host function, a finalizer or a message " +
                      "handler, which do not say where), and the run cannot start again: the program's file \"" + install.ProgramFile +
                      "\" is gone; build or install the program and start the run again";
        Assert.True(ended.ExitCode == 9, ended.Describe());
        Assert.Single(run.Lines, l => l == gone);
        Assert.DoesNotContain(run.Lines, l => l.Contains("the run starts again", StringComparison.Ordinal) ||
                                              l.Contains("Failed to resolve", StringComparison.Ordinal));
        // Written out before the end.
        Assert.True(ended.LogText.Contains(gone[2..], StringComparison.Ordinal), ended.Describe());
    }

    // The program's launcher replaced meanwhile, as a rebuild replaces it (the running file removed, a new one at its
    // path): the fresh start runs the file at the path, which can find itself, and the game comes up from the save.
    [Fact]
    public void A_call_out_of_reach_restarts_the_launcher_a_rebuild_put_in_place()
    {
        Runaway r = Runaways["a host function that runs for minutes"];
        using var install = ShippedInstall.WithProbe("watch.lua");
        string built = Path.GetDirectoryName(Nimbo.TestSupport.Repository.DesktopProgram)!;
        string program = Path.Combine(install.Root, "program");
        ShippedInstall.CopyTree(built, program);
        install.ProgramFile = Path.Combine(program, "Nimbo.Desktop");
        using WatchedRun run = install.Watch();
        run.WaitFor(Exactly(TitleUp));

        r.Break(install.Content);
        run.WaitFor(@"^W \[watch\] a script call has not returned for \d+ s" + NoPlace);
        File.Delete(install.ProgramFile);
        File.Copy(Path.Combine(built, "Nimbo.Desktop"), install.ProgramFile);
        r.Mend(install.Content);
        run.WaitFor(Unreachable);
        run.WaitFor(Exactly(TitleUp), 2);
        ProgramRun ended = run.End();

        Assert.True(ended.ExitCode == 0, ended.Describe());
        Assert.Contains("I [watch] packed at start: the install did not hold the watched folder as it is", run.Lines);
        Assert.DoesNotContain(run.Lines, l => l.Contains("Failed to resolve", StringComparison.Ordinal));
    }

    // The quit is the last the watcher hears of: a reload it cuts short gets no line, however far it came.
    [Fact]
    public void A_run_that_quits_during_a_reload_prints_no_reload_line()
    {
        using var install = ShippedInstall.WithProbe("watch.lua");
        using WatchedRun run = install.Watch();
        run.WaitFor(Exactly(TitleUp));

        File.WriteAllText(Path.Combine(install.Data, "probe", "quit-on-start"), "");
        WatchedRun.Edit(Title(install), TitleUp, TitleUp + ", as saved");
        ProgramRun ended = run.Ended();

        Assert.True(ended.ExitCode == 0, ended.Describe());
        Assert.True(File.Exists(Path.Combine(install.Data, "probe", "world-2")), ended.Describe());
        int quit = run.Lines.ToList().IndexOf("I [app] quit");
        Assert.True(quit >= 0, ended.Describe());
        Assert.Empty(run.Reloads);
        Assert.DoesNotContain(run.Lines.Skip(quit), l => l.Contains(" [watch] ", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("the watched folder holds no first script lua/the_first_cause.bytes", "lua/the_first_cause.bytes", null)]
    [InlineData("the watched folder cannot be packed into the install: the install folder", null, "someone's.txt")]
    public void A_folder_that_cannot_be_watched_is_refused_before_the_run(string reason, string? removed, string? strangerInInstall)
    {
        using var install = ShippedInstall.Shipped();
        if (removed != null)
            File.Delete(Path.Combine(install.Content, removed));
        if (strangerInInstall != null)
        {
            File.Delete(Path.Combine(install.Install, BundlePacker.InstallFolder.Marker));
            File.WriteAllText(Path.Combine(install.Install, strangerInInstall), "mine");
        }

        ProgramRun run = install.Run(frames: 1, extra: new[] { "--watch", install.Content });

        Assert.True(run.ExitCode == 2, run.Describe());
        Assert.Contains("nimbo: " + reason, run.Errors);
        Assert.Contains("usage: Nimbo.Desktop", run.Errors);
    }

    private const string NotReloaded = @"^W \[watch\] not reloaded, the game goes on as it was: ";

    // The exit status of a run whose class creator gives no creators.
    private const int StartupFailureScriptsIncomplete = 6;

    private static string ClassCreator(string content) => Path.Combine(content, "lua", "System", "class_creator.lua");

    /// <summary>
    /// The watcher's quiet period (150 ms) with a margin: a writer held this long between the first change of a save
    /// and its last may have had a half save packed, and the watcher cannot know better (it hears of writes, not of
    /// the writer's close).
    /// </summary>
    private static readonly TimeSpan QuietPeriod = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// A save as many editors and tools write it: the file emptied, then written in two writes (its text, then a last
    /// line), as <c>{ cat base.lua; echo "-- save N"; } &gt; file</c> does. Returns whether the scheduler held the
    /// writer past the quiet period between its truncate and its last write: then the watcher may rightly have packed
    /// the file half written.
    /// </summary>
    private static bool TruncateThenWrite(string file, string text, string last)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using (var stream = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.ReadWrite))
        {
            stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
            stream.Flush();
            Thread.Sleep(2);
            stream.Write(System.Text.Encoding.UTF8.GetBytes(last));
        }
        return clock.Elapsed >= QuietPeriod;
    }

    /// <summary>A save of the watched folder that the watcher must survive, and the save that mends it.</summary>
    /// <param name="Break">Changes the content folder (given).</param>
    /// <param name="Line">The console line the save gives.</param>
    /// <param name="Mend">Puts the folder right again: a good save, which must reload.</param>
    /// <param name="ExitCode">The code the run ends with once mended: what it met, as without watching.</param>
    /// <param name="Held">
    /// After <paramref name="Break"/>, whether its writer was held past the quiet period in the middle of the save, so
    /// that the watcher may rightly have reloaded the half save first (the class creator emptied: the run then waits,
    /// and ends with status 6); none for a save made in one step.
    /// </param>
    /// <param name="Mended">
    /// What the mend's reload line says changed, as a pattern; none where the test does not look. A save refused before
    /// the swap and put back as it was, whatever the write times, reloads <see cref="AsStarted"/>.
    /// </param>
    public sealed record Save(Action<string> Break, string Line, Action<string> Mend, int ExitCode = 0, Func<bool>? Held = null, string? Mended = null);

    /// <summary>The reload line's changes when the folder is as the game last started from it.</summary>
    private const string AsStarted = @"no file changed \(the folder is as the game last started from it\)";

    /// <summary>
    /// A save that writes <paramref name="text"/> over the file (or deletes it, for null), mended by putting the file's
    /// own bytes back.
    /// </summary>
    private static Save Overwritten(string file, string? text, string line, int exitCode = 0, string? mended = null)
    {
        string Kept(string c) => Path.Combine(Backup(c), Path.GetFileName(file));
        return new Save(
            c =>
            {
                Directory.CreateDirectory(Backup(c));
                File.Copy(Path.Combine(c, file), Kept(c), overwrite: true);
                if (text == null)
                    File.Delete(Path.Combine(c, file));
                else
                    WatchedRun.Save(Path.Combine(c, file), text);
            },
            line,
            c => WatchedRun.CopyOver(Kept(c), Path.Combine(c, file)),
            exitCode,
            Mended: mended);
    }

    private const string CannotStart = @"^E \[watch\] the game cannot start: ";
    private const string Waits = @".*; the next save that mends it reloads$";
    private const string LacksForReload = NotReloaded + @"the content lacks ";

    /// <summary>The start of the engine's line for a file of the watched folder (not the install's copy of it).</summary>
    private static string Watched(string file) => @"Cannot load ""[^""]*(?<!/install)/content/" + Regex.Escape(file) + @"""";

    /// <summary>
    /// A save that replaces <paramref name="from"/> with <paramref name="to"/> in a file, mended by putting it back;
    /// <paramref name="alsoWritten"/> is a file (and its text) that the save writes beside, which the mend removes.
    /// </summary>
    private static Save Replaced(string file, string from, string to, string line, (string File, string Text)? alsoWritten = null) => new(
        c =>
        {
            if (alsoWritten is { } beside)
                File.WriteAllText(Path.Combine(c, beside.File), beside.Text);
            WatchedRun.Edit(Path.Combine(c, file), from, to);
        },
        line,
        c =>
        {
            WatchedRun.Edit(Path.Combine(c, file), to, from);
            if (alsoWritten is { } beside)
                File.Delete(Path.Combine(c, beside.File));
        },
        Mended: AsStarted);

    /// <summary>A save that cuts a file to the first third of its bytes, mended by putting its own bytes back.</summary>
    private static Save Cut(string file, string line)
    {
        string Kept(string c) => Path.Combine(Backup(c), Path.GetFileName(file));
        return new Save(
            c =>
            {
                Directory.CreateDirectory(Backup(c));
                File.Copy(Path.Combine(c, file), Kept(c), overwrite: true);
                byte[] bytes = File.ReadAllBytes(Kept(c));
                string cut = Kept(c) + ".cut";
                File.WriteAllBytes(cut, bytes[..(bytes.Length / 3)]);
                WatchedRun.CopyOver(cut, Path.Combine(c, file));
            },
            line,
            c => WatchedRun.CopyOver(Kept(c), Path.Combine(c, file)));
    }

    /// <summary>A save of a new file, mended by removing it.</summary>
    private static Save Added(string file, string text, string line) => new(
        c =>
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(c, file))!);
            WatchedRun.Save(Path.Combine(c, file), text);
        },
        line,
        c => File.Delete(Path.Combine(c, file)));

    /// <summary>A prefab no scene names, as a script loads it with <c>Resources.Load</c>: a coin's label.</summary>
    private const string CoinPrefab = """{ "objects": [ { "name": "Coin", "components": [ { "type": "UILabel", "fields": { "fontSizzze": 40 } } ] } ] }""";

    // Beside the content folder, in the install's own temporary folder.
    private static string Backup(string content) => Path.Combine(Path.GetDirectoryName(content)!, "content-backup");

    /// <summary>
    /// A save written in place, the file emptied and then written (<see cref="TruncateThenWrite"/>), that the run
    /// reloads whole; it tells whether its writer was held mid-save.
    /// </summary>
    private static Save TruncatedSave()
    {
        bool held = false;
        return new(
            c => held = TruncateThenWrite(ClassCreator(c), File.ReadAllText(ClassCreator(c)), "\n-- save 1\n"),
            @"^I \[watch\] reloaded: 1 file changed \(""lua/System/class_creator\.lua""\)",
            c => WatchedRun.Save(ClassCreator(c), File.ReadAllText(ClassCreator(c)).Replace("\n-- save 1\n", "", StringComparison.Ordinal)),
            Held: () => held);
    }

    // A folder's copy kept while the test has the folder deleted.
    private static void CopyTree(string from, string to)
    {
        foreach (string dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (string file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>
    /// The saves, one row a case: those the checks before the swap refuse (the game goes on as it was), and those
    /// that get past them but break the start (the run waits for the save that mends it).
    /// </summary>
    public static readonly System.Collections.Generic.Dictionary<string, Save> Saves = new()
    {
        ["empty class creator"] = Overwritten("lua/System/class_creator.lua", "",
            CannotStart + "System/class_creator must return two creators, " + Waits, 6),
        ["class creator returning nil"] = Overwritten("lua/System/class_creator.lua", "return nil\n",
            CannotStart + "System/class_creator must return two creators, " + Waits, 6),
        ["empty first script"] = Overwritten("lua/the_first_cause.bytes", "",
            CannotStart + @"the first script \(lua/the_first_cause\.bytes\) defines no global function dolua\(" + Waits, 6),
        ["deleted empty scene of reloads"] = Overwritten("scenes/Dummy.json", null,
            LacksForReload + @"""scenes/Dummy\.json"", which in-process reloads need \(", mended: AsStarted),
        ["deleted error screen"] = Overwritten("resources/UI Root(Reload).json", null,
            LacksForReload + @"""resources/UI Root\(Reload\)\.json"", which in-process reloads need \(", mended: AsStarted),
        // The old file copied back has a write time of its own, and the bytes the game started from.
        ["a refused scene taken back by a copy of the old file"] = Overwritten("scenes/Arena.json", "{ \"objects\" [",
            NotReloaded + Watched("scenes/Arena.json") + ": not valid JSON: ", mended: AsStarted),
        ["truncate-then-write"] = TruncatedSave(),
        ["unknown component type"] = new(
            c => WatchedRun.Edit(Path.Combine(c, "scenes", "Game.json"), "\"UIRoot\"", "\"UIRooot\""),
            NotReloaded + @"Cannot load "".*/scenes/Game\.json"".*UIRooot.*unknown component type",
            c => WatchedRun.Edit(Path.Combine(c, "scenes", "Game.json"), "\"UIRooot\"", "\"UIRoot\"")),
        ["misspelt field"] = new(
            c => WatchedRun.Edit(Path.Combine(c, "scenes", "Game.json"), "\"manualWidth\"", "\"manualWidht\""),
            NotReloaded + @"Cannot load "".*/scenes/Game\.json"".*no field or settable property ""manualWidht""",
            c => WatchedRun.Edit(Path.Combine(c, "scenes", "Game.json"), "\"manualWidht\"", "\"manualWidth\"")),
        ["missing texture"] = new(
            c => File.Move(Path.Combine(c, "resources", "ui", "white.png"), Path.Combine(c, "white.png.away")),
            NotReloaded + @"Cannot load "".*/scenes/Arena\.json"".*missing asset ""ui/white""",
            c => File.Move(Path.Combine(c, "white.png.away"), Path.Combine(c, "resources", "ui", "white.png"))),
        // The check before the swap is the engine's scene reader: values of the wrong type and assets that do not read
        // as their kind are found in every scene, and the line names the file of the watched folder.
        ["wrong value type in the first scene"] = Replaced("scenes/Game.json", "\"width\": 1280", "\"width\": \"wide\"",
            NotReloaded + Watched("scenes/Game.json") + @", object ""[^""]+"", type ""UITexture"": ""width"": expected a whole number, found ""wide""$"),
        ["wrong value type in a second scene"] = Replaced("scenes/Arena.json", "\"fontSize\": 22", "\"fontSize\": \"big\"",
            NotReloaded + Watched("scenes/Arena.json") + @", object ""[^""]+"", type ""UILabel"": ""fontSize"": expected a whole number, found ""big""$"),
        ["a name the field's kind lacks in a second scene"] = Replaced("scenes/Arena.json", "\"pivot\": \"Center\"", "\"pivot\": \"Middle\"",
            NotReloaded + Watched("scenes/Arena.json") + @", object ""[^""]+"", type ""UILabel"": ""pivot"": expected one of TopLeft, .*, found ""Middle""$"),
        ["broken image in the first scene"] = Replaced("scenes/Game.json", "\"asset\": \"ui/white\"", "\"asset\": \"ui/torn\"",
            NotReloaded + Watched("scenes/Game.json") + @", object ""[^""]+"", type ""UITexture"": ""mTexture"": the asset ""ui/torn"" does not load: " +
            Watched("resources/ui/torn.png") + ": cannot read the asset: not an image this engine can read$",
            ("resources/ui/torn.png", "no image, a text saved by mistake")),
        ["broken image in a second scene"] = Overwritten("resources/sample/ground.png", "no image, a text saved by mistake",
            NotReloaded + Watched("scenes/Arena.json") + @", object ""Ground"", type ""NimboEngine.Material"": ""mainTexture"": the asset ""sample/ground"" does not load: " +
            Watched("resources/sample/ground.png") + ": cannot read the asset: not an image this engine can read$"),
        ["broken sound in a second scene"] = Overwritten("resources/sample/hit.wav", "no sound, a text saved by mistake",
            NotReloaded + Watched("scenes/Arena.json") + @", object ""[^""]+"", type ""NimboEngine.AudioSource"": ""clip"": the asset ""sample/hit"" does not load: " +
            Watched("resources/sample/hit.wav") + @": cannot read the asset: not a WAV file \(no RIFF/WAVE header\)$"),
        // Whatever a check of the files can see that would break the game later: an image or a sound decoded whole
        // (their headers are whole), a number that is none or that its field cannot hold, an enumeration's number that
        // names no value, and a prefab that no scene names.
        ["image cut after its header"] = Cut("resources/sample/ground.png",
            NotReloaded + Watched("resources/sample/ground.png") + ": cannot read the asset: not an image this engine can read$"),
        ["sound cut after its header"] = Cut("resources/sample/hit.wav",
            NotReloaded + Watched("resources/sample/hit.wav") + @": cannot read the asset: the WAV data is cut short: the file holds \d+ of its \d+ bytes$"),
        ["a number given as a string"] = Replaced("scenes/Arena.json", "\"fieldOfView\": 50", "\"fieldOfView\": \"NaN\"",
            NotReloaded + Watched("scenes/Arena.json") + @", object ""[^""]+"", type ""NimboEngine.Camera"": ""fieldOfView"": expected a finite number, found ""NaN""$"),
        ["a number its float cannot hold"] = Replaced("scenes/Arena.json", "\"fieldOfView\": 50", "\"fieldOfView\": 1e300",
            NotReloaded + Watched("scenes/Arena.json") + @", object ""[^""]+"", type ""NimboEngine.Camera"": ""fieldOfView"": expected a number that fits a Single, found 1E\+300$"),
        ["an enumeration's number that names no value"] = Replaced("scenes/Arena.json", "\"type\": \"Directional\"", "\"type\": 99",
            NotReloaded + Watched("scenes/Arena.json") + @", object ""Sun"", type ""NimboEngine.Light"": ""type"": expected one of Spot, Directional, Point, Area, found 99$"),
        ["a misspelt field in a prefab no scene names"] = Added("resources/game/Coin.json", CoinPrefab,
            NotReloaded + Watched("resources/game/Coin.json") + @", object ""Coin"", type ""UILabel"": no field or settable property ""fontSizzze""$"),
        ["a prefab that names itself"] = Added("resources/game/Loop.json",
            """{ "objects": [ { "name": "Loop", "components": [ { "type": "UIAnchor", "fields": { "container": { "asset": "game/Loop" } } } ] } ] }""",
            NotReloaded + Watched("resources/game/Loop.json") + @", object ""Loop"", type ""UIAnchor"": ""container"": the asset ""game/Loop"" does not load: " +
            Watched("resources/game/Loop.json") + ": the asset refers back to itself through the assets it uses$"),
        ["deleted first scene"] = new(
            c => File.Move(Path.Combine(c, "scenes", "Game.json"), Path.Combine(c, "Game.json.away")),
            NotReloaded + @"the content folder has no first scene ""scenes/Game\.json"", which the start scene ""scenes/Launcher\.json"" loads$",
            c => File.Move(Path.Combine(c, "Game.json.away"), Path.Combine(c, "scenes", "Game.json"))),
        ["deleted start scene"] = new(
            c => File.Move(Path.Combine(c, "scenes", "Launcher.json"), Path.Combine(c, "Launcher.json.away")),
            NotReloaded + @"the content folder has no start scene ""scenes/Launcher\.json""$",
            c => File.Move(Path.Combine(c, "Launcher.json.away"), Path.Combine(c, "scenes", "Launcher.json"))),
        ["deleted and restored folder"] = new(
            // Gone and back each in one step (a rename), so that no pack finds the folder half deleted or half back.
            c =>
            {
                CopyTree(c, Backup(c));
                Directory.Move(c, c + "-deleted");
                Directory.Delete(c + "-deleted", recursive: true);
            },
            @"^W \[watch\] the watched folder is gone: "".*""; watching goes on once it is back$",
            c =>
            {
                CopyTree(Backup(c), c + "-returning");
                Directory.Move(c + "-returning", c);
                Directory.Delete(Backup(c), recursive: true);
            }),
        ["a link outside"] = new(
            c => File.CreateSymbolicLink(Path.Combine(c, "resources", "pw.txt"), "/etc/passwd"),
            NotReloaded + @"(the content could not be packed: )?the link ""resources/pw\.txt"" leads outside the content folder, to ""/etc/passwd""",
            c => File.Delete(Path.Combine(c, "resources", "pw.txt"))),
        ["a link to nothing"] = new(
            c => File.CreateSymbolicLink(Path.Combine(c, "resources", "gone.txt"), "/nonexistent/gone.txt"),
            NotReloaded + @"the content could not be packed: the link ""resources/gone\.txt"" leads to ""/nonexistent/gone\.txt"", which does not exist",
            c => File.Delete(Path.Combine(c, "resources", "gone.txt"))),
        ["a loop"] = new(
            c =>
            {
                File.CreateSymbolicLink(Path.Combine(c, "lua", "a.lua"), "b.lua");
                File.CreateSymbolicLink(Path.Combine(c, "lua", "b.lua"), "a.lua");
            },
            NotReloaded + @"(the content could not be packed: )?the link ""lua/a\.lua"" leads round in a loop",
            c =>
            {
                File.Delete(Path.Combine(c, "lua", "a.lua"));
                File.Delete(Path.Combine(c, "lua", "b.lua"));
            }),
        // Opening it would wait for a writer for ever; the packer knows it for a pipe before it opens anything.
        ["a named pipe"] = new(
            c => WatchedRun.Shell(c, "mkfifo resources/fifo"),
            NotReloaded + @"the content could not be packed: ""resources/fifo"" is a named pipe \(FIFO\), which cannot be packed; nothing was packed$",
            c => File.Delete(Path.Combine(c, "resources", "fifo"))),
        // .NET reads the name's stray bytes as U+FFFD: the path it makes of them names no file.
        ["a name that is not UTF-8"] = new(
            // Written aside and renamed into place: one change, so one line however slow the writer.
            c => WatchedRun.Shell(c, "printf x > .name && mv .name \"$(printf 'resources/\\377\\376x.txt')\""),
            NotReloaded + @"the content could not be packed: the name ""resources/\\xff\\xfex\.txt"" is not valid UTF-8 \(its invalid bytes written \\xNN\); nothing was packed$",
            c => WatchedRun.Shell(c, "rm \"$(printf 'resources/\\377\\376x.txt')\"")),
    };

    public static TheoryData<string> SaveNames => new(Saves.Keys);

    // Each save gives its one line, the game goes on (the title is not brought up again), the mending save reloads,
    // and so does the next good save after it.
    [Theory]
    [MemberData(nameof(SaveNames))]
    public void No_save_ends_or_hangs_a_watched_run_and_the_next_good_save_reloads(string name)
    {
        Save save = Saves[name];
        using var install = ShippedInstall.WithProbe("watch.lua");
        using WatchedRun run = install.Watch();
        run.WaitFor(Exactly(TitleUp));

        save.Break(install.Content);
        bool held = save.Held?.Invoke() ?? false;
        run.WaitFor(save.Line);
        Thread.Sleep(300);
        Assert.Single(run.Lines, l => Regex.IsMatch(l, save.Line));
        int reloadsBefore = run.Reloads.Count;
        save.Mend(install.Content);
        run.WaitFor(Reloaded, reloadsBefore + 1);
        if (save.Mended != null)
            Assert.Matches(Reloaded + save.Mended + "; ", run.Reloads[reloadsBefore]);
        WatchedRun.Edit(Title(install), TitleUp, TitleUp + ", next save");
        run.WaitFor(Exactly(TitleUp + ", next save"));
        run.WaitFor(Reloaded, reloadsBefore + 2);
        ProgramRun ended = run.End();

        // A half save reloaded first leaves the status of an emptied class creator.
        Assert.True(ended.ExitCode == save.ExitCode || held && ended.ExitCode == StartupFailureScriptsIncomplete, ended.Describe());
        // A refused save reloads nothing: the title came up at the start and once for each reload before the last save.
        Assert.Equal(1 + reloadsBefore + 1, Count(run, TitleUp));
    }

    // An engine's line about a file of the install names the file of the watched folder it was packed from, the one
    // the author edits; a run that does not watch names the install's. Here the install was packed by hand from a
    // folder whose prefab a script loads is broken: the watched start refuses to pack it again, the game starts from
    // the install as it was, and the script's load fails.
    [Fact]
    public void A_load_that_fails_in_a_watched_run_names_the_file_of_the_watched_folder()
    {
        const string Loads = """

            E2E_LOAD_COIN = function()
                if E2E_COIN_LOADED then return end
                E2E_COIN_LOADED = true
                append("coin", tostring(S("NimboEngine.Resources").Load("game/Coin", __NimboString("NimboEngine.GameObject"))))
            end
            S("LuaEnv").AddFirstUpdateEvent(E2E_LOAD_COIN)
            """;
        using var install = ShippedInstall.WithProbe("watch.lua", content =>
        {
            Directory.CreateDirectory(Path.Combine(content, "resources", "game"));
            File.WriteAllText(Path.Combine(content, "resources", "game", "Coin.json"), CoinPrefab);
            File.AppendAllText(Path.Combine(content, "lua", "E2E", "probe.lua"), Loads);
        });
        string Failed(string coin) => "^E " + Regex.Escape("Cannot load \"" + coin + "\", object \"Coin\", type \"UILabel\": no field or settable property \"fontSizzze\"") + "$";

        using (WatchedRun run = install.Watch())
        {
            run.WaitFor(Exactly(TitleUp));
            run.WaitFor(Failed(Path.Combine(install.Content, "resources", "game", "Coin.json")));
            ProgramRun ended = run.End();
            Assert.True(ended.ExitCode == 0, ended.Describe());
            Assert.Matches(@"^W \[watch\] not packed at start, the game starts from the install as it was: " + Watched("resources/game/Coin.json"),
                Assert.Single(run.Lines, l => l.Contains("not packed at start", StringComparison.Ordinal)));
        }

        ProgramRun unwatched = install.Run(frames: 200);
        Assert.True(unwatched.ExitCode == 0, unwatched.Describe());
        Assert.Contains("Cannot load \"" + Path.Combine(install.Install, "content", "resources", "game", "Coin.json") + "\", object \"Coin\"", unwatched.LogText);
        Assert.Equal(2, File.ReadAllLines(Path.Combine(install.Data, "probe", "coin")).Length);
    }

    // The install follows the folder across starts: a start packs the folder when the install does not hold it as it
    // is (saved while no run watched), and only then; a folder that would not start is not packed, and the game starts
    // from the install as it was.
    [Fact]
    public void A_watched_start_packs_the_folder_when_the_install_does_not_hold_it()
    {
        const string packedAtStart = "I [watch] packed at start: the install did not hold the watched folder as it is";
        using var install = ShippedInstall.WithProbe("watch.lua");
        string[] Start(string expectedTitle)
        {
            if (File.Exists(Path.Combine(install.Data, "probe", "quit")))
                File.Delete(Path.Combine(install.Data, "probe", "quit"));
            using WatchedRun run = install.Watch();
            run.WaitFor(Exactly(expectedTitle));
            ProgramRun ended = run.End();
            Assert.True(ended.ExitCode == 0, ended.Describe());
            Assert.Empty(run.Reloads);
            return run.Lines.Where(l => l.Contains("[watch] ", StringComparison.Ordinal)).ToArray();
        }

        Assert.Equal(new[] { packedAtStart }, Start(TitleUp));
        Assert.Empty(Start(TitleUp));
        WatchedRun.Edit(Title(install), TitleUp, TitleUp + ", saved while no run watched");
        Assert.Equal(new[] { packedAtStart }, Start(TitleUp + ", saved while no run watched"));
        WatchedRun.Edit(Path.Combine(install.Content, "scenes", "Game.json"), "\"UIRoot\"", "\"UIRooot\"");
        string refused = Assert.Single(Start(TitleUp + ", saved while no run watched"));
        Assert.Matches(@"^W \[watch\] not packed at start, the game starts from the install as it was: Cannot load "".*/scenes/Game\.json"".*unknown component type", refused);
    }

    // The pack reads a save half written (the file emptied, its text not yet there); the text comes while the pack
    // waits to be swapped in. That pack must never be swapped in: the whole file reloads, once.
    [Fact]
    public void A_pack_that_saw_a_change_before_its_swap_is_dropped_and_the_whole_save_reloads()
    {
        using var install = ShippedInstall.WithProbe("watch.lua");
        string seam = Path.Combine(install.Data, "seam");
        Directory.CreateDirectory(seam);
        install.Environment["NIMBO_WATCH_HOLD"] = seam;
        string creator = ClassCreator(install.Content);
        string whole = File.ReadAllText(creator).Replace("print(\"[class creator] loaded\")", "print(\"[class creator] loaded, whole\")", StringComparison.Ordinal);
        using WatchedRun run = install.Watch();
        run.WaitFor(Exactly(TitleUp));

        File.WriteAllText(Path.Combine(seam, "hold"), "");
        File.WriteAllText(creator, "");
        run.WaitForFile(Path.Combine(seam, "held"));
        File.WriteAllText(creator, whole);
        File.Delete(Path.Combine(seam, "hold"));
        run.WaitFor(Exactly("[class creator] loaded, whole"));
        run.WaitFor(Exactly(TitleUp), 2);
        run.WaitFor(Reloaded);
        ProgramRun ended = run.End();

        Assert.True(ended.ExitCode == 0, ended.Describe());
        Assert.StartsWith("I [watch] reloaded: 1 file changed (\"lua/System/class_creator.lua\"); ", Assert.Single(run.Reloads));
        Assert.Equal(1, Count(run, StartReload));
        Assert.Empty(run.Refusals);
    }

    // 200 saves of the class creator, each emptied and written in two writes, 0.3 s apart: every reload runs a whole
    // file (a half one lacks its last lines, its print of the save and its return), and the run lives to the end. Only
    // a save whose writer the scheduler held past the quiet period mid-save may have been reloaded half (the run then
    // says the game cannot start, and the next save mends it): the watcher cannot tell that writer from one that is done.
    [Fact]
    public void Two_hundred_truncate_then_write_saves_reload_only_whole_files()
    {
        const int saves = 200;
        using var install = ShippedInstall.WithProbe("watch.lua");
        string creator = ClassCreator(install.Content);
        const string last = "return new_class, new_singleton_class";
        string text = File.ReadAllText(creator);
        string body = text[..text.LastIndexOf(last, StringComparison.Ordinal)];
        using WatchedRun run = install.Watch();
        run.WaitFor(Exactly(TitleUp));

        int held = 0;
        for (int i = 1; i <= saves; i++)
        {
            if (TruncateThenWrite(creator, body, "print(\"[class creator] save " + i + "\")\n" + last + "\n"))
                held++;
            Thread.Sleep(300);
        }
        run.WaitFor(Exactly("[class creator] save " + saves));
        // Every whole file brought the title up; the last save's reload is the last.
        run.WaitFor(Exactly(TitleUp), 1 + SaveNumbers(run).Count);
        ProgramRun ended = run.End();

        var numbers = SaveNumbers(run);
        int half = run.Lines.Count(l => Regex.IsMatch(l, CannotStart + "System/class_creator must return two creators, "));
        // Each reload ran a file that printed its save, or one of a held writer's half saves, which said so.
        Assert.Equal(Count(run, StartReload), numbers.Count + half);
        Assert.True(half <= held, half + " half saves reloaded, " + held + " writers held\n" + ended.Describe());
        Assert.True(ended.ExitCode == (half > 0 ? StartupFailureScriptsIncomplete : 0), ended.Describe());
        Assert.Equal(numbers.OrderBy(n => n), numbers);
        Assert.Equal(saves, numbers[^1]);
        Assert.Empty(run.Refusals);
    }

    // The reload line names what changed since the install was last swapped in: a change of a pack that was refused is
    // named when the next good save reloads it, and a file made and removed again meanwhile is none, as is the broken
    // scene put back as it was.
    [Fact]
    public void A_reload_after_refused_packs_lists_every_change_since_the_last_reload()
    {
        using var install = ShippedInstall.WithProbe("watch.lua");
        string scene = Path.Combine(install.Content, "scenes", "Game.json");
        string scratch = Path.Combine(install.Content, "resources", "scratch.txt");
        using WatchedRun run = install.Watch();
        run.WaitFor(Exactly(TitleUp));

        WatchedRun.Edit(scene, "\"UIRoot\"", "\"UIRooot\"");
        run.WaitFor(NotReloaded, 1);
        File.AppendAllText(Path.Combine(install.Content, "lua", "Game", "arena.lua"), "\n-- saved while the scene was broken\n");
        File.WriteAllText(scratch, "a note of the moment");
        run.WaitFor(NotReloaded, 2);
        File.Delete(scratch);
        run.WaitFor(NotReloaded, 3);
        WatchedRun.Edit(scene, "\"UIRooot\"", "\"UIRoot\"");
        run.WaitFor(Reloaded);
        run.WaitFor(Exactly(TitleUp), 2);
        ProgramRun ended = run.End();

        Assert.True(ended.ExitCode == 0, ended.Describe());
        Assert.StartsWith("I [watch] reloaded: 1 file changed (\"lua/Game/arena.lua\"); ", Assert.Single(run.Reloads));
    }

    // sed -i writes a temporary file beside the one it edits and renames it over that one. Held up past the quiet period
    // with its file open (as a busy machine holds it; `1e sleep 1` runs a command at the first line, after the file is
    // made), the pack waits for it to close the file: a pack that took the file of the moment would reload the old
    // text and name the file, then name it again once it was gone.
    [Theory]
    [InlineData("")]
    [InlineData("-e '1e sleep 1' ")]
    public void A_save_by_sed_lists_the_file_it_edits_and_not_its_temporary_file(string held)
    {
        using var install = ShippedInstall.WithProbe("watch.lua");
        using WatchedRun run = install.Watch();
        run.WaitFor(Exactly(TitleUp));

        WatchedRun.Shell(install.Content, "sed -i " + held + "-e 's/title screen up/title screen up, by sed/' lua/Game/title.lua");
        run.WaitFor(Exactly(TitleUp + ", by sed"));
        run.WaitFor(Reloaded);
        ProgramRun ended = run.End();

        Assert.True(ended.ExitCode == 0, ended.Describe());
        Assert.Empty(Directory.GetFiles(Path.Combine(install.Content, "lua", "Game"), "sed*"));
        Assert.StartsWith("I [watch] reloaded: 1 file changed (\"lua/Game/title.lua\"); ", Assert.Single(run.Reloads));
        Assert.Equal(1, Count(run, StartReload));
    }

    // A link to a hidden file is left out as the hidden file is: it is neither packed nor named.
    [Fact]
    public void A_link_to_a_hidden_file_is_neither_packed_nor_named()
    {
        using var install = ShippedInstall.WithProbe("watch.lua");
        Directory.CreateDirectory(Path.Combine(install.Content, ".notes"));
        File.WriteAllText(Path.Combine(install.Content, ".notes", "secret.txt"), "not for the install");
        using WatchedRun run = install.Watch();
        run.WaitFor(Exactly(TitleUp));

        File.CreateSymbolicLink(Path.Combine(install.Content, "resources", "secret.txt"), "../.notes/secret.txt");
        WatchedRun.Edit(Title(install), TitleUp, TitleUp + ", linked");
        run.WaitFor(Exactly(TitleUp + ", linked"));
        run.WaitFor(Reloaded + @".*""lua/Game/title\.lua""");
        ProgramRun ended = run.End();

        Assert.True(ended.ExitCode == 0, ended.Describe());
        Assert.StartsWith("I [watch] reloaded: 1 file changed (\"lua/Game/title.lua\"); ", run.Reloads[^1]);
        Assert.DoesNotContain(run.Reloads, l => l.Contains("secret", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(install.Install, "content", "resources", "secret.txt")));
        Assert.Empty(run.Refusals);
    }

    // Another program reads the install (as a run starting its game from it does): the save is packed but not swapped
    // in, the game goes on, one line says the reload waits, and the reload follows once the install is let go.
    [Fact]
    public void A_save_waits_for_another_program_reading_the_install_and_reloads_once_it_lets_go()
    {
        const string waits = @"^W \[watch\] another program has been using the install for 5 s \("".*""\); the reload waits until it lets the install go$";
        using var install = ShippedInstall.WithProbe("watch.lua");
        using WatchedRun run = install.Watch();
        run.WaitFor(Exactly(TitleUp));

        using (NimboEngine.InstallLock reader = NimboEngine.InstallLock.TryTake(install.Install, exclusive: false)!)
        {
            Assert.True(reader.HasFile);
            WatchedRun.Edit(Title(install), TitleUp, TitleUp + ", as saved");
            run.WaitFor(waits);
            Assert.Empty(run.Reloads);
            Assert.Equal(0, Count(run, StartReload));
        }
        run.WaitFor(Exactly(TitleUp + ", as saved"));
        run.WaitFor(Reloaded);
        ProgramRun ended = run.End();

        Assert.True(ended.ExitCode == 0, ended.Describe());
        Assert.Single(run.Lines, l => Regex.IsMatch(l, waits));
        Assert.StartsWith("I [watch] reloaded: 1 file changed (\"lua/Game/title.lua\"); ", Assert.Single(run.Reloads));
        Assert.Equal(1, Count(run, StartReload));
        Assert.Empty(run.Refusals);
    }

    // Two runs watch one folder and run on one install, as an author tries the two clients of a networked game: each
    // save is swapped in by one of them while the other may be starting its game from the install. 20 saves 0.2 to
    // 0.4 s apart: every reload of both comes up with a save as written (a start that read an install half swapped
    // lacks the first script's functions, or a folder), and each ends on the last save.
    [Fact]
    public void Two_watched_runs_on_one_install_reload_every_save_whole()
    {
        const int saves = 20;
        const string saved = TitleUp + ", save ";
        using var install = ShippedInstall.WithProbe("watch.lua");
        string title = Title(install);
        string text = File.ReadAllText(title);
        using WatchedRun first = install.Watch();
        first.WaitFor(Exactly(TitleUp));
        using WatchedRun second = install.WatchWith(Path.Combine(install.Root, "data-second"));
        second.WaitFor(Exactly(TitleUp));

        var pause = new Random(54);
        for (int i = 1; i <= saves; i++)
        {
            // Written whole and renamed into place: a torn file is another test's matter.
            string next = Path.Combine(install.Root, "title.lua.saving");
            File.WriteAllText(next, text.Replace("\"" + TitleUp + "\"", "\"" + saved + i + "\"", StringComparison.Ordinal));
            File.Move(next, title, overwrite: true);
            Thread.Sleep(pause.Next(200, 401));
        }
        var runs = new[] { first, second };
        foreach (WatchedRun run in runs)
        {
            run.WaitFor(Exactly(saved + saves));
            // Every reload begun has come up and said so, and each printed its save's title. Counted, not ordered: the
            // scripts' prints come on standard output and the log's lines on standard error, and a busy machine hands
            // the two streams over in any order.
            run.WaitUntil(lines => lines.Count(l => l == StartReload) == lines.Count(l => Regex.IsMatch(l, Reloaded)) &&
                                   lines.Count(l => l == StartReload) == lines.Count(l => l.StartsWith(saved, StringComparison.Ordinal)),
                "every reload up with its save's title");
        }
        ProgramRun[] ended = runs.Select(r => r.End()).ToArray();

        for (int r = 0; r < runs.Length; r++)
        {
            WatchedRun run = runs[r];
            string all = string.Join("\n", run.Lines);
            Assert.True(ended[r].ExitCode == 0, ended[r].Describe());
            Assert.DoesNotContain(run.Lines, l => l.Contains("dolua", StringComparison.Ordinal) || l.Contains("cannot start", StringComparison.Ordinal) ||
                                                  l.Contains("Exception", StringComparison.Ordinal));
            Assert.Empty(run.Refusals);
            var numbers = run.Lines.Where(l => l.StartsWith(saved, StringComparison.Ordinal))
                .Select(l => int.Parse(l[saved.Length..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
            // Each reload's game printed a save's title: each read one whole install, and never an older save.
            Assert.True(numbers.Count == Count(run, StartReload), all);
            Assert.True(numbers.SequenceEqual(numbers.Order()), all);
            Assert.Equal(saves, numbers[^1]);
        }
    }

    private static System.Collections.Generic.List<int> SaveNumbers(WatchedRun run) =>
        run.Lines.Where(l => l.StartsWith("[class creator] save ", StringComparison.Ordinal))
            .Select(l => int.Parse(l["[class creator] save ".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToList();

    /// <summary>Waits until the probe saw the error screen in the current script world.</summary>
    private static void WaitForScreen(ShippedInstall install, WatchedRun run) =>
        run.WaitForFile(Path.Combine(install.Data, "probe", "screens"));
}
