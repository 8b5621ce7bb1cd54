using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Reflection;
using System.Threading;
using System.Threading.Tasks;
using Lua4Nimbo;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Nimbo.Bindings.Generator;

namespace ScriptApiDocs;

/// <summary>
/// The script API reference of the host: the binding generator's analysis run over the sources of src/Nimbo compiled
/// in memory with documentation comments parsed (<see cref="ReferencePages"/>), so the pages come from the very models
/// the build generates the native entries from.
/// </summary>
public static class ScriptApiReference
{
    /// <summary>Where the pages are checked in, relative to the repository.</summary>
    public const string Folder = "docs/script-api";

    /// <summary>The command that writes the pages anew (with the bindings).</summary>
    public const string Command = "make build";

    /// <summary>How the sources are parsed: documentation comments too, for the summaries the reference shows.</summary>
    public static readonly CSharpParseOptions ParseOptions = new(LanguageVersion.Latest, DocumentationMode.Parse);

    /// <summary>How the sources read for their texts alone are parsed: their documentation comments are left as they stand.</summary>
    private static readonly CSharpParseOptions TextParseOptions = ParseOptions.WithDocumentationMode(DocumentationMode.None);

    /// <summary>The pages by file name, as the generator writes them for the sources under <paramref name="repoRoot"/>.</summary>
    public static SortedDictionary<string, string> Generate(string repoRoot, CancellationToken token = default) =>
        Generate(repoRoot, null, token);

    /// <summary>
    /// The pages as <see cref="Generate(string, CancellationToken)"/> makes them, each part of the sources read
    /// (the host with its bindings, the engine, the desktop program with the packer) taken from
    /// <paramref name="cache"/> when none of its files changed since the cache was left, and the parts that did
    /// change analysed side by side.
    /// </summary>
    public static SortedDictionary<string, string> Generate(string repoRoot, ReferenceCache? cache, CancellationToken token = default)
    {
        string tools = cache != null ? ReferenceCache.ToolDigest() : "";
        var host = Task.Run(() => Part(cache, "host", tools, repoRoot, HostSources, () =>
        {
            // What files may set on the bound types is read from the engine's loader while the sources are analysed.
            var sceneFields = Task.Run(() => SceneFieldTables.Text(SceneFieldTables.BoundComponentTypes()), token);
            var compilation = HostCompilation(repoRoot, ParseOptions, token);
            var pages = Task.Run(() => Generate(compilation, () => sceneFields.GetAwaiter().GetResult(), token), token);
            var texts = FixedTexts.Collect(compilation);
            return new ReferenceCache.Result(pages.GetAwaiter().GetResult(), texts);
        }), token);
        var engine = Task.Run(() => Part(cache, "engine", tools, repoRoot, new[] { FixedTexts.EngineSources }, () =>
            new ReferenceCache.Result(null, EngineTexts(repoRoot, token))), token);
        var desktop = Task.Run(() => Part(cache, "desktop", tools, repoRoot, FixedTexts.DesktopSources.Append(FixedTexts.PackerSources).ToArray(), () =>
            new ReferenceCache.Result(null, DesktopTexts(repoRoot, token))), token);
        var native = NativeTexts(repoRoot);

        var result = host.GetAwaiter().GetResult();
        var pages = new SortedDictionary<string, string>(result.Pages!, StringComparer.Ordinal);
        var all = Merge(result.Texts, engine.GetAwaiter().GetResult().Texts, desktop.GetAwaiter().GetResult().Texts, native);
        pages.Add(FixedTexts.Page, FixedTexts.Write(all, FixedTexts.Meanings(repoRoot)));
        return pages;
    }

    /// <summary>
    /// The fixed texts of every part of the program that prints: the host (<paramref name="host"/>, or its sources
    /// under <paramref name="repoRoot"/>), the engine, the desktop program with its back end, and the native script library.
    /// </summary>
    public static SortedDictionary<string, FixedTexts.Text> CollectTexts(string repoRoot, Compilation? host = null, CancellationToken token = default)
    {
        var hostTexts = Task.Run(() => FixedTexts.Collect(host ?? HostCompilation(repoRoot, ParseOptions, token)), token);
        var engine = Task.Run(() => EngineTexts(repoRoot, token), token);
        var desktop = Task.Run(() => DesktopTexts(repoRoot, token), token);
        var native = NativeTexts(repoRoot);
        return Merge(hostTexts.GetAwaiter().GetResult(), engine.GetAwaiter().GetResult(), desktop.GetAwaiter().GetResult(), native);
    }

