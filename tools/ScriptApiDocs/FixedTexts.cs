using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace ScriptApiDocs;

/// <summary>
/// The fixed texts a script can meet and their page (docs/script-api/Errors.md). A fixed text is a message built from
/// literal text by the host's sources (src/Nimbo): (1) the message of every call to the log (<c>Debug.Log</c>,
/// <c>LogWarning</c>, <c>LogError</c>, <c>LogFormat</c>, and the log interface's <c>Log…</c> and <c>Info…</c>) that
/// holds literal text, (2) every message holding Chinese text, wherever it is built (the binding errors and refusals,
/// the exceptions a binding function logs), and (3) the message of every exception of the two kinds the liveness test
/// of the bindings throws (a nil or a destroyed object); or by the engine's sources (src/NimboEngine), which a binding
/// function calls and whose exceptions its error return logs: (4) the message of every engine log call that holds
/// literal text and (5) the message of every exception the engine makes with literal text in it, as .NET writes it
/// (an argument exception with its parameter, the engine's load failures with the file), what its scene loader says is
/// wrong with a file (the problem each of its load failures names after the file), and the failure texts its objects
/// keep for the bindings to hand to scripts as they are (a web request's error). The host adds (6) the message of
/// every exception it makes with literal text, as .NET writes it: a binding function meets those of whatever class it
/// calls. A reason an engine object keeps that is handed on through a helper's parameter, or that a check gives
/// through a pattern's variable, is followed to each text it can be. The desktop program and its back end (src/Nimbo.Desktop,
/// src/NimboEngine.Raylib) add (7) what they print: their log and console lines, the start-up failures they stop a run
/// with, the exceptions they make with literal text and the tagged lines they queue for the log; the native script
/// library (native/luaaux/src) adds (8) the errors it raises or returns with a literal format; and the bundle packer
/// (tools/BundlePacker), whose code the watcher of the desktop program packs with, adds (9) the lines it writes to the
/// console and the exceptions it makes with literal text, which it prints as its reasons. Log, console and
/// start-up lines are followed into both texts of a choice and into a local or a method of the same file they are built
/// in. A message is shown with its literal parts as they stand and "…" for each part filled in. The meanings are
/// checked in beside this file (<see cref="MeaningsFile"/>), one per text.
/// </summary>
public static class FixedTexts
{
    /// <summary>The page's file name in docs/script-api/.</summary>
    public const string Page = "Errors.md";

    /// <summary>
    /// The meanings, relative to the repository: per text a line <c>text TAB kind TAB meaning TAB mend</c>, a line break
    /// in the text written <c>\n</c>, a tab <c>\t</c>.
    /// </summary>
    public const string MeaningsFile = "tools/ScriptApiDocs/FixedTexts.tsv";

    /// <summary>What stands for a part of a message the host fills in.</summary>
    public const string Hole = "…";

    private static readonly string[] LogNames =
        { "Log", "LogWarning", "LogError", "LogFormat", "LogErrorFormat", "LogWarningFormat", "Info", "InfoWarning", "InfoError" };

    private static readonly Regex Placeholder = new(@"\{\d+(,[-\d]+)?(:[^}]*)?\}");

    /// <summary>The folder of the engine's sources, relative to the repository.</summary>
    public const string EngineSources = "src/NimboEngine/";

    /// <summary>
    /// One fixed text: how it reads, at what levels it is written (error, warning, info), and whose sources build it
    /// (<c>host</c>, <c>engine</c>).
    /// </summary>
    public sealed record Text(string Message, SortedSet<string> Levels, SortedSet<string> From);

    /// <summary>Its meaning: <c>script</c> (a script or its content causes it), <c>program</c> (a line of the desktop
    /// program), <c>packer</c> (a line of the bundle packer), <c>host</c> (a fault of the host or its installation),
    /// <c>start</c> (a line a start or reload writes; no fault), or <c>none</c> (no message, not shown).</summary>
    public sealed record Meaning(string Kind, string What, string Mend);

    /// <summary>
    /// The fixed texts of <paramref name="compilation"/>'s sources under src/Nimbo and, when given, of
    /// <paramref name="engine"/>'s under <see cref="EngineSources"/>, by message.
    /// </summary>
    public static SortedDictionary<string, Text> Collect(Compilation compilation, Compilation? engine = null, Compilation? desktop = null,
        IEnumerable<(string Path, string Source)>? native = null)
    {
        var texts = new SortedDictionary<string, Text>(StringComparer.Ordinal);
        CollectHost(WithoutNullable(compilation), texts);
        if (engine != null)
            CollectEngine(WithoutNullable(engine), texts);
        if (desktop != null)
        {
            desktop = WithoutNullable(desktop);
            CollectPrinted(desktop, DesktopSources, "desktop", texts);
            CollectPrinted(desktop, new[] { PackerSources }, "packer", texts);
        }
        foreach (var (_, source) in native ?? Array.Empty<(string, string)>())
            CollectNative(source, texts);
        return texts;
    }

    /// <summary>
    /// <paramref name="compilation"/> with its nullable annotations and warnings off: no text depends on them, and the
    /// flow analysis they need is a good part of binding a method (a third of a collection's time).
    /// </summary>
    private static Compilation WithoutNullable(Compilation compilation) =>
        compilation is CSharpCompilation { Options.NullableContextOptions: not NullableContextOptions.Disable } cs
            ? cs.WithOptions(cs.Options.WithNullableContextOptions(NullableContextOptions.Disable))
            : compilation;

    /// <summary>The folders of the desktop program and its back end, relative to the repository.</summary>
    public static readonly string[] DesktopSources = { "src/Nimbo.Desktop/", "src/NimboEngine.Raylib/" };

    /// <summary>
    /// The folder of the bundle packer's sources, relative to the repository: compiled with the desktop program's, whose
    /// watcher packs with its code and says its refusals in its own lines.
    /// </summary>
    public const string PackerSources = "tools/BundlePacker/";

    /// <summary>The folder of the native script library's sources, relative to the repository.</summary>
    public const string NativeSources = "native/luaaux/src/";

    /// <summary>The exceptions the liveness test of the bindings throws: for a nil object, and for a destroyed one.</summary>
    private static readonly string[] LivenessExceptions = { "NullReferenceException", "MissingReferenceException" };

    private static void CollectHost(Compilation compilation, SortedDictionary<string, Text> texts) =>
        EachTree(compilation, t => t.FilePath.StartsWith("src/Nimbo/", StringComparison.Ordinal), texts, (tree, model, texts) =>
        {
            var seen = new HashSet<SyntaxNode>();
            foreach (SyntaxNode node in tree.GetRoot().DescendantNodes())
            {
                if (node is InvocationExpressionSyntax call && LogMessage(call, model) is ({ } logged, { } level))
                {
                    AddVariants(texts, logged, model, level, "host");
                    seen.Add(logged);
                }
                else if (node is BaseObjectCreationExpressionSyntax { ArgumentList.Arguments.Count: > 0 } argument && !seen.Contains(argument)
                         && !HasChinese(argument.ToString()) && ExceptionMessages(argument, model) is { Count: > 0 } thrown)
                {
                    // Every exception of the host with literal text: a binding function meets those of any class it
                    // calls (the game's components, the stand-ins, the cache) as they are thrown. As .NET writes it:
                    // an argument exception with its parameter.
                    foreach (string text in thrown)
                        Add(texts, text, "error", "host");
                    seen.Add(argument);
                }
                else if (node is ObjectCreationExpressionSyntax { ArgumentList.Arguments.Count: > 0 } made
                         && MadeType(made, model) is { } madeType && madeType.Name.EndsWith("Exception", StringComparison.Ordinal)
                         && made.ArgumentList.Arguments.FirstOrDefault(a => model.GetTypeInfo(a.Expression).Type?.SpecialType == SpecialType.System_String) is { } text
                         && Render(text.Expression, model) is string rendered
                         && (HasChinese(rendered) || Array.IndexOf(LivenessExceptions, madeType.Name) >= 0))
                {
                    // An exception's message, with the constants it is built from.
                    Add(texts, rendered, "error", "host");
                    seen.Add(text.Expression);
                }
                else if (node is LiteralExpressionSyntax { RawKind: (int)SyntaxKind.StringLiteralExpression } literal && HasChinese(literal.Token.ValueText)
                         || node is InterpolatedStringTextSyntax piece && HasChinese(piece.TextToken.ValueText))
                {
                    ExpressionSyntax message = Message((ExpressionSyntax)(node as LiteralExpressionSyntax ?? (SyntaxNode)node.Parent!));
                    if (message.AncestorsAndSelf().Any(seen.Contains))
                        continue;
                    seen.Add(message);
                    Add(texts, Render(message, model), message.Ancestors().OfType<ThrowExpressionSyntax>().Any()
                        || message.Ancestors().OfType<ThrowStatementSyntax>().Any() || message.Ancestors().OfType<ObjectCreationExpressionSyntax>().Any() ? "error" : "text",
                        "host");
                }
            }
        });

