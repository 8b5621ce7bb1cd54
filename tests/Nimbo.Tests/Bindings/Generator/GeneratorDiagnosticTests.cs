/*
 * Runs BindingGenerator in memory on small source strings and checks the code it writes and the
 * diagnostics it reports. Run puts the common usings before a snippet, compiles it with References
 * and returns three things: the generator's own diagnostics, the compile errors left once the
 * generated code is added, and that code as one string. Tests of valid declarations expect the
 * first two to be empty and search the text; tests of unsupported ones expect exactly one
 * diagnostic with a given id. No Lua state is needed.
 */
using System;
using System.Collections.Immutable;
using System.Linq;
using Lua4Nimbo;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Nimbo.Bindings.Generator;
using Xunit;

namespace Nimbo.Tests.Bindings.Generator;

/// <summary>The generator run on small sources: what it registers, and the compile errors of unsupported declarations.</summary>
public sealed class GeneratorDiagnosticTests
{
    /// <summary>
    /// Collects what the test process has loaded, leaving out assemblies without a file on disk.
    /// The binding and engine assemblies are added by type because one not yet loaded would be
    /// missing from that list; DistinctBy then drops a path that occurs twice.
    /// </summary>
    internal static readonly MetadataReference[] References = AppDomain.CurrentDomain.GetAssemblies()
        .Where(a => !a.IsDynamic && !string.IsNullOrEmpty(a.Location))
        .Select(a => (MetadataReference)MetadataReference.CreateFromFile(a.Location))
        .Append(MetadataReference.CreateFromFile(typeof(ClassInfo).Assembly.Location))
        .Append(MetadataReference.CreateFromFile(typeof(NimboEngine.GameObject).Assembly.Location))
        .DistinctBy(r => r.Display)
        .ToArray();

    /// <summary>
    /// The namespace has no braces, so everything appended after it belongs to Probe. That is why
    /// the expected texts say Probe.Thing.
    /// </summary>
    internal const string Usings = "using System; using Lua4Nimbo; using NimboEngine; namespace Probe; public sealed class Thing { } ";

