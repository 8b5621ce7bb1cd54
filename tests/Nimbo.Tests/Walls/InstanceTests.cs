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
/// <c>Shell/</c> reads the <c>Instance</c> of one, neither itself nor through a member of those folders that hands
/// an instance out (a generic one such as <c>Made&lt;T&gt;()</c> reads the instance of the class it is called
/// with). An application-wide component is a singleton component or a component the composition point wires from
/// the start scene. A class may read its own instance, and a binding class the instance of the class it binds,
/// which is what it hands the scripts.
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
        // The wiring hands out an instance three ways (one, any singleton's, one kept in a local), and only tests one.
        ["Wiring/HostWiring.cs"] = """
            public static class HostWiring
            {
                public static Tasks? Wired => Tasks.Instance;
                public static T? Made<T>() where T : SingletonComponent<T> => SingletonComponent<T>.Instance;
                public static App? Kept() { App? app = App.Instance; return app != null ? app : null; }
                public static bool Up => App.Instance != null;
            }
            """,
        ["Game/Player.cs"] = """
            public static class Player
            {
                public static object? A() => App.Instance;
                public static object? B() => Tasks.Instance;
                public static object? C() => Shake.Instance;
                public static object? D() => HostWiring.Made<App>();
                public static object? E() => HostWiring.Wired ?? (object?)HostWiring.Kept();
                public static bool F() => HostWiring.Up;
                public static T? G<T>() where T : SingletonComponent<T> => SingletonComponent<T>.Instance ?? HostWiring.Made<T>();
            }
            """,
        ["Bindings/AppProxy.cs"] = "[ScriptClass(typeof(App))]\npublic static class AppProxy\n{\n    public static object? A() => App.Instance;\n    public static object? B() => Tasks.Instance;\n    public static object? C() => HostWiring.Made<App>();\n}",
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
            "src/Nimbo/Game/Player.cs:6: reads the instance of App through HostWiring.Made",
            "src/Nimbo/Game/Player.cs:7: reads the instance of App through HostWiring.Kept",
            "src/Nimbo/Game/Player.cs:7: reads the instance of Tasks through HostWiring.Wired",
            "src/Nimbo/Game/Player.cs:9: reads the instance of T",
            "src/Nimbo/Game/Player.cs:9: reads the instance of T through HostWiring.Made",
        }, Reads(compilation));
    }

    /// <summary>Every read of an application-wide component's instance that the rule does not allow, by file and line.</summary>
    private static List<string> Reads(Compilation compilation)
    {
        var wide = ApplicationWide(compilation);
        var handers = Handers(compilation, wide);
        var named = handers.Keys.Select(h => h.Name).Append("Instance").Append("instance").ToHashSet(StringComparer.Ordinal);
        var reads = new List<string>();
        foreach (SyntaxTree tree in compilation.SyntaxTrees)
        {
            if (!tree.FilePath.StartsWith(FolderWalls.Host, StringComparison.Ordinal))
                continue;
            string file = tree.FilePath[FolderWalls.Host.Length..];
            if (Readers.Any(r => file.StartsWith(r, StringComparison.Ordinal)))
                continue;
            SemanticModel model = compilation.GetSemanticModel(tree);
            foreach (SimpleNameSyntax name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                if (!named.Contains(name.Identifier.ValueText))
                    continue;
                ISymbol? symbol = model.GetSymbolInfo(name).Symbol;
                string through = string.Empty;
                ITypeSymbol? owner = Read(symbol, wide);
                if (owner == null && symbol != null && handers.TryGetValue(symbol.OriginalDefinition, out ITypeSymbol? handed))
                {
                    owner = Resolve(handed, symbol);
                    through = " through " + symbol.ContainingType.Name + "." + symbol.Name;
                }
                if (owner == null)
                    continue;
                INamedTypeSymbol? reader = Outermost(model.GetEnclosingSymbol(name.SpanStart)?.ContainingType);
                if (Own(reader, owner) || (owner is INamedTypeSymbol bound && Binds(reader, bound)))
                    continue;
                int line = name.GetLocation().GetLineSpan().StartLinePosition.Line + 1;
                reads.Add(tree.FilePath + ":" + line + ": reads the instance of " + owner.Name + through);
            }
        }
        return reads.Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// The application-wide component whose instance <paramref name="symbol"/> reads: a named class, or the type
    /// parameter of a generic read (<c>SingletonComponent&lt;T&gt;.Instance</c>), which may be any of them.
    /// </summary>
    private static ITypeSymbol? Read(ISymbol? symbol, HashSet<INamedTypeSymbol> wide) =>
        symbol is { Name: "Instance" or "instance" } ? InstanceOf(symbol) switch
        {
            INamedTypeSymbol named when wide.Contains(named) => named,
            ITypeParameterSymbol parameter => parameter,
            _ => null,
        } : null;

    /// <summary>
    /// The members of the folders that may read instances which hand one out: whose value (what an expression body,
    /// a getter or a return gives, through conditionals, casts, locals and the arguments of a call) is an instance
    /// read. Each with the class it hands out, or the type parameter a call names that class by.
    /// </summary>
    private static Dictionary<ISymbol, ITypeSymbol> Handers(Compilation compilation, HashSet<INamedTypeSymbol> wide)
    {
        var handers = new Dictionary<ISymbol, ITypeSymbol>(SymbolEqualityComparer.Default);
        foreach (SyntaxTree tree in compilation.SyntaxTrees)
        {
            if (!tree.FilePath.StartsWith(FolderWalls.Host, StringComparison.Ordinal)
                || !Readers.Any(r => tree.FilePath[FolderWalls.Host.Length..].StartsWith(r, StringComparison.Ordinal)))
                continue;
            SemanticModel model = compilation.GetSemanticModel(tree);
            foreach (MemberDeclarationSyntax member in tree.GetRoot().DescendantNodes().OfType<MemberDeclarationSyntax>())
            {
                if (member is not (MethodDeclarationSyntax or PropertyDeclarationSyntax))
                    continue;
                var seen = new HashSet<ISymbol>(SymbolEqualityComparer.Default);
                foreach (ExpressionSyntax value in Given(member).SelectMany(v => Values(v, model, member, seen)))
                {
                    if (Read(model.GetSymbolInfo(value).Symbol, wide) is { } owner
                        && model.GetDeclaredSymbol(member) is { } handing)
                        handers.TryAdd(handing, owner);
                }
            }
        }
        return handers;
    }

    /// <summary>What a method or property gives: its expression body, its getter's, and its returns.</summary>
    private static IEnumerable<ExpressionSyntax> Given(MemberDeclarationSyntax member)
    {
        foreach (SyntaxNode node in member.DescendantNodesAndSelf())
        {
            switch (node)
            {
                case ArrowExpressionClauseSyntax arrow when arrow.Parent is not AccessorDeclarationSyntax { Keyword.ValueText: not "get" }:
                    yield return arrow.Expression;
                    break;
                case ReturnStatementSyntax { Expression: { } returned }:
                    yield return returned;
                    break;
            }
        }
    }

    /// <summary>The expressions whose value <paramref name="expression"/> may be.</summary>
    private static IEnumerable<ExpressionSyntax> Values(ExpressionSyntax expression, SemanticModel model, SyntaxNode body, HashSet<ISymbol> seen)
    {
        IEnumerable<ExpressionSyntax> inner = expression switch
        {
            ParenthesizedExpressionSyntax p => new[] { p.Expression },
            CastExpressionSyntax c => new[] { c.Expression },
            PostfixUnaryExpressionSyntax p => new[] { p.Operand },
            ConditionalExpressionSyntax c => new[] { c.WhenTrue, c.WhenFalse },
            BinaryExpressionSyntax b when b.IsKind(SyntaxKind.CoalesceExpression) => new[] { b.Left, b.Right },
            BinaryExpressionSyntax b when b.IsKind(SyntaxKind.AsExpression) => new[] { b.Left },
            SwitchExpressionSyntax s => s.Arms.Select(a => a.Expression),
            InvocationExpressionSyntax i => i.ArgumentList.Arguments.Select(a => a.Expression),
            IdentifierNameSyntax n when model.GetSymbolInfo(n).Symbol is ILocalSymbol local && seen.Add(local) =>
                body.DescendantNodes().OfType<VariableDeclaratorSyntax>()
                    .Where(d => d.Initializer != null && SymbolEqualityComparer.Default.Equals(model.GetDeclaredSymbol(d), local))
                    .Select(d => d.Initializer!.Value)
                    .Concat(body.DescendantNodes().OfType<AssignmentExpressionSyntax>()
                        .Where(a => SymbolEqualityComparer.Default.Equals(model.GetSymbolInfo(a.Left).Symbol, local))
                        .Select(a => a.Right)),
            _ => Array.Empty<ExpressionSyntax>(),
        };
        return inner.SelectMany(e => Values(e, model, body, seen)).Prepend(expression);
    }

    /// <summary>The class a use of a hander reads: the type argument its call gives for a type parameter.</summary>
    private static ITypeSymbol Resolve(ITypeSymbol handed, ISymbol use)
    {
        if (handed is not ITypeParameterSymbol parameter)
            return handed;
        ITypeSymbol resolved = parameter.TypeParameterKind == TypeParameterKind.Method && use is IMethodSymbol method
            ? method.TypeArguments[parameter.Ordinal]
            : use.ContainingType.TypeArguments[parameter.Ordinal];
        return resolved is INamedTypeSymbol named ? named.OriginalDefinition : resolved;
    }

    /// <summary>Whether <paramref name="reader"/> reads its own instance: its class, or the singleton base's own T.</summary>
    private static bool Own(INamedTypeSymbol? reader, ITypeSymbol owner) =>
        SymbolEqualityComparer.Default.Equals(reader, owner)
        || (owner is ITypeParameterSymbol { DeclaringType: { } declaring } && SymbolEqualityComparer.Default.Equals(reader, declaring));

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

    /// <summary>
    /// The class whose instance a static field or property named so holds: the singleton base's T (a type parameter
    /// where the read is generic), or its own class.
    /// </summary>
    private static ITypeSymbol? InstanceOf(ISymbol? symbol)
    {
        if (symbol is not (IFieldSymbol { IsStatic: true } or IPropertySymbol { IsStatic: true }))
            return null;
        INamedTypeSymbol holder = symbol.ContainingType;
        if (holder.OriginalDefinition.Name == "SingletonComponent" && holder.TypeArguments is [ITypeSymbol t])
            return t is INamedTypeSymbol named ? named.OriginalDefinition : t;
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
