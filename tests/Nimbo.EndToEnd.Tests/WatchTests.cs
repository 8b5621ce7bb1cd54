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
public sealed class WatchTests
{
    private const string TitleUp = "[sample] title screen up";
    private const string Reloaded = @"^I \[watch\] reloaded: ";
    private const string StartReload = "I start reload...";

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

    [Fact]
    public void A_burst_of_five_writes_gives_one_reload()
    {
        string[] scripts = { "arena", "bind", "main", "sample", "title" };
        using var install = ShippedInstall.WithProbe("watch.lua");
        using WatchedRun run = install.Watch();
        run.WaitFor(Exactly(TitleUp));

        foreach (string script in scripts)
            File.AppendAllText(Path.Combine(install.Content, "lua", "Game", script + ".lua"), "\n-- saved in a burst\n");
        run.WaitFor(Reloaded);
        // A later save, once the burst's reload is done, is a reload of its own: the burst gave only the first.
        WatchedRun.Edit(Title(install), TitleUp, TitleUp + " after the burst");
        run.WaitFor(Reloaded, 2);
        run.WaitFor(Exactly(TitleUp + " after the burst"));
        ProgramRun ended = run.End();

        Assert.True(ended.ExitCode == 0, ended.Describe());
        Assert.Equal(2, run.Reloads.Count);
        Assert.StartsWith("I [watch] reloaded: 5 files changed (" + string.Join(", ", scripts.Select(s => "\"lua/Game/" + s + ".lua\"")) + "); ",
            run.Reloads[0]);
        Assert.StartsWith("I [watch] reloaded: 1 file changed (\"lua/Game/title.lua\"); ", run.Reloads[1]);
        Assert.Equal(2, Count(run, StartReload));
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
        Assert.StartsWith("I [watch] reloaded: 1 file changed (\"" + file + "\"); ", Assert.Single(run.Reloads));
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
        string onScreen = "W [watch] reloaded onto the error screen: 1 file changed (\"lua/Game/title.lua\"); the next save reloads from it";
        run.WaitFor(Exactly(onScreen));
        run.WaitFor(Reloaded);
        run.WaitFor(Exactly(TitleUp), 2);
        ProgramRun ended = run.End();

        // A run that showed the error screen ends with its status, as after any script error.
        Assert.True(ended.ExitCode == 3, ended.Describe());
        Assert.Single(run.Lines, l => Regex.IsMatch(l, stuck));
        // The error, with its traceback down to the function the loop is in, before the screen's line (a coroutine's
        // error comes out of its wrapped function with the caller's place in front, as any error does).
        var lines = run.Lines.ToList();
        int interrupted = lines.FindIndex(l => Regex.IsMatch(l,
            @"^E (lua/Game/title\.lua:52: )+interrupted: this script call had not returned when a save asked for a reload$"));
        Assert.True(interrupted >= 0 && interrupted < lines.IndexOf(onScreen), string.Join("\n", lines));
        Assert.Contains("\tlua/Game/title.lua:52: in function <lua/Game/title.lua:52>", lines.Skip(interrupted + 1).Take(6));
        Assert.StartsWith("I [watch] reloaded: 1 file changed (\"lua/Game/title.lua\"); ", Assert.Single(run.Reloads));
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

    private static string ClassCreator(string content) => Path.Combine(content, "lua", "System", "class_creator.lua");

    /// <summary>
    /// A save as many editors and tools write it: the file emptied, then written in two writes (its text, then a last
    /// line), as <c>{ cat base.lua; echo "-- save N"; } &gt; file</c> does.
    /// </summary>
    private static void TruncateThenWrite(string file, string text, string last)
    {
        using var stream = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
        stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
        stream.Flush();
        Thread.Sleep(2);
        stream.Write(System.Text.Encoding.UTF8.GetBytes(last));
    }

    /// <summary>A save of the watched folder that the watcher must survive, and the save that mends it.</summary>
    /// <param name="Break">Changes the content folder (given).</param>
    /// <param name="Line">The console line the save gives.</param>
    /// <param name="Mend">Puts the folder right again: a good save, which must reload.</param>
    /// <param name="ExitCode">The code the run ends with once mended: what it met, as without watching.</param>
    public sealed record Save(Action<string> Break, string Line, Action<string> Mend, int ExitCode = 0);

    /// <summary>
    /// A save that writes <paramref name="text"/> over the file (or deletes it, for null), mended by putting the file's
    /// own bytes back.
    /// </summary>
    private static Save Overwritten(string file, string? text, string line, int exitCode = 0)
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
                    File.WriteAllText(Path.Combine(c, file), text);
            },
            line,
            c => File.Copy(Kept(c), Path.Combine(c, file), overwrite: true),
            exitCode);
    }

    private const string CannotStart = @"^E \[watch\] the game cannot start: ";
    private const string Waits = @".*; the next save that mends it reloads$";
    private const string LacksForReload = NotReloaded + @"the content lacks ";

    // Beside the content folder, in the install's own temporary folder.
    private static string Backup(string content) => Path.Combine(Path.GetDirectoryName(content)!, "content-backup");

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
            LacksForReload + @"""scenes/Dummy\.json"", which in-process reloads need \("),
        ["deleted error screen"] = Overwritten("resources/UI Root(Reload).json", null,
            LacksForReload + @"""resources/UI Root\(Reload\)\.json"", which in-process reloads need \("),
        ["truncate-then-write"] = new(
            c => TruncateThenWrite(ClassCreator(c), File.ReadAllText(ClassCreator(c)), "\n-- save 1\n"),
            @"^I \[watch\] reloaded: 1 file changed \(""lua/System/class_creator\.lua""\)",
            c => File.WriteAllText(ClassCreator(c), File.ReadAllText(ClassCreator(c)).Replace("\n-- save 1\n", "", StringComparison.Ordinal))),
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
        ["deleted first scene"] = new(
            c => File.Move(Path.Combine(c, "scenes", "Game.json"), Path.Combine(c, "Game.json.away")),
            NotReloaded + @"the content folder has no first scene ""scenes/Game\.json"", which the start scene ""scenes/Launcher\.json"" loads$",
            c => File.Move(Path.Combine(c, "Game.json.away"), Path.Combine(c, "scenes", "Game.json"))),
        ["deleted start scene"] = new(
            c => File.Move(Path.Combine(c, "scenes", "Launcher.json"), Path.Combine(c, "Launcher.json.away")),
            NotReloaded + @"the content folder has no start scene ""scenes/Launcher\.json""$",
            c => File.Move(Path.Combine(c, "Launcher.json.away"), Path.Combine(c, "scenes", "Launcher.json"))),
        ["deleted and restored folder"] = new(
            c =>
            {
                CopyTree(c, Backup(c));
                Directory.Delete(c, recursive: true);
            },
            @"^W \[watch\] the watched folder is gone: "".*""; watching goes on once it is back$",
            c =>
            {
                CopyTree(Backup(c), c);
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
        run.WaitFor(save.Line);
        Thread.Sleep(300);
        Assert.Single(run.Lines, l => Regex.IsMatch(l, save.Line));
        int reloadsBefore = run.Reloads.Count;
        save.Mend(install.Content);
        run.WaitFor(Reloaded, reloadsBefore + 1);
        WatchedRun.Edit(Title(install), TitleUp, TitleUp + ", next save");
        run.WaitFor(Exactly(TitleUp + ", next save"));
        run.WaitFor(Reloaded, reloadsBefore + 2);
        ProgramRun ended = run.End();

        Assert.True(ended.ExitCode == save.ExitCode, ended.Describe());
        // A refused save reloads nothing: the title came up at the start and once for each reload before the last save.
        Assert.Equal(1 + reloadsBefore + 1, Count(run, TitleUp));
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
        for (int i = 0; i < 600 && !File.Exists(Path.Combine(seam, "held")); i++)
            Thread.Sleep(50);
        Assert.True(File.Exists(Path.Combine(seam, "held")), "no pack was held\n" + string.Join("\n", run.Lines));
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
    // file (a half one lacks its last lines, its print of the save and its return), and the run lives to the end.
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

        for (int i = 1; i <= saves; i++)
        {
            TruncateThenWrite(creator, body, "print(\"[class creator] save " + i + "\")\n" + last + "\n");
            Thread.Sleep(300);
        }
        run.WaitFor(Exactly("[class creator] save " + saves));
        run.WaitFor(Exactly(TitleUp), Count(run, StartReload) + 1);
        ProgramRun ended = run.End();

        Assert.True(ended.ExitCode == 0, ended.Describe());
        var numbers = run.Lines.Where(l => l.StartsWith("[class creator] save ", StringComparison.Ordinal))
            .Select(l => int.Parse(l["[class creator] save ".Length..], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Each reload ran a file that printed its save: none ran a half one.
        Assert.Equal(Count(run, StartReload), numbers.Count);
        Assert.Equal(numbers.OrderBy(n => n), numbers);
        Assert.Equal(saves, numbers[^1]);
        Assert.Empty(run.Refusals);
    }

    /// <summary>Waits until the probe saw the error screen in the current script world.</summary>
    private static void WaitForScreen(ShippedInstall install, WatchedRun run)
    {
        string screens = Path.Combine(install.Data, "probe", "screens");
        for (int i = 0; i < 600 && !File.Exists(screens); i++)
            Thread.Sleep(50);
        Assert.True(File.Exists(screens), "no error screen\n" + string.Join("\n", run.Lines));
    }
}
