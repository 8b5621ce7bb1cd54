using System.Linq;
using System.Text;
using System.Text.RegularExpressions;
using System.Threading;
using System.Xml;
using System.Xml.Linq;
using Microsoft.CodeAnalysis;

namespace Nimbo.Bindings.Generator;

/// <summary>
/// The summary of a declaration's documentation comment as one line of Markdown, for the script API reference.
/// Empty when the compilation does not parse documentation comments (an ordinary build) or there is none.
/// </summary>
internal static class DocText
{
    private static readonly Regex Space = new Regex(@"\s+");

    public static string Summary(ISymbol symbol, CancellationToken token)
    {
        string xml = symbol.GetDocumentationCommentXml(cancellationToken: token) ?? "";
        if (xml.Length == 0)
            return "";
        XElement? summary;
        try
        {
            // Kept: the space between two adjacent elements ("<c>a</c> <c>b</c>") is a whitespace-only node.
            summary = XElement.Parse(xml, LoadOptions.PreserveWhitespace).Element("summary");
        }
        catch (XmlException)
        {
            return "";
        }

        if (summary == null)
            return "";
        var sb = new StringBuilder();
        Append(sb, summary);
        return Space.Replace(sb.ToString(), " ").Trim();
    }

    private static void Append(StringBuilder sb, XElement element)
    {
        foreach (var node in element.Nodes())
        {
            if (node is XText text)
            {
                sb.Append(Plain(text.Value));
                continue;
            }

            if (node is not XElement e)
                continue;
            switch (e.Name.LocalName)
            {
                case "c":
                    sb.Append(Reference.Code(e.Value));
                    break;
                case "see":
                case "seealso":
                    string? reference = (string?)e.Attribute("cref") ?? (string?)e.Attribute("langword") ?? (string?)e.Attribute("href");
                    sb.Append('`').Append(e.Value.Length > 0 ? e.Value : Short(reference ?? "")).Append('`');
                    break;
                case "paramref":
                case "typeparamref":
                    sb.Append('`').Append((string?)e.Attribute("name") ?? "").Append('`');
                    break;
                default:
                    sb.Append(' ');
                    Append(sb, e);
                    sb.Append(' ');
                    break;
            }
        }
    }

    /// <summary>"T:NimboEngine.Transform" as "Transform", "M:NimboEngine.Transform.Find(System.String)" as "Transform.Find".</summary>
    private static string Short(string reference)
    {
        bool member = reference.Length > 2 && reference[1] == ':' && reference[0] != 'T';
        if (reference.Length > 2 && reference[1] == ':')
            reference = reference.Substring(2);
        int paren = reference.IndexOf('(');
        if (paren >= 0)
            reference = reference.Substring(0, paren);
        var parts = reference.Split('.').Select(p => p.Split('`')[0]).ToArray();
        return string.Join(".", parts.Skip(System.Math.Max(0, parts.Length - (member ? 2 : 1))));
    }

    /// <summary>Text outside code spans, with the characters that Markdown or a table would take escaped.</summary>
    private static string Plain(string text) =>
        text.Replace("\\", "\\\\").Replace("*", "\\*").Replace("<", "&lt;").Replace("|", "\\|");
}
