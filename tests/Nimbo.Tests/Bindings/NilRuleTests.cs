/*
 * Roslyn syntax trees and semantic models of the binding sources are searched here, and each
 * breach becomes a text line that the tests compare or print. Two scans do the work: NullForgiving
 * looks for the postfix `!` anywhere in a binding, while BareUses looks only inside functions
 * marked as script functions and takes a table of exempted parameters. The table is checked in
 * both directions, so an entry hides its breach in one test and must still match a real one in
 * another. A small compilation built in memory pins down the exact output of BareUses, on whose
 * format MethodKey depends.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Nimbo.Tests.Walls;
using Xunit;

namespace Nimbo.Tests.Bindings;

/// <summary>
/// One way for a binding to use an engine object it was handed: through <c>Live</c> (or <c>LiveOrNull</c> where
/// the object may be left out), which stops nil and a destroyed object before the engine is touched. A
/// null-forgiving use would act on a destroyed object, or fail with a bare null reference (<c>widget!.x</c>); an
/// object passed on that way (<c>Bind(go!)</c>, <c>dict.Remove(go!)</c>) fails only where the callee first touches
/// it, after whatever the callee did before, or with the callee's own parameter text. A bare use of an engine-object
/// parameter (<c>material.color</c>, <c>Bind(go)</c>) does the same without the <c>!</c>.
/// </summary>
public sealed class NilRuleTests
{
    /// <summary>The guards a binding hands an engine object it was given to.</summary>
    private static readonly HashSet<string> Guards = new(StringComparer.Ordinal) { "Live", "LiveOrNull", "Given", "Woken" };

    /// <summary>
    /// Parameters of script functions that take a destroyed object as it is, by file, function and parameter, with
    /// what the function does with one.
    /// </summary>
    private static readonly Dictionary<string, string> TakenAsTheyAre = new(StringComparer.Ordinal)
    {
        ["src/Nimbo/Bindings/AppServices/AssetBundleProxy.cs:AssetBundleProxy.Unload bundle"] = "the tracer logs \"assetbundle已失效！\" for a destroyed bundle",
        ["src/Nimbo/Bindings/AppServices/AssetBundleProxy.cs:AssetBundleProxy.__gc bundle"] = "a bundle unloaded before is found destroyed and nothing is done",
        ["src/Nimbo/Bindings/AppServices/DebugProxy.cs:DebugProxy.InfoErrorX context"] = "the line is logged; its context is only carried along",
        ["src/Nimbo/Bindings/AppServices/DebugProxy.cs:DebugProxy.InfoWarningX context"] = "the line is logged; its context is only carried along",
        ["src/Nimbo/Bindings/AppServices/DebugProxy.cs:DebugProxy.InfoX context"] = "the line is logged; its context is only carried along",
        ["src/Nimbo/Bindings/AppServices/DebugProxy.cs:DebugProxy.LogErrorX context"] = "the line is logged; its context is only carried along",
        ["src/Nimbo/Bindings/AppServices/DebugProxy.cs:DebugProxy.LogWarningX context"] = "the line is logged; its context is only carried along",
        ["src/Nimbo/Bindings/AppServices/DebugProxy.cs:DebugProxy.LogX context"] = "the line is logged; its context is only carried along",
        ["src/Nimbo/Bindings/Runtime/DontDestroyOnLoadProxy.cs:DontDestroyOnLoadProxy.Add obj"] = "logs \"对象已失效！\"",
        ["src/Nimbo/Bindings/Runtime/DontDestroyOnLoadProxy.cs:DontDestroyOnLoadProxy.Delete obj"] = "logs \"对象已失效！\" and gives false",
        ["src/Nimbo/Bindings/Runtime/NimboHelperProxy.cs:NimboHelperProxy.ReplaceSkinRenderBone renderer"] = "logs the root's name and \"没有SkinMeshRender组件\"",
        ["src/Nimbo/Bindings/Scene/AnimatorProxy.cs:AnimatorProxy.PlayInEditorScript a"] = "never touches the animator",
        ["src/Nimbo/Bindings/Scene/GameObjectProxy.cs:GameObjectProxy.TriggerOnClick go"] = "sends nothing to nil or a destroyed object",
        ["src/Nimbo/Bindings/Scene/GameObjectProxy.cs:GameObjectProxy.TriggerOnDrag go"] = "sends nothing to nil or a destroyed object",
        ["src/Nimbo/Bindings/Scene/GameObjectProxy.cs:GameObjectProxy.TriggerOnDragEnd go"] = "sends nothing to nil or a destroyed object",
        ["src/Nimbo/Bindings/Scene/GameObjectProxy.cs:GameObjectProxy.TriggerOnDragStart go"] = "sends nothing to nil or a destroyed object",
        ["src/Nimbo/Bindings/Scene/GameObjectProxy.cs:GameObjectProxy.TriggerOnPress go"] = "sends nothing to nil or a destroyed object",
        ["src/Nimbo/Bindings/Scene/ObjectProxy.cs:ObjectProxy.Destroy obj"] = "destroying a destroyed object does nothing",
        ["src/Nimbo/Bindings/Scene/ObjectProxy.cs:ObjectProxy.DestroyImmediate obj"] = "destroying a destroyed object does nothing",
        ["src/Nimbo/Bindings/Scene/ObjectProxy.cs:ObjectProxy.IsDestroyed obj"] = "the liveness query itself",
        ["src/Nimbo/Bindings/Scene/PhysicsProxy.cs:PhysicsProxy.RaycastAllSorted2FromCameraScript camera"] = "a destroyed camera gives no hits",
        ["src/Nimbo/Bindings/UiMedia/CSCreatAtlasProxy.cs:CSCreatAtlasProxy.CreatAtlasFromTex atlas"] = "a missing atlas logs \"uIAtlas is null\"",
        ["src/Nimbo/Bindings/UiMedia/CSCreatAtlasProxy.cs:CSCreatAtlasProxy.CreatAtlasFromTex2 atlas"] = "a missing atlas logs \"uIAtlas is null\"",
        ["src/Nimbo/Bindings/UiMedia/CSCreatAtlasProxy.cs:CSCreatAtlasProxy.CreatAtlasFromTex3 texture"] = "a missing texture logs \"设置图片为null\"",
        ["src/Nimbo/Bindings/UiMedia/CSCreatAtlasProxy.cs:CSCreatAtlasProxy.GetGoHierarchyPath obj"] = "never touches the object",
    };

    /// <summary>
    /// There is no exemption table for this form: a single `!` on an engine object fails the test,
    /// even in a private helper that is not a script function.
    /// </summary>
    [Fact]
    public void Bindings_reach_an_engine_object_only_through_Live()
    {
        CSharpCompilation compilation = FolderWalls.Compilation.Value;
        var breaches = NullForgiving(compilation).Order(StringComparer.Ordinal).ToList();
        Assert.True(breaches.Count == 0, breaches.Count + " null-forgiving uses of engine objects in bindings; write Live(x) (or LiveOrNull(x)) instead:\n"
            + string.Join("\n", breaches));
    }

    [Fact]
    public void Bindings_use_and_pass_on_an_engine_object_parameter_only_through_a_guard()
    {
        CSharpCompilation compilation = FolderWalls.Compilation.Value;
        // Entries of TakenAsTheyAre are dropped inside the scan, so whatever remains is a use that
        // nobody has given a reason for.
        var breaches = BareUses(compilation, TakenAsTheyAre).Order(StringComparer.Ordinal).ToList();
        Assert.True(breaches.Count == 0, breaches.Count + " bare uses of engine-object parameters in script functions; write Live(x) (or LiveOrNull(x), Given(x)) instead:\n"
            + string.Join("\n", breaches));
    }

    /// <summary>
    /// Keeps the exemption table from going stale. When a function gains a guard, is renamed, moves
    /// to another file or renames its parameter, its key stops matching and the entry has to be
    /// removed or rewritten.
    /// </summary>
    [Fact]
    public void Every_function_taken_as_it_is_still_takes_an_engine_object_bare()
    {
        CSharpCompilation compilation = FolderWalls.Compilation.Value;
        // Passing an empty table makes the scan report the exempted uses as well. MethodKey then
        // strips line and column, so several uses of one parameter fall together into one key of
        // the form the table has.
        var bare = BareUses(compilation, new Dictionary<string, string>()).Select(MethodKey).ToHashSet(StringComparer.Ordinal);
        Assert.DoesNotContain(TakenAsTheyAre.Keys, k => !bare.Contains(k));
    }

    [Fact]
    public void A_bare_use_in_a_fixture_is_named_with_file_and_line()
    {
        // The scanner looks up NimboEngine.Object by its full name and the guards and readers by
        // method and class name, so these stubs need only those names and signatures. ObjectGuard
        // can therefore sit in another namespace here and still count.
        const string engine = """
            namespace NimboEngine { public class Object { } public class Material : Object { public int renderQueue; } }
            namespace Lua4Nimbo
            {
                public sealed class ScriptInstanceAttribute : System.Attribute { }
                public sealed class ScriptStaticAttribute : System.Attribute { }
                public static class ProxyHelper { public static T? CheckObject<T>(System.IntPtr l, int idx) where T : class => null; }
            }
            namespace Misc
            {
                public static class ObjectGuard
                {
                    public static T Live<T>(T? o) where T : NimboEngine.Object => o!;
                    public static T? LiveOrNull<T>(T? o) where T : NimboEngine.Object => o;
                }
            }
            """;
        // Each function shows one case: a guarded use, a member access, an argument passed on
        // bare, an argument passed through LiveOrNull, a comparison, and a local read by hand.
        // Store carries no script attribute, so its own parameter is not examined. The expected
        // positions below count lines and columns in this text, so any edit here shifts them.
        const string binding = """
            using Lua4Nimbo;
            using NimboEngine;
            using static Misc.ObjectGuard;
            public static class MaterialProxy
            {
                [ScriptInstance] private static int GetRenderQueue(Material m) => Live(m).renderQueue;
                [ScriptInstance] private static int GetBare(Material m) => m.renderQueue;
                [ScriptStatic] private static void Keep(Material? m) => Store(m);
                [ScriptStatic] private static void KeepLive(Material? m) => Store(LiveOrNull(m));
                [ScriptStatic] private static bool Same(Material a, Material b) => a == b;
                [ScriptInstance] private static int ReadsALocal(System.IntPtr l) { Material? m = ProxyHelper.CheckObject<Material>(l, 1); return m?.renderQueue ?? 0; }
                private static void Store(Material? m) { }
            }
            """;
        // The paths decide what is scanned: only the second tree lies under the bindings folder,
        // so the `o!` inside the stub guard is out of reach. Nullable is enabled so that the `?`
        // annotations in both sources are accepted.
        CSharpCompilation compilation = CSharpCompilation.Create("fixture",
            new[]
            {
                CSharpSyntaxTree.ParseText(engine, path: "src/NimboEngine/Fixture.cs"),
                CSharpSyntaxTree.ParseText(binding, path: "src/Nimbo/Bindings/Fixture/MaterialProxy.cs"),
            },
            new[] { MetadataReference.CreateFromFile(typeof(object).Assembly.Location) },
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));

        var all = BareUses(compilation, new Dictionary<string, string>()).ToList();
        // Results come in source order, without sorting. A comparison such as `a == b` gives one
        // line per operand, and the names in the parameter list are not counted because a
        // declaration is not an identifier expression.
        Assert.Equal(new[]
        {
            "src/Nimbo/Bindings/Fixture/MaterialProxy.cs:7:64 MaterialProxy.GetBare m",
            "src/Nimbo/Bindings/Fixture/MaterialProxy.cs:8:67 MaterialProxy.Keep m",
            "src/Nimbo/Bindings/Fixture/MaterialProxy.cs:10:72 MaterialProxy.Same a",
            "src/Nimbo/Bindings/Fixture/MaterialProxy.cs:10:77 MaterialProxy.Same b",
            "src/Nimbo/Bindings/Fixture/MaterialProxy.cs:11:134 MaterialProxy.ReadsALocal m",
        }, all);
        // An exemption covers one parameter, not a whole function, so both operands of Same need
        // their own entry.
        var taken = new Dictionary<string, string>
        {
            ["src/Nimbo/Bindings/Fixture/MaterialProxy.cs:MaterialProxy.Same a"] = "equality",
            ["src/Nimbo/Bindings/Fixture/MaterialProxy.cs:MaterialProxy.Same b"] = "equality",
        };
        Assert.Equal(all.Where(b => !b.Contains("Same", StringComparison.Ordinal)), BareUses(compilation, taken));
    }

    /// <summary>Every <c>x!</c> on an engine object in a binding file.</summary>
    private static IEnumerable<string> NullForgiving(CSharpCompilation compilation)
    {
        INamedTypeSymbol engineObject = compilation.GetTypeByMetadataName("NimboEngine.Object")!;
        return BindingTrees(compilation).SelectMany(tree =>
        {
            SemanticModel model = compilation.GetSemanticModel(tree);
            // The type is taken from the operand, so `widget!.x` is judged by `widget` and not by
            // the member. An operand without a type, as in `null!`, is not an engine object.
            return tree.GetRoot().DescendantNodes().OfType<PostfixUnaryExpressionSyntax>()
                .Where(e => e.IsKind(SyntaxKind.SuppressNullableWarningExpression)
                    && IsEngineObject(model.GetTypeInfo(e.Operand).Type, engineObject))
                .Select(e => Where(e) + " " + e);
        });
    }

    /// <summary>
    /// Every mention of an engine-object parameter of a script function, or of an object argument a function reads by
    /// hand, that is not the argument of a guard, as
    /// "file:line:column Class.Method parameter"; the parameters that <paramref name="taken"/> names are left out.
    /// </summary>
    private static IEnumerable<string> BareUses(CSharpCompilation compilation, IReadOnlyDictionary<string, string> taken)
    {
        INamedTypeSymbol engineObject = compilation.GetTypeByMetadataName("NimboEngine.Object")!;
        foreach (SyntaxTree tree in BindingTrees(compilation))
        {
            SemanticModel model = compilation.GetSemanticModel(tree);
            foreach (MethodDeclarationSyntax method in tree.GetRoot().DescendantNodes().OfType<MethodDeclarationSyntax>())
            {
                if (!IsScriptFunction(method))
                    continue;
                // The name holds only the innermost type and the method, without parameter types.
                // Overloads in one file that share a parameter name therefore share one exemption
                // key.
                string name = ((TypeDeclarationSyntax)method.Parent!).Identifier.Text + "." + method.Identifier.Text;
                // Collects the symbols to watch: declared parameters plus locals filled by hand,
                // kept only if their type is an engine object. ReadByHand yields locals alone,
                // which is what makes the cast to ILocalSymbol hold.
                var handed = method.ParameterList.Parameters
                    .Select(p => (ISymbol)model.GetDeclaredSymbol(p)!)
                    .Concat(ReadByHand(method, model))
                    .Where(v => IsEngineObject(v is IParameterSymbol p ? p.Type : ((ILocalSymbol)v).Type, engineObject))
                    .ToHashSet(SymbolEqualityComparer.Default);
                if (handed.Count == 0)
                    continue;
                foreach (IdentifierNameSyntax id in method.DescendantNodes().OfType<IdentifierNameSyntax>())
                {
                    // Matching by symbol rather than by text keeps a member or another variable of
                    // the same name from being counted. The exemption key is file, function and
                    // parameter without a position, so it survives edits that move lines.
                    if (model.GetSymbolInfo(id).Symbol is { } v && handed.Contains(v) && !Guarded(id, model)
                        && !taken.ContainsKey(Path(tree) + ":" + name + " " + v.Name))
                        yield return Where(id) + " " + name + " " + id.Identifier.Text;
                }
            }
        }
    }

    /// <summary>
    /// The locals of a function that reads its own stack which hold an object argument as read
    /// (<c>ProxyHelper.CheckObject</c>, <c>CheckObjectNotNil</c>, <c>ObjectHelper.ToObject</c>), not already through a guard.
    /// </summary>
    private static IEnumerable<ISymbol> ReadByHand(MethodDeclarationSyntax method, SemanticModel model)
    {
        foreach (VariableDeclaratorSyntax local in method.DescendantNodes().OfType<VariableDeclaratorSyntax>())
        {
            // The read may sit anywhere in the initializer, for instance under a cast or before
            // `??`. An initializer that is itself a guard call is left out, since the local then
            // holds a checked object. For `int q = Live(CheckObject<Material>(l, 1)).renderQueue`
            // the local is yielded here, but the caller drops it because its type is int.
            if (local.Initializer?.Value is { } value && !IsGuardCall(value, model)
                && value.DescendantNodesAndSelf().OfType<InvocationExpressionSyntax>().Any(c => IsRead(c, model)))
                yield return model.GetDeclaredSymbol(local)!;
        }

        // Covers reads that hand their result back through an argument, such as `out Material m`,
        // where no initializer exists. A discard has no single variable designation and is passed
        // over.
        foreach (DeclarationExpressionSyntax declared in method.DescendantNodes().OfType<DeclarationExpressionSyntax>())
        {
            if (declared.Parent is ArgumentSyntax { Parent: ArgumentListSyntax { Parent: InvocationExpressionSyntax call } }
                && IsRead(call, model) && declared.Designation is SingleVariableDesignationSyntax designation)
                yield return model.GetDeclaredSymbol(designation)!;
        }
    }

    private static bool IsRead(InvocationExpressionSyntax call, SemanticModel model) =>
        model.GetSymbolInfo(call).Symbol is IMethodSymbol m
        && m.Name is "CheckObject" or "CheckObjectNotNil" or "ToObject"
        && m.ContainingType.Name is "ProxyHelper" or "ObjectHelper";

    /// <summary>
    /// Both the method name and its containing class must match, so an unrelated method called Live
    /// does not count as a guard. A call that does not resolve to one method is no guard either,
    /// and its argument is reported.
    /// </summary>
    private static bool IsGuardCall(ExpressionSyntax value, SemanticModel model) =>
        value is InvocationExpressionSyntax call
        && model.GetSymbolInfo(call).Symbol is IMethodSymbol callee
        && Guards.Contains(callee.Name)
        && callee.ContainingType.Name is "ObjectGuard" or "SceneGuard";

    /// <summary>
    /// Turns a breach line into a table key: `src/A.cs:7:64 P.Get m` is cut at the first space to
    /// `src/A.cs:7:64`, then at the first colon to `src/A.cs`, and gives `src/A.cs:P.Get m`. This
    /// relies on paths without spaces or colons and on the format BareUses writes.
    /// </summary>
    private static string MethodKey(string breach)
    {
        string where = breach[..breach.IndexOf(' ', StringComparison.Ordinal)];
        string file = where[..where.IndexOf(':', StringComparison.Ordinal)];
        return file + ":" + breach.Split(' ')[1] + " " + breach.Split(' ')[2];
    }

    /// <summary>
    /// Attributes are compared as written in the source, without resolving them, which is why the
    /// short and the long spelling are both listed.
    /// </summary>
    private static bool IsScriptFunction(MethodDeclarationSyntax method) =>
        method.AttributeLists.SelectMany(l => l.Attributes)
            .Any(a => a.Name.ToString() is "ScriptInstance" or "ScriptStatic" or "ScriptInstanceAttribute" or "ScriptStaticAttribute");

    /// <summary>Whether the mention is the whole argument of a call of a guard.</summary>
    private static bool Guarded(IdentifierNameSyntax id, SemanticModel model) =>
        id.Parent is ArgumentSyntax { Parent: ArgumentListSyntax { Parent: InvocationExpressionSyntax call } }
        && IsGuardCall(call, model);

    private static IEnumerable<SyntaxTree> BindingTrees(CSharpCompilation compilation) =>
        compilation.SyntaxTrees.Where(tree => Path(tree).StartsWith("src/Nimbo/Bindings/", StringComparison.Ordinal));

    /// <summary>
    /// Backslashes become slashes so that the folder prefix and the table keys match on Windows
    /// too.
    /// </summary>
    private static string Path(SyntaxTree tree) => tree.FilePath.Replace('\\', '/');

    private static string Where(SyntaxNode node)
    {
        // Roslyn counts lines and columns from zero; adding one gives the numbers an editor shows.
        var at = node.GetLocation().GetLineSpan().StartLinePosition;
        return Path(node.SyntaxTree) + ":" + (at.Line + 1) + ":" + (at.Character + 1);
    }

    /// <summary>
    /// Climbs the base classes, starting with the type itself, so NimboEngine.Object and its
    /// descendants qualify. An array such as `Material[]` does not, because its base is
    /// System.Array, and a null type gives false.
    /// </summary>
    private static bool IsEngineObject(ITypeSymbol? type, INamedTypeSymbol engineObject)
    {
        for (ITypeSymbol? t = type; t != null; t = t.BaseType)
        {
            if (SymbolEqualityComparer.Default.Equals(t, engineObject))
                return true;
        }
        return false;
    }
}
