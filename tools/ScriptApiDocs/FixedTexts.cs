using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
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
/// (an argument exception with its parameter, the engine's load failures with the file). A message is shown with its
/// literal parts as they stand and "…" for each part filled in. The meanings are checked in beside this file
/// (<see cref="MeaningsFile"/>), one per text.
/// </summary>
public static class FixedTexts
{
    /// <summary>The page's file name in docs/script-api/.</summary>
    public const string Page = "Errors.md";

    /// <summary>
    /// The meanings, relative to the repository: per text a line <c>text TAB kind TAB meaning TAB mend</c>, a line break
    /// in the text written <c>\n</c>.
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

    /// <summary>Its meaning: <c>script</c> (a script or its content causes it), <c>host</c> (a fault of the host or
    /// its installation), <c>start</c> (a line a start or reload writes; no fault), or <c>none</c> (no message, not shown).</summary>
    public sealed record Meaning(string Kind, string What, string Mend);

    /// <summary>
    /// The fixed texts of <paramref name="compilation"/>'s sources under src/Nimbo and, when given, of
    /// <paramref name="engine"/>'s under <see cref="EngineSources"/>, by message.
    /// </summary>
    public static SortedDictionary<string, Text> Collect(Compilation compilation, Compilation? engine = null)
    {
        var texts = new SortedDictionary<string, Text>(StringComparer.Ordinal);
        CollectHost(compilation, texts);
        if (engine != null)
            CollectEngine(engine, texts);
        return texts;
    }

    /// <summary>The exceptions the liveness test of the bindings throws: for a nil object, and for a destroyed one.</summary>
    private static readonly string[] LivenessExceptions = { "NullReferenceException", "MissingReferenceException" };

    private static void CollectHost(Compilation compilation, SortedDictionary<string, Text> texts)
    {
        foreach (SyntaxTree tree in compilation.SyntaxTrees.Where(t => t.FilePath.StartsWith("src/Nimbo/", StringComparison.Ordinal)))
        {
            SemanticModel model = compilation.GetSemanticModel(tree);
            var seen = new HashSet<SyntaxNode>();
            foreach (SyntaxNode node in tree.GetRoot().DescendantNodes())
            {
                if (node is InvocationExpressionSyntax call && LogLevel(call) is string level && call.ArgumentList.Arguments.Count > 0)
                {
                    ExpressionSyntax message = call.ArgumentList.Arguments[0].Expression;
                    Add(texts, Render(message, model), level, "host");
                    seen.Add(message);
                }
                else if (node is ObjectCreationExpressionSyntax { ArgumentList.Arguments.Count: > 0 } made
                         && model.GetTypeInfo(made).Type is { } madeType && madeType.Name.EndsWith("Exception", StringComparison.Ordinal)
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
        }
    }

    private static void CollectEngine(Compilation compilation, SortedDictionary<string, Text> texts)
    {
        foreach (SyntaxTree tree in compilation.SyntaxTrees.Where(t => t.FilePath.StartsWith(EngineSources, StringComparison.Ordinal)))
        {
            SemanticModel model = compilation.GetSemanticModel(tree);
            foreach (SyntaxNode node in tree.GetRoot().DescendantNodes())
            {
                if (node is InvocationExpressionSyntax call && LogLevel(call) is string level && call.ArgumentList.Arguments.Count > 0)
                    Add(texts, Render(call.ArgumentList.Arguments[0].Expression, model), level, "engine");
                else if (node is ObjectCreationExpressionSyntax { ArgumentList: not null } made && ExceptionMessage(made, model) is string message)
                    Add(texts, message, "error", "engine");
            }
        }
    }

    /// <summary>
    /// The message of an exception the engine makes, as it reads once thrown, or null when it holds no literal text:
    /// .NET's argument exceptions add their parameter (and the value out of range); an exception class of the
    /// engine's own builds its message from its arguments as its constructor does.
    /// </summary>
    private static string? ExceptionMessage(ObjectCreationExpressionSyntax made, SemanticModel model)
    {
        if (model.GetSymbolInfo(made).Symbol is not IMethodSymbol constructor || !IsException(constructor.ContainingType))
            return null;
        var args = made.ArgumentList!.Arguments;
        ExpressionSyntax? Argument(string name)
        {
            int k = constructor.Parameters.IndexOf(constructor.Parameters.FirstOrDefault(p => p.Name == name)!);
            if (k < 0)
                return null;
            var named = args.FirstOrDefault(a => a.NameColon?.Name.Identifier.ValueText == name);
            return named?.Expression ?? (k < args.Count && args[k].NameColon == null ? args[k].Expression : null);
        }

        string text;
        if (constructor.ContainingType.Name == "SceneLoadException")
        {
            // As SceneLoadException composes it: the file, the object and the type where given, then the problem.
            text = "Cannot load \"" + Hole + "\"" + (IsNull(Argument("objectPath")) ? "" : ", object \"" + Hole + "\"")
                   + (IsNull(Argument("typeName")) ? "" : ", type \"" + Hole + "\"") + ": " + RenderOrHole(Argument("problem"), model);
        }
        else if (constructor.ContainingType.Name == "BundleException")
            text = "AssetBundle: cannot load \"" + Hole + "\": " + RenderOrHole(Argument("reason"), model);
        else if (Argument("message") is { } message)
        {
            text = RenderOrHole(message, model);
            if (!text.Any(char.IsLetter))
                return null;
            if (InheritsFrom(constructor.ContainingType, "ArgumentException") && Argument("paramName") is { } parameter)
                text += " (Parameter '" + RenderOrHole(parameter, model) + "')";
            if (Argument("actualValue") is { } actual && !IsNull(actual))
                text += "\nActual value was " + Hole + ".";
        }
        else
            return null;
        return Regex.Replace(text, Regex.Escape(Hole) + "(" + Regex.Escape(Hole) + ")+", Hole);
    }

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
        _ => "",
    };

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
        if (owner is not ("Debug" or "LogInterface") || Array.IndexOf(LogNames, name) < 0)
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
    private static string Render(ExpressionSyntax message, SemanticModel model)
    {
        var sb = new StringBuilder();
        Append(sb, message, model);
        return Regex.Replace(sb.ToString(), Regex.Escape(Hole) + "(" + Regex.Escape(Hole) + ")+", Hole);
    }

    private static void Append(StringBuilder sb, ExpressionSyntax e, SemanticModel model)
    {
        if (model.GetConstantValue(e) is { HasValue: true, Value: string constant })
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
                    sb.Append(content is InterpolatedStringTextSyntax t ? Placeholder.Replace(t.TextToken.ValueText, Hole) : Hole);
                return;
            case InvocationExpressionSyntax call when call.Expression.ToString() is "string.Format" or "String.Format":
                var args = call.ArgumentList.Arguments;
                int first = args.Count > 1 && model.GetTypeInfo(args[0].Expression).Type?.SpecialType != SpecialType.System_String ? 1 : 0;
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
                meanings[cells[0].Replace("\\n", "\n", StringComparison.Ordinal)] = new Meaning(cells[1], cells[2], cells[3]);
        }

        return meanings;
    }

