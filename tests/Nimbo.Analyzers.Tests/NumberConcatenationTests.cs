/*
 * Runs NumberConcatenationAnalyzer over small C# snippets and checks which expressions it reports.
 * Each theory case hands a method body to Findings, which wraps it in a class, compiles it in
 * memory and returns the source text under each diagnostic. One theory compares those texts with
 * an expected list, the other expects none. The cases share only the metadata references, built
 * once from the test process.
 */
using System;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
using Nimbo.Analyzers;
using Xunit;

namespace Nimbo.Analyzers.Tests;

/// <summary>The build's rule for fractional numbers joined to text, run on small sources.</summary>
public sealed class NumberConcatenationTests
{
    /// <summary>
    /// Only assemblies already loaded when this initializer runs are included, so a snippet using
    /// types from another one would not compile. Dynamic assemblies and those without a path have
    /// no file to reference.
    /// </summary>
    private static readonly MetadataReference[] References = AppDomain.CurrentDomain.GetAssemblies()
        .Where(a => !a.IsDynamic && !string.IsNullOrEmpty(a.Location))
        .Select(a => (MetadataReference)MetadataReference.CreateFromFile(a.Location))
        .DistinctBy(r => r.Display)
        .ToArray();

    /// <summary>The rule's findings in a method body over a few numbers, each as the text it marks.</summary>
    private static string[] Findings(string body)
    {
        // The parameters are the variables the cases may use, so renaming or retyping one changes
        // what the snippets mean.
        string code = "using System; using System.Collections.Generic; using System.Globalization; using System.Text; "
            + "static class Probe { static void M(float f, double d, decimal m, float? nf, int i, long n, string s, "
            + "object o, StringBuilder b, List<double> ds) { " + body + " } }";
        var tree = CSharpSyntaxTree.ParseText(code, new CSharpParseOptions(LanguageVersion.Latest));
        var compilation = CSharpCompilation.Create("probe", new[] { tree }, References,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary,
                nullableContextOptions: NullableContextOptions.Enable));
        // A snippet with a typing mistake must fail here; otherwise unresolved types could leave
        // the analyzer silent and let a no-findings case pass. Warnings are tolerated.
        Assert.Empty(compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
        var analyzers = ImmutableArray.Create<DiagnosticAnalyzer>(new NumberConcatenationAnalyzer());
        var diagnostics = compilation.WithAnalyzers(analyzers).GetAnalyzerDiagnosticsAsync().Result;
        // An analyzer that throws is reported by Roslyn as a diagnostic with a different id, so a
        // crash fails here.
        Assert.All(diagnostics, d => Assert.Equal(NumberConcatenationAnalyzer.Id, d.Id));
        // Sorting by position makes the result independent of reporting order. The spans index
        // into the whole wrapped source, not into the body alone.
        return diagnostics.OrderBy(d => d.Location.SourceSpan.Start)
            .Select(d => code.Substring(d.Location.SourceSpan.Start, d.Location.SourceSpan.Length))
            .ToArray();
    }

    [Theory]
    [InlineData("s = \"a\" + f;", "f")]
    [InlineData("s = d + \"a\";", "d")]
    [InlineData("s = \"a\" + m;", "m")]
    [InlineData("s = \"a\" + nf;", "nf")]
    [InlineData("s = \"a\" + 1.5f;", "1.5f")]
    [InlineData("s += d;", "d")]
    [InlineData("s = \"a\" + i + (f * 2);", "f * 2")]
    [InlineData("s = \"(\" + f + \", \" + d + \")\";", "f|d")]
    // The joins by call: the number boxed into Concat's object overloads or among its values, a builder's number
    // overloads and its object ones, and Join's values.
    [InlineData("s = string.Concat(\"x\", 1.5f);", "1.5f")]
    [InlineData("s = string.Concat(s, d, s);", "d")]
    [InlineData("s = string.Concat(o, s, \"a\", m, f);", "m|f")]
    [InlineData("s = string.Concat(new object[] { s, d });", "d")]
    [InlineData("b.Append(2.5);", "2.5")]
    [InlineData("b.Append(s).Append(f).Append(i);", "f")]
    [InlineData("b.Append((object)s).Append(nf);", "nf")]
    [InlineData("b.Insert(0, m);", "m")]
    [InlineData("b.Insert(i, \"a\", 2).Insert(0, d);", "d")]
    [InlineData("s = string.Join(\", \", s, f);", "f")]
    [InlineData("s = string.Join(\", \", ds);", "ds")]
    public void A_fractional_number_joined_to_text_is_found(string body, string found)
    {
        // "f|d" becomes two expected texts, compared by count and order, so an extra finding fails
        // too.
        Assert.Equal(found.Split('|'), Findings(body));
    }

    /// <summary>
    /// Near misses: an explicit culture is enough, even the current one, and a value typed as
    /// object passes.
    /// </summary>
    [Theory]
    // Integers read the same in every culture.
    [InlineData("s = \"a\" + i + n;")]
    [InlineData("s = \"a\" + f.ToString(CultureInfo.InvariantCulture);")]
    [InlineData("s = \"a\" + f.ToString(\"F2\", CultureInfo.CurrentCulture);")]
    [InlineData("f = f + 1.5f; d += 2;")]
    [InlineData("s = \"a\" + o + s;")]
    [InlineData("s = FormattableString.Invariant($\"a{f}\");")]
    [InlineData("s = string.Concat(s, i, n, o);")]
    [InlineData("s = string.Concat(\"x\", f.ToString(CultureInfo.InvariantCulture));")]
    [InlineData("b.Append(i).Append('c').Append(s).Append(n).Insert(0, i).Append(f.ToString(\"R\", CultureInfo.InvariantCulture));")]
    [InlineData("b.Append(CultureInfo.InvariantCulture, $\"{f}\");")]
    [InlineData("s = string.Join(\", \", new[] { 1, 2 }) + string.Join(',', s, o);")]
    public void Integers_formatted_numbers_and_sums_pass(string body)
    {
        Assert.Empty(Findings(body));
    }
}
