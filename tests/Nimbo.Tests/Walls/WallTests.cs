/*
 * Checks that the host's folders use each other only as the table in the map document allows, and
 * that the projects and sources of the repository keep to their layers. The reading and judging of
 * the table is `FolderWalls`' work: `ReadTable` and `ReadRows` parse the Markdown, `Uses` lists
 * the uses in a compilation, `Allowed` judges one, and `Cycle` names a loop between top folders.
 * Tests of the real repository stand beside tests of small maps and sources held in strings, which
 * pin what `FolderWalls` reports when something is wrong. The last two tests bypass it and read
 * project files and sources from disk.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Xml.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using Xunit;

namespace Nimbo.Tests.Walls;

public sealed class WallTests
{
    private static string Root => Repository.Root;

    [Fact]
    public void The_host_uses_across_its_folders_only_what_the_table_allows()
    {
        var table = FolderWalls.Table();
        // A use from a file that no row covers carries "(no row)" as its `From` and is a breach by
        // itself; the short circuit keeps `Allowed` from being asked about a folder the table does
        // not hold.
        var breaches = FolderWalls.Uses(FolderWalls.Compilation.Value, table)
            .Where(u => u.From == "(no row)" || !FolderWalls.Allowed(table, u))
            .Select(u => u.ToString())
            .ToList();
        Assert.True(breaches.Count == 0,
            "uses that the table of " + FolderWalls.Map + " does not allow (mend the use, or the table and the folder's README):\n"
            + string.Join("\n", breaches));
    }

    [Fact]
    public void The_tables_folders_stack_without_a_cycle_and_read_lowest_first()
    {
        string map = FolderWalls.MapText();
        // Rows are needed here rather than the table: the order they stand in is what the second
        // half of the test checks, and `ReadTable` gives its keys sorted.
        var rows = FolderWalls.ReadRows(map);
        string? cycle = FolderWalls.Cycle(rows);
        Assert.True(cycle == null, "the table of " + FolderWalls.Map + " lets the host's folders use each other in a cycle "
            + "(mend a use, so that one folder sits below the other): " + cycle);
        // `Cycle` lets the declared exception pass, so the map has to state it word for word;
        // otherwise a reader would meet a loop in the table with no explanation.
        Assert.True(map.Contains(FolderWalls.ExceptionText, StringComparison.Ordinal),
            FolderWalls.Map + " does not name the one declared exception " + FolderWalls.ExceptionText);

        // Lowest first: a row names only folders whose rows stand above it (its own top folder aside).
        var above = new HashSet<string>(StringComparer.Ordinal);
        var early = new List<string>();
        foreach (var (folder, uses) in rows)
        {
            string top = FolderWalls.TopOf(folder);
            // Passing one row at a time limits the result to what this row names, with files and
            // sub-folders reduced to their top folder. So `B/Sub/` allowing `C/x.cs` asks for `C/`
            // to stand above it.
            foreach (string to in FolderWalls.TopFolderUses(new[] { (folder, uses) })[top].Keys)
            {
                if (!above.Contains(to))
                    early.Add("`" + folder + "` uses " + to + ", whose row stands below it");
            }
            // Added only after the row's own uses are checked, so a folder counts as above from
            // the next row on. Later rows of the same top folder add it again, which a set
            // ignores.
            above.Add(top);
        }
        Assert.True(early.Count == 0, "the table of " + FolderWalls.Map + " does not read lowest first:\n" + string.Join("\n", early));
    }

    // Four folders: A uses B through a file, B's sub-folder uses C, and C uses A; D uses A alone.
    [Theory]
    [InlineData("| `A/` | `B/x.cs` |\n| `B/` | nothing |\n| `B/Sub/` | `C/` |\n| `C/` | `A/` |\n| `D/` | `A/` |\n",
        "A/ → B/ (`A/` allows `B/x.cs`) → C/ (`B/Sub/` allows `C/`) → A/ (`C/` allows `A/`)")]
    [InlineData("| `A/` | `B/` |\n| `B/` | `C/` |\n| `C/` | `B/y.cs` |\n", "B/ → C/ (`B/` allows `C/`) → B/ (`C/` allows `B/y.cs`)")]
    [InlineData("| `A/` | `B/` |\n| `B/` | `C/` |\n| `C/` | nothing |\n| `D/` | `A/`, `C/` |\n", null)]
    // The registry's use of the binding classes is the declared exception; any other use of them is not.
    [InlineData("| `Bindings/` | `Script/` |\n| `Script/` | `Core/` |\n| `Script/Import/` | `Bindings/` |\n", null)]
    [InlineData("| `Bindings/` | `Script/` |\n| `Script/` | `Core/` |\n| `Script/Wraps/` | `Bindings/X/` |\n",
        "Bindings/ → Script/ (`Bindings/` allows `Script/`) → Bindings/ (`Script/Wraps/` allows `Bindings/X/`)")]
    public void A_cycle_of_the_table_is_named_folder_by_folder_with_the_rows_that_make_it(string rows, string? cycle)
    {
        // The heading and the two header lines make the bare rows a map that `ReadRows` accepts. A
        // null `cycle` in the data means that none may be found.
        string map = "# Map\n\n" + FolderWalls.Heading + "\n\n| folder | may use |\n|---|---|\n" + rows;
        Assert.Equal(cycle, FolderWalls.Cycle(FolderWalls.ReadRows(map)));
    }

    [Fact]
    public void The_table_names_what_exists_and_gives_every_folder_of_the_host_a_row()
    {
        var table = FolderWalls.Table();
        string host = Path.Combine(Root, FolderWalls.Host);
        // A trailing slash decides how an entry is looked up: `Low/` must be a directory,
        // `Low/Open.cs` a file. Both are taken from the host's folder, and both kinds of failure
        // are gathered so that one run shows them all.
        var missing = table.Keys.Where(f => !Directory.Exists(Path.Combine(host, f))).Select(f => "row " + f)
            .Concat(table.Values.SelectMany(v => v).Distinct()
                .Where(e => !(e.EndsWith('/') ? Directory.Exists(Path.Combine(host, e)) : File.Exists(Path.Combine(host, e))))
                .Select(e => "entry " + e))
            .ToList();
        Assert.Empty(missing);

        // A folder counts once a C# file lies at any depth below it. Build output holds generated
        // C# files too, hence the exclusion of `bin/` and `obj/`.
        var folders = Directory.EnumerateDirectories(host)
            .Where(d => Directory.EnumerateFiles(d, "*.cs", SearchOption.AllDirectories).Any())
            .Select(d => Path.GetFileName(d) + "/")
            .Where(d => d is not "bin/" and not "obj/")
            .Order(StringComparer.Ordinal);
        // One slash marks a top folder: `High/` is compared, `High/Narrow/` is not. The comparison
        // is by order and works both ways, so a top row for a folder without C# files fails as
        // well; the ordinal sort above matches the order of the table's keys.
        Assert.Equal(folders, table.Keys.Where(k => k.Count(c => c == '/') == 1));
    }

    // A small host of three folders: Low may use nothing, High may use Low, and High/Narrow only Low/Open.cs.
    private static readonly Dictionary<string, string> Fixture = new()
    {
        ["Low/Open.cs"] = "namespace Low; public static class Open { public static int Value => 1; public static int Twice(this int x) => 2 * x; }",
        ["Low/Shut.cs"] = "namespace Low; public sealed class Shut { public static Shut Make() => new(); }",
        ["Low/Down.cs"] = "namespace Low;\npublic static class Down\n{\n    public static int Up() => High.Top.Count;\n}",
        ["High/Top.cs"] = "using Low;\nnamespace High;\npublic static class Top\n{\n    public static int Count => Open.Value + 3.Twice();\n    public static object Thing() => Shut.Make();\n}",
        ["High/Narrow/Side.cs"] = "using Low;\nnamespace High.Narrow;\npublic static class Side\n{\n    public static int A() => 4.Twice() + High.Top.Count;\n    public static object B() => Shut.Make();\n}",
    };

    /// <summary>
    /// The row for `Other/` stands after a line of prose and must not be read: the table ends at
    /// the first line that is no row.
    /// </summary>
    private const string FixtureMap = "# Map\n\n" + FolderWalls.Heading + "\n\n| folder | may use |\n|---|---|\n"
        + "| `Low/` | nothing |\n| `High/` | `Low/` |\n| `High/Narrow/` | `Low/Open.cs` |\n\nAfter the table.\n| `Other/` | `Low/` |\n";

    [Fact]
    public void A_use_the_table_does_not_allow_is_named_by_file_line_and_type()
    {
        // The paths carry the host's prefix because files are assigned to folders by path; the
        // line numbers expected below come from the line breaks in the fixture's strings.
        var trees = Fixture.Select(f => CSharpSyntaxTree.ParseText(f.Value, path: FolderWalls.Host + f.Key));
        var compilation = CSharpCompilation.Create("walls", trees,
            new[] { MetadataReference.CreateFromFile(typeof(object).Assembly.Location) },
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
        var table = FolderWalls.ReadTable(FixtureMap);
        // Shows that the keys come sorted, although the map lists `Low/` first, and that `Other/`
        // is left out.
        Assert.Equal(new[] { "High/", "High/Narrow/", "Low/" }, table.Keys);

        // The expected list is ordered by path while the fixture is not, so this also pins the
        // order in which `Uses` reports. `High/Top.cs` uses both files of `Low/` and is absent
        // because its row allows the whole folder.
        var breaches = FolderWalls.Uses(compilation, table).Where(u => !FolderWalls.Allowed(table, u)).Select(u => u.ToString());
        Assert.Equal(new[]
        {
            // A sub-folder's row narrows its folder's: the extension method of Low/Open.cs passes, Low/Shut.cs does not;
            // its own folder's types are no use at all.
            "src/Nimbo/High/Narrow/Side.cs:6: High/Narrow/ uses Low.Shut of Low/Shut.cs",
            "src/Nimbo/Low/Down.cs:4: Low/ uses High.Top of High/Top.cs",
        }, breaches);
    }

    [Theory]
    [InlineData("# Map\n\n| `A/` | nothing |\n", "no heading")]
    [InlineData("# Map\n\n" + FolderWalls.Heading + "\n\nNo table.\n", "no table")]
    [InlineData("# Map\n\n" + FolderWalls.Heading + "\n\n| `A/` | nothing |\n| `A/` | `B/` |\n", "two rows for A/")]
    [InlineData("# Map\n\n" + FolderWalls.Heading + "\n\n| `A/` | `B/` | `C/` |\n", "has 3 cells")]
    public void A_table_the_test_cannot_read_fails_with_what_is_wrong(string map, string message)
    {
        // `Assert.Throws` accepts this exact exception type only, so a table that fails by some
        // other exception, such as a duplicate key, does not pass.
        var e = Assert.Throws<FormatException>(() => FolderWalls.ReadTable(map));
        Assert.Contains(message, e.Message);
    }

    // Which projects a project may reference, and whether it may reference the window library's package.
    public static TheoryData<string, string[], bool> Projects => new()
    {
        { "src/NimboEngine/NimboEngine.csproj", Array.Empty<string>(), false },
        { "src/NimboEngine.Raylib/NimboEngine.Raylib.csproj", new[] { "NimboEngine" }, true },
        { "src/Nimbo/Nimbo.csproj", new[] { "NimboEngine", "Nimbo.Bindings.Generator" }, false },
        { "src/Nimbo.Bindings.Generator/Nimbo.Bindings.Generator.csproj", Array.Empty<string>(), false },
        { "src/Nimbo.Analyzers/Nimbo.Analyzers.csproj", Array.Empty<string>(), false },
        { "src/Nimbo.Desktop/Nimbo.Desktop.csproj", new[] { "Nimbo", "NimboEngine.Raylib", "BundlePacker" }, false },
    };

    [Theory]
    [MemberData(nameof(Projects))]
    public void Each_project_references_only_the_layers_below_it(string project, string[] allowed, bool raylib)
    {
        var xml = XDocument.Load(Path.Combine(Root, project));
        // Backslashes are turned first because only Windows treats them as separators:
        // `..\Nimbo\Nimbo.csproj` must give `Nimbo` on every platform.
        var references = xml.Descendants("ProjectReference")
            .Select(r => Path.GetFileNameWithoutExtension(((string)r.Attribute("Include")!).Replace('\\', '/')))
            .Order(StringComparer.Ordinal);
        // Equality, not a subset: a reference that is dropped fails as surely as one that is
        // added, so the data must change along with the project. Sorting both sides frees the data
        // from the order in the file.
        Assert.Equal(allowed.Order(StringComparer.Ordinal), references);
        bool namesRaylib = xml.Descendants("PackageReference").Any(p => ((string?)p.Attribute("Include"))?.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase) == true);
        // Also checked both ways: the project marked true has to name the package, and the others
        // must not.
        Assert.Equal(raylib, namesRaylib);
    }

    [Fact]
    public void Only_the_back_end_and_its_tests_name_the_window_library()
    {
        string[] backEnd = { "src/NimboEngine.Raylib/", "tests/NimboEngine.Raylib.Tests/" };
        var offenders = new List<string>();
        // Each of these folders has to exist, since `EnumerateFiles` throws on a missing one.
        foreach (string top in new[] { "src", "tools", "bench", "tests" })
        {
            foreach (string file in Directory.EnumerateFiles(Path.Combine(Root, top), "*.*", SearchOption.AllDirectories))
            {
                string relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
                if (relative.Contains("/bin/", StringComparison.Ordinal) || relative.Contains("/obj/", StringComparison.Ordinal)
                    || backEnd.Any(b => relative.StartsWith(b, StringComparison.Ordinal)))
                    continue;
                if (relative.EndsWith(".cs", StringComparison.Ordinal))
                {
                    string text = File.ReadAllText(file);
                    // A cheap search of the text spares parsing the many files that never mention
                    // the name; only the tokens decide.
                    if (!text.Contains("Raylib_cs", StringComparison.Ordinal))
                        continue;
                    // Tokens, not text: a comment or a message may name the library.
                    var names = CSharpSyntaxTree.ParseText(text).GetRoot().DescendantTokens()
                        .Where(t => t.IsKind(SyntaxKind.IdentifierToken) && t.ValueText == "Raylib_cs");
                    // One entry for each occurrence, so a file may be listed several times. Roslyn
                    // counts lines from zero, hence the added one.
                    offenders.AddRange(names.Select(t => relative + ":" + (t.GetLocation().GetLineSpan().StartLinePosition.Line + 1)));
                }
                else if (relative.EndsWith("proj", StringComparison.Ordinal)
                    && XDocument.Load(file).Descendants("PackageReference").Any(p => ((string?)p.Attribute("Include"))?.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase) == true))
                {
                    // A project is listed once and without a line, however many matching packages
                    // it references.
                    offenders.Add(relative);
                }
            }
        }
        Assert.Empty(offenders);
    }
}