    private static void CollectEngine(Compilation compilation, SortedDictionary<string, Text> texts) =>
        EachTree(compilation, t => t.FilePath.StartsWith(EngineSources, StringComparison.Ordinal), texts, (tree, model, texts) =>
        {
            foreach (SyntaxNode node in tree.GetRoot().DescendantNodes())
            {
                if (node is InvocationExpressionSyntax call && LogMessage(call, model) is ({ } logged, { } level))
                    AddVariants(texts, logged, model, level, "engine");
                else if (node is BaseObjectCreationExpressionSyntax { ArgumentList: not null } made && ExceptionMessages(made, model) is { Count: > 0 } thrown)
                {
                    foreach (string message in thrown)
                        Add(texts, message, "error", "engine");
                }
                else if (node is InvocationExpressionSyntax failed && LoadProblem(failed, model) is { } problem)
                {
                    foreach (string text in Readings(problem, model))
                        Add(texts, text, "error", "engine");
                }
                else if (node is BaseObjectCreationExpressionSyntax { ArgumentList: not null } outcome && FailureText(outcome, model) is { } failure)
                {
                    // A reason handed on through a helper's parameter reads as each text its calls give.
                    foreach (string text in Readings(failure, model, passed: true))
                        Add(texts, text, "text", "engine");
                }
            }
        });

    /// <summary>
    /// The failure text an engine object keeps for whoever asks after it (a web request's <c>error</c>, which the bindings
    /// hand to scripts as it is): the argument of a constructor's parameter named <c>error</c>.
    /// </summary>
    private static ExpressionSyntax? FailureText(BaseObjectCreationExpressionSyntax made, SemanticModel model)
    {
        if (made.ArgumentList is not { Arguments.Count: > 0 } || MadeType(made, model) is not INamedTypeSymbol type || IsException(type)
            || !type.InstanceConstructors.Any(c => c.Parameters.Any(IsErrorText)))
            return null;
        if (model.GetSymbolInfo(made).Symbol is not IMethodSymbol constructor || IsException(constructor.ContainingType))
            return null;
        int k = constructor.Parameters.IndexOf(constructor.Parameters.FirstOrDefault(IsErrorText)!);
        var args = made.ArgumentList!.Arguments;
        return k >= 0 && k < args.Count && args[k].NameColon == null ? args[k].Expression : null;
    }

