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
            if (!table.TryAdd(folder[0], Quoted(cells[1])))
                throw new FormatException("the table has two rows for " + folder[0]);
        }
        if (table.Count == 0)
            throw new FormatException("no table under \"" + Heading + "\"");
        return table;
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
    public static SortedDictionary<string, string[]> Table() =>
        ReadTable(File.ReadAllText(Path.Combine(Repository.Root, Map)).Replace("\r\n", "\n"));
}
