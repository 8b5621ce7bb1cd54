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
/// The host's fixed texts and their page (docs/script-api/Errors.md). A fixed text is a message the host's sources
/// (src/Nimbo) build from literal text: (1) the message of every call to the log (<c>Debug.Log</c>, <c>LogWarning</c>,
/// <c>LogError</c>, <c>LogFormat</c>, and the log interface's <c>Log…</c> and <c>Info…</c>) that holds literal text,
/// and (2) every message holding Chinese text, wherever it is built (the binding errors and refusals, the exceptions
/// a binding function logs). A message is shown with its literal parts as they stand and "…" for each part the host
/// fills in. The meanings are checked in beside this file (<see cref="MeaningsFile"/>), one per text.
/// </summary>
public static class FixedTexts
{
    /// <summary>The page's file name in docs/script-api/.</summary>
    public const string Page = "Errors.md";

    /// <summary>The meanings, relative to the repository: per text a line <c>text TAB kind TAB meaning TAB mend</c>.</summary>
    public const string MeaningsFile = "tools/ScriptApiDocs/FixedTexts.tsv";

    /// <summary>What stands for a part of a message the host fills in.</summary>
    public const string Hole = "…";

    private static readonly string[] LogNames =
        { "Log", "LogWarning", "LogError", "LogFormat", "LogErrorFormat", "LogWarningFormat", "Info", "InfoWarning", "InfoError" };

    private static readonly Regex Placeholder = new(@"\{\d+(,[-\d]+)?(:[^}]*)?\}");

    /// <summary>One fixed text: how it reads, and at what levels the host writes it (error, warning, info).</summary>
    public sealed record Text(string Message, SortedSet<string> Levels);

    /// <summary>Its meaning: <c>script</c> (a script or its content causes it), <c>host</c> (a fault of the host or
    /// its installation), <c>start</c> (a line a start or reload writes; no fault), or <c>none</c> (no message, not shown).</summary>
    public sealed record Meaning(string Kind, string What, string Mend);

    /// <summary>The fixed texts of <paramref name="compilation"/>'s sources under src/Nimbo, by message.</summary>
    public static SortedDictionary<string, Text> Collect(Compilation compilation)
    {
        var texts = new SortedDictionary<string, Text>(StringComparer.Ordinal);
        foreach (SyntaxTree tree in compilation.SyntaxTrees.Where(t => t.FilePath.StartsWith("src/Nimbo/", StringComparison.Ordinal)))
        {
            SemanticModel model = compilation.GetSemanticModel(tree);
            var seen = new HashSet<SyntaxNode>();
            foreach (SyntaxNode node in tree.GetRoot().DescendantNodes())
            {
                if (node is InvocationExpressionSyntax call && LogLevel(call) is string level && call.ArgumentList.Arguments.Count > 0)
                {
                    ExpressionSyntax message = call.ArgumentList.Arguments[0].Expression;
                    Add(texts, Render(message, model), level);
                    seen.Add(message);
                }
                else if (node is ObjectCreationExpressionSyntax { ArgumentList.Arguments.Count: > 0 } made
                         && model.GetTypeInfo(made).Type is { } madeType && madeType.Name.EndsWith("Exception", StringComparison.Ordinal)
                         && made.ArgumentList.Arguments.FirstOrDefault(a => model.GetTypeInfo(a.Expression).Type?.SpecialType == SpecialType.System_String) is { } text
                         && Render(text.Expression, model) is string rendered && HasChinese(rendered))
                {
                    // An exception's message, with the constants it is built from.
                    Add(texts, rendered, "error");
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
                        || message.Ancestors().OfType<ThrowStatementSyntax>().Any() || message.Ancestors().OfType<ObjectCreationExpressionSyntax>().Any() ? "error" : "text");
                }
            }
        }

        return texts;
    }

    private static void Add(SortedDictionary<string, Text> texts, string message, string level)
    {
        if (!message.Any(char.IsLetter))
            return;
        if (!texts.TryGetValue(message, out Text? text))
            texts.Add(message, text = new Text(message, new SortedSet<string>(StringComparer.Ordinal)));
        text.Levels.Add(level);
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
                meanings[cells[0]] = new Meaning(cells[1], cells[2], cells[3]);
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
        sb.Append("Every fixed text the host writes to the log: the message of each of its log calls that holds literal text, and ")
            .Append("each message holding Chinese text wherever the host builds it (the binding errors and refusals, and the ")
            .Append("exceptions a binding function catches and logs with the script traceback). The texts stand as the host writes ")
            .Append("them, typing slips included; `").Append(Hole).Append("` is a part the host fills in (a name, a number, a type). ")
            .Append("The reference tool collects them from the sources of `src/Nimbo` and takes their meanings from `").Append(MeaningsFile)
            .Append("`; `make build` writes this page, and a test fails when a text of the sources is missing from it or has no meaning. ")
            .Append("The [index](README.md) explains how binding functions report errors.\n\n");
        sb.Append("Level: `error`, `warning` or `info` as the host logs it; `error` for an exception's message too (a binding ")
            .Append("function logs it and returns no results); `text` for one shown or passed on otherwise.\n");
        var unknown = texts.Values.Where(t => !meanings.ContainsKey(t.Message)).ToList();
        foreach (var (kind, title, intro) in Sections)
        {
            var rows = texts.Values.Where(t => meanings.TryGetValue(t.Message, out var m) && m.Kind == kind).ToList();
            sb.Append("\n## ").Append(title).Append("\n\n").Append(intro).Append("\n\n");
            sb.Append("| text | level | meaning | what to mend |\n|---|---|---|---|\n");
            foreach (Text t in rows)
            {
                Meaning m = meanings[t.Message];
                sb.Append("| ").Append(Cell(Reference(t.Message))).Append(" | ").Append(string.Join(", ", t.Levels)).Append(" | ")
                    .Append(Cell(m.What)).Append(" | ").Append(Cell(m.Mend)).Append(" |\n");
            }
        }

        if (unknown.Count > 0)
        {
            sb.Append("\n## Without a meaning yet\n\n| text | level |\n|---|---|\n");
            foreach (Text t in unknown)
                sb.Append("| ").Append(Cell(Reference(t.Message))).Append(" | ").Append(string.Join(", ", t.Levels)).Append(" |\n");
        }

        return sb.ToString();
    }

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