    private static SortedDictionary<string, FixedTexts.Text> EngineTexts(string repoRoot, CancellationToken token) =>
        FixedTexts.Collect(None, EngineCompilation(repoRoot, TextParseOptions, token));

    private static SortedDictionary<string, FixedTexts.Text> DesktopTexts(string repoRoot, CancellationToken token) =>
        FixedTexts.Collect(None, null, DesktopCompilation(repoRoot, TextParseOptions, token));

    private static SortedDictionary<string, FixedTexts.Text> NativeTexts(string repoRoot) =>
        FixedTexts.Collect(None, native: Directory.EnumerateFiles(Path.Combine(repoRoot, FixedTexts.NativeSources), "*.c")
            .OrderBy(f => f, StringComparer.Ordinal)
            .Select(f => (Relative(repoRoot, f), File.ReadAllText(f))));

    /// <summary>The folder of the host's sources, relative to the repository: its bindings and its texts.</summary>
    private static readonly string[] HostSources = { "src/Nimbo/" };

    /// <summary>A compilation without sources, for the parts of the collection of texts that are not asked for.</summary>
    private static readonly CSharpCompilation None = CSharpCompilation.Create("none");

    private static ReferenceCache.Result Part(ReferenceCache? cache, string name, string tools, string repoRoot, string[] folders,
        Func<ReferenceCache.Result> make)
    {
        if (cache == null)
            return make();
        string digest = ReferenceCache.Digest(tools, repoRoot, folders.SelectMany(f => Sources(Path.Combine(repoRoot, f))));
        if (cache.TryRead(name, digest) is { } kept)
            return kept;
        var made = make();
        cache.Keep(name, digest, made);
        return made;
    }

    /// <summary>The texts of the parts in one collection, as one collection over all of them would have them.</summary>
    private static SortedDictionary<string, FixedTexts.Text> Merge(params SortedDictionary<string, FixedTexts.Text>[] parts)
    {
        var all = new SortedDictionary<string, FixedTexts.Text>(StringComparer.Ordinal);
        foreach (var part in parts)
            FixedTexts.AddAll(all, part);
        return all;
    }


