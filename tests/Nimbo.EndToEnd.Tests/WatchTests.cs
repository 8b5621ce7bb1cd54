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
        Assert.Contains("I [app] quit", run.Lines);
        Assert.Empty(run.Reloads);
        Assert.DoesNotContain(run.Lines, l => l.StartsWith("I [watch] ", StringComparison.Ordinal) || l.StartsWith("W [watch] ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Saves that the checks before the swap let through but that break the start. One row a case: the file, the text
    /// the save replaces in it and by what (no text replaced: the whole file is written; nothing to write: the file is
    /// deleted), the line it prints, and the exit code the run ends with once mended (what it met, as without
    /// watching). The run goes on until the file's own text, saved again, reloads the game.
    /// </summary>
    public static readonly TheoryData<string, string?, string?, string, int> BreakingSaves = new()
    {
        { "lua/System/class_creator.lua", null, "", CannotStart + "System/class_creator must return two creators, " + Waits, 6 },
        { "lua/System/class_creator.lua", null, "return nil\n", CannotStart + "System/class_creator must return two creators, " + Waits, 6 },
        { "lua/the_first_cause.bytes", null, "", CannotStart + @"the first script \(lua/the_first_cause\.bytes\) defines no global function dolua\(" + Waits, 6 },
        { "scenes/Launcher.json", null, null, CannotStartAgain + @"there is no scene ""Launcher"" in the scene folder .*" + Waits, 1 },
        { "scenes/Launcher.json", "\"RuVev.ReloadProxy\"", "\"RuVev.NoSuchProxy\"", CannotStartAgain + @"object "".*"", type ""RuVev\.NoSuchProxy"": unknown component type" + Waits, 1 },
        { "scenes/Dummy.json", null, null, LacksForReload + @"""scenes/Dummy\.json"", which in-process reloads need \(", 0 },
        { "resources/UI Root(Reload).json", null, null, LacksForReload + @"""resources/UI Root\(Reload\)\.json"", which in-process reloads need \(", 0 },
        { "resources/ui/white.png", null, null, LacksForReload + @"""resources/ui/white\.png"", which in-process reloads need \(", 0 },
    };

    private const string CannotStart = @"^E \[watch\] the game cannot start: ";
    private const string CannotStartAgain = @"^E \[watch\] the game cannot start again: a reload cannot load the scene ""Launcher""; mend the scene file\. Cannot load "".*/scenes/Launcher\.json""[:,] ";
    private const string Waits = @".*; the next save that mends it reloads$";
    private const string LacksForReload = @"^W \[watch\] not reloaded, the game goes on as it was: the content lacks ";

    [Theory]
    [MemberData(nameof(BreakingSaves))]
    public void A_save_that_breaks_the_start_gives_one_line_the_run_goes_on_and_the_mended_file_reloads(
        string file, string? from, string? to, string line, int exitCode)
    {
        using var install = ShippedInstall.WithProbe("watch.lua");
        string path = Path.Combine(install.Content, file);
        byte[] good = File.ReadAllBytes(path);
        using WatchedRun run = install.Watch();
        run.WaitFor(Exactly(TitleUp));

        if (from != null)
            WatchedRun.Edit(path, from, to!);
        else if (to != null)
            File.WriteAllText(path, to);
        else
            File.Delete(path);
        run.WaitFor(line);
        // Well past the start that failed: the run neither ended nor reloaded.
        Thread.Sleep(500);
        Assert.True(run.Running, string.Join("\n", run.Lines));
        Assert.Empty(run.Reloads);
        File.WriteAllBytes(path, good);
        run.WaitFor(Reloaded);
        run.WaitFor(Exactly(TitleUp), 2);
        ProgramRun ended = run.End();

        Assert.True(ended.ExitCode == exitCode, ended.Describe());
        Assert.Single(run.Lines, l => Regex.IsMatch(l, line));
        Assert.Matches(Reloaded + @"1 file changed \(""" + Regex.Escape(file) + @"""\); \d+ ms from the save to the new game's first frame$",
            Assert.Single(run.Reloads));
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

    /// <summary>Waits until the probe saw the error screen in the current script world.</summary>
    private static void WaitForScreen(ShippedInstall install, WatchedRun run)
    {
        string screens = Path.Combine(install.Data, "probe", "screens");
        for (int i = 0; i < 600 && !File.Exists(screens); i++)
            Thread.Sleep(50);
        Assert.True(File.Exists(screens), "no error screen\n" + string.Join("\n", run.Lines));
    }
}
