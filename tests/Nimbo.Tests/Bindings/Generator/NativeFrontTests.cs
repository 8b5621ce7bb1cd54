/*
 * Checks that a binding marked NativeFront behaves as the same binding without the mark, and that
 * the generator refuses the mark on shapes it does not support. The behaviour tests run script
 * calls against one live game object: the constructor puts its FrontBody in the script global t
 * and sets up F, K and other, which the calls rely on. The shape tests need no script; Generate
 * compiles a one-member proxy class in memory, runs BindingGenerator over it and hands back the
 * diagnostics.
 */
using System;
using System.Collections.Immutable;
using System.Linq;
using Lua4Nimbo;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Nimbo.Bindings.Generator;
using Nimbo.Tests.Support;
using NimboEngine;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Bindings.Generator;

/// <summary>A test component that stands for its transform's pose, bound under a test name of its own.</summary>
public sealed class FrontBody : Component
{
}

/// <summary>A getter and a setter behind native front ends, each beside the same function without one.</summary>
[ScriptClass(typeof(FrontBody), "Test.FrontTransform")]
public static partial class FrontTransformProxy
{
    /// <summary>
    /// This and the Plain twin below have the same body, so a difference between their results can
    /// come only from the mark.
    /// </summary>
    [ScriptInstance, NativeFront] private static Vector3 GetPosition(FrontBody t) => t.transform.position;

    [ScriptInstance] private static Vector3 GetPositionPlain(FrontBody t) => t.transform.position;

    [ScriptInstance, NativeFront] private static void SetPosition(FrontBody t, Vector3 v) => t.transform.position = v;

    [ScriptInstance] private static void SetPositionPlain(FrontBody t, Vector3 v) => t.transform.position = v;

    /// <summary>
    /// GetRotation and SetX have no plain twin; the tests check them by the values they read and
    /// write.
    /// </summary>
    [ScriptInstance, NativeFront] private static Quaternion GetRotation(FrontBody t) => t.transform.rotation;

    /// <summary>
    /// The whole position is replaced: x = 7 leaves (7, 0, 0), whatever y and z were before.
    /// </summary>
    [ScriptInstance, NativeFront] private static void SetX(FrontBody t, float x) => t.transform.position = new Vector3(x, 0, 0);
}

/// <summary>
/// Tests of one xunit collection do not run in parallel with each other, which matters here because
/// they work on engine objects and a script host.
/// </summary>
[Collection(BridgeHost.Collection)]
public sealed class NativeFrontTests : IDisposable
{
    private readonly BindingHost s = new(KindProbeProxy.__GetInfo, FrontTransformProxy.__GetInfo);
    private readonly GameObject target = new("front target");

    public NativeFrontTests()
    {
        // Three different components, so that results in the wrong order would be noticed.
        target.transform.position = new Vector3(1, 2, 3);
        s.Host.SetGlobal("t", target.AddComponent<FrontBody>());
        // F is the table of instance functions, called with the object as first argument; other is
        // a live object of another class, for the calls that pass the wrong type.
        s.Run("F = __ImportClass['Test.FrontTransform'].__Instance K = S('Test.Kinds') other = K.New(1)");
    }

    public void Dispose()
    {
        // One test destroys the target itself, so it is destroyed here only if it is still alive.
        if (target)
            Object.DestroyImmediate(target);
        s.Dispose();
    }

    [Fact]
    public void A_live_handle_is_answered_with_the_values_of_the_ordinary_function()
    {
        // Packing keeps the number of results in r.n, so a surplus or missing result fails the
        // test and not just a wrong value.
        s.Run("r = pack(F.GetPosition(t))");
        Assert.Equal("3 1.0 2.0 3.0", s.Eval("r.n .. ' ' .. r[1] .. ' ' .. r[2] .. ' ' .. r[3]"));
        s.Run("r = pack(F.SetPosition(t, 4, 5.5, -6))");
        Assert.Equal("0", s.Eval("r.n"));
        Assert.Equal(new Vector3(4, 5.5f, -6), target.transform.position);
        Assert.Equal(s.Eval("table.concat({F.GetPositionPlain(t)}, ' ')"), s.Eval("table.concat({F.GetPosition(t)}, ' ')"));
        // The object was never turned, so its rotation is the identity and the fourth result, w,
        // is 1.
        s.Run("r = pack(F.GetRotation(t)) F.SetX(t, 7)");
        Assert.Equal("4 1.0", s.Eval("r.n .. ' ' .. r[4]"));
        Assert.Equal(7f, target.transform.position.x);
        Assert.Empty(s.Host.Thrown);
    }

