using System;
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Xunit;

namespace Nimbo.Tests.Walls;

/// <summary>
/// Each interface of the wiring says what its users read through it. One without members is a part the host only
/// asks for by presence: that is the composition point's check of its scene, not a part of the wiring.
/// </summary>
public sealed class WiringTests
{
    private const string Wiring = FolderWalls.Host + "Wiring/";

    [Fact]
    public void Every_interface_of_the_wiring_has_members()
    {
        var empty = EmptyInterfaces(FolderWalls.Compilation.Value.SyntaxTrees);
        Assert.True(empty.Count == 0,
            "an interface of the wiring has no members (give it what its users read, or check the part's presence in "
            + "the composition point):\n" + string.Join("\n", empty));
    }

    [Fact]
    public void An_empty_interface_of_the_wiring_is_named_by_file_and_line()
    {
        var trees = new[]
        {
            (Wiring + "IUsed.cs", "public interface IUsed { bool Up { get; } }"),
            (Wiring + "IMark.cs", "namespace N;\n\npublic interface IMark\n{\n}"),
            (Wiring + "IBoth.cs", "public interface IBoth : IUsed, System.IDisposable { }"),
            (FolderWalls.Host + "Game/IElsewhere.cs", "public interface IElsewhere { }"),
        }.Select(f => CSharpSyntaxTree.ParseText(f.Item2, path: f.Item1));

        Assert.Equal(new[] { "src/Nimbo/Wiring/IMark.cs:3: IMark has no members" }, EmptyInterfaces(trees));
    }

    /// <summary>The interfaces of the wiring that declare no member and join no other interface, by file and line.</summary>
    private static List<string> EmptyInterfaces(IEnumerable<SyntaxTree> trees) => trees
        .Where(t => t.FilePath.StartsWith(Wiring, StringComparison.Ordinal))
        .SelectMany(t => t.GetRoot().DescendantNodes().OfType<InterfaceDeclarationSyntax>())
        .Where(i => i.Members.Count == 0 && i.BaseList == null)
        .Select(i => i.SyntaxTree.FilePath + ":" + (i.GetLocation().GetLineSpan().StartLinePosition.Line + 1) + ": "
            + i.Identifier.ValueText + " has no members")
        .Order(StringComparer.Ordinal)
        .ToList();
}
