using System;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Nimbo.Tests.Walls;
using Xunit;

namespace Nimbo.Tests.Bindings;

/// <summary>
/// One way for a binding to use an engine object it was handed: through <c>Live</c> (or <c>LiveOrNull</c> where
/// the object may be left out), which stops nil and a destroyed object before the engine is touched. A
/// null-forgiving use would act on a destroyed object, or fail with a bare null reference (<c>widget!.x</c>); an
/// object passed on that way (<c>Bind(go!)</c>, <c>dict.Remove(go!)</c>) fails only where the callee first touches
/// it, after whatever the callee did before, or with the callee's own parameter text.
/// </summary>
public sealed class NilRuleTests
{
    [Fact]
    public void Bindings_reach_an_engine_object_only_through_Live()
    {
        CSharpCompilation compilation = FolderWalls.Compilation.Value;
        INamedTypeSymbol engineObject = compilation.GetTypeByMetadataName("NimboEngine.Object")!;
        var breaches = compilation.SyntaxTrees
            .Where(tree => tree.FilePath.Replace('\\', '/').StartsWith("src/Nimbo/Bindings/", StringComparison.Ordinal))
            .SelectMany(tree =>
            {
                SemanticModel model = compilation.GetSemanticModel(tree);
                return tree.GetRoot().DescendantNodes().OfType<PostfixUnaryExpressionSyntax>()
                    .Where(e => e.IsKind(SyntaxKind.SuppressNullableWarningExpression)
                        && IsEngineObject(model.GetTypeInfo(e.Operand).Type, engineObject))
                    .Select(e => tree.FilePath.Replace('\\', '/') + ":"
                        + (e.GetLocation().GetLineSpan().StartLinePosition.Line + 1) + ":"
                        + (e.GetLocation().GetLineSpan().StartLinePosition.Character + 1) + " " + e);
            })
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(breaches.Count == 0, breaches.Count + " null-forgiving uses of engine objects in bindings; write Live(x) (or LiveOrNull(x)) instead:\n"
            + string.Join("\n", breaches));
    }

    private static bool IsEngineObject(ITypeSymbol? type, INamedTypeSymbol engineObject)
    {
        for (ITypeSymbol? t = type; t != null; t = t.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(t, engineObject))
                return true;
        }
        return false;
    }
}
