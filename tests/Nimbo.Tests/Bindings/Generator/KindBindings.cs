/*
 * Declares small bindings that between them carry numbers, text, vectors, objects, arrays,
 * delegates and raw stack access between scripts and C#. KindProbe is the object handed out and
 * taken back, ProbeMode the enum, and scripts reach the functions of KindProbeProxy under the name
 * Test.Kinds. Bodies are kept simple enough that a result shows what arrived. Both and InPlace
 * return nothing and leave what they read in static fields instead, so a test must look at those
 * before the next such call replaces them.
 */
using System;
using System.Linq;
using Lua4Nimbo;
using NimboEngine;
using RuVev.Lua;
using SystemExt;

namespace Nimbo.Tests.Bindings.Generator;

public enum ProbeMode
{
    /// <summary>
    /// There is no Flags attribute, so a value no member has, such as 3, is formatted as the number
    /// 3 and not as a list of names.
    /// </summary>
    A = 1,
    B = 2,
    C = 4,
}

public sealed class KindProbe
{
    public KindProbe(int value) => Value = value;

    public int Value;
}

/// <summary>One declared binding of every argument and result kind, called from scripts by the generator tests.</summary>
[ScriptClass(typeof(KindProbe), "Test.Kinds")]
public static partial class KindProbeProxy
{
    [ScriptValue] public const int Answer = 42;
    [ScriptValue("Half")] public const float HalfValue = 0.5f;
    /// <summary>
    /// 2 to the power 40 is 1099511627776; its low 32 bits are all zero, so a value cut to 32 bits
    /// would show up as 0.
    /// </summary>
    [ScriptValue] public const long Big = 1L << 40;
    [ScriptValue] public const double Third = 1.0 / 3;

    /// <summary>
    /// Invariant formatting keeps the decimal point whatever the culture of the machine, so a test
    /// can compare the whole text.
    /// </summary>
    [ScriptStatic]
    private static string Numbers(bool b, int i, long n, float f, double d, short s, uint u, ProbeMode m) =>
        FormattableString.Invariant($"{b} {i} {n} {f} {d} {s} {u} {m}");

    [ScriptStatic]
    private static (bool, int, long, float, double, ProbeMode, uint) Echo(bool b, int i, long n, float f, double d, ProbeMode m, uint u) =>
        (b, i, n, f, d, m, u);

    [ScriptStatic] private static string Text(string s, [StringId] string id) => s + "|" + id;

    [ScriptStatic]
    [return: StringId]
    private static string IdOf(string s) => s;

    /// <summary>What the last <c>Both</c> read: its string argument and, as a string, its characters argument.</summary>
    internal static (string Text, string Chars) LastBoth;

    [ScriptStatic] private static string Str(string s) => s;

    [ScriptStatic] private static int Chars(ReadOnlySpan<char> s) => s.Length;

    /// <summary>What the last <c>InPlace</c> read: its text's bytes, and its characters decoded on asking.</summary>
    internal static (byte[] Bytes, string Chars) LastInPlace;

    [ScriptStatic]
    private static void InPlace(ScriptText s)
    {
        using DecodedText chars = s.Decode();
        // Both parts are copied out here, because the decoded text is disposed when the method
        // returns while the field lives on.
        LastInPlace = (s.Bytes.ToArray(), chars.Chars.ToString());
    }

    /// <summary>
    /// A span cannot be kept in a static field, so its characters are copied into a string.
    /// </summary>
    [ScriptStatic]
    private static void Both(string s, ReadOnlySpan<char> chars) => LastBoth = (s, chars.ToString());

    // Characters that must outlive a script call made while they are held: the callback reads characters of its own.
    [ScriptStatic]
    private static string CharsAround(ReadOnlySpan<char> s, Func<int, string, bool> ask, ReadOnlySpan<char> t)
    {
        // This copy is taken before the callback runs; comparing it with the spans afterwards
        // shows whether the callback's own characters overwrote them.
        string before = s.ToString() + t.ToString();
        ask(s.Length, t.ToString());
        return before == s.ToString() + t.ToString() ? before : "overwritten: " + s.ToString() + t.ToString();
    }

    [ScriptStatic] private static string? Nothing() => null;

    /// <summary>
    /// An empty copy gives null; otherwise the result is the copy followed by the bytes behind the
    /// view, so "ab" and "cd" give the bytes of "abcd".
    /// </summary>
    [ScriptStatic]
    private static unsafe byte[]? Bytes(byte[] copy, BytesPtr view) =>
        copy.Length == 0 ? null : copy.Concat(new ReadOnlySpan<byte>((void*)view.Ptr, view.Length).ToArray()).ToArray();