    private static bool IsErrorText(IParameterSymbol p) =>
        p.Type.SpecialType == SpecialType.System_String && string.Equals(p.Name, "error", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// The type a <c>new</c> makes, as <see cref="ModelExtensions.GetTypeInfo(SemanticModel, SyntaxNode, System.Threading.CancellationToken)"/>
    /// gives it, or null when the name the source gives it (<see cref="NamedType"/>) says it is none the collection
    /// looks for: asking would bind the whole method around it, most of what a collection over every file would cost
    /// when so few of the things made are of interest.
    /// </summary>
    private static ITypeSymbol? MadeType(BaseObjectCreationExpressionSyntax made, SemanticModel model) =>
        NamedType(made) is { } type && !MayBeLookedFor(type, model.Compilation) ? null : model.GetTypeInfo(made).Type;

    /// <summary>
    /// Whether the type named <paramref name="type"/> may be one the collection looks for, told by its name: an
    /// exception (its name ends in "Exception", as every exception class of the runtime's does, or it is a class of the
    /// sources derived from one however deeply), a type of the sources with a constructor that takes an <c>error</c>,
    /// or a name a using directive gives (which may stand for either).
    /// </summary>
    private static bool MayBeLookedFor(TypeSyntax type, Compilation compilation)
    {
        string name = LastName(type);
        return name.EndsWith("Exception", StringComparison.Ordinal) || DeclaredIn(compilation).LookedFor.Contains(name);
    }

    private static string LastName(TypeSyntax type) => type switch
    {
        QualifiedNameSyntax q => q.Right.Identifier.ValueText,
        AliasQualifiedNameSyntax a => a.Name.Identifier.ValueText,
        SimpleNameSyntax n => n.Identifier.ValueText,
        NullableTypeSyntax n => LastName(n.ElementType),
        _ => "",
    };

    /// <summary>
    /// The name of the type <paramref name="made"/> makes as the source writes it: after <c>new</c>, or for a
    /// target-typed <c>new(…)</c> that gives a field, a property or a local its first value, the type declared for it.
    /// </summary>
    private static TypeSyntax? NamedType(BaseObjectCreationExpressionSyntax made)
    {
        if (made is ObjectCreationExpressionSyntax created)
            return created.Type;
        TypeSyntax? declared = made.Parent switch
        {
            EqualsValueClauseSyntax { Parent: VariableDeclaratorSyntax { Parent: VariableDeclarationSyntax declaration } } => declaration.Type,
            EqualsValueClauseSyntax { Parent: PropertyDeclarationSyntax property } => property.Type,
            _ => null,
        };
        if (declared is NullableTypeSyntax nullable)
            declared = nullable.ElementType;
        return declared is { IsVar: false } ? declared : null;
    }

    /// <summary>
    /// What is wrong with a file, as the scene loader says it after the file's name: the argument of the parameter
    /// <c>problem</c> of a method that makes the load failure (<c>document.Error(node, type, problem)</c>).
    /// </summary>
    private static ExpressionSyntax? LoadProblem(InvocationExpressionSyntax call, SemanticModel model)
    {
        // Only a method of a parameter so named can be one; the name alone tells the most of the calls apart.
        if (call.ArgumentList.Arguments.Count == 0
            || !DeclaredIn(model.Compilation).ProblemMethods.Contains(Name(call)) && !NamesIn(call).ProblemFunctions.Contains(Name(call))
            || model.GetSymbolInfo(call).Symbol is not IMethodSymbol { ReturnType.Name: "SceneLoadException" } method)
            return null;
        int k = method.Parameters.IndexOf(method.Parameters.FirstOrDefault(p => p.Name == "problem")!);
        var args = call.ArgumentList.Arguments;
        return k >= 0 && k < args.Count && args[k].NameColon == null ? args[k].Expression : null;
    }

    /// <summary>
    /// Each text <paramref name="text"/> can read: both sides of a fallback (<c>a ?? "b"</c>), and each part of a
    /// concatenation in every form it can take (a local made by a choice between two texts gives two).
    /// </summary>
    private static IEnumerable<string> Readings(ExpressionSyntax text, SemanticModel model, bool passed = false)
    {
        while (text is ParenthesizedExpressionSyntax p)
            text = p.Expression;
        if (Constant(text, model).HasValue)
            return new[] { Render(text, model) };
        return text switch
        {
            BinaryExpressionSyntax { RawKind: (int)SyntaxKind.AddExpression } b =>
                Readings(b.Left, model, passed).SelectMany(l => Readings(b.Right, model, passed).Select(r => Regex.Replace(l + r, Regex.Escape(Hole) + "(" + Regex.Escape(Hole) + ")+", Hole))),
            BinaryExpressionSyntax { RawKind: (int)SyntaxKind.CoalesceExpression } c => Readings(c.Left, model, passed).Concat(Readings(c.Right, model, passed)),
            _ => Variants(text, model, 0, passed).Select(v => Render(v, model)),
        };
    }

    /// <summary>
    /// The desktop program, its back end and the bundle packer print to the console and the log: the messages of their
    /// log calls, of their writes to the console, of the start-up failures they stop a run with and of every exception
    /// they make with literal text, and each line built on a bracketed tag (<c>"[watch] "</c>) that is queued to be
    /// logged later. The packer writes its console lines to the writers it is handed (<see cref="TextWriterLine"/>).
    /// </summary>
    private static void CollectPrinted(Compilation compilation, string[] folders, string from, SortedDictionary<string, Text> texts) =>
        EachTree(compilation, t => folders.Any(f => t.FilePath.StartsWith(f, StringComparison.Ordinal)), texts, (tree, model, texts) =>
        {
            var seen = new HashSet<SyntaxNode>();
            foreach (SyntaxNode node in tree.GetRoot().DescendantNodes())
            {
                if (node is InvocationExpressionSyntax call
                    && (LogMessage(call, model) ?? (from == "packer" ? TextWriterLine(call, model) : null)) is ({ } logged, { } level))
                {
                    AddVariants(texts, logged, model, level, from);
                    seen.Add(logged);
                }
                else if (node is BaseObjectCreationExpressionSyntax { ArgumentList: not null } made && ExceptionMessages(made, model) is { Count: > 0 } thrown)
                {
                    foreach (string text in thrown)
                        Add(texts, text, "error", from);
                }
                else if (node is ArgumentSyntax { Parent.Parent: InvocationExpressionSyntax } argument && !seen.Contains(argument.Expression)
                         && MayOpenWithTag(argument.Expression, model) && Render(argument.Expression, model) is var line && Tagged.IsMatch(line))
                    Add(texts, line, QueuedLevel(argument, model, compilation), from);
            }
        });

    /// <summary>
    /// Runs <paramref name="collect"/> on each tree of <paramref name="compilation"/> that <paramref name="which"/>
    /// takes, side by side, each into texts of its own, and adds them all to <paramref name="texts"/>: a text's
    /// levels and sources are sets, so the order the trees are done in does not change the result.
    /// </summary>
    private static void EachTree(Compilation compilation, Func<SyntaxTree, bool> which, SortedDictionary<string, Text> texts,
        Action<SyntaxTree, SemanticModel, SortedDictionary<string, Text>> collect)
    {
        var parts = compilation.SyntaxTrees.Where(which).AsParallel().AsOrdered().Select(tree =>
        {
            var own = new SortedDictionary<string, Text>(StringComparer.Ordinal);
            collect(tree, compilation.GetSemanticModel(tree), own);
            return own;
        }).ToList();
        foreach (var part in parts)
            AddAll(texts, part);
    }

    /// <summary>Adds the texts of <paramref name="part"/> to <paramref name="texts"/>, their levels and sources to those already there.</summary>
    public static void AddAll(SortedDictionary<string, Text> texts, SortedDictionary<string, Text> part)
    {
        foreach (var (message, text) in part)
        {
            if (!texts.TryGetValue(message, out Text? merged))
                texts.Add(message, merged = new Text(message, new SortedSet<string>(StringComparer.Ordinal), new SortedSet<string>(StringComparer.Ordinal)));
            merged.Levels.UnionWith(text.Levels);
            merged.From.UnionWith(text.From);
        }
    }

    /// <summary>
    /// The level a tagged line is logged at later: that of the log call the loop that empties its queue hands each line
    /// to (<c>while (notes.TryDequeue(out string? note)) Debug.Log(note);</c>); a warning when no such loop is found.
    /// </summary>
    private static string QueuedLevel(ArgumentSyntax line, SemanticModel model, Compilation compilation)
    {
        if (line.Parent?.Parent is not InvocationExpressionSyntax { Expression: MemberAccessExpressionSyntax { Name.Identifier.ValueText: "Enqueue" } queued }
            || model.GetSymbolInfo(queued.Expression).Symbol is not { } queue)
            return "warning";
        foreach (SyntaxTree tree in compilation.SyntaxTrees)
        {
            SemanticModel other = compilation.GetSemanticModel(tree);
            foreach (WhileStatementSyntax loop in tree.GetRoot().DescendantNodes().OfType<WhileStatementSyntax>())
            {
                if (loop.Condition is InvocationExpressionSyntax { Expression: MemberAccessExpressionSyntax { Name.Identifier.ValueText: "TryDequeue" } taken }
                    && SymbolEqualityComparer.Default.Equals(other.GetSymbolInfo(taken.Expression).Symbol, queue)
                    && loop.Statement is ExpressionStatementSyntax { Expression: InvocationExpressionSyntax logged } && LogLevel(logged) is { } level)
                    return level;
            }
        }

        return "warning";
    }

    /// <summary>
    /// The line a call writes to a text writer (<c>output.WriteLine(…)</c>, <c>error.Write(…)</c>): the console's
    /// output and error streams, as the packer's command is handed them. A program that also writes files through text
    /// writers is not read this way.
    /// </summary>
    private static (ExpressionSyntax Message, string Level)? TextWriterLine(InvocationExpressionSyntax call, SemanticModel model) =>
        call is { Expression: MemberAccessExpressionSyntax { Name.Identifier.ValueText: "WriteLine" or "Write" } access, ArgumentList.Arguments.Count: 1 }
        && model.GetTypeInfo(access.Expression).Type is { Name: "TextWriter", ContainingNamespace: { Name: "IO", ContainingNamespace.Name: "System" } }
            ? (call.ArgumentList.Arguments[0].Expression, "console")
            : null;

    /// <summary>
    /// Whether <paramref name="e"/> may render as a text that opens with "[", told from its syntax before anything is
    /// bound: it must start with a literal that does, or with a name that may stand for a constant or for a local made
    /// before (see <see cref="MayBeText"/>), or with a choice, a cast or a format that may give one. A call, a number or
    /// a literal of other text renders as "…" or that text.
    /// </summary>
    private static bool MayOpenWithTag(ExpressionSyntax e, SemanticModel model) => e switch
    {
        ParenthesizedExpressionSyntax p => MayOpenWithTag(p.Expression, model),
        BinaryExpressionSyntax { RawKind: (int)SyntaxKind.AddExpression } b => MayOpenWithTag(b.Left, model),
        LiteralExpressionSyntax { RawKind: (int)SyntaxKind.StringLiteralExpression } l => l.Token.ValueText.StartsWith('['),
        InterpolatedStringExpressionSyntax s => s.Contents.FirstOrDefault() switch
        {
            InterpolatedStringTextSyntax t => t.TextToken.ValueText.StartsWith('['),
            InterpolationSyntax i => MayOpenWithTag(i.Expression, model),
            _ => false,
        },
        IdentifierNameSyntax or MemberAccessExpressionSyntax => MayBeText(e, model),
        ConditionalExpressionSyntax c => MayOpenWithTag(c.WhenTrue, model) || MayOpenWithTag(c.WhenFalse, model),
        CastExpressionSyntax c => MayOpenWithTag(c.Expression, model),
        CheckedExpressionSyntax c => MayOpenWithTag(c.Expression, model),
        InvocationExpressionSyntax call when call.Expression.ToString() is "string.Format" or "String.Format" =>
            call.ArgumentList.Arguments.Take(2).Any(a => MayOpenWithTag(a.Expression, model)),
        _ => false,
    };

    /// <summary>
    /// Whether the name <paramref name="e"/> may give a text when rendered: it may name a constant
    /// (<see cref="MayNameConstant"/>), or a local of its name is made with a value in the member it stands in.
    /// </summary>
    private static bool MayBeText(ExpressionSyntax e, SemanticModel model) =>
        MayNameConstant(e, model) || e is IdentifierNameSyntax local && IsLocalName(local);

    /// <summary>
    /// Whether the name <paramref name="e"/> (<c>Name</c>, <c>Type.Name</c>) may stand for a constant: a constant of that
    /// name is declared by the sources (a field or a local) or by the project's own assemblies they reference. A
    /// constant of the runtime's or of a package's reads as a part filled in: none of them is a message's text.
    /// </summary>
    private static bool MayNameConstant(ExpressionSyntax e, SemanticModel model) => e switch
    {
        MemberAccessExpressionSyntax m => DeclaredIn(model.Compilation).Constants.Contains(m.Name.Identifier.ValueText),
        IdentifierNameSyntax i => DeclaredIn(model.Compilation).Constants.Contains(i.Identifier.ValueText)
                                  || NamesIn(i).ConstantLocals.Contains(i.Identifier.ValueText),
        _ => false,
    };

    /// <summary>Whether a local of <paramref name="name"/>'s name is made with a value in the member it stands in.</summary>
    private static bool IsLocalName(IdentifierNameSyntax name) => NamesIn(name).Locals.Contains(name.Identifier.ValueText);

    /// <summary>
    /// Whether <paramref name="name"/> may name a pattern's variable or, with <paramref name="parameters"/>, a parameter of
    /// the member it stands in.
    /// </summary>
    private static bool IsPatternOrParameterName(IdentifierNameSyntax name, bool parameters) =>
        NamesIn(name).Matched.Contains(name.Identifier.ValueText) || parameters && NamesIn(name).Parameters.Contains(name.Identifier.ValueText);

    /// <summary>The names of the methods <paramref name="tree"/> declares.</summary>
    private static HashSet<string> MethodNames(SyntaxTree tree) =>
        Once(methodNames, tree, t => Declarations(t).OfType<MethodDeclarationSyntax>().Select(m => m.Identifier.ValueText).ToHashSet(StringComparer.Ordinal));

    private static readonly ConditionalWeakTable<SyntaxTree, Lazy<HashSet<string>>> methodNames = new();

    /// <summary>
    /// The names the declarations of a compilation's sources give, read from their syntax alone and without a walk
    /// through any member's body: their constants (with those of the project's own assemblies they reference), the
    /// types a made object may be looked for as (<see cref="MayBeLookedFor"/>) and the methods with a parameter
    /// <c>problem</c> (<see cref="LoadProblem"/>).
    /// </summary>
    private sealed class Declared
    {
        public readonly HashSet<string> Constants = new(StringComparer.Ordinal);
        public readonly HashSet<string> LookedFor = new(StringComparer.Ordinal);
        public readonly HashSet<string> ProblemMethods = new(StringComparer.Ordinal);
    }

    private static readonly ConditionalWeakTable<Compilation, Lazy<Declared>> declared = new();

    private static Declared DeclaredIn(Compilation compilation) => Once(declared, compilation, ReadDeclared);

    private static Declared ReadDeclared(Compilation compilation)
    {
        var names = new Declared();
        var bases = new List<(string Name, string Base)>();
        foreach (SyntaxNode node in compilation.SyntaxTrees.SelectMany(Declarations))
        {
            switch (node)
            {
                case UsingDirectiveSyntax { Alias: { } alias }:
                    names.LookedFor.Add(alias.Name.Identifier.ValueText);
                    break;
                case FieldDeclarationSyntax field when field.Modifiers.Any(SyntaxKind.ConstKeyword):
                    names.Constants.UnionWith(field.Declaration.Variables.Select(v => v.Identifier.ValueText));
                    break;
                case MethodDeclarationSyntax method when method.ParameterList.Parameters.Any(IsProblemParameter):
                    names.ProblemMethods.Add(method.Identifier.ValueText);
                    break;
                case TypeDeclarationSyntax type:
                    if (type.BaseList?.Types.FirstOrDefault() is { } first)
                        bases.Add((type.Identifier.ValueText, LastName(first.Type)));
                    if (type.ParameterList?.Parameters.Any(IsErrorParameter) == true
                        || type.Members.OfType<ConstructorDeclarationSyntax>().Any(k => k.ParameterList.Parameters.Any(IsErrorParameter)))
                        names.LookedFor.Add(type.Identifier.ValueText);
                    break;
            }
        }

        // Classes derived from an exception, through any number of classes of the sources.
        for (bool grew = true; grew;)
        {
            grew = false;
            foreach (var (name, baseName) in bases)
            {
                if ((baseName.EndsWith("Exception", StringComparison.Ordinal) || names.LookedFor.Contains(baseName)) && names.LookedFor.Add(name))
                    grew = true;
            }
        }

        // The constants of the project's own assemblies, which carry no strong name, as their metadata lists them.
        foreach (var reference in compilation.References.OfType<PortableExecutableReference>())
        {
            if (reference.FilePath is not { } path
                || compilation.GetAssemblyOrModuleSymbol(reference) is not IAssemblySymbol { Identity.PublicKeyToken.IsDefaultOrEmpty: true })
                continue;
            using var pe = new PEReader(File.OpenRead(path));
            MetadataReader metadata = pe.GetMetadataReader();
            foreach (FieldDefinitionHandle handle in metadata.FieldDefinitions)
            {
                FieldDefinition field = metadata.GetFieldDefinition(handle);
                if ((field.Attributes & FieldAttributes.Literal) != 0)
                    names.Constants.Add(metadata.GetString(field.Name));
            }
        }

        return names;
    }

    private static bool IsErrorParameter(ParameterSyntax p) => string.Equals(p.Identifier.ValueText, "error", StringComparison.OrdinalIgnoreCase);

    private static bool IsProblemParameter(ParameterSyntax p) => p.Identifier.ValueText == "problem";

    /// <summary>The declarations of <paramref name="tree"/>: its usings, types and members, not what their bodies hold.</summary>
    private static IEnumerable<SyntaxNode> Declarations(SyntaxTree tree) =>
        tree.GetRoot().DescendantNodes(n => n is CompilationUnitSyntax or BaseNamespaceDeclarationSyntax or TypeDeclarationSyntax);

    /// <summary>What the member a node stands in makes within its body: its locals with a value, its constant ones, its local functions with a parameter <c>problem</c>.</summary>
    private sealed record MemberNames(HashSet<string> Locals, HashSet<string> ConstantLocals, HashSet<string> ProblemFunctions, HashSet<string> Matched,
        HashSet<string> Parameters);

    private static readonly ConditionalWeakTable<SyntaxNode, Lazy<MemberNames>> memberNames = new();

    private static MemberNames NamesIn(SyntaxNode node)
    {
        // Top-level statements share their locals: their member is the whole file.
        SyntaxNode member = node.Ancestors().FirstOrDefault(a => a is MemberDeclarationSyntax and not GlobalStatementSyntax) ?? node.SyntaxTree.GetRoot();
        return Once(memberNames, member, m =>
        {
            var names = new MemberNames(new HashSet<string>(StringComparer.Ordinal), new HashSet<string>(StringComparer.Ordinal), new HashSet<string>(StringComparer.Ordinal),
                new HashSet<string>(StringComparer.Ordinal), new HashSet<string>(StringComparer.Ordinal));
            if (m is BaseMethodDeclarationSyntax declared)
                names.Parameters.UnionWith(declared.ParameterList.Parameters.Select(p => p.Identifier.ValueText));
            foreach (SyntaxNode inner in m.DescendantNodes())
            {
                if (inner is SingleVariableDesignationSyntax { Parent: DeclarationPatternSyntax } matched)
                    names.Matched.Add(matched.Identifier.ValueText);
                if (inner is VariableDeclaratorSyntax { Initializer: not null } local)
                {
                    names.Locals.Add(local.Identifier.ValueText);
                    if (local.Parent?.Parent is LocalDeclarationStatementSyntax { IsConst: true })
                        names.ConstantLocals.Add(local.Identifier.ValueText);
                }
                else if (inner is LocalFunctionStatementSyntax function && function.ParameterList.Parameters.Any(IsProblemParameter))
                    names.ProblemFunctions.Add(function.Identifier.ValueText);
            }

            return names;
        });
    }

    /// <summary>What <paramref name="make"/> gives for <paramref name="key"/>, made once however many threads ask at once.</summary>
    private static T Once<TKey, T>(ConditionalWeakTable<TKey, Lazy<T>> table, TKey key, Func<TKey, T> make) where TKey : class =>
        table.GetValue(key, k => new Lazy<T>(() => make(k))).Value;

    /// <summary>
    /// The constant value of <paramref name="e"/> as the model gives it, with the model asked only where the syntax
    /// leaves it open: a literal and texts of literals joined are read as they stand, and an expression that holds
    /// anything but literals, operators and names that may be constants (<see cref="MayNameConstant"/>) has none.
    /// Binding a method body for a question its syntax already answers is most of what a collection would cost.
    /// </summary>
    private static Optional<object?> Constant(ExpressionSyntax e, SemanticModel model)
    {
        if (LiteralText(e) is string text)
            return new Optional<object?>(text);
        if (e is LiteralExpressionSyntax literal && !literal.IsKind(SyntaxKind.DefaultLiteralExpression))
            return new Optional<object?>(literal.Token.Value);
        return MayBeConstant(e, model) ? model.GetConstantValue(e) : default;
    }

    /// <summary>The text of a string literal, or of string literals joined with <c>+</c>; null for anything else.</summary>
    private static string? LiteralText(ExpressionSyntax e) => e switch
    {
        LiteralExpressionSyntax { RawKind: (int)SyntaxKind.StringLiteralExpression } l => l.Token.ValueText,
        ParenthesizedExpressionSyntax p => LiteralText(p.Expression),
        BinaryExpressionSyntax { RawKind: (int)SyntaxKind.AddExpression } b when LiteralText(b.Left) is string left && LiteralText(b.Right) is string right => left + right,
        _ => null,
    };

    /// <summary>Whether <paramref name="e"/> is built of nothing but what a constant expression may hold.</summary>
    private static bool MayBeConstant(ExpressionSyntax e, SemanticModel model) => e switch
    {
        LiteralExpressionSyntax or DefaultExpressionSyntax => true,
        IdentifierNameSyntax or MemberAccessExpressionSyntax { RawKind: (int)SyntaxKind.SimpleMemberAccessExpression } => MayNameConstant(e, model),
        ParenthesizedExpressionSyntax p => MayBeConstant(p.Expression, model),
        CastExpressionSyntax c => MayBeConstant(c.Expression, model),
        CheckedExpressionSyntax c => MayBeConstant(c.Expression, model),
        PrefixUnaryExpressionSyntax u => MayBeConstant(u.Operand, model),
        BinaryExpressionSyntax b => MayBeConstant(b.Left, model) && MayBeConstant(b.Right, model),
        ConditionalExpressionSyntax c => MayBeConstant(c.Condition, model) && MayBeConstant(c.WhenTrue, model) && MayBeConstant(c.WhenFalse, model),
        InterpolatedStringExpressionSyntax s => s.Contents.OfType<InterpolationSyntax>().All(i => MayBeConstant(i.Expression, model)),
        InvocationExpressionSyntax { Expression: IdentifierNameSyntax { Identifier.ValueText: "nameof" } } => true,
        _ => false,
    };

    /// <summary>A line of the log that begins with its bracketed tag.</summary>
    private static readonly Regex Tagged = new(@"^\[[a-z]+\] \p{L}");

    /// <summary>
    /// The errors the native script library raises or returns with a literal format (<c>luaL_error</c>,
    /// <c>lua_pushfstring</c>), a format directive standing for a part filled in. A pushed format without a space
    /// (<c>"lua/%s.lua"</c>, <c>"@%s"</c>) builds a name or a path, no message, and is left out.
    /// </summary>
    private static void CollectNative(string source, SortedDictionary<string, Text> texts)
    {
        foreach (Match m in NativeError.Matches(source))
        {
            string format = string.Concat(CLiteral.Matches(m.Groups["format"].Value).Select(l => Regex.Unescape(l.Groups[1].Value)));
            if (m.Groups[1].Value == "lua_pushfstring" && !format.Any(char.IsWhiteSpace))
                continue;
            string text = Regex.Replace(CDirective.Replace(format, Hole).Replace("%%", "%", StringComparison.Ordinal),
                Regex.Escape(Hole) + "(" + Regex.Escape(Hole) + ")+", Hole);
            Add(texts, text, "error", "native");
        }
    }

    private static readonly Regex NativeError = new(@"\b(luaL_error|lua_pushfstring)\(\s*L\s*,\s*(?<format>(""(?:[^""\\]|\\.)*""\s*)+)[,)]");

    private static readonly Regex CLiteral = new(@"""((?:[^""\\]|\\.)*)""");

    private static readonly Regex CDirective = new(@"%[-+ #0-9.]*[sdifcpUuxX]");

    /// <summary>
    /// The messages of an exception the engine makes, as they read once thrown and logged, or none when it holds no
    /// literal text: .NET's argument exceptions add their parameter and the value out of range where they carry one;
    /// an exception class of the engine's own builds its message from its arguments as its constructor does. A
    /// message written round what a helper checks (<c>$"{what} must be …"</c>) reads once for each text its calls name.
    /// </summary>
    private static List<string> ExceptionMessages(BaseObjectCreationExpressionSyntax made, SemanticModel model)
    {
        var none = new List<string>();
        // Nothing made without arguments says anything: no exception class has a text of its own.
        if (made.ArgumentList is not { Arguments.Count: > 0 } || !IsException(MadeType(made, model) as INamedTypeSymbol)
            || model.GetSymbolInfo(made).Symbol is not IMethodSymbol constructor || !IsException(constructor.ContainingType))
            return none;
        var args = made.ArgumentList!.Arguments;
        ExpressionSyntax? Argument(string name)
        {
            int k = constructor.Parameters.IndexOf(constructor.Parameters.FirstOrDefault(p => p.Name == name)!);
            if (k < 0)
                return null;
            var named = args.FirstOrDefault(a => a.NameColon?.Name.Identifier.ValueText == name);
            return named?.Expression ?? (k < args.Count && args[k].NameColon == null ? args[k].Expression : null);
        }

        var texts = new List<string>();
        if (constructor.ContainingType.Name == "SceneLoadException")
        {
            // As SceneLoadException composes it: the file, the object and the type where given, then the problem.
            texts.Add("Cannot load \"" + Hole + "\"" + (IsNull(Argument("objectPath")) ? "" : ", object \"" + Hole + "\"")
                      + (IsNull(Argument("typeName")) ? "" : ", type \"" + Hole + "\"") + ": " + RenderOrHole(Argument("problem"), model));
        }
        else if (constructor.ContainingType.Name == "BundleException")
            texts.Add("AssetBundle: cannot load \"" + Hole + "\": " + RenderOrHole(Argument("reason"), model));
        else if (Argument("message") is { } message)
        {
            foreach (string reading in MessageReadings(message, model))
            {
                string text = reading;
                if (!text.Any(char.IsLetter))
                    return none;
                // The log leaves off the parameter an argument exception names (NimboEngine.ExceptionText), unless the
                // exception carries the value out of range as well, which the runtime adds after it.
                if (Argument("actualValue") is { } actual && !IsNull(actual))
                {
                    if (Argument("paramName") is { } parameter && !IsNull(parameter))
                        text += " (Parameter '" + RenderOrHole(parameter, model) + "')";
                    text += "\nActual value was " + Hole + ".";
                }
                texts.Add(text);
            }
        }
        return texts.Select(t => Regex.Replace(t, Regex.Escape(Hole) + "(" + Regex.Escape(Hole) + ")+", Hole)).ToList();
    }

    /// <summary>
    /// Each text <paramref name="message"/> reads as: itself, or, for an interpolation round a parameter of its own
    /// method (of this file) to which every call gives a constant text, one reading per text given.
    /// </summary>
    private static IEnumerable<string> MessageReadings(ExpressionSyntax message, SemanticModel model)
    {
        InterpolatedStringExpressionSyntax? written = message switch
        {
            InterpolatedStringExpressionSyntax s => s,
            InvocationExpressionSyntax create when IsCreate(create) => (InterpolatedStringExpressionSyntax)create.ArgumentList.Arguments[1].Expression,
            _ => null,
        };
        foreach (InterpolationSyntax put in written?.Contents.OfType<InterpolationSyntax>() ?? Enumerable.Empty<InterpolationSyntax>())
        {
            if (model.GetSymbolInfo(put.Expression).Symbol is not IParameterSymbol { ContainingSymbol: IMethodSymbol { MethodKind: MethodKind.Ordinary } owner } parameter
                || owner.DeclaringSyntaxReferences.FirstOrDefault()?.SyntaxTree != model.SyntaxTree)
                continue;
            var given = ArgumentsGiven(owner, parameter.Ordinal, model).Select(a => Constant(a, model)).ToList();
            if (given.Count > 0 && given.All(g => g is { HasValue: true, Value: string }))
                return given.Select(g => Render(written!, model, (put, (string)g.Value!))).Distinct();
        }
        return new[] { Render(message, model) };
    }

    /// <summary>A culture's writing out of an interpolation: <c>string.Create(culture, $"…")</c>.</summary>
    private static bool IsCreate(InvocationExpressionSyntax call) =>
        call.Expression.ToString() is "string.Create" or "String.Create"
        && call.ArgumentList.Arguments is [_, { Expression: InterpolatedStringExpressionSyntax }];

    private static bool IsException(INamedTypeSymbol? type) => InheritsFrom(type, "Exception");

    private static bool InheritsFrom(INamedTypeSymbol? type, string name)
    {
        for (; type != null; type = type.BaseType)
        {
            if (type.Name == name)
                return true;
        }

        return false;
    }

    private static bool IsNull(ExpressionSyntax? e) => e is null or LiteralExpressionSyntax { RawKind: (int)SyntaxKind.NullLiteralExpression };

    private static string RenderOrHole(ExpressionSyntax? e, SemanticModel model) => e == null ? Hole : Render(e, model);

    private static void Add(SortedDictionary<string, Text> texts, string message, string level, string from)
    {
        if (!message.Any(char.IsLetter))
            return;
        if (!texts.TryGetValue(message, out Text? text))
            texts.Add(message, text = new Text(message, new SortedSet<string>(StringComparer.Ordinal), new SortedSet<string>(StringComparer.Ordinal)));
        text.Levels.Add(level);
        text.From.Add(from);
    }

    private static string Name(InvocationExpressionSyntax call) => call.Expression switch
    {
        MemberAccessExpressionSyntax m => m.Name.Identifier.ValueText,
        MemberBindingExpressionSyntax b => b.Name.Identifier.ValueText,
        IdentifierNameSyntax i => i.Identifier.ValueText,
        _ => "",
    };

    /// <summary>
    /// Adds each message <paramref name="message"/> can be: both texts of a choice between two, and for a message
    /// held in a local or returned by a method of the sources, what it is made from.
    /// </summary>
    private static void AddVariants(SortedDictionary<string, Text> texts, ExpressionSyntax message, SemanticModel model, string level, string from,
        int depth = 0)
    {
        foreach (ExpressionSyntax variant in Variants(message, model, depth))
            Add(texts, Render(variant, model), level, from);
    }

    private static IEnumerable<ExpressionSyntax> Variants(ExpressionSyntax message, SemanticModel model, int depth, bool passed = false)
    {
        while (message is ParenthesizedExpressionSyntax p)
            message = p.Expression;
        if (depth > 3)
        {
            yield return message;
            yield break;
        }
        if (message is ConditionalExpressionSyntax c)
        {
            foreach (var v in Variants(c.WhenTrue, model, depth + 1, passed).Concat(Variants(c.WhenFalse, model, depth + 1, passed)))
                yield return v;
            yield break;
        }
        if (Constant(message, model).HasValue || message.SyntaxTree != model.SyntaxTree)
        {
            yield return message;
            yield break;
        }
        // Only a local made with a value or by a pattern, a method of this file, and where asked a parameter, gives more to
        // follow. A parameter is followed only for a text that is handed on as it is: a message built round one (a file's
        // path before its problem) would read as every path of every call.
        ISymbol? symbol = message switch
        {
            IdentifierNameSyntax name when IsLocalName(name) || IsPatternOrParameterName(name, passed) => model.GetSymbolInfo(message).Symbol,
            InvocationExpressionSyntax call when MethodNames(message.SyntaxTree).Contains(Name(call)) => model.GetSymbolInfo(message).Symbol,
            _ => null,
        };
        var made = new List<ExpressionSyntax>();
        if (message is IdentifierNameSyntax && symbol is ILocalSymbol local
            && local.DeclaringSyntaxReferences.FirstOrDefault()?.GetSyntax() is VariableDeclaratorSyntax { Initializer.Value: { } initial })
            made.Add(initial);
        else if (message is IdentifierNameSyntax && symbol is ILocalSymbol matched
                 && matched.DeclaringSyntaxReferences.FirstOrDefault()?.GetSyntax() is SingleVariableDesignationSyntax { Parent: DeclarationPatternSyntax { Parent: IsPatternExpressionSyntax tested } })
            made.Add(tested.Expression);
        else if (passed && message is IdentifierNameSyntax && symbol is IParameterSymbol { ContainingSymbol: IMethodSymbol { MethodKind: MethodKind.Ordinary } owner } parameter
                 && owner.DeclaringSyntaxReferences.FirstOrDefault()?.SyntaxTree == model.SyntaxTree)
            made.AddRange(ArgumentsGiven(owner, parameter.Ordinal, model));
        else if (message is InvocationExpressionSyntax && symbol is IMethodSymbol { ReturnType.SpecialType: SpecialType.System_String } method
                 && method.DeclaringSyntaxReferences.FirstOrDefault()?.GetSyntax() is MethodDeclarationSyntax body && body.SyntaxTree == model.SyntaxTree)
        {
            if (body.ExpressionBody != null)
                made.Add(body.ExpressionBody.Expression);
            made.AddRange(body.DescendantNodes().OfType<ReturnStatementSyntax>().Select(r => r.Expression).OfType<ExpressionSyntax>());
        }
        if (made.Count == 0)
        {
            yield return message;
            yield break;
        }
        foreach (var v in made.SelectMany(e => Variants(e, model, depth + 1, passed)))
            yield return v;
    }

    /// <summary>
    /// What the calls of <paramref name="method"/> in its own file hand its parameter <paramref name="k"/>: a reason
    /// passed on through a helper (<c>Fail(why)</c>) reads as each text a call gives it.
    /// </summary>
    private static IEnumerable<ExpressionSyntax> ArgumentsGiven(IMethodSymbol method, int k, SemanticModel model)
    {
        foreach (InvocationExpressionSyntax call in model.SyntaxTree.GetRoot().DescendantNodes().OfType<InvocationExpressionSyntax>())
        {
            var args = call.ArgumentList.Arguments;
            if (Name(call) != method.Name || args.Count <= k || args.Take(k + 1).Any(a => a.NameColon != null)
                || !SymbolEqualityComparer.Default.Equals(model.GetSymbolInfo(call).Symbol?.OriginalDefinition, method))
                continue;
            yield return args[k].Expression;
        }
    }

    /// <summary>
    /// The message a call writes and the level it writes at, or null for a call that writes none: a log call, a
    /// write to the console (<c>console</c>), or a start-up failure that stops the run with an error line.
    /// </summary>
    private static (ExpressionSyntax Message, string Level)? LogMessage(InvocationExpressionSyntax call, SemanticModel model)
    {
        var args = call.ArgumentList.Arguments;
        if (args.Count == 0)
            return null;
        string text = call.Expression.ToString();
        if (text is "Console.WriteLine" or "Console.Error.WriteLine" or "Console.Out.WriteLine" or "Console.Error.Write" or "Console.Write")
            return (args[0].Expression, "console");
        // Stop, and Fail, which a watched run hands to its watcher to say instead ("[watch] …; the next save that mends it reloads").
        if (StartupFailureCall.IsMatch(text) && args.Count == 2)
            return (args[1].Expression, "error");
        if (LogLevel(call) is string level)
            return (args[0].Expression, level);
        // A log call of the log's own class, or of a class that hands its lines to it, without the class named.
        if (call.Expression is IdentifierNameSyntax && Array.IndexOf(LogNames, Name(call)) >= 0
            && model.GetSymbolInfo(call.Expression).Symbol?.ContainingType?.Name is "Debug" or "LogInterface" or "TransportLog")
            return (args[0].Expression, Name(call).Contains("Error", StringComparison.Ordinal) ? "error" : "info");
        return null;
    }

    private static readonly Regex StartupFailureCall = new(@"^(\w+\.)*StartupFailure\.(Stop|Fail)$");

    /// <summary>The level a log call writes at, or null for a call that is none.</summary>
    private static string? LogLevel(InvocationExpressionSyntax call)
    {
        string name = Name(call);
        ExpressionSyntax? receiver = call.Expression switch
        {
            MemberAccessExpressionSyntax m => m.Expression,
            _ => null,
        };
        // LogInterface.Info?.Invoke(text): the delegate's own name says the level.
        if (name == "Invoke" && call.Parent is ConditionalAccessExpressionSyntax { Expression: MemberAccessExpressionSyntax d })
        {
            name = d.Name.Identifier.ValueText;
            receiver = d.Expression;
        }

        string owner = receiver switch
        {
            IdentifierNameSyntax i => i.Identifier.ValueText,
            MemberAccessExpressionSyntax m => m.Name.Identifier.ValueText,
            _ => "",
        };
        if (owner is not ("Debug" or "LogInterface" or "TransportLog") || Array.IndexOf(LogNames, name) < 0)
            return null;
        return name.Contains("Error", StringComparison.Ordinal) ? "error" : name.Contains("Warning", StringComparison.Ordinal) ? "warning" : "info";
    }

    /// <summary>The whole message a literal is part of: the concatenation around it.</summary>
    private static ExpressionSyntax Message(ExpressionSyntax part)
    {
        ExpressionSyntax message = part;
        while (message.Parent is BinaryExpressionSyntax { RawKind: (int)SyntaxKind.AddExpression } or ParenthesizedExpressionSyntax)
            message = (ExpressionSyntax)message.Parent;
        return message;
    }

    /// <summary>The message as it reads: constant parts as they stand, <see cref="Hole"/> for each part filled in.</summary>
    private static string Render(ExpressionSyntax message, SemanticModel model, (InterpolationSyntax Put, string Value)? given = null)
    {
        var sb = new StringBuilder();
        Append(sb, message, model, given);
        return Regex.Replace(sb.ToString(), Regex.Escape(Hole) + "(" + Regex.Escape(Hole) + ")+", Hole);
    }

    private static void Append(StringBuilder sb, ExpressionSyntax e, SemanticModel model, (InterpolationSyntax Put, string Value)? given = null)
    {
        if (Constant(e, model) is { HasValue: true, Value: string constant })
        {
            // The host writes no "{0}" of its own: in any message it is a place a format call fills.
            sb.Append(Placeholder.Replace(constant, Hole));
            return;
        }

        switch (e)
        {
            case ParenthesizedExpressionSyntax p:
                Append(sb, p.Expression, model);
                return;
            case BinaryExpressionSyntax { RawKind: (int)SyntaxKind.AddExpression } b:
                Append(sb, b.Left, model);
                Append(sb, b.Right, model);
                return;
            case InterpolatedStringExpressionSyntax s:
                foreach (var content in s.Contents)
                {
                    // A constant put in as it is reads as its value (a limit the text names); anything else is filled in.
                    if (content is InterpolatedStringTextSyntax t)
                        sb.Append(Placeholder.Replace(t.TextToken.ValueText, Hole));
                    else if (given is { } g && content == g.Put)
                        sb.Append(g.Value);
                    else if (content is InterpolationSyntax { AlignmentClause: null, FormatClause: null } put
                             && Constant(put.Expression, model) is { HasValue: true, Value: IFormattable or string } value)
                        sb.Append(Convert.ToString(value.Value, System.Globalization.CultureInfo.InvariantCulture));
                    else
                        sb.Append(Hole);
                }
                return;
            case InvocationExpressionSyntax made when IsCreate(made):
                // The interpolation written out in a given culture.
                Append(sb, made.ArgumentList.Arguments[1].Expression, model, given);
                return;
            case IdentifierNameSyntax name when IsLocalName(name) && model.GetSymbolInfo(e).Symbol is ILocalSymbol local
                                           && local.DeclaringSyntaxReferences.FirstOrDefault()?.GetSyntax() is VariableDeclaratorSyntax { Initializer.Value: { } initial }
                                           && initial.SyntaxTree == model.SyntaxTree && initial.SpanStart < e.SpanStart:
                // A local the message is built from, as it was first made.
                Append(sb, initial, model);
                return;
            case InvocationExpressionSyntax call when call.Expression.ToString() is "string.Format" or "String.Format":
                var args = call.ArgumentList.Arguments;
                int first = args.Count > 1 && args[0].Expression is not (LiteralExpressionSyntax { RawKind: (int)SyntaxKind.StringLiteralExpression } or InterpolatedStringExpressionSyntax)
                            && model.GetTypeInfo(args[0].Expression).Type?.SpecialType != SpecialType.System_String ? 1 : 0;
                Append(sb, args[first].Expression, model);
                return;
            default:
                sb.Append(Hole);
                return;
        }
    }

    private static bool HasChinese(string text) => text.Any(c => c is >= '\u4e00' and <= '\u9fff');

    /// <summary>The meanings checked in under <paramref name="repoRoot"/>, by text.</summary>
    public static Dictionary<string, Meaning> Meanings(string repoRoot)
    {
        var meanings = new Dictionary<string, Meaning>(StringComparer.Ordinal);
        string path = Path.Combine(repoRoot, MeaningsFile);
        if (!File.Exists(path))
            return meanings;
        foreach (string line in File.ReadAllLines(path))
        {
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            string[] cells = line.Split('\t');
            if (cells.Length == 4)
                meanings[cells[0].Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\t", "\t", StringComparison.Ordinal)] = new Meaning(cells[1], cells[2], cells[3]);
        }

        return meanings;
    }

    private static readonly (string Kind, string Title, string Intro)[] Sections =
    {
        ("script", "Caused by a script or its content",
            "A wrong call, a wrong argument or content the host cannot use. The binding errors come with the script traceback."),
        ("program", "Lines of the desktop program",
            "What the desktop program prints about its options, its window, its sound and the watched folder of `--watch`: in the log, or on the console (`console`) before the log is open."),
        ("packer", "Lines of the bundle packer",
            "What `tools/BundlePacker` prints on the console (`make run` and `make build` run it on `content/`): its own lines, and the reasons it refuses "
            + "a folder after `BundlePacker: `, with exit code 1 and nothing written. A watched run packs with the packer's code and says the same "
            + "reasons after `[watch] not reloaded, the game goes on as it was: the content could not be packed: `; the game goes on as it was and the "
            + "next good save reloads."),
        ("host", "Faults of the host or its installation",
            "A script does not cause these; they point at the host, its build or the files it was installed with."),
        ("start", "Lines that are not faults",
            "Written on every start, reload or update step as they happen, some at the error level; nothing is wrong. Every run "
            + "and reload also opens with two lines of the information level that hold no fixed text: the full path of the log file "
            + "it writes (`I /…/logfile.<date-time>.txt`, on the console only) and the version of the installed game (`I 1.0.0`)."),
    };

    /// <summary>The page: every fixed text of <paramref name="texts"/> under its kind, with its meaning.</summary>
    public static string Write(SortedDictionary<string, Text> texts, Dictionary<string, Meaning> meanings)
    {
        var sb = new StringBuilder();
        sb.Append("# Fixed texts\n\n");
        sb.Append("Every fixed text a script can meet in the log. From the host: the message of each of its log calls that holds ")
            .Append("literal text, each message holding Chinese text wherever the host builds it (the binding errors and refusals, ")
            .Append("and the exceptions a binding function catches and logs with the script traceback), the message of every ")
            .Append("exception it makes with literal text (which a binding function meets as it is thrown, from whatever class of ")
            .Append("the host it calls), and the two texts of the ")
            .Append("liveness test every binding runs on the objects it is handed (a nil, a destroyed object). From the engine, ")
            .Append("which the binding functions call: the message of each of its log calls that holds literal text, and of each ")
            .Append("exception it makes with literal text, which a binding function logs with the script traceback as it logs its ")
            .Append("own (what the scene loader says is wrong with a file has rows of its own, beside the whole line's), and the ")
            .Append("failure texts its objects keep, which the bindings hand to scripts as they are (a web request's ")
            .Append("error, from `GetError`, `CheckUwr` and `TryGetText`). The texts stand as they are written, typing slips included; `").Append(Hole).Append("` is a part filled in ")
            .Append("(a name, a number, a type). The desktop program and its back end add what they print: their log lines, ")
            .Append("their console lines, the start-up failures and the messages of the exceptions they make. The native script ")
            .Append("library adds the errors it raises, and the bundle packer what it prints. The reference tool collects them from the sources of `src/Nimbo`, `")
            .Append(EngineSources.TrimEnd('/')).Append("`, `").Append(string.Join("`, `", DesktopSources.Select(f => f.TrimEnd('/'))))
            .Append("`, `").Append(NativeSources.TrimEnd('/')).Append("` and `").Append(PackerSources.TrimEnd('/')).Append("` and takes their meanings from `").Append(MeaningsFile)
            .Append("`; `make build` writes this page, and a test fails when a text of the sources is missing from it or has no meaning. ")
            .Append("The [index](README.md) explains how binding functions report errors.\n\n");
        sb.Append("Level: `error`, `warning` or `info` as it is logged; `error` for an exception's message too (a binding ")
            .Append("function logs it and returns no results); `console` for a line printed on the console only; `text` for one ")
            .Append("shown or passed on otherwise. From: `host`, `engine`, `desktop` (the desktop program and its back end), ")
            .Append("`native` (the native script library) or `packer` (the bundle packer), whose sources write it.\n\n");
        sb.Append("A script error starts with the place in the script it was raised at (`lua/Game/main.lua:12: `), and a failed ")
            .Append("call or routine names itself first (`调用 NAME 失败!LUA_ERRRUN / `); the texts here leave these out.\n\n");
        sb.Append("A line of the exception level (`[Exception]` in the log file, `E ` on the console) starts with the name of the ")
            .Append("exception's class and `: `, as the log writes every exception; the texts here leave it out too. ")
            .Append("`System.Exception: ` starts every binding error: the binding's text, then the script traceback on the lines ")
            .Append("after it. `RuVev.Lua.LuaException: ` starts a script error met by a call the host makes as a step of its own: ")
            .Append("the first script's, a first-update handler's, or the class creator's for a scene node; the script's message ")
            .Append("follows (most callbacks log their error as it stands, at the error level). Another class (`System.Net.Sockets.SocketException: `, ")
            .Append("`System.InvalidOperationException: `) starts a failure the host logs as it happened, outside a binding call: ")
            .Append("the class says only what kind of failure it is.\n\n");
        sb.Append("A script error while the error screen comes up is logged twice: once by the call that failed, and once more ")
            .Append("by the error screen as it shows (the same text, with the first object handle in it written `[!!!NimboObject]`). ")
            .Append("The two lines are one fault.\n");
        var unknown = texts.Values.Where(t => !meanings.ContainsKey(t.Message)).ToList();
        foreach (var (kind, title, intro) in Sections)
        {
            var rows = texts.Values.Where(t => meanings.TryGetValue(t.Message, out var m) && m.Kind == kind).ToList();
            sb.Append("\n## ").Append(title).Append("\n\n").Append(intro).Append("\n\n");
            sb.Append("| text | level | from | meaning | what to mend |\n|---|---|---|---|---|\n");
            foreach (Text t in rows)
            {
                Meaning m = meanings[t.Message];
                sb.Append("| ").Append(Cell(Reference(t.Message))).Append(" | ").Append(string.Join(", ", t.Levels)).Append(" | ")
                    .Append(string.Join(", ", t.From)).Append(" | ").Append(Cell(m.What)).Append(" | ").Append(Cell(m.Mend)).Append(" |\n");
            }
        }

        sb.Append("\n## Errors of Lua and of the first script\n\n")
            .Append("Texts of the Lua language itself and of the shipped first script (`lua/the_first_cause.bytes`, which defines ")
            .Append("`dolua`) that a script's first mistakes meet.\n\n")
            .Append("| text | level | from | meaning | what to mend |\n|---|---|---|---|---|\n");
        foreach (var (text, from, what, mend) in LuaTexts)
        {
            sb.Append("| ").Append(Cell(Reference(text))).Append(" | error | ").Append(from).Append(" | ").Append(Cell(what)).Append(" | ")
                .Append(Cell(mend)).Append(" |\n");
        }

        sb.Append("\n## Lines of the window library\n\n")
            .Append("The window library that the desktop program draws and rasterises glyphs through is native code with a log of ")
            .Append("its own: it prints its lines straight to the console, not into the log file, each starting with its level ")
            .Append("(`INFO: `, `WARNING: `, `ERROR: `) and the library's part (`GL: `, `TEXTURE: `, `SHADER: `, `AUDIO: `, `FONT: `). ")
            .Append("They are the library's words, not the host's, and no script causes them: a script author has nothing to mend. ")
            .Append("Once the window is open the program shows the library's warnings and errors only; one of those (a shader ")
            .Append("that does not compile, a texture or window the graphics driver refuses) is a fault of the machine's graphics ")
            .Append("or of the host: report it with the lines before it. The glyph loader's notice of each glyph taller than its ")
            .Append("pixel size, which large label texts used to print many times (`WARNING: FONT: Character [0x000000NN] size is ")
            .Append("bigger than expected font size`), is kept off the console: such glyphs are drawn whole, so it told of nothing ")
            .Append("wrong.\n");

        sb.Append("\n## Mistakes that print nothing\n\n")
            .Append("Some mistakes give no line at all: the call goes through with another value than the script meant. When a ")
            .Append("script does not do what it says and the log is clean, check these.\n\n")
            .Append("| mistake | what happens | what to check |\n|---|---|---|\n");
        foreach (var (mistake, what, check) in Silent)
            sb.Append("| ").Append(Cell(mistake)).Append(" | ").Append(Cell(what)).Append(" | ").Append(Cell(check)).Append(" |\n");

        if (unknown.Count > 0)
        {
            sb.Append("\n## Without a meaning yet\n\n| text | level | from |\n|---|---|---|\n");
            foreach (Text t in unknown)
            {
                sb.Append("| ").Append(Cell(Reference(t.Message))).Append(" | ").Append(string.Join(", ", t.Levels)).Append(" | ")
                    .Append(string.Join(", ", t.From)).Append(" |\n");
            }
        }

        return sb.ToString();
    }

    private const string FunctionLists =
        "Look the name up in the class's function table: the [index](README.md) lists every class with its page and base class, and a class has "
        + "the instance functions of its base classes too (not their static ones). Names are as the reference writes them, case included; a property is read and set "
        + "through its `Get…` and `Set…` functions; instance functions are called with `:`, static ones with `.` on the class.";

    /// <summary>The texts of Lua and of the shipped first script a script's first mistakes meet, with their meanings.</summary>
    private static readonly (string Text, string From, string What, string Mend)[] LuaTexts =
    {
        ("attempt to call a nil value (method '…')", "Lua",
            "`obj:Name(…)` where the object's class has no function of that name: a slip in the name, a property asked for as a "
            + "function of its own name (`go:layer()`), or a function of another class.",
            FunctionLists),
        ("attempt to call a nil value (field '…')", "Lua",
            "`Class.Name(…)` or `obj.Name(…)` where there is no function of that name, as with a method above.",
            FunctionLists),
        ("attempt to yield from outside a coroutine", "Lua",
            "`coroutine.yield` in the function given to `StartCoroutine`: the host calls that function itself at each step of the "
            + "routine, so it runs in no coroutine of its own and has nothing to yield to. It shows as `调用 NAME 失败!LUA_ERRRUN / "
            + "attempt to yield from outside a coroutine`, then again as the error screen comes up, and the routine ends.",
            "Return the wait instead: the function answers as `coroutine.resume` does (`return true, 0.5` waits half a second, "
            + "`return true` goes on next frame, `return true, true` ends). To write the routine as straight code that yields its "
            + "waits, make it a coroutine and hand `StartCoroutine` a function that resumes it: `local co = coroutine.create(function() "
            + "… coroutine.yield(0.5) … return true end)`, then `R = function() return coroutine.resume(co) end` and "
            + "`StartCoroutine(\"name\", R)`."),
        ("module '…' not found:…", "Lua",
            "`require` found the module nowhere. The lines after it say what was tried, in order: `no field package.preload['…']`; "
            + "the script bundles' entry (`no entry 'lua/a/b.lua' in the script bundles` for `require(\"a.b\")`); then each file of the "
            + "absolute folders of `package.path` and `package.cpath` (`no file '…'`), and each relative template a script put there "
            + "(`skipped '…': a relative path is not searched`): the working folder is never searched.",
            "Name the module by its path under `lua/` with dots between the folders and without `.lua` (`require(\"Game.util\")` for "
            + "content/lua/Game/util.lua), letter for letter; pack again after adding or renaming a file (`make run` packs, `--watch` "
            + "packs each save)."),
        ("too many C levels (limit is 200)", "Lua",
            "Lua's limit of calls nested inside one another, met by a circular `require`: `Game.a` requires `Game.b`, which requires "
            + "`Game.a` again before the first has returned, so each `require` runs the module anew until the limit stops it. It "
            + "shows as if one of the modules did not compile: `error loading module '…' from entry '…' of the script bundles:`, then "
            + "`lua/Game/b.lua:1: too many C levels (limit is 200) in main function near '…'`. The module compiles; the loop is "
            + "the fault. (Stock Lua 5.3 does the same.)",
            "Break the loop: move what both modules need into a third that requires neither, or require the other module inside "
            + "the function that uses it rather than at the top of the file."),
        ("dolua: …", "first script",
            "`dolua` could not run the script it was asked for: its path is no string, or the reader's message follows "
            + "(`no entry 'lua/NAME.lua' in the script bundles`).",
            "Pass the script's path under lua/ without the extension, as a string (`dolua(\"Game/util\")`)."),
    };

    /// <summary>The mistakes no line reports: what a script author does, what the host does instead, what to check.</summary>
    private static readonly (string Mistake, string What, string Check)[] Silent =
    {
        ("A string or a boolean where an `int32`, `integer` or `number` argument belongs: `go:SetLayer(\"five\")`, `label:SetFontSize(\"big\")`",
            "These arguments are read without a type test: a value that is no number reads as 0 (for an `int32` a string of digits such as \"5\" too), and the call goes on with it.",
            "The arguments' types in the reference; a layer or size that came out 0."),
        ("A `bool` argument given 0 or \"false\"",
            "Only nil and false are false: 0, \"\" and \"false\" are true.",
            "Pass `true` or `false`."),
        ("A resource path in another case than the file's (`Resources.Load(\"sample/ui/button\", …)` for `sample/ui/Button.json`)",
            "Paths are matched letter for letter, as on the devices the content ships to: the call gives nil, and a function that takes the nil goes on without it.",
            "The file's name as it stands in the content folder, case included."),
        ("A file that does not fit the class asked for (an image asked for as a game object, a text as a texture)",
            "The load finds no asset of that class and gives nil, without a line.",
            "The class argument of the load against the file's kind (the content formats say which file gives which class)."),
        ("A routine started, or going on, once the error screen shows (`StartCoroutine(\"name\", f)` after a script error)",
            "Until the reload the screen leads to, routines do not go on: `f` is called once and never again, and its answer is not looked at, so a wait no routine takes (`return true, \"soon\"`) prints nothing, where before the screen it prints `… yield 返回类型无效！…`.",
            "Mend the error the screen shows; after the reload the routines run again."),
        ("A script function handed to the host and kept in no variable (`tw:AddAtEvent(function() … end)`)",
            "The host does not keep it (`not kept` in the reference): it runs until the next full collection of the script state, then stops; the next time it is due the log shows `要压栈的数据类型无效！LUA_TNIL / LUA_TFUNCTION / … / LuaRefer`.",
            "Keep every function you hand to the host in a field or global that lives as long as it should run."),
    };

    /// <summary>A text as a code span that keeps its spaces; line breaks are shown as ⏎.</summary>
    private static string Reference(string text)
    {
        text = text.Replace("\r", "").Replace("\n", "⏎");
        return text.Contains('`', StringComparison.Ordinal) ? "`` " + text + " ``" : "`" + text + "`";
    }

    private static string Cell(string text) => text.Replace("|", "\\|", StringComparison.Ordinal);

    /// <summary>The fixed texts that have no meaning, and the meanings no text of the sources has.</summary>
    public static (List<string> Unexplained, List<string> Unused) Check(SortedDictionary<string, Text> texts, Dictionary<string, Meaning> meanings) =>
        (texts.Keys.Where(t => !meanings.ContainsKey(t)).ToList(),
            meanings.Keys.Where(m => !texts.ContainsKey(m)).OrderBy(m => m, StringComparer.Ordinal).ToList());
}
