/*
 * Checks the script API reference from several sides: the checked-in pages against freshly
 * generated ones, the pages against the class registry and the scene loader, and the generator
 * against small probe sources held here as strings. Tests of the real reference share the lazily
 * made Generated pages and only read them. Sections parses the class pages back into records, Part
 * cuts one headed section out of a page, and Cell and Unquote take table rows apart. The probe
 * constants are parsed into compilations and never run; their expected texts stand in the tests,
 * so the two must be changed together.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text;
using System.Text.RegularExpressions;
using Lua4Nimbo;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Newtonsoft.Json;
using Nimbo.TestSupport;
using NimboEngine;
using NimboEngine.SceneManagement;
using ScriptApiDocs;
using Xunit;

namespace Nimbo.Tests.Bindings.Generator;

/// <summary>
/// The script API reference (docs/script-api/): written by the binding generator from the binding classes, checked
/// in current, and showing each registered class as the registry holds it.
/// </summary>
public sealed class ScriptApiReferenceTests
{
    /// <summary>The reference of this repository's sources, made once for the tests that read it.</summary>
    private static readonly Lazy<SortedDictionary<string, string>> Generated = new(() => ScriptApiReference.Generate(Repository.Root));

    /// <summary>
    /// Fails whenever a binding changes without the pages being written again; the message names
    /// the stale pages and the command that renews them.
    /// </summary>
    [Fact]
    public void The_checked_in_reference_is_what_the_generator_writes_for_the_bindings()
    {
        var stale = ScriptApiReference.Stale(Repository.Root, Generated.Value);
        Assert.True(stale.Count == 0,
            ScriptApiReference.Folder + " is out of date with the binding classes (" + string.Join(", ", stale) + "): run `"
            + ScriptApiReference.Command + "`, which writes it anew, and commit the pages");
    }

    /// <summary>
    /// Runs one cache folder through its whole life: filled by the first run, read by the second,
    /// then planted with a false part to see when it is believed. Each step depends on the files
    /// the step before it left.
    /// </summary>
    [Fact]
    public void The_reference_made_through_its_cache_is_the_one_made_without_and_a_kept_part_counts_only_for_the_files_it_was_made_of()
    {
        using var folder = new TempFolder();
        var cache = new ReferenceCache(folder.Path);
        Assert.Equal(Generated.Value, ScriptApiReference.Generate(Repository.Root, cache));
        Assert.Equal(new[] { "desktop.tsv", "engine.tsv", "host.tsv" },
            Directory.EnumerateFiles(folder.Path).Select(Path.GetFileName).OrderBy(f => f, StringComparer.Ordinal));
        // The cache is filled by now; the result must be the same pages as without it.
        Assert.Equal(Generated.Value, ScriptApiReference.Generate(Repository.Root, cache));

        // A kept part stands for the analysis while the digest of its files is the one it was kept with.
        string digest = File.ReadAllLines(Path.Combine(folder.Path, "desktop.tsv"))[1];
        // No source holds this text, so finding it on the errors page proves that the kept part
        // was used and the analysis left out.
        var planted = new SortedDictionary<string, FixedTexts.Text>(StringComparer.Ordinal)
        {
            ["a planted text …"] = new("a planted text …", new SortedSet<string> { "console" }, new SortedSet<string> { "desktop" }),
        };
        // Kept with the digest just read from the file's second line, the planted part looks
        // current and is believed.
        cache.Keep("desktop", digest, new ReferenceCache.Result(null, planted));
        Assert.Contains("a planted text …", ScriptApiReference.Generate(Repository.Root, cache)[FixedTexts.Page], StringComparison.Ordinal);
        // With one character added, the digest no longer fits the sources, so the planted part
        // must be ignored and the true pages come back.
        cache.Keep("desktop", digest + "0", new ReferenceCache.Result(null, planted));
        Assert.Equal(Generated.Value, ScriptApiReference.Generate(Repository.Root, cache));
        // The run above must also have replaced the planted file by one with the right digest.
        Assert.Equal(digest, File.ReadAllLines(Path.Combine(folder.Path, "desktop.tsv"))[1]);
    }

    /// <summary>
    /// Compares what the pages show with what the registry holds, in both directions: a class,
    /// function or value that only one of them has makes the texts differ.
    /// </summary>
    [Fact]
    public void Every_registered_class_appears_with_its_base_functions_kinds_and_values_as_the_registry_holds_them()
    {
        var shown = Sections(Generated.Value);
        // Two collections are made because the merge is run on one of them. The function and value
        // lists compared below come from the one it has not touched; only the parents come from
        // the merged one.
        var registry = new ClassCollection(Array.Empty<Action<ClassInfo>>()).Ordered;
        var merged = new ClassCollection(Array.Empty<Action<ClassInfo>>()).Ordered;
        LuaEnv.HierarchyMerge(merged);
        var nameOf = merged.ToDictionary(c => c.Type!, c => c.ScriptName);
        // A class without a parent gets the same dash that Sections gives a section without a base
        // line, so the two compare equal.
        var parentOf = merged.ToDictionary(c => c.ScriptName, c => c.Parent == null ? "—" : nameOf[c.Parent]);

        // The names are compared first, so that a missing class fails here with a list and not as
        // a failed lookup in shown below.
        Assert.Equal(registry.Select(c => c.ScriptName).OrderBy(n => n, StringComparer.Ordinal),
            shown.Keys.OrderBy(n => n, StringComparer.Ordinal));
        foreach (var info in registry)
        {
            // The registry side is built by Kind and Type in the words the pages use. The page
            // side loses its "(or nil)" marks, because Kind has no such mark to compare them with.
            var section = shown[info.ScriptName];
            var functions = info.StaticMethods.Select(m => Kind("static", m)).Concat(info.InstanceMethods.Select(m => Kind("instance", m)));
            Assert.Equal(Canonical(info.ScriptName, parentOf[info.ScriptName], functions, info.StaticValues.Select(v => v.Name + " " + Type(v.ValueType))),
                Canonical(info.ScriptName, section.Base, section.Functions.Select(f => f.Name + " " + f.Kind.Replace(" (or nil)", "", StringComparison.Ordinal)), section.Values.Select(v => v.Name + " " + v.Type)));
            // One index serves both lists: the comparison above has just shown that they hold the
            // same values in the same order.
            for (int k = 0; k < info.StaticValues.Count; k++)
            {
                // Such a value is not a constant, so the page has no number that could be
                // compared.
                string number = section.Values[k].Number;
                if (number == "set at start-up")
                    continue;
                var value = info.StaticValues[k];
                // A float must be read back as a float and only then widened: "0.1" read straight
                // as a double is not the number that the float 0.1 widens to, and the exact
                // comparison would fail.
                double read = value.ValueType == Lua4Nimbo.ValueType.Float
                    ? float.Parse(number, CultureInfo.InvariantCulture)
                    : double.Parse(number, CultureInfo.InvariantCulture);
                Assert.True(read == value.Value, info.ScriptName + "." + value.Name + ": " + number + " shown, " + value.Value + " registered");
            }
        }
    }

    /// <summary>
    /// The first half needs the attribute to be recognised by what it is and not by how it is
    /// spelled; the second needs a binding error to stop the writer instead of leaving the function
    /// out.
    /// </summary>
    [Fact]
    public void A_binding_class_marked_through_an_alias_is_written_and_one_the_generator_refuses_stops_the_reference()
    {
        // The alias has to stand at the very front, since using directives must come before the
        // declarations that follow.
        static CSharpCompilation Probe(string code) => CSharpCompilation.Create("probe",
            new[] { CSharpSyntaxTree.ParseText("using Bound = Lua4Nimbo.ScriptClassAttribute; " + GeneratorDiagnosticTests.Usings + code, ScriptApiReference.ParseOptions) },
            GeneratorDiagnosticTests.References,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));

        // The page is looked up by its heading and not by file name; Single also demands that just
        // one page shows the class.
        var pages = ScriptApiReference.Generate(Probe("""
            [Bound(typeof(Thing), "Probe.Thing")]
            public static partial class ThingProxy
            {
                [ScriptInstance] static int Size(Thing self) => 1;
            }
            """));
        Assert.Contains("| `Size` | instance |", pages.Values.Single(p => p.Contains("## `Probe.Thing`", StringComparison.Ordinal)));

        // A DateTime parameter has no script form, so the generator reports NB001, and the
        // exception must carry the identifier, the function and the parameter.
        var refused = Assert.Throws<InvalidOperationException>(() => ScriptApiReference.Generate(Probe("""
            [ScriptClass(typeof(Thing), "Probe.Thing")]
            public static partial class ThingProxy
            {
                [ScriptStatic] static void Wait(DateTime until) { }
            }
            """)));
        Assert.Contains("NB001", refused.Message, StringComparison.Ordinal);
        Assert.Contains("'Wait': parameter 'until' of type 'System.DateTime'", refused.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Generates the reference from the Probe source at the end of this class and looks for whole
    /// rows, so a change of wording or column order in the writer shows up here.
    /// </summary>
    [Fact]
    public void Functions_show_their_kind_and_the_arguments_and_results_as_scripts_pass_and_get_them()
    {
        var pages = ScriptApiReference.Generate(CSharpCompilation.Create("probe",
            new[] { CSharpSyntaxTree.ParseText(GeneratorDiagnosticTests.Usings + Probe, ScriptApiReference.ParseOptions) },
            GeneratorDiagnosticTests.References,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable)));
        // The page is picked by name: the probe's classes are expected on other.md.
        string page = pages["other.md"];
        // A row holds the name, kind, arguments, results and note. The results begin with the
        // number of values the script gets, not the number C# returns: Split returns a bool and an
        // array, which arrive as a bool, a count and a table, so 3, and a single Vector3 also
        // counts as 3.
        string[] expected =
        {
            // Two code spans keep the space between them; a backtick is fenced by two.
            "A thing of `n` parts, `a` `b` marked by `` ` ``.",
            "| `Split` | static | string text, string id tag, number limit = `0.5`, [`Probe.Thing`](#probething) other = `nil` | 3: bool, int32 count, table of string | Splits the `text` at `Thing.Mark` marks \\| twice. |",
            "| `On` | instance | function(`NimboEngine.GameObject`, int32) handler (or nil, not kept), function(string) → number rate (not kept) | 0 |  |",
            "| `GetSpot` | instance, native getter | none | 3: vector3 |  |",
            // Characters, and a text read in place, are read from a string as a string is, nil refused.
            "| `Name` | static | string text, string plain, string inPlace | 0 |  |",
            "| `Raw` | static, hand-written | string name, then any values | 1: bool |  |",
            "| `Bare` | instance, hand-written | read by the function itself | as the function pushes them |  |",
            "| `Make` | static | int32 ([`Probe.Mode`](#probemode)) mode, colour c, table of vector2 outline (or nil), [`Probe.Thing`](#probething) thing | 1: [`Probe.Square`](#probesquare) |  |",
            // Nil is marked where the method takes it: not where it goes to a guard (here or in a method of the
            // class) on every path, or where the method logs it away itself.
            "| `Hand` | static | [`Probe.Thing`](#probething) kept (or nil), [`Probe.Thing`](#probething) refused, [`Probe.Thing`](#probething) passed, [`Probe.Thing`](#probething) branch (or nil) | 0 |  |",
            "| `Logged` | static | [`Probe.Thing`](#probething) thing | 0 |  |",
            "| `Maybe` | instance (or nil) | none | 0 |  |",
            "| `Sure` | instance | none | 0 |  |",
            "| `Half` | number | 0.5 |\n| `Late` | int32 | set at start-up |",
            "| `Off` | int32 | 0 |\n| `On` | int32 | 4 |",
            "- Base: [`Probe.Shape`](#probeshape), whose instance functions it inherits",
        };
        // Only the presence of each text is checked. Where an expected text holds a line break,
        // its two rows must follow each other directly.
        foreach (string line in expected)
            Assert.Contains(line, page);
        // The index page links to the class on its own page, so its links carry the file name that
        // links within other.md do without.
        Assert.Contains("| [`Probe.Square`](other.md#probesquare) | `Probe.Square` | [`Probe.Shape`](other.md#probeshape) | other |", pages["README.md"]);
        // A class with no registered base shows none.
        Assert.DoesNotContain("Base:", page[page.IndexOf("## `Probe.Shape`", StringComparison.Ordinal)..page.IndexOf("## `Probe.Square`", StringComparison.Ordinal)]);
    }

    /// <summary>
    /// Searches the generated class pages for rows whose arguments include a script function, and
    /// demands a word on whether the host holds on to it after the call.
    /// </summary>
    [Fact]
    public void Every_function_row_that_takes_a_script_function_says_whether_the_host_keeps_it()
    {
        var rows = new List<string>();
        var silent = new List<string>();
        foreach (var (file, text) in Generated.Value.Where(p => p.Key is not ("README.md" or FixedTexts.Page)))
        {
            // Function, value and field rows all begin with a bar and a backtick; header and
            // separator rows do not, and drop out here.
            foreach (string line in text.Split('\n').Where(l => l.StartsWith("| `", StringComparison.Ordinal)))
            {
                // A row begins and ends with a bar, so the first and last cells are empty: the
                // name is in cell 1, the kind in 2 and the arguments in 3.
                string[] cells = Cell.Split(line).Select(c => c.Trim()).ToArray();
                // Value and field rows go because their second cell is no kind. The pattern
                // accepts "function(int32)" but not the words "function object", which do not
                // spell out a function's arguments.
                if (cells.Length < 6 || !(cells[2].StartsWith("static", StringComparison.Ordinal) || cells[2].StartsWith("instance", StringComparison.Ordinal))
                    || !Regex.IsMatch(cells[3], @"\bfunction\b(?! object)"))
                    continue;
                rows.Add(file + " " + cells[1]);
                if (!Regex.IsMatch(cells[3], @"\b(not kept|kept while)\b"))
                    silent.Add(file + " " + cells[1] + ": " + cells[3]);
            }
        }

        // Without a lower bound the test would pass with nothing to check, for instance if the row
        // format changed and the filter matched no row.
        Assert.True(rows.Count > 100, rows.Count + " rows take a script function");
        Assert.True(silent.Count == 0, "rows that take a script function and do not say whether the host keeps it:\n" + string.Join("\n", silent));
        Assert.Contains("A script function is marked `not kept`", Generated.Value["README.md"]);
    }

    /// <summary>
    /// An empty note cell means that the binding declaration has no summary; the failing functions
    /// are listed as class and function name.
    /// </summary>
    [Fact]
    public void Every_function_of_the_hosts_own_classes_has_a_note()
    {
        // The host's own classes are those outside the engine's namespace; the note is the summary of the binding
        // declaration's documentation comment.
        var missing = Sections(Generated.Value)
            .Where(s => !s.Key.StartsWith("NimboEngine.", StringComparison.Ordinal))
            .SelectMany(s => s.Value.Functions.Where(f => f.Note.Length == 0).Select(f => s.Key + "." + f.Name))
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToList();
        Assert.True(missing.Count == 0, missing.Count + " functions of the host's own classes have no note (a summary on their binding "
            + "declaration in src/Nimbo/Bindings, then `" + ScriptApiReference.Command + "`):\n" + string.Join("\n", missing));
    }

    [Fact]
    public void Every_fixed_text_of_the_host_is_on_the_errors_page_with_its_meaning()
    {
        // The rule (FixedTexts): a fixed text is the message of a log call in src/Nimbo or src/NimboEngine that holds
        // literal text, a message holding Chinese text wherever src/Nimbo builds it, the liveness test's texts, an
        // exception message the engine or the host builds with literal text, what the desktop
        // program and its back end print, or an error of the native script library; each needs a meaning in the
        // checked-in file, and each but those marked "none" (no message, such as a tag name) is on the page.
        var texts = ScriptApiReference.CollectTexts(Repository.Root);
        var meanings = FixedTexts.Meanings(Repository.Root);
        // The check runs both ways: texts that no line of the meanings file explains, and lines
        // that explain a text the sources do not hold.
        var (unexplained, unused) = FixedTexts.Check(texts, meanings);
        Assert.True(unexplained.Count == 0, unexplained.Count + " fixed texts have no meaning: add them to " + FixedTexts.MeaningsFile
            + " (text, kind, meaning, what to mend) and run `" + ScriptApiReference.Command + "`:\n" + string.Join("\n", unexplained));
        Assert.True(unused.Count == 0, FixedTexts.MeaningsFile + " explains texts the sources no longer have:\n" + string.Join("\n", unused));

        // From here each text is known to have a meaning, as the first assertion above has passed,
        // so looking it up in meanings cannot fail.
        string page = Generated.Value[FixedTexts.Page];
        foreach (string text in texts.Keys.Where(t => meanings[t].Kind != "none"))
            Assert.Contains("| `" + text.Replace("\n", "⏎", StringComparison.Ordinal) + "` |", page);
        // The ellipsis stands for a part filled in at run time. Each group is looked for within
        // one section, so a text that is on the page but under the wrong heading fails as well.
        string[] expected =
        {
            "| `栈数据 type: … / idx: … / top: … 类型不匹配！期望：…` | text |",
            "| `参数 … 类型不存在！…` | error |",
            "| `状态无效！… / …` | error |",
            "| `LuaClass 类名无效！…` | error |",
            "| `路径超出允许的目录！…` | error |",
            "| `单件组件已存在！… / … / …` | error |",
        };
        foreach (string line in expected)
            Assert.Contains(line, Part(page, "## Caused by a script or its content"));
        // These rows go one column further and pin down the origin too, such as host or engine.
        string[] script =
        {
            "| `The … argument is nil.` | error | host |",
            "| `The … object has been destroyed but is still being used.` | error | host |",
            "| `Cannot load \"…\": there is no scene \"…\" in the scene folder …` | error | engine |",
            "| `A game object's layer must be in the range 0 to 31, not ….` | error | engine |",
        };
        foreach (string line in script)
            Assert.Contains(line, Part(page, "## Caused by a script or its content"));
        string[] further =
        {
            "| `Animation not found: …` | error | host |",
            "| `hit index … outside 0..…` | error | host |",
            "| `x509 certification read fail` | error | host |",
            "| `no entry '…' in the script bundles` | error | native |",
            "| `the game cannot start: its first scene \"…\" cannot be loaded; mend the scene file. …` | error | desktop |",
        };
        foreach (string line in further)
            Assert.Contains(line, Part(page, "## Caused by a script or its content"));
        // Origins do not share one section: the desktop program, the packer and Lua each have a
        // heading of their own, while a desktop error about a scene file stands above, among those
        // caused by content.
        Assert.Contains("| `[watch] reloaded: …; … ms from the save to the new game's first frame` | info | desktop |", Part(page, "## Lines of the desktop program"));
        Assert.Contains("| `[watch] …; the next save that mends it reloads` | error | desktop |", Part(page, "## Lines of the desktop program"));
        Assert.Contains("| `the link … leads outside the content folder, to …; nothing was packed` | error | packer |", Part(page, "## Lines of the bundle packer"));
        Assert.Contains("| `BundlePacker: …` | console | packer |", Part(page, "## Lines of the bundle packer"));
        Assert.Contains("| `[watch] not reloaded, the game goes on as it was: …` | warning | desktop |", Part(page, "## Lines of the desktop program"));
        Assert.Contains("| `[app] crash not uploaded: no crash trace server is set (NIMBO_CRASH_SERVER)` | info | host |",
            Part(page, "## Lines that are not faults"));
        Assert.Contains("| `attempt to yield from outside a coroutine` | error | Lua |", Part(page, "## Errors of Lua and of the first script"));
        // The heading is not chosen by level: a text logged as an error can stand among the lines
        // that are not faults.
        Assert.Contains("| `ANDROID` | error |", Part(page, "## Lines that are not faults"));
        // A mistake that prints nothing has no text to list, so the section is checked for the
        // call that makes it.
        Assert.Contains("`go:SetLayer(\"five\")`", Part(page, "## Mistakes that print nothing"));
        Assert.Contains("[" + FixedTexts.Page + "](" + FixedTexts.Page + ")", Generated.Value["README.md"]);
    }

    [Theory]
    [InlineData("FocusCamera: no focus camera in the scene", "error", "`FocusCamera.EnableFocus(false, nil)`")]
    [InlineData("… has no material setter", "error", "`UISprite has no material setter`")]
    [InlineData("not a WAV file (no RIFF/WAVE header)", "text", "does not begin with a WAV header")]
    [InlineData("not a WAV or Ogg Vorbis file", "text", "begins neither as a WAV nor as an Ogg Vorbis file")]
    [InlineData("Texture size …x… is outside 1..…", "error", "`RenderTexture.GetTemporary(-1, -1, 0)`")]
    [InlineData("cannot resolve the host name \"…\": …", "error", "`a host name is at most 254 characters, or 255 ending in a dot`")]
    public void The_errors_page_explains_the_texts_a_script_meets_with_the_call_that_gives_them(string text, string level, string said)
    {
        // The closing backtick and bar are part of the search, so a longer text that merely begins
        // the same is not taken, and Single fails if the row is missing or occurs twice.
        string row = Part(Generated.Value[FixedTexts.Page], "## Caused by a script or its content").Split('\n')
            .Single(l => l.StartsWith("| `" + text + "` |", StringComparison.Ordinal));
        Assert.StartsWith("| `" + text + "` | " + level + " |", row, StringComparison.Ordinal);
        Assert.Contains(said, row, StringComparison.Ordinal);
        // The old row of the texture size, and its runtime parameter, are gone.
        Assert.DoesNotContain("(Parameter 'w')", Generated.Value[FixedTexts.Page], StringComparison.Ordinal);
    }

    [Fact]
    public void The_errors_page_says_what_the_window_librarys_own_lines_are_and_that_a_script_has_nothing_to_mend()
    {
        // These lines come from a library and not from the project's own log calls, so the test
        // checks the explaining words and one sample line.
        string part = Part(Generated.Value[FixedTexts.Page], "## Lines of the window library");
        Assert.Contains("straight to the console, not into the log file", part, StringComparison.Ordinal);
        Assert.Contains("a script author has nothing to mend", part, StringComparison.Ordinal);
        Assert.Contains("`WARNING: FONT: Character [0x000000NN] size is bigger than expected font size`", part, StringComparison.Ordinal);
    }

    /// <summary>
    /// Follows FixedTextProbe through the collector. Literal parts stay, filled-in parts become an
    /// ellipsis, and equal texts from several calls become one entry with all their levels.
    /// </summary>
    [Fact]
    public void Fixed_texts_are_collected_with_their_constant_parts_and_a_mark_for_each_part_filled_in()
    {
        // The tree is given a path under src/Nimbo because a text is collected according to the
        // source folder it stands in.
        var compilation = CSharpCompilation.Create("texts",
            new[] { CSharpSyntaxTree.ParseText(FixedTextProbe, ScriptApiReference.ParseOptions, "src/Nimbo/Probe.cs") },
            GeneratorDiagnosticTests.References);
        var texts = FixedTexts.Collect(compilation);
        // "Loaded " + n + " of " + name gives "Loaded … of …". Two calls of the probe leave
        // nothing here: the bare e.Message, and name + ": " + n, whose only fixed part is a colon
        // and a space.
        Assert.Equal(new[]
        {
            "Loaded … of …",
            "Probe: no camera in the scene",
            "Probe: the size … is outside",
            "参数 … 类型不存在！…",
            "对象已失效！",
            "状态无效！… / …",
            "路径超出允许的目录！",
            "路径超出允许的目录！…",
            "错误码",
        }, texts.Keys.OrderBy(k => k, StringComparer.Ordinal));
        // One call joins strings and logs an error, the other uses string.Format and logs a
        // warning; both read the same once the parts are marked, so one entry carries both levels.
        Assert.Equal(new[] { "error", "warning" }, texts["状态无效！… / …"].Levels);
        Assert.Equal(new[] { "error" }, texts["参数 … 类型不存在！…"].Levels);
        // A constant is listed as it is declared, and within each message built from it.
        Assert.Equal(new[] { "text" }, texts["错误码"].Levels);
        // The constant alone is listed as declared, and a second time with the ellipsis for the
        // path added in the exception.
        Assert.Equal(new[] { "error" }, texts["路径超出允许的目录！…"].Levels);
    }

    /// <summary>
    /// Follows EngineTextProbe through the collector and expects exceptions as their Message reads,
    /// including what .NET adds to an argument exception, such as the parameter's name and the
    /// actual value.
    /// </summary>
    [Fact]
    public void The_engines_texts_are_collected_as_they_read_once_thrown_and_its_log_lines_as_logged()
    {
        // The path begins with the engine's source folder as the collector knows it, so the probe
        // counts as engine code.
        var compilation = CSharpCompilation.Create("engine",
            new[] { CSharpSyntaxTree.ParseText(EngineTextProbe, ScriptApiReference.ParseOptions, FixedTexts.EngineSources + "Probe.cs") },
            GeneratorDiagnosticTests.References);
        // The host compilation is empty, so whatever is found comes from the engine probe.
        var texts = FixedTexts.Collect(CSharpCompilation.Create("host"), compilation);
        // The scene errors show the cases: a null object path leaves out the object part, as in
        // the missing scene, and a given one adds it. Within reads once for each name passed to
        // it, giving a speed and a size text. The ArgumentNullException made from a name alone has
        // no literal text and gives no entry.
        Assert.Equal(new[]
        {
            "A layer is 0 to 31. (Parameter 'layer')\nActual value was ….",
            "A layer of … is below 0.5 or a.b",
            "the speed must be 0 or more (Parameter 'value')\nActual value was ….",
            "the size must be 0 or more (Parameter 'value')\nActual value was ….",
            "Cannot connect: …",
            "Cannot load \"…\", object \"…\": …",
            "Cannot load \"…\", object \"…\": no field \"…\"",
            "an entry of \"children\" is not an object",
            "an entry of \"objects\" is not an object",
            "Cannot load \"…\": there is no scene \"…\"",
            "The tag '…' is not defined.",
            "The tag is missing.",
            "The name is blank.",
            "aborted",
            "Failed to receive: …",
            "the count … is negative",
            "too many",
            "Probe: …",
        }.OrderBy(k => k, StringComparer.Ordinal), texts.Keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Equal(new[] { "warning" }, texts["The tag is missing."].Levels);
        // The failure texts a request keeps for scripts: each reading of the text it is handed, nothing for none.
        Assert.Equal(new[] { "text" }, texts["Cannot connect: …"].Levels);
        Assert.Equal(new[] { "engine" }, texts["aborted"].From);
        // What is wrong with a file, as the loader says it after the file's name: each reading, as an error.
        Assert.Equal(new[] { "error" }, texts["an entry of \"children\" is not an object"].Levels);
        Assert.Equal(new[] { "engine" }, texts["The tag is missing."].From);
    }

    [Fact]
    public void The_desktop_programs_and_the_native_librarys_texts_are_collected_as_they_print()
    {
        // The program's log and console lines, the start-up failure it stops with, a tagged line it queues for later
        // (at the level its queue is emptied at), one built on a constant of another file, both texts of a choice, a
        // line built in a method, and an exception;
        // the packer's lines to the writers it is handed and its exceptions, a target-typed one too, but no other call
        // named WriteLine; the native library's errors with their directives as parts filled in, across string pieces,
        // and no path it builds.
        var compilation = CSharpCompilation.Create("desktop",
            new[]
            {
                CSharpSyntaxTree.ParseText(DesktopTextProbe, ScriptApiReference.ParseOptions, FixedTexts.DesktopSources[0] + "Probe.cs"),
                CSharpSyntaxTree.ParseText(PackerTextProbe, ScriptApiReference.ParseOptions, FixedTexts.PackerSources + "Probe.cs"),
            },
            GeneratorDiagnosticTests.References);
        // The C side has its own rules: "%%" is a plain percent sign, so "(%d%%)" reads "(…%)",
        // and neighbouring string pieces are joined. "%s%s" has no fixed text and "lua/%s.lua" is
        // a path, so neither may appear below.
        const string native = """
            static int f(lua_State *L, const char *name, int n) {
                luaL_error(L, "cannot read bundle '%s' (%d%%)", name, n);
                lua_pushfstring(L, "no entry '%s' "
                                   "in the bundles", name);
                lua_pushfstring(L, "%s%s", name, name);
                lua_pushfstring(L, "lua/%s.lua", name);
                return 0;
            }
            """;
        // The null is the engine compilation, which this case does without; the native source is
        // passed as a pair of path and text.
        var texts = FixedTexts.Collect(CSharpCompilation.Create("host"), null, compilation, new[] { ("native/luaaux/src/probe.c", native) });
        // The choice on why gives two texts, one for each branch. The line "frame …" is missing
        // because it goes to the WriteLine of Stats, which is no text writer.
        Assert.Equal(new[]
        {
            "Packer: …",
            "Packer: … entries (…)",
            "[watch] not reloaded: …",
            "[watch] packed at start: …",
            "[watch] reloaded: … files",
            "[watch] skipped: …",
            "cannot read bundle '…' (…%)",
            "nimbo: no window",
            "nimbo: no window (…)",
            "no entry '…' in the bundles",
            "the game cannot start again: the scene \"…\" is broken",
            "the game cannot start: its first scene \"…\" is broken",
            "the link … leads round in a loop",
            "the link … leads to nothing",
            "the watched folder is gone: …",
            "usage: probe",
        }, texts.Keys.OrderBy(k => k, StringComparer.Ordinal));
        // This text comes from the catch block of the packer probe; output and error writers both
        // count as console.
        Assert.Equal(new[] { "console" }, texts["Packer: …"].Levels);
        Assert.Equal(new[] { "packer" }, texts["the link … leads round in a loop"].From);
        // Both methods of StartupFailure count as errors, Fail as well as Stop.
        Assert.Equal(new[] { "error" }, texts["the game cannot start again: the scene \"…\" is broken"].Levels);
        Assert.Equal(new[] { "console" }, texts["usage: probe"].Levels);
        // Nothing in the probe empties the Refusals queue, so this level does not come from a log
        // call there; compare Notes, whose draining loop logs with Debug.Log and gives info.
        Assert.Equal(new[] { "warning" }, texts["[watch] not reloaded: …"].Levels);
        // A queued line is logged at the level of the loop that empties its queue.
        Assert.Equal(new[] { "info" }, texts["[watch] packed at start: …"].Levels);
        Assert.Equal(new[] { "error" }, texts["the game cannot start: its first scene \"…\" is broken"].Levels);
        Assert.Equal(new[] { "desktop" }, texts["[watch] reloaded: … files"].From);
        Assert.Equal(new[] { "native" }, texts["no entry '…' in the bundles"].From);
    }

    /// <summary>
    /// Source for the desktop case. It declares the Debug and StartupFailure it calls, and takes
    /// Tags.Watch from the packer probe, so the two must be in one compilation. Reloaded builds its
    /// line in steps, so its text can be found only by following the local variable and the return
    /// value.
    /// </summary>
    private const string DesktopTextProbe = """
        using System;
        using System.Collections.Generic;

        public static class Debug
        {
            public static void Log(object message) { }
        }

        public static class StartupFailure
        {
            public static void Stop(int exitStatus, string message) { }

            public static void Fail(int exitStatus, string message) { }
        }

        public static class Probe
        {
            private const string Prefix = "[watch] ";
            private static readonly Queue<string> Refusals = new();
            private static readonly Queue<string> Notes = new();

            public static void Drain()
            {
                while (Notes.TryDequeue(out string? note))
                    Debug.Log(note);
            }

            public static void Run(int n, string scene, string? why)
            {
                Console.WriteLine("usage: probe");
                Console.Error.WriteLine(why == null ? "nimbo: no window" : "nimbo: no window (" + why + ")");
                StartupFailure.Stop(7, "the game cannot start: its first scene \"" + scene + "\" is broken");
                StartupFailure.Fail(1, "the game cannot start again: the scene \"" + scene + "\" is broken");
                Refusals.Enqueue(Prefix + "not reloaded: " + why);
                Notes.Enqueue(Prefix + "packed at start: " + scene);
                Notes.Enqueue(Tags.Watch + "skipped: " + scene);
                Debug.Log(Reloaded(n));
                throw new InvalidOperationException("the watched folder is gone: " + scene);
            }

            private static string Reloaded(int n)
            {
                string line = Prefix + "reloaded: " + n;
                return line + " files";
            }
        }
        """;

    /// <summary>
    /// Source for the packer case. RefusedException hands its message on to IOException through a
    /// primary constructor, and Loop creates it with a target-typed new, so the thrown type is
    /// visible only in the method's return type. Stats is there as the counterexample: a method
    /// named WriteLine whose text must not be collected.
    /// </summary>
    private const string PackerTextProbe = """
        using System;
        using System.IO;

        public sealed class RefusedException(string message) : IOException(message);

        public static class Tags
        {
            public const string Watch = "[watch] ";
        }

        public sealed class Stats
        {
            public void WriteLine(string line) { }
        }

        public static class Packer
        {
            public static int Run(string content, TextWriter output, TextWriter error, Stats stats)
            {
                try
                {
                    if (content.Length == 0)
                        throw new RefusedException("the link " + content + " leads to nothing");
                    stats.WriteLine("frame " + content);
                    output.WriteLine("Packer: " + content.Length + " entries (" + content + ")");
                    throw Loop(content);
                }
                catch (IOException e)
                {
                    error.WriteLine("Packer: " + e.Message);
                    return 1;
                }
            }

            private static RefusedException Loop(string name) => new("the link " + name + " leads round in a loop");
        }
        """;

    /// <summary>
    /// Source for the engine case; the helpers pass a reason through parameters, return values and
    /// a pattern variable before it reaches an exception or an Outcome. SceneLoadException gives
    /// only the problem to its base here, so the leading "Cannot load" of the expected texts is
    /// added by the collector and not by this constructor.
    /// </summary>
    private const string EngineTextProbe = """
        using System;

        public static class Debug
        {
            public static void LogWarning(object message) { }
        }

        public sealed class SceneLoadException : Exception
        {
            public SceneLoadException(string filePath, string? objectPath, string? typeName, string problem, Exception? inner = null)
                : base(problem, inner)
            {
            }
        }

        public sealed record Outcome(int Code, string? Error);

        public static class Probe
        {
            private const float Lowest = 0.5f;
            private const string Dotted = "a.b";

            private static SceneLoadException Error(string file, string? node, string problem) => new(file, node, null, problem);

            // A reason handed on through a helper, and one a check gives through a pattern's variable; a log line built
            // round a parameter stays one text.
            private static Outcome Fail(string why) => new(2, why);

            private static string? Check(int n) => n < 0 ? "the count " + n + " is negative" : null;

            private static void Warn(string what) => Debug.LogWarning("Probe: " + what);

            // A check that names what it checks reads once for each name its calls give.
            private static float Within(float value, string what) =>
                value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{what} must be 0 or more");

            public static float Limits(float speed, float size) => Within(speed, "the speed") + Within(size, "the size");

            public static Outcome Decode(int n)
            {
                Warn("decoding");
                if (Check(n) is string problem)
                    return Fail(problem);
                return n > 9 ? Fail("too many") : new Outcome(0, null);
            }

            public static void Read(string file, string? parent)
            {
                throw Error(file, parent, "an entry of " + (parent == null ? "\"objects\"" : "\"children\"") + " is not an object");
            }

            public static void Run(int layer, string tag, string name, string? why)
            {
                Debug.LogWarning("The tag is missing.");
                string what = layer == 0 ? "Cannot connect: " : "Failed to receive: ";
                _ = new Outcome(0, what + name);
                _ = new Outcome(0, null);
                _ = new Outcome(1, why ?? "aborted");
                if (layer > 31)
                    throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is 0 to 31.");
                // A constant put in reads as its value, whatever the culture the text is written in.
                if (layer < 0)
                    throw new InvalidOperationException(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"A layer of {layer} is below {Lowest} or {Dotted}"));
                if (tag.Length == 0)
                    throw new ArgumentException("The tag '" + tag + "' is not defined.", nameof(tag));
                if (name.Length == 0)
                    throw new ArgumentNullException(nameof(name));
                ArgumentException blank = new("The name is blank.", nameof(name));
                if (name.Trim().Length == 0)
                    throw blank;
                if (name == "x")
                    throw new SceneLoadException(name, null, null, "there is no scene \"" + name + "\"");
                throw new SceneLoadException(name, "Root/" + name, null, "no field \"" + tag + "\"", new FormatException(tag));
            }
        }
        """;

    /// <summary>
    /// Source for the host case. Code is used nowhere in the probe and must still be found as a
    /// declared constant, while Escape is found both alone and within the exception built from it.
    /// Focus covers exceptions of a class that is no binding.
    /// </summary>
    private const string FixedTextProbe = """
        using System;
        using System.Globalization;

        public static class Debug
        {
            public static void Log(object message) { }
            public static void LogWarning(object message) { }
            public static void LogError(object message) { }
        }

        public static class Probe
        {
            public const string Escape = "路径超出允许的目录！";
            public const string Code = "错误码";

            public static void Run(int n, string name, bool ready, Exception e)
            {
                Debug.Log("Loaded " + n + " of " + name);
                Debug.LogError("状态无效！" + (ready ? "True" : "False") + " / " + name);
                Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "状态无效！{0} / {1}", ready, name));
                Debug.LogError(e.Message);
                Debug.LogError(name + ": " + n);
                Debug.LogError($"对象已失效！");
                throw new ArgumentException("参数 " + n + " 类型不存在！" + name);
            }

            public static void Guard(string path) => throw new UnauthorizedAccessException(Escape + path);

            // Any class of the host a binding calls: its exceptions with literal text reach scripts as they are.
            public static void Focus(bool found, int w)
            {
                if (!found)
                    throw new InvalidOperationException("Probe: no camera in the scene");
                throw new ArgumentOutOfRangeException(null, "Probe: the size " + w + " is outside");
            }
        }
        """;

    /// <summary>
    /// Cuts a page from the given heading up to the next second-level heading. The heading must be
    /// on the page: otherwise start is -1 and taking the slice throws.
    /// </summary>
    private static string Part(string page, string heading)
    {
        int start = page.IndexOf(heading, StringComparison.Ordinal);
        // The search begins after the heading itself, so that a heading passed with its own
        // leading line break is not found again as the end.
        int end = page.IndexOf("\n## ", start + heading.Length, StringComparison.Ordinal);
        // The last section has no heading after it and runs to the end of the page.
        return end < 0 ? page[start..] : page[start..end];
    }

    /// <summary>
    /// One sample for each form a field's value takes in a file: enum names, number lists,
    /// references to another object or asset, and a nested object. Value and default are compared
    /// as Sections reads them, without their code marks.
    /// </summary>
    [Theory]
    [InlineData("UIPanel", "clipping", "Clipping: None, TextureMask, SoftClip, ConstrainButDontClip, or its number", "\"None\"")]
    [InlineData("UIPanel", "baseClipRegion", "[x, y, z, w]", "[0, 0, 300, 200]")]
    [InlineData("UIGrid", "arrangement", "Arrangement: Horizontal, Vertical, CellSnap, or its number", "\"Horizontal\"")]
    [InlineData("UIScrollView", "dragEffect", "DragEffect: None, Momentum, MomentumAndSpring, RestrictWithinBounds, or its number", "\"MomentumAndSpring\"")]
    [InlineData("UISprite", "atlas", "{\"ref\": id} or {\"asset\": path} giving a UIAtlas, or null", "null")]
    [InlineData("UIProgressBar", "foregroundWidget", "{\"ref\": id} or {\"asset\": path} giving a UIWidget, or null", "null")]
    [InlineData("UISprite", "leftAnchor", "an object of AnchorPoint fields: absolute, rect, relative, target, targetCam",
        "{\"absolute\": 0, \"rect\": null, \"relative\": 0, \"target\": null, \"targetCam\": null}")]
    [InlineData("NimboEngine.RectTransform", "anchorMin", "[x, y]", "[0.5, 0.5]")]
    public void Component_classes_list_the_fields_a_file_may_set_with_the_value_it_writes_and_the_default(string scriptClass, string field, string value, string shown)
    {
        var fields = Sections(Generated.Value)[scriptClass].Fields;
        // The whole triple must match one listed field, so a right default beside a wrong value
        // form does not pass.
        Assert.Contains((field, value, (string?)shown), fields);
    }

    /// <summary>
    /// Proves the shown defaults by use: they are pasted into a real scene file, and a single
    /// default the loader does not accept makes loading throw.
    /// </summary>
    [Fact]
    public void Every_field_a_component_class_lists_is_one_the_scene_loader_takes_with_the_default_as_shown()
    {
        // Each bound component a file can add, on an inactive object of its own so that nothing wakes, with every
        // listed field set to the default the reference shows: the loader must take them all as written.
        var sections = Sections(Generated.Value);
        // Here the registry is looked up by C# type, to get from each component type to the script
        // name its section is filed under.
        var registry = new ClassCollection().Collections;
        var objects = new List<string>();
        int listed = 0;
        foreach (Type type in SceneFieldTables.BoundComponentTypes())
        {
            var section = sections[registry[type].ScriptName];
            // An empty field list is right only for a type for which SceneFields has nothing
            // either.
            Assert.True(section.Fields.Count > 0 || !SceneFields.Of(type).Any(), registry[type].ScriptName + " lists no file fields");
            listed += section.Fields.Count;
            // These types are counted and checked above but get no object in the scene: an
            // abstract component cannot be created, and transforms are left out of the component
            // list.
            if (type.IsAbstract || typeof(NimboEngine.Transform).IsAssignableFrom(type))
                continue;
            // The default is pasted in as it stands, because the page already shows it as JSON;
            // only the name needs quoting. A clipping field thus becomes "clipping": "None".
            // Fields without a shown default are left out.
            var values = section.Fields.Where(f => f.Default != null).Select(f => JsonConvert.ToString(f.Name) + ": " + f.Default);
            objects.Add("{ \"name\": " + JsonConvert.ToString(type.Name) + ", \"active\": false, \"components\": [ { \"type\": "
                        + JsonConvert.ToString(type.FullName) + ", \"fields\": { " + string.Join(", ", values) + " } } ] }");
        }

        // Guards against passing with nothing to load, should the field tables no longer be found
        // on the pages.
        Assert.True(listed > 500, listed + " file fields listed");
        using var folder = new TempFolder();
        // The scene folder is static and shared with other tests, so the old value is kept and put
        // back in the finally block, even after a failed load.
        string previous = SceneManager.SceneFolder;
        try
        {
            Engine.Reset();
            folder.Write("scenes/Fields.json", Encoding.UTF8.GetBytes("{ \"version\": 1, \"objects\": [\n" + string.Join(",\n", objects) + "\n] }"));
            folder.Write("scenes/Hidden.json", Encoding.UTF8.GetBytes(
                "{ \"objects\": [ { \"components\": [ { \"type\": \"UIPanel\", \"fields\": { \"finalClipRegion\": [0, 0, 1, 1] } } ] } ] }"));
            SceneManager.SceneFolder = folder["scenes"];
            SceneManager.LoadScene("Fields");
            // Each entry is a root object, so equal counts mean that the loader made them all.
            Assert.Equal(objects.Count, SceneManager.GetActiveScene().GetRootGameObjects().Length);

            // A read-only property is not listed, and the loader refuses it.
            Assert.DoesNotContain(sections["UIPanel"].Fields, f => f.Name == "finalClipRegion");
            // The scene sets only the read-only property, so the message must name that one as the
            // reason for refusing.
            var refused = Assert.Throws<SceneLoadException>(() => SceneManager.LoadScene("Hidden"));
            Assert.Contains("no field or settable property \"finalClipRegion\"", refused.Message);
        }
        finally
        {
            SceneManager.SceneFolder = previous;
            Engine.Reset();
        }
    }

    /// <summary>
    /// Compares what a section says about the name to write in a file with what the loader does
    /// with that name, by loading a tiny scene for each type.
    /// </summary>
    [Fact]
    public void A_component_class_s_fields_say_the_name_a_file_s_type_takes_or_that_no_file_may_name_it()
    {
        var pages = Generated.Value;
        var registry = new ClassCollection().Collections;
        using var folder = new TempFolder();
        string previous = SceneManager.SceneFolder;
        SceneManager.SceneFolder = folder.Path;
        try
        {
            foreach (Type type in SceneFieldTables.BoundComponentTypes())
            {
                if (typeof(NimboEngine.Transform).IsAssignableFrom(type))
                    continue;
                string scriptName = registry[type].ScriptName;
                // Finds the one page with this class and cuts its section out. The line breaks
                // around the heading keep a class from matching another whose name is longer, and
                // Single fails if no page or more than one has it.
                string section = pages.Values.Select(p => p.IndexOf("\n## `" + scriptName + "`\n", StringComparison.Ordinal) is int at and >= 0
                    ? Part(p, "\n## `" + scriptName + "`\n") : null).Single(p => p != null)!;
                if (type.IsAbstract)
                {
                    // For an abstract component the page must say that it cannot be named, and the
                    // loader must refuse it for that very reason.
                    Assert.Contains("No scene or prefab file may name this class as a component's `\"type\"`", section);
                    Assert.Contains(": the component type is abstract", Refused(folder, type.FullName!));
                    continue;
                }
                Assert.Contains("adds it as `{\"type\": " + JsonConvert.ToString(type.FullName) + "}`", section);
                // Null means that the object loaded, so the name shown on the page works in a
                // file.
                Assert.Null(Refused(folder, type.FullName!));
                // Only where the two names differ can a reader mix them up; then the page must
                // warn of the script name and the loader must not know it.
                if (scriptName != type.FullName)
                {
                    Assert.Contains("(`\"" + scriptName + "\"` is no type a file knows)", section);
                    Assert.Contains("unknown component type", Refused(folder, scriptName));
                }
            }
        }
        finally
        {
            SceneManager.SceneFolder = previous;
            Engine.Reset();
        }
    }

    /// <summary>What loading one inactive object with a component of the named type fails with; null when it loads.</summary>
    private static string? Refused(TempFolder folder, string typeName)
    {
        folder.Write("Named.json", Encoding.UTF8.GetBytes("{ \"objects\": [ { \"active\": false, \"components\": [ { \"type\": "
            + JsonConvert.ToString(typeName) + " } ] } ] }"));
        // Clears what the load before left in the engine, as this method is called up to twice for
        // each type.
        Engine.Reset();
        try
        {
            SceneManager.LoadScene("Named");
            return null;
        }
        catch (SceneLoadException e)
        {
            // Only the loader's own exception becomes a text; another kind passes through and
            // fails the test with its own stack trace.
            return e.Message;
        }
    }

    /// <summary>
    /// Source for the test of rows. It has no using directives of its own, so it is compiled behind
    /// GeneratorDiagnosticTests.Usings, and as a verbatim string it doubles its quotes. Half is a
    /// constant and shows its number, while Late is read when the program runs and so is "set at
    /// start-up". The bodies of Hand, Maybe and Sure matter: whether a parameter reaches Given on
    /// every path decides whether the page marks it as taking nil.
    /// </summary>
    private const string Probe = @"
/// <summary>Script class ""Probe.Thing"": a thing of <c>n</c> parts, <c>a</c> <c>b</c> marked by <c>`</c>.</summary>
[ScriptClass(typeof(Thing), ""Probe.Thing"")]
public static partial class ThingProxy
{
    /// <summary>Splits the <paramref name=""text""/> at <see cref=""M:Probe.Thing.Mark""/> marks | twice.</summary>
    [ScriptStatic] static (bool, string[]) Split(string text, [StringId] string tag, float limit = 0.5f, Thing? other = null) => default;
    [ScriptInstance] static void On(Thing self, Action<GameObject, int>? handler, Func<string, float> rate) { }
    [ScriptStatic] static void Name(ReadOnlySpan<char> text, string? plain, RuVev.Lua.ScriptText inPlace) { }
    [ScriptInstance, NativeFront] static Vector3 GetSpot(Thing self) => default;
    [ScriptSignature(""string name, then any values"", ""1: bool"")]
    [ScriptStatic, HandWritten] static int Raw(IntPtr l) => 0;
    [ScriptInstance, HandWritten] static int Bare(IntPtr l) => 0;
    [ScriptValue] const float Half = 0.5f;
    [ScriptValue] static readonly int Late = Environment.TickCount;
}

public enum Mode { Off, On = 4 }

[ScriptClass(typeof(Mode), ""Probe.Mode"")]
public static partial class ModeProxy;

public class Shape { }

public sealed class Square : Shape { }

[ScriptClass(typeof(Shape))]
public static partial class ShapeProxy
{
    [ScriptStatic] static Square? Make(Mode mode, Color c, Vector2[] outline, Thing thing) => null;
    [ScriptStatic]
    static void Hand(Thing? kept, Thing? refused, Thing? passed, Thing? branch)
    {
        if (branch != null)
            Given(branch);
        Given(refused);
        Pass(passed);
    }
    [ScriptStatic] static void Logged([NilLogged] Thing? thing) { }
    [ScriptInstance] static void Maybe(Shape? shape) { }
    [ScriptInstance] static void Sure(Shape? shape) => Given(shape);
    static void Pass(Thing? thing) => Given(thing);
    static T Given<T>(T? value) where T : class => value!;
}

[ScriptClass(typeof(Square))]
public static partial class SquareProxy;
";

    /// <summary>
    /// Writes a registered method as the page does, for instance "GetSpot instance, native getter".
    /// A pose is asked for first, as it has a wording of its own; after that the sign of FastKind
    /// tells getter from setter, and 0 adds nothing.
    /// </summary>
    private static string Kind(string kind, MethodInfo m) =>
        m.Name + " " + kind + (m.Pose != PoseCopy.None ? ", pose getter (" + m.Pose + ")"
            : m.FastKind > 0 ? ", native getter"
            : m.FastKind < 0 ? ", native setter" : "");

    /// <summary>
    /// Kinds other than the two integer ones are all shown as "number", so float and double values
    /// cannot be told apart by this word.
    /// </summary>
    private static string Type(Lua4Nimbo.ValueType type) => type switch
    {
        Lua4Nimbo.ValueType.Int32 => "int32",
        Lua4Nimbo.ValueType.LuaInteger => "integer",
        _ => "number",
    };

    /// <summary>
    /// Functions are sorted, so their order on the page does not matter. Values keep theirs,
    /// because the registry test then pairs them by index.
    /// </summary>
    private static string Canonical(string name, string parent, IEnumerable<string> functions, IEnumerable<string> values) =>
        name + "\nbase " + parent + "\n" + string.Join("\n", functions.OrderBy(f => f, StringComparer.Ordinal)) + "\nvalues\n" + string.Join("\n", values);

    /// <summary>
    /// One class as its page shows it. Base is a dash when the section names none, and the lists
    /// keep the order of the rows.
    /// </summary>
    private sealed record Section(
        string Base,
        List<(string Name, string Kind, string Note)> Functions,
        List<(string Name, string Type, string Number)> Values)
    {
        /// <summary>The file fields of a component class: name, value in the file, default (null when none is shown).</summary>
        public List<(string Name, string Value, string? Default)> Fields { get; } = new();
    }

    /// <summary>
    /// Splits at bars that have no backslash before them, so an escaped bar inside a note or a
    /// value does not start a new cell.
    /// </summary>
    private static readonly Regex Cell = new(@"(?<!\\)\|");

    /// <summary>The class sections of the subsystem pages, read back by script name.</summary>
    private static Dictionary<string, Section> Sections(SortedDictionary<string, string> pages)
    {
        // Keyed by the script name in the heading. The index and the errors page are passed over,
        // as they hold no class sections.
        var sections = new Dictionary<string, Section>();
        foreach (var (file, text) in pages)
        {
            if (file is "README.md" or FixedTexts.Page)
                continue;
            // What stands before the first heading is the page's introduction, which Skip drops.
            foreach (string part in text.Split("\n## ").Skip(1))
            {
                string[] lines = part.Split('\n');
                string baseLine = lines.FirstOrDefault(l => l.StartsWith("- Base: [", StringComparison.Ordinal)) ?? "";
                // The 9 is the length of "- Base: [", so "- Base: [`Probe.Shape`](#probeshape)"
                // gives Probe.Shape.
                var section = new Section(baseLine.Length == 0 ? "—" : Unquote(baseLine[9..baseLine.IndexOf("](", StringComparison.Ordinal)]), new(), new());
                // Remembers which table the rows belong to; a section may hold up to three kinds,
                // one after another.
                string table = "";
                foreach (string line in lines.Skip(1))
                {
                    // Prose lines and the separator row under a table's header carry no data.
                    if (!line.StartsWith('|') || line.StartsWith("|---", StringComparison.Ordinal))
                        continue;
                    string[] cells = Cell.Split(line).Select(c => c.Trim()).ToArray();
                    // A header row is known by its plain first word. Data rows have their name in
                    // backticks, so a function called value is not mistaken for a header. The
                    // marks for hand-written and native entry are cut from the kind below, because
                    // the registry side has no words for them.
                    if (cells[1] is "function" or "value" or "field")
                        table = cells[1];
                    else if (table == "function")
                        section.Functions.Add((Unquote(cells[1]), cells[2].Replace(", hand-written", "").Replace(", native entry", ""), cells[5]));
                    else if (table == "value")
                        section.Values.Add((Unquote(cells[1]), cells[2], cells[3]));
                    else
                        section.Fields.Add((Unquote(cells[1]), cells[2].Replace("\\|", "|"), cells[3] == "—" ? null : Unquote(cells[3]).Replace("\\|", "|")));
                }

                // Add throws on a name it already has, so a class shown twice fails here instead
                // of hiding one of its sections.
                sections.Add(Unquote(lines[0]), section);
            }
        }

        return sections;
    }

    /// <summary>
    /// Takes the code marks off: "`Size`" gives Size, and the long fence "`` ` ``" loses three
    /// characters at each end and gives the single backtick. Text without marks is returned
    /// unchanged.
    /// </summary>
    private static string Unquote(string code) => code.StartsWith("`` ", StringComparison.Ordinal) ? code[3..^3] : code.Trim('`');
}
