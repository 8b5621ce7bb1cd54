using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using System.Threading.Tasks;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Nimbo.TestSupport;
using Nimbo.Tests.Support;
using ScriptApiDocs;

namespace Nimbo.Tests.Walls;

/// <summary>
/// The walls between the host's folders: the table of allowed uses in the architecture map, and the uses the host's
/// sources make of each other's types, read from one semantic model of the host compilation.
/// </summary>
public static class FolderWalls
{
    /// <summary>The map that holds the table, relative to the repository.</summary>
    public const string Map = "docs/ARCHITECTURE.md";

    /// <summary>The host's folder, relative to the repository; the table's folders are relative to it.</summary>
    public const string Host = "src/Nimbo/";

    /// <summary>The heading the table stands under.</summary>
    public const string Heading = "### The host's folders";

    /// <summary>One use of a type of another folder: where it is, and the folders on both sides.</summary>
    public sealed record Use(string File, int Line, string Type, string From, string To)
    {
        public override string ToString() => File + ":" + Line + ": " + From + " uses " + Type + " of " + To;
    }

    /// <summary>
    /// The table: each row's folder (a folder of the host, or one of its sub-folders with a row of its own) and the
    /// folders and files it may use. Read from the first Markdown table under <see cref="Heading"/>; a cell of "nothing"
    /// allows none.
    /// </summary>
    public static SortedDictionary<string, string[]> ReadTable(string markdown)
    {
        var table = new SortedDictionary<string, string[]>(StringComparer.Ordinal);
        foreach (var (folder, uses) in ReadRows(markdown))
        {
            if (!table.TryAdd(folder, uses))
                throw new FormatException("the table has two rows for " + folder);
        }
        return table;
    }

    /// <summary>The table's rows in the order the map gives them.</summary>
    public static List<(string Folder, string[] Uses)> ReadRows(string markdown)
    {
        var rows = new List<(string, string[])>();
        int at = markdown.IndexOf("\n" + Heading + "\n", StringComparison.Ordinal);
        if (at < 0)
            throw new FormatException("no heading \"" + Heading + "\"");
        bool inTable = false;
        foreach (string line in markdown[(at + Heading.Length + 2)..].Split('\n'))
        {
            if (!line.StartsWith('|'))
            {
                if (inTable)
                    break;
                continue;
            }
            inTable = true;
            string[] cells = line.Trim().Trim('|').Split('|').Select(c => c.Trim()).ToArray();
            if (cells.Length != 2)
                throw new FormatException("a row of the table has " + cells.Length + " cells: " + line);
            string[] folder = Quoted(cells[0]);
            if (folder.Length != 1)
                continue; // the header and its rule
            rows.Add((folder[0], Quoted(cells[1])));
        }
        if (rows.Count == 0)
            throw new FormatException("no table under \"" + Heading + "\"");
        return rows;
    }

    /// <summary>
    /// The one use of the table against its order: the registry names the binding classes, which name the bridge.
    /// The map names it in these words (<see cref="ExceptionText"/>).
    /// </summary>
    public static readonly (string Row, string Entry) DeclaredException = ("Script/Import/", "Bindings/");

    /// <summary>How the map names the declared exception.</summary>
    public static string ExceptionText => "`" + DeclaredException.Row + "` → `" + DeclaredException.Entry + "`";

    /// <summary>The host's top folder a row, a file or a folder of the table lies in.</summary>
    public static string TopOf(string path) => path[..(path.IndexOf('/') + 1)];

    /// <summary>
    /// The uses of the table between the host's top folders: a sub-folder's row counts for its folder, a file or a
    /// sub-folder in a cell for the folder that holds it; the declared exception is left out. Each edge keeps the
    /// row and the entry that make it, the first in table order.
    /// </summary>
    public static SortedDictionary<string, SortedDictionary<string, string>> TopFolderUses(IEnumerable<(string Folder, string[] Uses)> rows)
    {
        var edges = new SortedDictionary<string, SortedDictionary<string, string>>(StringComparer.Ordinal);
        foreach (var (folder, uses) in rows)
        {
            string from = TopOf(folder);
            if (!edges.TryGetValue(from, out var targets))
                edges[from] = targets = new SortedDictionary<string, string>(StringComparer.Ordinal);
            foreach (string entry in uses)
            {
                if (folder.StartsWith(DeclaredException.Row, StringComparison.Ordinal)
                    && entry.StartsWith(DeclaredException.Entry, StringComparison.Ordinal))
                    continue;
                string to = TopOf(entry);
                if (to != from)
                    targets.TryAdd(to, "`" + folder + "` allows `" + entry + "`");
            }
        }
        return edges;
    }

