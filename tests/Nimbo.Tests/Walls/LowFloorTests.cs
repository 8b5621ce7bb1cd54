using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Linq;
using System.Threading.Tasks;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Xunit;

namespace Nimbo.Tests.Walls;

/// <summary>
/// The lowest floor stays low: a file of <c>Core/</c> that one other folder alone uses, and no other file of
/// <c>Core/</c>, is that folder's own and lives there. (That <c>Core/</c> names nothing of the host is the walls
/// test's; what else does not belong, a component of the start scene, the README says.)
/// </summary>
public sealed class LowFloorTests
{
    private const string Core = "Core/";

    [Fact]
    public void Core_holds_no_file_that_one_other_folder_alone_uses()
    {
        var owned = OwnedElsewhere(FolderWalls.Compilation.Value);
        Assert.True(owned.Count == 0,
            "files of " + FolderWalls.Host + Core + " that one folder alone uses (move each to it, and say so in the READMEs):\n"
            + string.Join("\n", owned));
    }

    // A is Game's alone; B is Game's and UI's; C is Game's and D's, D is nobody's yet.
    private static readonly Dictionary<string, string> Fixture = new()
    {
        ["Core/A.cs"] = "public static class A { public static int V => 1; }",
        ["Core/B.cs"] = "public static class B { public static int V => 2; }",
        ["Core/C.cs"] = "public static class C { public static int V => 3; }",
        ["Core/D.cs"] = "public static class D { public static int V => C.V; }",
        ["Game/G.cs"] = "public static class G { public static int V => A.V + B.V + C.V; }",
        ["UI/U.cs"] = "public static class U { public static int V => B.V; }",
    };

    [Fact]
    public void A_file_of_the_floor_that_one_folder_alone_uses_is_named_with_that_folder()
    {
        var trees = Fixture.Select(f => CSharpSyntaxTree.ParseText(f.Value, path: FolderWalls.Host + f.Key));
        var compilation = CSharpCompilation.Create("floor", trees,
            new[] { MetadataReference.CreateFromFile(typeof(object).Assembly.Location) },
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));

        Assert.Equal(new[] { "Core/A.cs is used by Game/ alone" }, OwnedElsewhere(compilation));
    }

    /// <summary>The files of the floor whose users, another file of the floor counting as the floor, are one other folder.</summary>
    private static List<string> OwnedElsewhere(Compilation compilation)
    {
        var uses = new ConcurrentBag<(string Declared, string User)>();
        Parallel.ForEach(compilation.SyntaxTrees, tree =>
        {
            if (!tree.FilePath.StartsWith(FolderWalls.Host, StringComparison.Ordinal))
                return;
            string file = tree.FilePath[FolderWalls.Host.Length..];
            string top = FolderWalls.TopOf(file);
            SemanticModel model = compilation.GetSemanticModel(tree);
            foreach (SimpleNameSyntax name in tree.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
            {
                ISymbol? symbol = model.GetSymbolInfo(name).Symbol;
                INamedTypeSymbol? type = symbol as INamedTypeSymbol ?? symbol?.ContainingType;
                string? declared = type?.OriginalDefinition.DeclaringSyntaxReferences
                    .Select(r => r.SyntaxTree.FilePath)
                    .FirstOrDefault(p => p.StartsWith(FolderWalls.Host + Core, StringComparison.Ordinal));
                if (declared != null && declared != tree.FilePath)
                    uses.Add((declared[FolderWalls.Host.Length..], top));
            }
        });
        var users = uses.GroupBy(u => u.Declared, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => g.Select(u => u.User).Distinct(StringComparer.Ordinal).ToList(), StringComparer.Ordinal);
        return users.OrderBy(u => u.Key, StringComparer.Ordinal).Where(u => u.Value.Count == 1 && u.Value.Single() != Core)
            .Select(u => u.Key + " is used by " + u.Value.Single() + " alone")
            .ToList();
    }
}
