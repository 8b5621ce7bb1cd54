using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Nimbo.Analyzers;

/// <summary>
/// A <c>float</c>, <c>double</c> or <c>decimal</c> joined to a string with <c>+</c> (or <c>+=</c>) is written in
/// the current culture: <c>"a" + 1.5f</c> is "a1,5" on a German machine. Neither the compiler's rules nor the
/// interpolation rule see the join, so this one does; integers read the same in every culture and pass.
/// </summary>
[DiagnosticAnalyzer(LanguageNames.CSharp)]
public sealed class NumberConcatenationAnalyzer : DiagnosticAnalyzer
{
    /// <summary>The rule's id.</summary>
    public const string Id = "NA001";

    private static readonly DiagnosticDescriptor Rule = new(
        Id, "A fractional number joined to a string without a culture",
        "The {0} joined to a string is written in the current culture (\"1,5\" on a German machine): format it with " +
        "CultureInfo.InvariantCulture, or with the culture the text is for",
        "Globalization", DiagnosticSeverity.Warning, true);

    /// <inheritdoc/>
    public override ImmutableArray<DiagnosticDescriptor> SupportedDiagnostics => ImmutableArray.Create(Rule);

    /// <inheritdoc/>
    public override void Initialize(AnalysisContext context)
    {
        context.ConfigureGeneratedCodeAnalysis(GeneratedCodeAnalysisFlags.None);
        context.EnableConcurrentExecution();
        context.RegisterOperationAction(JoinOf, OperationKind.Binary);
        context.RegisterOperationAction(AppendOf, OperationKind.CompoundAssignment);
    }

    private static void JoinOf(OperationAnalysisContext context)
    {
        var join = (IBinaryOperation)context.Operation;
        if (join.OperatorKind != BinaryOperatorKind.Add || join.Type?.SpecialType != SpecialType.System_String)
            return;
        Check(context, join.LeftOperand);
        Check(context, join.RightOperand);
    }

    private static void AppendOf(OperationAnalysisContext context)
    {
        var append = (ICompoundAssignmentOperation)context.Operation;
        if (append.OperatorKind == BinaryOperatorKind.Add
            && append.Target.Type?.SpecialType == SpecialType.System_String)
            Check(context, append.Value);
    }

    private static void Check(OperationAnalysisContext context, IOperation operand)
    {
        // The number reaches the join boxed: string + object.
        while (operand is IConversionOperation { IsImplicit: true } conversion)
            operand = conversion.Operand;
        ITypeSymbol? type = operand.Type;
        if (type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } nullable)
            type = nullable.TypeArguments[0];
        string? name = type?.SpecialType switch
        {
            SpecialType.System_Single => "float",
            SpecialType.System_Double => "double",
            SpecialType.System_Decimal => "decimal",
            _ => null,
        };
        if (name != null)
            context.ReportDiagnostic(Diagnostic.Create(Rule, operand.Syntax.GetLocation(), name));
    }
}
