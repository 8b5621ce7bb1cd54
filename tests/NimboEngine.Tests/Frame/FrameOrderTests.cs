using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Nimbo.TestSupport;
using Xunit;

namespace NimboEngine.Tests.Frame;

/// <summary>
/// The frame's order is written in <c>Engine</c> alone: an engine system runs where the engine's step calls it, never
/// as a handler it adds, on its first use, to a static event or delegate of another engine type. A system that hung
/// itself there would run in the order of first use, which nothing keeps.
/// </summary>
public sealed class FrameOrderTests
{
    private const string Engine = "src/NimboEngine/";

    [Fact]
    public void No_engine_system_adds_itself_to_another_systems_static_event()
    {
        string root = Repository.Root;
        var trees = Directory.EnumerateFiles(Path.Combine(root, Engine), "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.Contains("/obj/", StringComparison.Ordinal) && !f.Contains("/bin/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal)
            .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(Path.Combine(root, f)), path: f));
        var compilation = CSharpCompilation.Create("engine", trees, EngineReferences(),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true));

        var joins = Joins(compilation);
        Assert.True(joins.Count == 0,
            "engine code adds a handler to another type's static event (call it from Engine.Step in its place instead):\n"
            + string.Join("\n", joins));
    }

    // Two systems: Late adds itself to Early's event on first use, Early raises it; Watch follows an instance event
    // and Early fills its own event, neither of which is a join.
    private const string Fixture = """
        using System;
        static class Early
        {
            internal static event Action? After;
            internal static Action? Hook;
            internal static void Advance() { After?.Invoke(); }
            internal static void Self() { After += Advance; }
        }
        static class Late
        {
            static bool attached;
            internal static void Use()
            {
                if (attached) return;
                attached = true;
                Early.After += Run;
                Early.Hook += Run;
            }
            static void Run() { }
        }
        sealed class Op { public event Action? Done; }
        static class Watch { internal static void On(Op op) { op.Done += () => { }; } }
        """;

    [Fact]
    public void A_system_that_hangs_itself_on_another_systems_event_is_named_by_file_and_line()
    {
        var compilation = CSharpCompilation.Create("fixture", new[] { CSharpSyntaxTree.ParseText(Fixture, path: Engine + "Fixture.cs") },
            new[] { MetadataReference.CreateFromFile(typeof(object).Assembly.Location) },
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));

        Assert.Equal(new[]
        {
            "src/NimboEngine/Fixture.cs:16: Late adds a handler to Early.After",
            "src/NimboEngine/Fixture.cs:17: Late adds a handler to Early.Hook",
        }, Joins(compilation));
    }

    /// <summary>
    /// Every <c>+=</c> on a static event, or a static field or property of a delegate type, that a type other than
    /// the one declaring it makes.
    /// </summary>
    private static List<string> Joins(Compilation compilation)
    {
        var joins = new List<string>();
        foreach (SyntaxTree tree in compilation.SyntaxTrees)
        {
            SemanticModel model = compilation.GetSemanticModel(tree);
            foreach (var add in tree.GetRoot().DescendantNodes().OfType<AssignmentExpressionSyntax>()
                         .Where(a => a.IsKind(SyntaxKind.AddAssignmentExpression)))
            {
                ISymbol? target = model.GetSymbolInfo(add.Left).Symbol;
                bool handlers = target switch
                {
                    IEventSymbol { IsStatic: true } => true,
                    IFieldSymbol { IsStatic: true, Type.TypeKind: TypeKind.Delegate } => true,
                    IPropertySymbol { IsStatic: true, Type.TypeKind: TypeKind.Delegate } => true,
                    _ => false,
                };
                if (!handlers)
                    continue;
                INamedTypeSymbol? from = model.GetEnclosingSymbol(add.SpanStart)?.ContainingType;
                while (from?.ContainingType is { } outer)
                    from = outer;
                if (SymbolEqualityComparer.Default.Equals(from, target!.ContainingType))
                    continue;
                int line = add.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                joins.Add(tree.FilePath + ":" + line + ": " + from?.Name + " adds a handler to "
                    + target.ContainingType.Name + "." + target.Name);
            }
        }
        return joins;
    }

    /// <summary>The runtime's own assemblies and the packages the engine's assembly references.</summary>
    private static IEnumerable<MetadataReference> EngineReferences()
    {
        string runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        var paths = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!).Split(Path.PathSeparator)
            .Where(p => string.Equals(Path.GetDirectoryName(p), runtime, StringComparison.Ordinal))
            .ToList();
        foreach (var name in typeof(NimboEngine.Object).Assembly.GetReferencedAssemblies())
        {
            string location = AppDomain.CurrentDomain.Load(name).Location;
            if (location.Length > 0 && !paths.Contains(location))
                paths.Add(location);
        }
        return paths.Order(StringComparer.Ordinal).Select(p => (MetadataReference)MetadataReference.CreateFromFile(p));
    }
}
