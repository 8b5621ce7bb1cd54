/*
 * Holds the texts that failing scripts log against the table on the errors page, in both
 * directions: a printed warning or error without a row fails a test, and so does a text the test
 * names that is not on the page or was not printed. A test installs the program with a probe
 * script, runs it or edits its content while it is watched, cuts the log at marker lines with
 * Printed and turns the page's rows into patterns with PageTexts. OnPage compares the two and
 * allows for a script position in front. Some tests also read the notes the probe leaves in the
 * data folder.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Nimbo.TestSupport;
using Xunit;

namespace Nimbo.EndToEnd.Tests;

/// <summary>The texts a script's first mistakes print, found on the errors page of the script API reference.</summary>
public sealed class ErrorTextsTests
{
    /// <summary>
    /// Two windows of one log are used: the one up to the end marker shows that the mistakes
    /// themselves printed their texts, the one to the end of the log finds later lines that no row
    /// covers.
    /// </summary>
    [Fact]
    public void Each_line_a_beginners_mistakes_print_is_on_the_errors_page()
    {
        using var install = ShippedInstall.WithProbe("texts.lua");
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));

        ProgramRun run = install.Run(frames: 5);

        var texts = PageTexts();
        var printed = Printed(run.LogLines, "e2e texts: begin", "e2e texts: end");
        // Every line of the run from the first mistake on, the collected frame handler's included.
        var all = Printed(run.LogLines, "e2e texts: begin", null);
        // The pattern is tried on the text as it stands, without OnPage, so a line that starts
        // with a script position passes only if a row allows for it.
        var unmatched = all.Where(p => !texts.Any(t => t.Pattern.IsMatch(p))).ToList();
        Assert.True(unmatched.Count == 0, "printed but not on " + ErrorsPage + ":\n" + string.Join("\n", unmatched) + "\n" + run.Describe());
        // These are the page's own texts, looked up by equality: any character changed on the
        // page, a "…" included, makes the lookup fail.
        string[] met =
        {
            "Cannot load \"…\": there is no scene \"…\" in the scene folder …",
            "The … argument is nil.",
            "The … object has been destroyed but is still being used.",
            "对象已失效！",
            "字符串id不存在！…",
            "栈数据 type: … / idx: … / top: … 类型不匹配！期望：…",
            "lua coroutine函数无效！…",
            "A game object's layer must be in the range 0 to 31, not ….",
            "栈数据 …/… 必须是引用类型！ …",
        };
        foreach (string text in met)
        {
            // The rows are value tuples, so a text that is not found yields a default whose
            // Pattern is null; that null is the sign of a missing row.
            var row = texts.FirstOrDefault(t => t.Text == text);
            Assert.True(row.Pattern != null, text + " is not on " + ErrorsPage);
            Assert.True(printed.Count(p => row.Pattern!.IsMatch(p)) > 0, text + " was not printed\n" + run.Describe());
        }

        // The row has four open parts. The check below pins the first, second and fourth, leaves
        // the third open, and searches all, since the collected handler's line may come after the
        // end marker.
        var collected = texts.First(t => t.Text == "要压栈的数据类型无效！… / … / … / …");
        Assert.Contains(all, p => collected.Pattern.IsMatch(p) && p.StartsWith("要压栈的数据类型无效！LUA_TNIL / LUA_TFUNCTION / ", StringComparison.Ordinal)
            && p.EndsWith(" / LuaRefer", StringComparison.Ordinal));
        Assert.Equal(2, printed.Count(p => p.StartsWith("Cannot load \"", StringComparison.Ordinal) && p.Contains("there is no scene \"Nowhere\"", StringComparison.Ordinal)));
        Assert.Contains("The UILabel object has been destroyed but is still being used.", printed);
        Assert.Contains("The NimboEngine.GameObject argument is nil.", printed);
        // The unknown id, then the type line expecting a number, as the page's row of the id says.
        int id = printed.IndexOf("字符串id不存在！987654");
        // The list keeps the order of the log, so id + 1 is the next warning or error. IndexOf
        // gives -1 for a missing line, and testing id first keeps entry 0 from being taken for its
        // successor.
        Assert.True(id >= 0 && printed[id + 1].StartsWith("栈数据 type: LUA_TNUMBER / idx: 2", StringComparison.Ordinal)
            && printed[id + 1].EndsWith("期望：LUA_TNUMBER", StringComparison.Ordinal), run.Describe());
    }

    /// <summary>
    /// The routine argument reaches the probe through the environment and picks how its coroutine
    /// behaves. The failed argument is the whole line where it is known to the letter, and what
    /// follows its first " / " must be printed as an entry too: for "yield" that is "attempt to
    /// yield from outside a coroutine". The page's row for that second text is routineText. Both
    /// are null for "later", whose line holds a script position and is checked by its start and
    /// end, and for "resume", which shows in the probe's notes.
    /// </summary>
    [Theory]
    [InlineData("yield", "调用 probe_routine 失败!LUA_ERRRUN / attempt to yield from outside a coroutine", "attempt to yield from outside a coroutine")]
    [InlineData("false", "调用 probe_routine 失败!LUA_OK / tostring失败！-1/3", "tostring失败！…/…")]
    [InlineData("later", null, null)]
    [InlineData("resume", null, null)]
    public void Each_line_the_later_mistakes_of_a_script_print_is_on_the_errors_page(string routine, string? failed, string? routineText)
    {
        // The probe also loads a scene file that is no JSON, and requires a module that does not compile.
        using var install = ShippedInstall.WithProbe("mistakes.lua", content =>
        {
            File.WriteAllText(Path.Combine(content, "scenes", "Broken.json"), "{ \"objects\": [ ");
            File.WriteAllText(Path.Combine(content, "lua", "Game", "unfinished.lua"), "return {\n");
        });
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));
        install.Environment["NIMBO_PROBE_ROUTINE"] = routine;

        ProgramRun run = install.Run(frames: 12);

        var texts = PageTexts();
        var printed = Printed(run.LogLines, "e2e mistakes: begin", null);
        var unmatched = printed.Where(p => !texts.Any(t => OnPage(t.Pattern, p))).ToList();
        Assert.True(unmatched.Count == 0, "printed but not on " + ErrorsPage + ":\n" + string.Join("\n", unmatched) + "\n" + run.Describe());
        var met = new List<string>
        {
            "Animation not found: …",
            "track index must be 0 or more",
            "hit index … outside 0..…",
            "x509 certification read fail",
            "类型不匹配！期望: …,  实际: …",
            "The game object '…' already has a … and can carry only one.",
            "Cannot load \"…\": …",
            "attempt to call a nil value (method '…')",
            "dolua: …",
            "module '…' not found:…",
            "error loading module '…' from entry '…' of the script bundles:\n\t…",
        };
        if (routineText != null)
            met.Add(routineText);
        foreach (string text in met)
        {
            var row = texts.FirstOrDefault(t => t.Text == text);
            Assert.True(row.Pattern != null, text + " is not on " + ErrorsPage);
            Assert.True(printed.Any(p => OnPage(row.Pattern!, p)), text + " was not printed\n" + run.Describe());
        }

        Assert.Contains("Animation not found: nosuch", printed);
        Assert.Contains("hit index 5 outside 0..0", printed);
        Assert.Contains("类型不匹配！期望: FuncStringFloatWrap,  实际: ActionWrap", printed);
        Assert.Contains(printed, p => p.StartsWith("Cannot load \"", StringComparison.Ordinal) && p.Contains("Broken.json\": not valid JSON: ", StringComparison.Ordinal));
        Assert.Contains(printed, p => p.EndsWith(": dolua: no entry 'lua/Game/renamed.lua' in the script bundles", StringComparison.Ordinal));
        Assert.Contains(printed, p => p.EndsWith(": attempt to call a nil value (method 'NoSuchMethod')", StringComparison.Ordinal));
        Assert.Contains(printed, p => p.Contains("module 'Game.renamed' not found:\n\tno field package.preload['Game.renamed']"
            + "\n\tno entry 'lua/Game/renamed.lua' in the script bundles\n\tskipped './Game/renamed.lua': a relative path is not searched", StringComparison.Ordinal));
        Assert.Contains(printed, p => p.Contains("error loading module 'Game.unfinished' from entry 'lua/Game/unfinished.lua' of the script bundles:"
            + "\n\tlua/Game/unfinished.lua:2: ", StringComparison.Ordinal));
        // The crash report of the error screen, at the information level.
        const string NoServer = "[app] crash not uploaded: no crash trace server is set (NIMBO_CRASH_SERVER)";
        // This is read from the raw log, as Printed keeps only errors, exceptions and warnings.
        // The tab is the one after an entry's level, so the text has to fill the message from its
        // start.
        Assert.Contains(run.LogLines, l => l.EndsWith("\t" + NoServer, StringComparison.Ordinal));
        Assert.Contains(texts, t => t.Text == NoServer);
        // The routine's failure, and the error screen's line of it.
        if (failed != null)
            Assert.True(printed.Count(p => p == failed) == 1 && printed.Contains(failed[(failed.IndexOf(" / ", StringComparison.Ordinal) + 3)..]), run.Describe());

        // The first step runs under the standard handler, with its traceback; a later step has none, its error is the
        // message alone, as logged and as the error screen gets it.
        if (routine is "yield" or "later")
        {
            const string Failure = "调用 probe_routine 失败!LUA_ERRRUN / ";
            string line = Assert.Single(printed, p => p.StartsWith(Failure, StringComparison.Ordinal));
            // Printed cuts tracebacks off, so the raw lines of the entry are needed to see whether
            // it has one.
            Assert.Equal(routine == "yield", EntryLines(run.LogLines, Failure).Contains("stack traceback:"));
            if (routine == "later")
            {
                Assert.EndsWith(": attempt to call a nil value (method 'NoSuchStep')", line, StringComparison.Ordinal);
                Assert.Contains(line[Failure.Length..], printed);
            }
        }

        // AddComponent gives the transform the object has, adds a second body, and keeps one of a component it carries once.
        string[] expected = { "same transform true, transforms 1", "bodies 2", "same keeper true" };
        // Notes that cannot be read count as an empty string, which splits into one empty line and
        // fails the comparison.
        Assert.Equal(routine == "resume" ? expected.Append("resumed routine ended") : expected, (run.Read("probe/mistakes") ?? "").TrimEnd('\n').Split('\n'));
    }

    /// <summary>
    /// Breaks and mends the content of a running game twice, first with invalid JSON, then with a
    /// link that leads outside. Each change waits for the watcher's answer before the next one is
    /// made, because two changes close together could be answered by one line and the expected
    /// counts would not hold.
    /// </summary>
    [Fact]
    public void The_watchers_lines_of_a_save_that_would_not_start_and_of_its_mending_are_on_the_errors_page()
    {
        using var install = ShippedInstall.WithProbe("watch.lua");
        string scene = Path.Combine(install.Content, "scenes", "Game.json");
        using WatchedRun run = install.Watch();
        run.WaitFor("^" + Regex.Escape("[sample] title screen up") + "$");

        // The bracket lands right behind the key, where JSON wants a colon; the second edit finds
        // the same bracket and takes it out again.
        WatchedRun.Edit(scene, "\"objects\"", "\"objects\" [");
        run.WaitFor(@"^W \[watch\] not reloaded");
        WatchedRun.Edit(scene, "\"objects\" [", "\"objects\"");
        run.WaitFor(@"^I \[watch\] reloaded: ");
        // A link out of the content folder: the packer's reason, in the watcher's line.
        using var outside = new TempFolder();
        File.WriteAllText(outside["secret.txt"], "not content");
        string link = Path.Combine(install.Content, "resources", "secret.txt");
        File.CreateSymbolicLink(link, outside["secret.txt"]);
        // One refusal has already been printed in this run, so the wait has to ask for the second.
        run.WaitFor(@"^W \[watch\] not reloaded", count: 2);
        File.Delete(link);
        run.WaitFor(@"^I \[watch\] reloaded: ", count: 2);
        ProgramRun ended = run.End();

        Assert.True(ended.ExitCode == 0, ended.Describe());
        // Row, below, uses Single, so a text that is missing from the page or listed twice throws.
        var texts = PageTexts();
        (string Text, Regex Pattern) Row(string text) => texts.Single(t => t.Text == text);
        Assert.Equal(2, run.Refusals.Count);
        // The first two characters are the level and a space, as in "W [watch] …"; the page lists
        // its texts without them.
        string refusal = run.Refusals[0][2..];
        Assert.Matches(Row("[watch] not reloaded, the game goes on as it was: …").Pattern, refusal);
        Assert.Contains("/scenes/Game.json\": not valid JSON: ", refusal, StringComparison.Ordinal);
        const string NotPacked = "[watch] not reloaded, the game goes on as it was: the content could not be packed: ";
        string linked = run.Refusals[1][2..];
        Assert.StartsWith(NotPacked, linked, StringComparison.Ordinal);
        Assert.Matches(Row(NotPacked + "…").Pattern, linked);
        // The packer's reason has a row of its own, so it is matched again with the watcher's
        // words cut off.
        Assert.Matches(Row("the link … leads outside the content folder, to …; nothing was packed").Pattern, linked[NotPacked.Length..]);
        Assert.Contains("the link \"resources/secret.txt\" leads outside", linked, StringComparison.Ordinal);
        Assert.All(run.Reloads, r => Assert.Matches(Row("[watch] reloaded: …; … ms from the save to the new game's first frame").Pattern, r[2..]));
        // Every warning and error line of the run, the start's own included.
        var unmatched = run.Lines.Where(l => l.StartsWith("W ", StringComparison.Ordinal) || l.StartsWith("E ", StringComparison.Ordinal))
            .Select(l => l[2..]).Where(l => !texts.Any(t => OnPage(t.Pattern, l))).ToList();
        Assert.True(unmatched.Count == 0, "printed but not on " + ErrorsPage + ":\n" + string.Join("\n", unmatched));
    }

    /// <summary>
    /// Both halves of the page's claim are checked: the notes show the value each silent mistake
    /// left, and the log between the two markers holds no warning or error. Lines at the
    /// information level may stand there, as Printed passes over them.
    /// </summary>
    [Fact]
    public void The_mistakes_the_errors_page_lists_as_silent_print_nothing_and_read_as_it_says()
    {
        using var install = ShippedInstall.WithProbe("texts.lua");
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));

        ProgramRun run = install.Run(frames: 5);

        Assert.Equal(new[] { "layer 0", "layer of digits 0", "font size 0", "right case true", "wrong case nil", "wrong class nil" },
            (run.Read("probe/texts") ?? "").Split('\n'));
        Assert.Empty(Printed(run.LogLines, "e2e texts: end", "e2e texts: silent end"));
        Assert.Contains("## Mistakes that print nothing", File.ReadAllText(Path.Combine(Repository.Root, ErrorsPage)));
    }

    [Fact]
    public void A_script_error_that_brings_up_the_error_screen_is_two_lines_of_the_same_text()
    {
        // The callback fails once: the failed call logs it, and the error screen logs it again as it comes up.
        using var install = ShippedInstall.WithProbe("handler.lua");

        ProgramRun run = install.Run(frames: 20);

        Assert.Equal(3, run.ExitCode);
        var errors = run.LogErrors.Where(e => e.Contains("e2e handler: e2e probe: a frame callback fails", StringComparison.Ordinal)).ToList();
        // A third entry would mean one more report of the single failure, and a difference between
        // the two would mean that the error screen changed the text.
        Assert.True(errors.Count == 2 && errors[0] == errors[1], run.Describe());
    }

    /// <summary>
    /// Two records of one run are checked: the probe's notes for what its calls returned, and the
    /// log for what they printed. The scene, the modules and the working folder have to be in place
    /// before the run starts.
    /// </summary>
    [Fact]
    public void The_texts_once_in_dotnets_words_and_the_loading_cases_of_the_require_table_read_as_the_page_says()
    {
        using var install = ShippedInstall.WithProbe("leaks.lua", content =>
        {
            File.WriteAllText(Path.Combine(content, "scenes", "CutShort.json"), "{ \"version\": 1, objects\n");
            string game = Path.Combine(content, "lua", "Game");
            // The globals count how often a file runs. A module that returns false runs again on
            // the next require, hence "false module runs 2"; copied.lua makes a new table each
            // time, so its two runs give tables that are not the same.
            File.WriteAllText(Path.Combine(game, "falsy.lua"), "PROBE_FALSY_RUNS = (PROBE_FALSY_RUNS or 0) + 1\nreturn false\n");
            File.WriteAllText(Path.Combine(game, "copied.lua"), "PROBE_COPIES = (PROBE_COPIES or 0) + 1\nreturn {}\n");
            // Each of the two modules requires the other before it returns, so neither can finish;
            // the nesting ends at the limit listed below as "too many C levels (limit is 200)".
            File.WriteAllText(Path.Combine(game, "circle_a.lua"), "return require(\"Game.circle_b\")\n");
            File.WriteAllText(Path.Combine(game, "circle_b.lua"), "return require(\"Game.circle_a\")\n");
        });
        Directory.CreateDirectory(Path.Combine(install.Data, "probe"));
        // dofile, loadfile and io.open read the working folder, which require never searches.
        using var cwd = new TempFolder();
        File.WriteAllText(cwd["probe_loose.lua"], "return 'loose'\n");
        File.WriteAllText(cwd["probe_loose.txt"], "read");
        install.WorkingFolder = cwd.Path;

        ProgramRun run = install.Run(frames: null);

        Assert.True(run.ExitCode == 3, run.Describe());
        var notes = (run.Read("probe/leaks") ?? "").TrimEnd('\n').Split('\n');
        // Order does not matter and further notes are allowed, but each item has to be a whole
        // line of the notes. The 312 letters of the long host name exceed the 254 its own message
        // allows.
        string[] expected =
        {
            "timeout 5", "base64 0", "udp unknown 0", "udp closed -1 -1", "ftp Cannot resolve destination host: ftp://127.0.0.1/x",
            "false module runs 2", "copies 2 same false", "dofile loose loadfile loose", "io.open read", "late routine calls 1",
            "no method 0", "cache digest true", "cache read inside the call false", "cache read nil", "no size 0 0 0",
            "tcp long cannot resolve the host name \"" + new string('h', 312) + "\": a host name is at most 254 characters, or 255 ending in a dot",
            "udp port 0 0", "udp long -1", "asset []", "long time-out 2147483647 timed out false",
        };
        Assert.True(expected.All(notes.Contains), string.Join("\n", notes) + "\n" + run.Describe());
        Assert.Contains(notes, n => n.StartsWith("tcp unknown cannot resolve the host name \"no-such-host.invalid\": ", StringComparison.Ordinal));

        var texts = PageTexts();
        var printed = Printed(run.LogLines, "e2e leaks: begin", null);
        var unmatched = printed.Where(p => !texts.Any(t => OnPage(t.Pattern, p))).ToList();
        Assert.True(unmatched.Count == 0, "printed but not on " + ErrorsPage + ":\n" + string.Join("\n", unmatched) + "\n" + run.Describe());
        Assert.DoesNotContain(printed, p => p.Contains('\0', StringComparison.Ordinal));
        string[] met =
        {
            "a time-out is 0 (no limit) or more seconds, not …",
            "the text is not Base64: only A-Z, a-z, 0-9, \"+\" and \"/\", filled up with \"=\" to a multiple of 4 characters (spaces and line breaks are skipped)",
            "a looping list counts 1 or more items, not …",
            "cannot resolve the host name \"…\": …",
            "[udp] the agent to …, … is closed: it sends and receives nothing",
            "too many C levels (limit is 200)",
            "An HTTP method is one word of visible ASCII letters: \"…\"",
            "the data cache cannot keep the entry \"…\": a file name holds at most 255 bytes and a path at most 4095; nothing was written",
            "the data cache cannot keep the entry \"…\": a file name holds at most 255 bytes and a path at most 4095; it reads as missing",
            "Texture size …x… is outside 1..…",
            "FocusCamera: no focus camera in the scene",
            "… has no material setter",
            "an AES key is 16, 24 or 32 bytes long, not …",
            "the AES cipher mode … is none this platform encrypts with: use CBC (1), ECB (2) or CFB (4)",
            "a UDP port is a number from 0 to 65535, not …",
            "The tag '…' is not defined.",
            "A game object's layer must be in the range 0 to 31, not ….",
            "Input axis \"…\" is not set up.",
            "'…' is not a component type that can be added.",
            "A header name is one word of visible ASCII letters: \"…\"",
            "[udp] … …, … failed: one datagram carries at most 65507 bytes (65527 over IPv6)",
            "asset not found: \"…\"",
        };
        foreach (string text in met)
        {
            var row = texts.FirstOrDefault(t => t.Text == text);
            Assert.True(row.Pattern != null, text + " is not on " + ErrorsPage);
            // A script error can wrap a text in further words, which a pattern anchored at both
            // ends does not match. The plain search covers that for texts without a "…".
            Assert.True(printed.Any(p => OnPage(row.Pattern!, p) || p.Contains(text, StringComparison.Ordinal)), text + " was not printed\n" + run.Describe());
        }

        Assert.Contains(printed, p => p.Contains("CutShort.json\": not valid JSON: ", StringComparison.Ordinal) && p.Contains("but got: the end of the file.", StringComparison.Ordinal));
        Assert.Contains("An HTTP method is one word of visible ASCII letters: \"\"", printed);
        Assert.Contains(printed, p => p.StartsWith("the data cache cannot keep the entry \"" + new string('x', 80) + "… (2000000 characters)\": ", StringComparison.Ordinal));
        Assert.Equal(2, printed.Count(p => p is "Texture size -4x-4 is outside 1..16384" or "Texture size -1x-1 is outside 1..16384"));
        Assert.Contains("Texture size 0x0 is outside 1..16384", printed);
        Assert.Contains("UISprite has no material setter", printed);
        // Nothing of the runtime's own words: no write failing late on the log, no resolver's refusal.
        Assert.DoesNotContain(run.LogLines, l => l.Contains("PathTooLongException", StringComparison.Ordinal)
            || l.Contains("The size of hostName", StringComparison.Ordinal) || l.Contains("cannot be an empty string", StringComparison.Ordinal));
        Assert.Equal(2, printed.Count(p => p.StartsWith("The tag 'NoSuchTag' is not defined.", StringComparison.Ordinal)));
        Assert.Contains("a UDP port is a number from 0 to 65535, not 70000", printed);
        Assert.Contains("a UDP port is a number from 0 to 65535, not -1", printed);
        Assert.Contains("asset not found: \"\"", printed);
        // No text of the run in the runtime's words: no parameter or value it adds, no class of its own before a
        // binding's text, no call stack on the console (the log file keeps the stack of each error's log call).
        var runtime = new Regex(@"\(Parameter '|Actual value was|Specified (argument|key|cipher) ");
        // Printed has already taken one class name off the front of each Exception entry, so a
        // "System." found here starts an error or warning, or stood behind that first class.
        Assert.DoesNotContain(printed, p => runtime.IsMatch(p) || p.StartsWith("System.", StringComparison.Ordinal));
        Assert.DoesNotContain(run.LogLines, l => runtime.IsMatch(l));
        Assert.DoesNotContain(run.Errors.Split('\n'), l => runtime.IsMatch(l) || l.StartsWith("   at ", StringComparison.Ordinal));
        // After the error screen, the routine's one call answered a wait no routine takes, and nothing said so.
        Assert.Empty(Printed(run.LogLines, "e2e leaks: late routine", "e2e leaks: done"));
    }

    private const string ErrorsPage = "docs/script-api/Errors.md";

    /// <summary>
    /// Whether a printed text reads as a text of the page: as it stands, or after the place in the script that a script
    /// error starts with ("lua/Game/main.lua:12: ").
    /// </summary>
    private static bool OnPage(Regex text, string printed) => text.IsMatch(printed) || text.IsMatch(Place.Replace(printed, "", 1));

    /// <summary>
    /// Matches a file name without spaces or colons, a line number and ": " at the very start. A
    /// text such as "Cannot load …" has a space before any colon and stays whole.
    /// </summary>
    private static readonly Regex Place = new(@"^[^\s:]+:\d+: ");

    /// <summary>
    /// Turns "System.Exception: boom" into "boom", with or without a namespace. The name has to end
    /// in Exception, so other words before a colon stay.
    /// </summary>
    private static readonly Regex ExceptionClass = new(@"^(\w+\.)*\w*Exception: ");

    /// <summary>
    /// Reads "[…] [Error]", a tab and "boom" as level Error and text "boom". A line that does not
    /// fit counts as a continuation of the entry above it, so this has to change together with the
    /// log's format.
    /// </summary>
    private static readonly Regex Entry = new(@"^\[[^\]]*\] \[(?<level>[A-Za-z]+)\]\t(?<text>.*)$");

    /// <summary>
    /// The texts of the error, exception and warning entries of the log between the two marker lines (to the end
    /// without a second one): an entry's first line and the lines that continue its message, without the call stack
    /// or script traceback after them.
    /// </summary>
    private static List<string> Printed(IReadOnlyList<string> lines, string from, string? to)
    {
        // Markers are compared by their ending, as the log puts a stamp and level in front. One
        // that is not found gives -1; for the second marker the check end > begin refuses that,
        // along with markers in the wrong order.
        int begin = lines.ToList().FindIndex(l => l.EndsWith(from, StringComparison.Ordinal));
        int end = to == null ? lines.Count : lines.ToList().FindIndex(l => l.EndsWith(to, StringComparison.Ordinal));
        Assert.True(begin >= 0 && end > begin, from + " … " + to + " not in the log");
        var printed = new List<string>();
        for (int k = begin + 1; k < end; k++)
        {
            Match m = Entry.Match(lines[k]);
            if (!m.Success || m.Groups["level"].Value is not ("Error" or "Exception" or "Warning"))
                continue;
            // An exception's line starts with its class, which the page leaves out (the error return's is System.Exception).
            string text = m.Groups["text"].Value;
            if (m.Groups["level"].Value == "Exception")
                text = ExceptionClass.Replace(text, "", 1);
            // Following lines belong to the message until the next entry, a blank line, a
            // traceback or a call stack. A failed require becomes one text this way, its "not
            // found:" line joined with the tabbed lines under it. The outer loop meets those lines
            // again and skips them, as they do not match Entry.
            for (int n = k + 1; n < end && !Entry.IsMatch(lines[n]) && lines[n].Length > 0
                 && !lines[n].StartsWith("stack traceback:", StringComparison.Ordinal) && !lines[n].StartsWith("   at ", StringComparison.Ordinal); n++)
                text += "\n" + lines[n];
            printed.Add(text);
        }

        return printed;
    }

    /// <summary>The lines of the first log entry whose text starts with <paramref name="text"/>, its own and those after it.</summary>
    private static List<string> EntryLines(IReadOnlyList<string> lines, string text)
    {
        // Unlike Printed, this takes an entry of any level and keeps its traceback, up to the next
        // line that starts an entry.
        int k = lines.ToList().FindIndex(l => Entry.Match(l) is { Success: true } m && m.Groups["text"].Value.StartsWith(text, StringComparison.Ordinal));
        Assert.True(k >= 0, text + " not in the log");
        return lines.Skip(k).Take(1).Concat(lines.Skip(k + 1).TakeWhile(l => !Entry.IsMatch(l))).ToList();
    }

    /// <summary>The texts of the errors page with a pattern each that matches a printed text: "…" any part, ⏎ a line break.</summary>
    private static List<(string Text, Regex Pattern)> PageTexts()
    {
        var texts = new List<(string, Regex)>();
        string page = File.ReadAllText(Path.Combine(Repository.Root, ErrorsPage));
        // The silent mistakes have no printed text, so the page is cut before them. The heading
        // must keep these words: without it IndexOf gives -1 and the slice throws.
        page = page[..page.IndexOf("\n## Mistakes that print nothing", StringComparison.Ordinal)];
        // Only rows whose first cell opens with a backtick are read, which passes over the table's
        // heading and the prose.
        foreach (string line in page.Split('\n').Where(l => l.StartsWith("| `", StringComparison.Ordinal)))
        {
            // A row starts with a bar, so item 0 of the split is empty and item 1 is the first
            // cell. A bar inside a text is written with a backslash, which keeps it from
            // splitting: "| `a \| b` | why |" gives "`a | b`".
            string cell = Regex.Split(line, @"(?<!\\)\|")[1].Trim().Replace("\\|", "|", StringComparison.Ordinal);
            // A cell fenced with two backticks and a space loses three characters at each end, so
            // a backtick that belongs to the text survives; Trim would take it off at the edge.
            string text = (cell.StartsWith("`` ", StringComparison.Ordinal) ? cell[3..^3] : cell.Trim('`')).Replace("⏎", "\n", StringComparison.Ordinal);
            // The fixed parts are escaped so that dots and brackets stand for themselves: "The …
            // argument is nil." takes any text, even none, between "The " and " argument is nil.".
            string pattern = string.Join(".*", text.Split('…').Select(Regex.Escape));
            // Singleline lets an open part run across line breaks, which Printed puts into texts
            // of several lines; the anchors make the row cover the whole text.
            texts.Add((text, new Regex("^" + pattern + "$", RegexOptions.Singleline)));
        }

        return texts;
    }
}