    /// <summary>
    /// Each sum mixes components of two arguments, so swapped or shifted arguments change the
    /// result: a.x = 1 and b.x = 3 give 4 as the first number.
    /// </summary>
    [ScriptStatic]
    private static (Vector3, Vector2, Color32) Vectors(Vector2 a, Vector3 b, Vector4 c, Quaternion q, Color col, Color32 c32) =>
        (new Vector3(a.x + b.x, b.y + c.w, q.w + col.a), new Vector2(c.x, q.x), c32);

    [ScriptStatic] private static (Vector4, Quaternion, Color) Spatial() => (new Vector4(1, 2, 3, 4), new Quaternion(5, 6, 7, 8), new Color(0.25f, 0.5f, 0.75f, 1));

    [ScriptStatic] private static KindProbe New(int value) => new KindProbe(value);

    [ScriptInstance] private static int Get(KindProbe self) => self.Value;

    [ScriptInstance] private static int Strict([NotNil] KindProbe self) => self.Value;

    [ScriptInstance]
    private static string Pair(KindProbe self, KindProbe? other, KindProbe required) =>
        self.Value + " " + (other?.Value.ToString() ?? "none") + " " + required.Value;

    /// <summary>
    /// A null probe counts as 100, which tells a hole in the list from a missing entry: values 1,
    /// null and 2 sum to 103.
    /// </summary>
    [ScriptStatic]
    private static string Lists(string[] names, float[] numbers, KindProbe?[] probes, Vector2[] points) =>
        string.Join(",", names) + " " + numbers.Sum() + " " + probes.Sum(p => p?.Value ?? 100) + " " + points.Sum(p => p.x * p.y);

    /// <summary>
    /// With n = 2 the arrays end in s1, a probe of 1, (1, 1, 1) and (1, -1); with 0 all four are
    /// empty.
    /// </summary>
    [ScriptStatic]
    private static (string[], KindProbe[], Vector3[], Vector2[]) Arrays(int n) =>
        (Enumerable.Range(0, n).Select(k => "s" + k).ToArray(), Enumerable.Range(0, n).Select(k => new KindProbe(k)).ToArray(),
            Enumerable.Range(0, n).Select(k => new Vector3(k, k, k)).ToArray(), Enumerable.Range(0, n).Select(k => new Vector2(k, -k)).ToArray());

    [ScriptStatic] private static GameObject? Engine(GameObject? go) => go;

    [ScriptStatic] private static GameObject[] EngineArray(GameObject go) => new[] { go };

    [ScriptStatic] private static string Class(Type type) => type.FullName!;

    [ScriptStatic]
    private static void Call(Action<int> f, Action? g, int value)
    {
        f(value);
        g?.Invoke();
    }

    [ScriptStatic] private static bool Ask(Func<int, string, bool> ask, int n) => ask(n, "q" + n);

    [ScriptStatic] private static void Notify(Action<Vector3, KindProbe, bool, byte[]> notify) => notify(new Vector3(1, 2, 3), new KindProbe(9), true, new byte[] { 65, 66 });

    [ScriptStatic]
    private static string Optional(int a, int b = 7, string c = "x", bool d = true, ProbeMode m = ProbeMode.B, float f = 1.5f) =>
        FormattableString.Invariant($"{a} {b} {c} {d} {m} {f}");

    /// <summary>
    /// Packs two numbers into one: a stack height of 2 and a = 5 give 205, readable while a is 0 to
    /// 99.
    /// </summary>
    [ScriptStatic] private static int State(IntPtr l, int a) => lua.luaA_gettop(l) * 100 + a;

    // A hand-written function beside the generated ones: reads and pushes on its own.
    [ScriptStatic, HandWritten]
    private static int Raw(IntPtr l)
    {
        // The count returned must equal the number of values pushed: n = 3 pushes 1, 2, 3 and
        // returns 3, and 0 pushes nothing.
        int n = lua.luaA_toint32(l, 1);
        for (int k = 1; k <= n; k++)
            lua.luaA_pushint32(l, k);
        return n;
    }

    [ScriptStatic] private static void Throw(string text) => throw new InvalidOperationException(text);
}

[ScriptClass(typeof(ProbeMode), "Test.ProbeMode")]
public static partial class ProbeModeProxy;

[LuaReferWrap(typeof(Func<int, string, bool>))]
public partial class FuncIntStringBoolWrap : LuaFunctionWrap;

[LuaReferWrap(typeof(Action<Vector3, KindProbe, bool, byte[]>))]
public partial class ActionVector3ProbeBoolBytesWrap : LuaFunctionWrap;
