using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Nimbo.Bindings.Generator;

/// <summary>
/// The script API reference of a compilation's binding classes, made from the models the generator makes of them, for
/// the tool that writes the reference from the sources. The classes are found as the generator's pipeline finds them
/// (a class declaration marked <c>[ScriptClass]</c>, in file order) and analysed side by side, which a generator run
/// does one by one.
/// </summary>
public static class ReferencePages
{
    private const string ClassAttribute = "Lua4Nimbo.ScriptClassAttribute";

    /// <summary>
    /// The pages by file name and the errors the analysis of the binding classes reports (a binding the generator
    /// cannot write). What only writing a binding's code finds (a script function type without a wrap) is the build's
    /// to report: the compile of the host runs the generator itself.
    /// </summary>
    /// <param name="sceneFields">
    /// The members scene and prefab files may set on the bound types, as the reference tool reads them from the engine's
    /// loader: asked for once the classes are analysed, so that the tool can read them meanwhile.
    /// </param>
    public static IReadOnlyList<KeyValuePair<string, string>> Write(Compilation compilation, System.Func<string> sceneFields, out IReadOnlyList<Diagnostic> errors,
        CancellationToken token = default)
    {
        var names = AttributeNames(compilation);
        var models = compilation.SyntaxTrees.AsParallel().AsOrdered().WithCancellation(token)
            .SelectMany(tree => Classes(compilation, tree, names, token))
            .ToList();
        errors = models.SelectMany(m => m.Diagnostics)
            .Select(d => Diagnostic.Create(Diagnostics.ById(d.Id), d.Location?.ToLocation() ?? Location.None, d.Args.Select(a => (object)a.Value).ToArray()))
            .Where(d => d.Severity == DiagnosticSeverity.Error)
            .ToList();
        return Reference.Pages(models, SceneFieldTable.Parse(ImmutableArray.Create(sceneFields())))
            .Select(p => new KeyValuePair<string, string>(p.File, p.Text)).ToList();
    }

    /// <summary>
    /// The names the class attribute can be written with: its own, with and without its suffix, and every alias a
    /// using directive gives it (a global one in any file).
    /// </summary>
    private static HashSet<string> AttributeNames(Compilation compilation)
    {
        string simple = ClassAttribute.Substring(ClassAttribute.LastIndexOf('.') + 1);
        var names = new HashSet<string>(System.StringComparer.Ordinal) { simple, simple.Substring(0, simple.Length - "Attribute".Length) };
        foreach (var alias in compilation.SyntaxTrees.SelectMany(t => t.GetRoot().DescendantNodes(n => n is CompilationUnitSyntax or BaseNamespaceDeclarationSyntax))
                     .OfType<UsingDirectiveSyntax>().Where(u => u.Alias != null))
        {
            string target = alias.Name?.ToString() ?? "";
            if (target.Substring(target.LastIndexOf('.') + 1) == simple)
            {
                string name = alias.Alias!.Name.Identifier.ValueText;
                names.Add(name);
                if (name.EndsWith("Attribute", System.StringComparison.Ordinal))
                    names.Add(name.Substring(0, name.Length - "Attribute".Length));
            }
        }

        return names;
    }

    /// <summary>The models of the binding classes declared in <paramref name="tree"/>, in the order they stand.</summary>
    private static IEnumerable<ClassModel> Classes(Compilation compilation, SyntaxTree tree, HashSet<string> names, CancellationToken token)
    {
        SemanticModel? model = null;
        foreach (var type in tree.GetRoot(token).DescendantNodes(n => n is CompilationUnitSyntax or BaseNamespaceDeclarationSyntax or TypeDeclarationSyntax)
                     .OfType<ClassDeclarationSyntax>())
        {
            if (!type.AttributeLists.SelectMany(l => l.Attributes).Any(a => names.Contains(LastName(a.Name))))
                continue;
            model ??= compilation.GetSemanticModel(tree);
            if (model.GetDeclaredSymbol(type, token) is not INamedTypeSymbol symbol)
                continue;
            var marked = symbol.GetAttributes().FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == ClassAttribute
                                                                   && a.ApplicationSyntaxReference is { } at && at.SyntaxTree == tree && type.Span.Contains(at.Span));
            if (marked != null)
                yield return Analysis.Class(symbol, marked, tree.FilePath, compilation, token);
        }
    }

    private static string LastName(NameSyntax name) => name switch
    {
        QualifiedNameSyntax q => q.Right.Identifier.ValueText,
        AliasQualifiedNameSyntax a => a.Name.Identifier.ValueText,
        SimpleNameSyntax s => s.Identifier.ValueText,
        _ => name.ToString(),
    };
}
