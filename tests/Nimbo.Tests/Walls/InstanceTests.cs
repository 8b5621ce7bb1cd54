using System;
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Xunit;

namespace Nimbo.Tests.Walls;

/// <summary>
/// The host reaches an application-wide component only through the wiring: no code outside <c>Wiring/</c> and
/// <c>Shell/</c> reads the <c>Instance</c> of one. An application-wide component is a singleton component or a
/// component the composition point wires from the start scene. A class may read its own instance, and a binding
/// class the instance of the class it binds, which is what it hands the scripts.
/// </summary>
public sealed class InstanceTests
{
    /// <summary>The folders that may read an instance: the wiring itself and the composition point above it.</summary>
    private static readonly string[] Readers = { "Wiring/", "Shell/" };

    private const string Composition = "Shell/HostComposition.cs";

    [Fact]
    public void No_host_code_outside_the_wiring_and_the_shell_reads_the_instance_of_an_application_wide_component()
    {
        var reads = Reads(FolderWalls.Compilation.Value);
        Assert.True(reads.Count == 0,
            "host code reads the instance of an application-wide component (ask HostWiring.Current instead):\n"
            + string.Join("\n", reads));
    }

    // A singleton base, an application singleton, a component the composition wires and one it does not; a game
    // folder reads the first two, a binding reads what it binds, each class reads its own.
    private static readonly Dictionary<string, string> Fixture = new()
    {
        ["Core/Singleton.cs"] = "public abstract class SingletonComponent<T> where T : SingletonComponent<T> { public static T? Instance; }",
        ["Shell/App.cs"] = "public sealed class App : SingletonComponent<App> { public static bool Up => Instance != null; }",
        ["Dispatcher/Tasks.cs"] = "public sealed class Tasks { static Tasks? instance; public static Tasks? Instance => instance; }",
        ["UI/Shake.cs"] = "public sealed class Shake { public static Shake? Instance; }",
        [Composition] = "public static class HostComposition\n{\n    static T? Find<T>() where T : class => null;\n    public static object? Of() => Find<Tasks>();\n}",
        ["Wiring/HostWiring.cs"] = "public static class HostWiring { public static Tasks? Wired => Tasks.Instance; }",
        ["Game/Player.cs"] = "public static class Player\n{\n    public static object? A() => App.Instance;\n    public static object? B() => Tasks.Instance;\n    public static object? C() => Shake.Instance;\n}",
        ["Bindings/AppProxy.cs"] = "[ScriptClass(typeof(App))]\npublic static class AppProxy\n{\n    public static object? A() => App.Instance;\n    public static object? B() => Tasks.Instance;\n}",
        ["Script/Import/ScriptClass.cs"] = "public sealed class ScriptClassAttribute : System.Attribute { public ScriptClassAttribute(System.Type t) { } }",
    };

    [Fact]
    public void A_read_of_an_instance_is_named_by_file_line_and_class()
    {
        var trees = Fixture.Select(f => CSharpSyntaxTree.ParseText(f.Value, path: FolderWalls.Host + f.Key));
        var compilation = CSharpCompilation.Create("instances", trees,
            new[] { MetadataReference.CreateFromFile(typeof(object).Assembly.Location) },
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        Assert.Equal(new[]
        {
            "src/Nimbo/Bindings/AppProxy.cs:5: reads the instance of Tasks",
            "src/Nimbo/Game/Player.cs:3: reads the instance of App",
            "src/Nimbo/Game/Player.cs:4: reads the instance of Tasks",
        }, Reads(compilation));
    }

    /// <summary>Every read of an application-wide component's instance that the rule does not allow, by file and line.</summary>
    private static List<string> Reads(Compilation compilation)
    {
        var wide = ApplicationWide(compilation);
        var reads = new List<string>();
        foreach (SyntaxTree tree in compilation.SyntaxTrees)
        {
            if (!tree.FilePath.StartsWith(FolderWalls.Host, StringComparison.Ordinal))
                continue;
            string file = tree.FilePath[FolderWalls.Host.Length..];
            if (Readers.Any(r => file.StartsWith(r, StringComparison.Ordinal)))
                continue;
            SemanticModel model = compilation.GetSemanticModel(tree);
            foreach (IdentifierNameSyntax name in tree.GetRoot().DescendantNodes().OfType<IdentifierNameSyntax>())
            {
                if (name.Identifier.ValueText is not ("Instance" or "instance"))
                    continue;
                if (InstanceOf(model.GetSymbolInfo(name).Symbol) is not { } owner || !wide.Contains(owner))
                    continue;
                INamedTypeSymbol? reader = Outermost(model.GetEnclosingSymbol(name.SpanStart)?.ContainingType);
                if (SymbolEqualityComparer.Default.Equals(reader, owner) || Binds(reader, owner))
                    continue;
                int line = name.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                reads.Add(tree.FilePath + ":" + line + ": reads the instance of " + owner.Name);
            }
        }
        return reads.Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// The application-wide components: every class below the singleton base, and every class the composition point
    /// finds in the start scene.
    /// </summary>
    private static HashSet<INamedTypeSymbol> ApplicationWide(Compilation compilation)
    {
        var wide = new HashSet<INamedTypeSymbol>(SymbolEqualityComparer.Default);
        foreach (SyntaxTree tree in compilation.SyntaxTrees)
        {
            SemanticModel model = compilation.GetSemanticModel(tree);
            SyntaxNode root = tree.GetRoot();
            foreach (var declaration in root.DescendantNodes().OfType<ClassDeclarationSyntax>())
            {
                if (model.GetDeclaredSymbol(declaration) is { } type && Singleton(type))
                    wide.Add(type);
            }
            if (tree.FilePath != FolderWalls.Host + Composition)
                continue;
            foreach (var find in root.DescendantNodes().OfType<GenericNameSyntax>().Where(g => g.Identifier.ValueText == "Find"))
            {
                if (model.GetSymbolInfo(find).Symbol is IMethodSymbol { TypeArguments: [INamedTypeSymbol found] })
                    wide.Add(found.OriginalDefinition);
            }
        }
        return wide;
    }

    private static bool Singleton(INamedTypeSymbol type)
    {
        for (INamedTypeSymbol? t = type.BaseType; t != null; t = t.BaseType)
        {
            if (t.OriginalDefinition.Name == "SingletonComponent" && t.TypeArguments.Length == 1)
                return true;
        }
        return false;
    }

    /// <summary>The class whose instance a static field or property named so holds: the singleton base's T, or its own class.</summary>
    private static INamedTypeSymbol? InstanceOf(ISymbol? symbol)
    {
        if (symbol is not (IFieldSymbol { IsStatic: true } or IPropertySymbol { IsStatic: true }))
            return null;
        INamedTypeSymbol holder = symbol.ContainingType;
        if (holder.OriginalDefinition.Name == "SingletonComponent" && holder.TypeArguments is [INamedTypeSymbol t])
            return t.OriginalDefinition;
        return holder.OriginalDefinition;
    }

    private static INamedTypeSymbol? Outermost(INamedTypeSymbol? type)
    {
        while (type?.ContainingType is { } outer)
            type = outer;
        return type;
    }

    /// <summary>Whether <paramref name="reader"/> is the binding class of <paramref name="bound"/>.</summary>
    private static bool Binds(INamedTypeSymbol? reader, INamedTypeSymbol bound) =>
        reader != null && reader.GetAttributes().Any(a => a.AttributeClass?.Name == "ScriptClassAttribute"
            && a.ConstructorArguments is [{ Value: INamedTypeSymbol t }, ..]
            && SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, bound));
}