    /// <summary>
    /// The desktop program's, its back end's and the bundle packer's sources in one compilation against the host's
    /// assemblies, for the texts they print; the window library's types stay unresolved, which no text needs.
    /// </summary>
    public static CSharpCompilation DesktopCompilation(string repoRoot, CSharpParseOptions options, CancellationToken token = default)
    {
        Assembly host = typeof(ClassCollection).Assembly;
        var trees = Parse(repoRoot, FixedTexts.DesktopSources.Append(FixedTexts.PackerSources)
            .SelectMany(folder => Sources(Path.Combine(repoRoot, folder))), _ => options, token);
        return CSharpCompilation.Create("Nimbo.Desktop", trees, References(host).Append(MetadataReference.CreateFromFile(host.Location)),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
    }

    /// <summary>
    /// The host's sources under <paramref name="repoRoot"/> compiled in memory against the assemblies the host
    /// references, without the generated halves of the bindings; each tree's path is relative to the repository.
    /// </summary>
    /// <remarks>
    /// Only the binding classes' documentation goes into the reference: the files outside the folder of the bindings
    /// are parsed with their documentation comments left as they stand, which costs less.
    /// </remarks>
    public static CSharpCompilation HostCompilation(string repoRoot, CSharpParseOptions options, CancellationToken token = default) =>
        ProjectCompilation(repoRoot, "Nimbo", typeof(ClassCollection).Assembly, options, token,
            file => file.StartsWith(BindingSources, StringComparison.Ordinal) ? options : options.WithDocumentationMode(DocumentationMode.None));

    /// <summary>The folder of the binding classes, relative to the repository.</summary>
    private const string BindingSources = "src/Nimbo/Bindings/";

    /// <summary>The engine's sources under <paramref name="repoRoot"/> compiled in memory in the same way, for the texts it writes.</summary>
    public static CSharpCompilation EngineCompilation(string repoRoot, CSharpParseOptions options, CancellationToken token = default) =>
        ProjectCompilation(repoRoot, "NimboEngine", typeof(NimboEngine.Object).Assembly, options, token);

    private static CSharpCompilation ProjectCompilation(string repoRoot, string name, Assembly built, CSharpParseOptions options, CancellationToken token,
        Func<string, CSharpParseOptions>? optionsFor = null)
    {
        string project = Path.Combine(repoRoot, "src", name);
        var trees = Parse(repoRoot, Sources(project), optionsFor ?? (_ => options), token);
        // The build's own assembly attributes live under obj/; the version is what generic class names carry.
        trees.Add(CSharpSyntaxTree.ParseText(
            "[assembly: System.Reflection.AssemblyVersion(\"" + built.GetName().Version + "\")]", options));
        return CSharpCompilation.Create(built.GetName().Name, trees, References(built),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
    }

    /// <summary>The pages the generator's models give for the binding classes of <paramref name="compilation"/>.</summary>
    /// <param name="sceneFields">The members files may set on the bound component types, as <see cref="SceneFieldTables.Text"/> writes them.</param>
    /// <exception cref="InvalidOperationException">The generator reports an error: a binding it cannot generate.</exception>
    public static SortedDictionary<string, string> Generate(Compilation compilation, CancellationToken token = default, string sceneFields = "") =>
        Generate(compilation, () => sceneFields, token);

    /// <inheritdoc cref="Generate(Compilation, CancellationToken, string)"/>
    /// <param name="sceneFields">What <see cref="SceneFieldTables.Text"/> writes, asked for once the binding classes are analysed.</param>
    private static SortedDictionary<string, string> Generate(Compilation compilation, Func<string> sceneFields, CancellationToken token)
    {
        var written = ReferencePages.Write(compilation, sceneFields, out var errors, token);
        if (errors.Count > 0)
            throw new InvalidOperationException("the binding generator reports errors:\n" + string.Join("\n", errors));
        var pages = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (file, text) in written)
            pages.Add(file, text);
        return pages;
    }

    /// <summary>The files parsed side by side, in the order given.</summary>
    private static List<SyntaxTree> Parse(string repoRoot, IEnumerable<string> files, Func<string, CSharpParseOptions> optionsFor, CancellationToken token) =>
        files.AsParallel().AsOrdered().WithCancellation(token)
            .Select(f =>
            {
                string path = Relative(repoRoot, f);
                return CSharpSyntaxTree.ParseText(File.ReadAllText(f), optionsFor(path), path, cancellationToken: token);
            })
            .ToList();

    /// <summary>The files the project compiles: every C# file outside its build output folders, in a fixed order.</summary>
    private static IEnumerable<string> Sources(string project) =>
        Directory.EnumerateFiles(project, "*.cs", SearchOption.AllDirectories)
            .Where(f =>
            {
                string first = Path.GetRelativePath(project, f).Split(Path.DirectorySeparatorChar)[0];
                return first != "bin" && first != "obj";
            })
            .OrderBy(f => f, StringComparer.Ordinal);

    private static string Relative(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');

    /// <summary>The runtime's own assemblies and the ones <paramref name="built"/> references.</summary>
    private static IEnumerable<MetadataReference> References(Assembly built)
    {
        string runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var paths = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => string.Equals(Path.GetDirectoryName(p), runtime, StringComparison.Ordinal))
            .ToList();
        foreach (var name in built.GetReferencedAssemblies())
        {
            string location = AppDomain.CurrentDomain.Load(name).Location;
            if (location.Length > 0 && !paths.Contains(location))
                paths.Add(location);
        }

        return paths.OrderBy(p => p, StringComparer.Ordinal).Select(p => (MetadataReference)MetadataReference.CreateFromFile(p));
    }

    /// <summary>The checked-in pages under <paramref name="repoRoot"/> that differ from <paramref name="pages"/>, missing ones and extra ones included.</summary>
    public static List<string> Stale(string repoRoot, SortedDictionary<string, string> pages)
    {
        string folder = Path.Combine(repoRoot, Folder);
        var stale = pages.Where(p => !File.Exists(Path.Combine(folder, p.Key)) || File.ReadAllText(Path.Combine(folder, p.Key)) != p.Value)
            .Select(p => p.Key).ToList();
        if (Directory.Exists(folder))
        {
            stale.AddRange(Directory.EnumerateFiles(folder, "*.md").Select(Path.GetFileName).Where(f => !pages.ContainsKey(f!))
                .OrderBy(f => f, StringComparer.Ordinal)!);
        }

        return stale;
    }

    /// <summary>Writes the pages that differ and deletes pages no longer generated; gives the names it touched.</summary>
    public static List<string> Write(string repoRoot, SortedDictionary<string, string> pages)
    {
        string folder = Path.Combine(repoRoot, Folder);
        var stale = Stale(repoRoot, pages);
        Directory.CreateDirectory(folder);
        foreach (string file in stale)
        {
            string path = Path.Combine(folder, file);
            if (pages.TryGetValue(file, out string? text))
                File.WriteAllText(path, text);
            else
                File.Delete(path);
        }

        return stale;
    }
}