    /// <summary>Runs the generator; gives its diagnostics, the compilation's errors after it, and the generated text.</summary>
    private static (ImmutableArray<Diagnostic> generator, Diagnostic[] errors, string source) Run(string code)
    {
        // Nullable annotations must be on, since a question mark on a parameter changes the check
        // that is generated for it.
        var compilation = CSharpCompilation.Create("probe",
            new[] { CSharpSyntaxTree.ParseText(Usings + code, new CSharpParseOptions(LanguageVersion.Latest)) }, References,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        var driver = CSharpGeneratorDriver.Create(new BindingGenerator()).RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        // Taken from the updated compilation, so mistakes in the generated code show up here and
        // not among the generator's diagnostics.
        var errors = output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToArray();
        string source = string.Concat(driver.GetRunResult().GeneratedTrees.Select(t => t.ToString()));
        return (diagnostics, errors, source);
    }

    [Fact]
    public void Functions_register_in_declaration_order_with_hand_written_ones_in_their_place()
    {
        // Size, Raw and Make should be registered, Limit exported as a value, and NotExported,
        // which has no attribute, left out.
        var (diagnostics, errors, source) = Run(@"
[ScriptClass(typeof(Thing), ""Probe.Thing"")]
public static partial class ThingProxy
{
    [ScriptInstance] static int Size(Thing self) => 1;
    [ScriptStatic, HandWritten] static int Raw(IntPtr l) => 0;
    [ScriptStatic(""new"")] static Thing Make() => new Thing();
    static int NotExported() => 0;
    [ScriptValue] const int Limit = 3;
}");
        Assert.Empty(diagnostics);
        Assert.Empty(errors);
        int size = source.IndexOf("InstanceMethods.Add(new global::Lua4Nimbo.MethodInfo(\"Size\"", StringComparison.Ordinal);
        int raw = source.IndexOf("StaticMethods.Add(new global::Lua4Nimbo.MethodInfo(\"Raw\"", StringComparison.Ordinal);
        int make = source.IndexOf("StaticMethods.Add(new global::Lua4Nimbo.MethodInfo(\"new\"", StringComparison.Ordinal);
        // IndexOf gives -1 for a missing text. Size must be above 0 and the others each above the
        // one before, so this proves presence and order together; the generated source is shown on
        // failure.
        Assert.True(size > 0 && raw > size && make > raw, source);
        Assert.Contains("return Raw(l);", source);
        Assert.Contains("ValueInfo(\"Limit\", global::Lua4Nimbo.ValueType.Int32", source);
        Assert.Contains("info.CustomName = \"Probe.Thing\";", source);
        // The check after this counts the error returns by splitting: n occurrences make n + 1
        // pieces, and the three registered functions need three.
        Assert.DoesNotContain("NotExported", source);
        // Every entry ends a failure in the one error return.
        Assert.Equal(3, source.Split("ObjectHelper.ExceptionReturn(l, e)").Length - 1);
    }

    /// <summary>
    /// Each row gives a member, the diagnostic id and a part of its message. In the row with two
    /// methods F the second has the script name G, so it is the repeated C# name that is refused.
    /// </summary>
    [Theory]
    [InlineData("[ScriptStatic] static void F(DateTime when) { }", "NB001", "'F': parameter 'when' of type 'System.DateTime'")]
    [InlineData("[ScriptStatic] static int? F() => 0;", "NB002", "'F': result type 'int?'")]
    [InlineData("[ScriptStatic] static (int, (int, int)) F() => default;", "NB002", "'F'")]
    [InlineData("[ScriptStatic, HandWritten] static void F(IntPtr l) { }", "NB003", "'F' must be declared 'static int F(IntPtr l)'")]
    [InlineData("[ScriptInstance] static int F() => 0;", "NB005", "'F' needs the bound object")]
    [InlineData("[ScriptInstance] static int F(int self) => 0;", "NB005", "'F'")]
    [InlineData("[ScriptStatic] static void F(ref int x) { }", "NB006", "'F': the by-reference parameter 'x'")]
    [InlineData("[ScriptStatic] static void F<T>(T x) { }", "NB006", "'F': a generic method")]
    [InlineData("[ScriptStatic] static void F(params int[] xs) { }", "NB006", "'F': the params parameter 'xs'")]
    [InlineData("[ScriptStatic] static void F(Func<DateTime> f) { }", "NB007", "'F': no wrap class converts to the delegate type 'System.Func<System.DateTime>'")]
    [InlineData("[ScriptStatic] static void F(int x) { } [ScriptStatic(\"G\")] static void F(string x) { }", "NB006", "'F': a second method of the same name")]
    [InlineData("[ScriptValue] const string Name = \"x\";", "NB008", "'Name': type 'string'")]
    [InlineData("[ScriptSignature(\"int32 x\", \"0\")] [ScriptStatic] static void F(int x) { }", "NB011", "'F': [ScriptSignature] is for hand-written functions")]
    public void Unsupported_declarations_are_compile_errors_naming_the_member(string member, string id, string text)
    {
        // The compile errors are discarded: a refused binding may leave the source incomplete, and
        // what counts here is that a single generator error explains it.
        var (diagnostics, _, _) = Run("[ScriptClass(typeof(Thing))] public static partial class ThingProxy { " + member + " }");
        var d = Assert.Single(diagnostics);
        Assert.Equal(id, d.Id);
        Assert.Equal(DiagnosticSeverity.Error, d.Severity);
        Assert.Contains(text, d.GetMessage());
    }

    /// <summary>
    /// The rows lack in turn partial, static and a place directly in the namespace; the same id
    /// covers all three.
    /// </summary>
    [Theory]
    [InlineData("[ScriptClass(typeof(Thing))] public static class ThingProxy { }")]
    [InlineData("[ScriptClass(typeof(Thing))] public partial class ThingProxy { }")]
    [InlineData("public static partial class Outer { [ScriptClass(typeof(Thing))] public static partial class ThingProxy { } }")]
    public void A_binding_class_must_be_static_partial_at_namespace_level(string code)
    {
        var d = Assert.Single(Run(code).generator);
        Assert.Equal("NB004", d.Id);
        Assert.Contains("'ThingProxy'", d.GetMessage());
    }

    /// <summary>
    /// The argument name 'obj' comes from the declaration of Action&lt;T&gt; itself. Thing is
    /// refused as a result here, though the next test accepts it as an argument.
    /// </summary>
    [Theory]
    [InlineData("[LuaReferWrap(typeof(Action<DateTime>))] public partial class DateWrap : LuaFunctionWrap;", "argument 'obj' of type 'System.DateTime'")]
    [InlineData("[LuaReferWrap(typeof(Func<Thing>))] public partial class ThingWrap : LuaFunctionWrap;", "result type 'Probe.Thing'")]
    public void A_wrap_whose_delegate_cannot_be_called_is_a_compile_error(string code, string text)
    {
        var d = Assert.Single(Run(code).generator);
        Assert.Equal("NB009", d.Id);
        Assert.Contains(text, d.GetMessage());
    }

    [Fact]
    public void A_wrap_of_a_new_delegate_shape_is_written_and_found_by_bindings_of_the_same_compilation()
    {
        // The wrap and the binding that needs it are in one source, so the generator must find the
        // wrap there and not just in referenced assemblies.
        var (diagnostics, errors, source) = Run(@"
[LuaReferWrap(typeof(Action<Thing, Vector2>))] public partial class ThingVectorWrap : LuaFunctionWrap;
[ScriptClass(typeof(Thing))] public static partial class ThingProxy { [ScriptStatic] static void On(Action<Thing, Vector2>? f) { } }");
        Assert.Empty(diagnostics);
        Assert.Empty(errors);
        Assert.Contains("public void Value(global::Probe.Thing? a0, global::NimboEngine.Vector2 a1)", source);
        // The argument count is in slots: one for Thing and two for the Vector2 make 3.
        Assert.Contains("EndCall(l, 3, errfunc);", source);
        // The question mark on the delegate parameter selects the check that lets nil through, and
        // the wrap class is the one declared above.
        Assert.Contains("CheckFunctionOrNil<global::Probe.ThingVectorWrap>(l, 1, \"System.Action<Probe.Thing, NimboEngine.Vector2>\")", source);
    }
}