    // Whatever the front end cannot answer goes to the ordinary function: the same error text, or the same result.
    [Theory]
    [InlineData("Get{0}(nil)")]
    [InlineData("Get{0}(5)")]
    [InlineData("Get{0}(other)")]
    [InlineData("Get{0}(io.stdout)")]
    [InlineData("Get{0}()")]
    [InlineData("Set{0}(t, 1, 'x', 3)")]
    [InlineData("Set{0}(t, 1, 2)")]
    [InlineData("Set{0}(other, 1, 2, 3)")]
    [InlineData("Set{0}(t, 0/0, 0, 0)")]
    public void What_the_front_end_cannot_answer_fails_as_the_ordinary_function_does(string call)
    {
        // The placeholder picks the twin: "Get{0}(nil)" becomes F.GetPositionPlain(nil) and then
        // F.GetPosition(nil). Both must fail, and the two error texts must be equal to the letter.
        string plain = s.Fails("F." + string.Format(call, "PositionPlain"));
        string front = s.Fails("F." + string.Format(call, "Position"));
        Assert.Equal(plain, front);
    }

    [Fact]
    public void A_destroyed_object_fails_as_the_ordinary_function_does()
    {
        // The script global t still refers to the object after this, so both functions are called
        // with a handle whose object is gone.
        Object.DestroyImmediate(target);
        Assert.Equal(s.Fails("F.GetPositionPlain(t)"), s.Fails("F.GetPosition(t)"));
        Assert.Equal(s.Fails("F.SetPositionPlain(t, 1, 2, 3)"), s.Fails("F.SetPosition(t, 1, 2, 3)"));
    }

    /// <summary>
    /// Each line breaks one rule: a static function, a result or argument of an unsupported type,
    /// one argument too many, or a pose that does not fit the class, the result type, a setter or
    /// the enum's range. Exactly one diagnostic must come of each.
    /// </summary>
    [Theory]
    [InlineData("[ScriptStatic, NativeFront] static Vector3 F(Thing t) => default;")]
    [InlineData("[ScriptInstance, NativeFront] static string F(Thing t) => null;")]
    [InlineData("[ScriptInstance, NativeFront] static Vector3 F(Thing t, int i) => default;")]
    [InlineData("[ScriptInstance, NativeFront] static void F(Thing t, Vector3 a, Vector3 b) { }")]
    [InlineData("[ScriptInstance, NativeFront] static void F(Thing t, int i) { }")]
    [InlineData("[ScriptInstance, NativeFront(PoseCopy.Position)] static Vector3 F(Thing t) => default;")]
    [InlineData("[ScriptInstance, NativeFront(PoseCopy.Rotation)] static Vector3 F(Transform t) => default;")]
    [InlineData("[ScriptInstance, NativeFront(PoseCopy.Position)] static void F(Transform t, Vector3 v) { }")]
    [InlineData("[ScriptInstance, NativeFront(PoseCopy.Position)] static float F(Transform t) => 0;")]
    [InlineData("[ScriptInstance, NativeFront((PoseCopy)99)] static Vector3 F(Transform t) => default;")]
    public void Other_shapes_are_a_compile_error(string member) => Assert.Equal("NB010", Assert.Single(Generate(member)).Id);

    /// <summary>
    /// A pose is accepted on Transform and on the derived RectTransform when the result type fits
    /// it; PoseCopy.None is accepted on a class that is no transform.
    /// </summary>
    [Theory]
    [InlineData("[ScriptInstance, NativeFront(PoseCopy.Rotation)] static Quaternion F(Transform t) => default;")]
    [InlineData("[ScriptInstance, NativeFront(PoseCopy.Forward)] static Vector3 F(RectTransform t) => default;")]
    [InlineData("[ScriptInstance, NativeFront(PoseCopy.None)] static Vector3 F(Thing t) => default;")]
    public void Pose_getters_of_transforms_compile(string member)
    {
        // No diagnostic from the generator is not enough: the code it added must compile too,
        // which only the updated compilation can show.
        Assert.Empty(Generate(member, out Compilation output));
        Assert.Empty(output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error));
    }

    private static ImmutableArray<Diagnostic> Generate(string member) => Generate(member, out _);

    private static ImmutableArray<Diagnostic> Generate(string member, out Compilation output)
    {
        // The references are the assemblies loaded in the test process. Dynamic ones and those
        // without a file are left out, since a reference is made from a path, and DistinctBy drops
        // a path that occurs twice.
        var compilation = CSharpCompilation.Create("probe",
            new[] { CSharpSyntaxTree.ParseText("using System; using Lua4Nimbo; using NimboEngine; namespace Probe; public sealed class Thing { } " +
                                               "[ScriptClass(typeof(Thing))] public static partial class ThingProxy { " + member + " }") },
            AppDomain.CurrentDomain.GetAssemblies().Where(a => !a.IsDynamic && !string.IsNullOrEmpty(a.Location))
                .Select(a => (MetadataReference)MetadataReference.CreateFromFile(a.Location)).DistinctBy(r => r.Display),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true));
        // The diagnostics handed out are the generator's own; errors of the C# code itself are
        // found only through output.
        CSharpGeneratorDriver.Create(new BindingGenerator()).RunGeneratorsAndUpdateCompilation(compilation, out output, out ImmutableArray<Diagnostic> diagnostics);
        return diagnostics;
    }
}
