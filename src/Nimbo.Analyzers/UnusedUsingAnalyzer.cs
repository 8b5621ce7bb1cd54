using System.Collections.Immutable;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;

namespace Nimbo.Analyzers;

/// <summary>
/// A <c>using</c> that nothing in its file needs, so that a file's usings say what it depends on. The compiler
/// finds such usings itself while it binds a file (its hidden CS8019, reported only where the documentation
/// comments are read, hence the documentation file every project writes); this rule makes them findings. It is the
/// editor's "unnecessary using" check alone, without the code-style rules that come with it and that cost the
/// build a quarter of its compile time: the editor still fades such a using and offers to remove it.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class UnusedUsingAnalyzer : DiagnosticAnalyzer
{
    /// <summary>The rule's id.</summary>
    public const string Id = "NA002";

    /// <summary>The compiler's own hidden finding of an unused using.</summary>
    private const string CompilerId = "CS8019";

    private static readonly DiagnosticDescriptor Rule = new(
        Id, "A using that nothing in its file needs",
        "Nothing in this file needs the using directive: remove it",
        "Style", DiagnosticSeverity.Warning, true, customTags: WellKnownDiagnosticTags.Unnecessary);

    private static readonly DiagnosticDescriptor NoDocumentation = new(
        Id, "Unused usings cannot be found without the documentation file",
        "The compiler finds unused usings only where it reads the documentation comments: set " +
        "GenerateDocumentationFile to true in the project",
        "Style", DiagnosticSeverity.Warning, true);

    /// <inheritdoc/>
    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics =>
        ImmutableArray.Create(Rule, NoDocumentation);

    /// <inheritdoc/>
    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterCompilationStartAction(start =>
        {
            // Without the documentation comments read, the compiler keeps no record of what each using served:
            // say so once, rather than pass every file.
            var unread = new Once();
            start.RegisterSemanticModelAction(model => Check(model, unread));
        });
    }

    private static void Check(SemanticModelAnalysisContext context, Once unread)
    {
        SyntaxTree tree = context.SemanticModel.SyntaxTree;
        if (tree.Options.DocumentationMode == DocumentationMode.None)
        {
            if (unread.First())
                context.ReportDiagnostic(Diagnostic.Create(NoDocumentation, Location.Create(tree, default)));
            return;
        }
        foreach (Diagnostic found in context.SemanticModel.GetDiagnostics(null, context.CancellationToken))
        {
            if (found.Id == CompilerId)
                context.ReportDiagnostic(Diagnostic.Create(Rule, found.Location));
        }
    }

    /// <summary>True the first time only, from any thread.</summary>
    private sealed class Once
    {
        private int done;

        public bool First() => Interlocked.Exchange(ref done, 1) == 0;
    }
}