    private static readonly (string Kind, string Title, string Intro)[] Sections =
    {
        ("script", "Caused by a script or its content",
            "A wrong call, a wrong argument or content the host cannot use. The binding errors come with the script traceback."),
        ("host", "Faults of the host or its installation",
            "A script does not cause these; they point at the host, its build or the files it was installed with."),
        ("start", "Lines that are not faults",
            "Written on every start, reload or update step as they happen, some at the error level; nothing is wrong."),
    };

    /// <summary>The page: every fixed text of <paramref name="texts"/> under its kind, with its meaning.</summary>
    public static string Write(SortedDictionary<string, Text> texts, Dictionary<string, Meaning> meanings)
    {
        var sb = new StringBuilder();
        sb.Append("# Fixed texts\n\n");
        sb.Append("Every fixed text a script can meet in the log. From the host: the message of each of its log calls that holds ")
            .Append("literal text, each message holding Chinese text wherever the host builds it (the binding errors and refusals, ")
            .Append("and the exceptions a binding function catches and logs with the script traceback), and the two texts of the ")
            .Append("liveness test every binding runs on the objects it is handed (a nil, a destroyed object). From the engine, ")
            .Append("which the binding functions call: the message of each of its log calls that holds literal text, and of each ")
            .Append("exception it makes with literal text, which a binding function logs with the script traceback as it logs its ")
            .Append("own. The texts stand as they are written, typing slips included; `").Append(Hole).Append("` is a part filled in ")
            .Append("(a name, a number, a type). The reference tool collects them from the sources of `src/Nimbo` and `")
            .Append(EngineSources.TrimEnd('/')).Append("` and takes their meanings from `").Append(MeaningsFile)
            .Append("`; `make build` writes this page, and a test fails when a text of the sources is missing from it or has no meaning. ")
            .Append("The [index](README.md) explains how binding functions report errors.\n\n");
        sb.Append("Level: `error`, `warning` or `info` as it is logged; `error` for an exception's message too (a binding ")
            .Append("function logs it and returns no results); `text` for one shown or passed on otherwise. From: `host` or ")
            .Append("`engine`, whose sources write it.\n\n");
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
