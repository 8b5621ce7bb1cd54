using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Diagnostics;
using Microsoft.CodeAnalysis.Operations;

namespace Nimbo.Analyzers;

/// <summary>
/// A <c>float</c>, <c>double</c> or <c>decimal</c> joined to a string is written in the current culture:
/// <c>"a" + 1.5f</c> is "a1,5" on a German machine. The joins this rule sees: <c>+</c> and <c>+=</c> on a string,
/// <c>string.Concat</c> and <c>string.Join</c> given the number (boxed, or among their values), and
/// <c>StringBuilder.Append</c> and <c>Insert</c> given it. Neither the compiler's rules nor the interpolation rule see
/// these joins, so this one does; integers read the same in every culture and pass.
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
        context.RegisterOperationAction(CallOf, OperationKind.Invocation);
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

    private static void CallOf(OperationAnalysisContext context)
    {
        var call = (IInvocationOperation)context.Operation;
        if (!Joins(call.TargetMethod))
            return;
        foreach (IArgumentOperation argument in call.Arguments)
        {
            switch (argument.Value)
            {
                // The values of a params array or span: Concat("a", 1.5f, "b", 2.5f).
                case IArrayCreationOperation { Initializer: { } values }:
                    foreach (IOperation value in values.ElementValues)
                        Check(context, value);
                    break;
                case ICollectionExpressionOperation values:
                    foreach (IOperation value in values.Elements)
                        Check(context, value);
                    break;
                default:
                    Check(context, argument.Value);
                    break;
            }
        }
        // Join<T>(separator, values) writes each value of a sequence of numbers as Concat would.
        if (call.TargetMethod is { Name: "Join", TypeArguments.Length: 1 } join && call.Arguments.Length == 2
            && Fractional(join.TypeArguments[0]) is { } name)
            context.ReportDiagnostic(Diagnostic.Create(Rule, call.Arguments[1].Value.Syntax.GetLocation(), name));
    }

    /// <summary>Whether <paramref name="method"/> writes the values it is given into text without a culture.</summary>
    private static bool Joins(IMethodSymbol method)
    {
        INamedTypeSymbol type = method.ContainingType;
        if (type.SpecialType == SpecialType.System_String)
            return method.IsStatic && method.Name is "Concat" or "Join";
        return method.Name is "Append" or "Insert" && type.Name == "StringBuilder"
            && type.ContainingNamespace is { Name: "Text", ContainingNamespace: { Name: "System", ContainingNamespace.IsGlobalNamespace: true } };
    }

    private static string? Fractional(ITypeSymbol? type)
    {
        if (type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } nullable)
            type = nullable.TypeArguments[0];
        return type?.SpecialType switch
        {
            SpecialType.System_Single => "float",
            SpecialType.System_Double => "double",
            SpecialType.System_Decimal => "decimal",
            _ => null,
        };
    }

    private static void Check(OperationAnalysisContext context, IOperation operand)
    {
        // The number reaches the join boxed: string + object.
        while (operand is IConversionOperation { IsImplicit: true } conversion)
            operand = conversion.Operand;
        if (Fractional(operand.Type) is { } name)
            context.ReportDiagnostic(Diagnostic.Create(Rule, operand.Syntax.GetLocation(), name));
    }
}