    /// <summary>
    /// A cycle among the host's top folders as the table lets them use each other, named folder by folder with the
    /// row that makes each step ("A/ → B/ (`A/` allows `B/x.cs`) → A/ (…)"); null when there is none.
    /// </summary>
    public static string? Cycle(IEnumerable<(string Folder, string[] Uses)> rows)
    {
        var edges = TopFolderUses(rows);
        var done = new HashSet<string>(StringComparer.Ordinal);
        var path = new List<string>();
        foreach (string start in edges.Keys)
        {
            if (Visit(start) is { } cycle)
                return cycle;
        }
        return null;

        string? Visit(string folder)
        {
            int onPath = path.IndexOf(folder);
            if (onPath >= 0)
            {
                var steps = path.Skip(onPath).Append(folder).ToList();
                var text = new System.Text.StringBuilder(steps[0]);
                for (int i = 1; i < steps.Count; i++)
                    text.Append(" → ").Append(steps[i]).Append(" (").Append(edges[steps[i - 1]][steps[i]]).Append(')');
                return text.ToString();
            }
            if (!done.Add(folder))
                return null;
            path.Add(folder);
            if (edges.TryGetValue(folder, out var targets))
            {
                foreach (string next in targets.Keys)
                {
                    if (Visit(next) is { } cycle)
                        return cycle;
                }
            }
            path.RemoveAt(path.Count - 1);
            return null;
        }
    }

    private static string[] Quoted(string cell) =>
        Regex.Matches(cell, "`([^`]+)`").Select(m => m.Groups[1].Value).ToArray();

    /// <summary>The row that governs a file: the longest row folder the file lies in, or null when no row does.</summary>
    public static string? RowOf(IReadOnlyDictionary<string, string[]> table, string hostPath)
    {
        string? best = null;
        foreach (string folder in table.Keys)
        {
            if (hostPath.StartsWith(folder, StringComparison.Ordinal) && (best == null || folder.Length > best.Length))
                best = folder;
        }
        return best;
    }

    /// <summary>
    /// Every use that a file of the host makes of a type declared in another row's folder: a type named, or a member
    /// of it reached (a call, a field, an extension method). Uses inside the file's own top folder are not listed: a
    /// sub-folder's row narrows what the folder uses from outside.
    /// </summary>
    public static List<Use> Uses(Compilation compilation, IReadOnlyDictionary<string, string[]> table)
    {
        var uses = new ConcurrentBag<Use>();
        Parallel.ForEach(compilation.SyntaxTrees, tree =>
        {
            if (!tree.FilePath.StartsWith(Host, StringComparison.Ordinal))
                return;
            string file = tree.FilePath[Host.Length..];
            string? from = RowOf(table, file);
            if (from == null)
            {
                uses.Add(new Use(tree.FilePath, 1, "(any)", "(no row)", "(no row)"));
                return;
            }
            string top = file[..(file.IndexOf('/') + 1)];
            SemanticModel model = compilation.GetSemanticModel(tree);
            var seen = new HashSet<(int, INamedTypeSymbol)>();
            foreach (SimpleNameSyntax name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                if (TypeOf(model.GetSymbolInfo(name)) is not { } type)
                    continue;
                string? declared = DeclaredIn(type);
                if (declared == null)
                    continue;
                if (declared.StartsWith(top, StringComparison.Ordinal))
                    continue;
                int line = name.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                if (seen.Add((line, type)))
                    uses.Add(new Use(tree.FilePath, line, type.ToDisplayString(), from, declared));
            }
        });
        return uses.OrderBy(u => u.File, StringComparer.Ordinal).ThenBy(u => u.Line).ThenBy(u => u.Type, StringComparer.Ordinal).ToList();
    }

    /// <summary>The host type a name stands for or reaches a member of; null for locals, namespaces and the like.</summary>
    private static INamedTypeSymbol? TypeOf(SymbolInfo info)
    {
        ISymbol? symbol = info.Symbol ?? (info.CandidateSymbols.Length == 1 ? info.CandidateSymbols[0] : null);
        INamedTypeSymbol? type = symbol switch
        {
            INamedTypeSymbol t => t,
            IMethodSymbol { ReducedFrom: { } extension } => extension.ContainingType,
            IMethodSymbol or IPropertySymbol or IFieldSymbol or IEventSymbol => symbol.ContainingType,
            _ => null,
        };
        return type?.OriginalDefinition;
    }

    /// <summary>The host file, relative to the host's folder, that declares the type; null for a type from outside the host.</summary>
    private static string? DeclaredIn(INamedTypeSymbol type)
    {
        foreach (SyntaxReference reference in type.DeclaringSyntaxReferences)
        {
            string path = reference.SyntaxTree.FilePath;
            if (path.StartsWith(Host, StringComparison.Ordinal))
                return path[Host.Length..];
        }
        return null;
    }

    /// <summary>Whether the row allows a use of the file: the row lists a folder the file lies in, or the file itself.</summary>
    public static bool Allowed(IReadOnlyDictionary<string, string[]> table, Use use) =>
        table[use.From].Any(allowed => use.To.StartsWith(allowed, StringComparison.Ordinal));

    /// <summary>The host compilation, parsed once for every test of the walls; doc comments are not read, so a type
    /// that a comment names is no use.</summary>
    public static readonly Lazy<CSharpCompilation> Compilation = new(() =>
        ScriptApiReference.HostCompilation(Repository.Root, new CSharpParseOptions(LanguageVersion.Latest, DocumentationMode.None)));

    /// <summary>The table as the map holds it.</summary>
    public static SortedDictionary<string, string[]> Table() => ReadTable(MapText());

    /// <summary>The map's text, with plain line ends.</summary>
    public static string MapText() => File.ReadAllText(Path.Combine(Repository.Root, Map)).Replace("\r\n", "\n");
}
