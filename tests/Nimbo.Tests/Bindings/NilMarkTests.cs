using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Lua4Nimbo;
using Nimbo.Tests.Bindings.GameWorld;
using Nimbo.Tests.Support;
using Nimbo.TestSupport;
using NimboEngine;
using RuVev.Lua;
using Xunit;
using Object = NimboEngine.Object;

namespace Nimbo.Tests.Bindings;

/// <summary>
/// The reference's <c>(or nil)</c> against what the bindings do: every function the generator reads the arguments
/// of is called once per argument with nil there and a valid value in every other slot, and nil must be accepted
/// where the reference marks it and refused with the nil refusal where it does not. The object of an instance
/// function (argument 1, which the reference's tables leave out) is held to the function's kind: nil is taken only
/// where it reads <c>instance (or nil)</c>.
/// </summary>
/// <remarks>
/// Not given nil: numbers, integers, enumerations, booleans and packed colours, which the index says are read
/// without a type test (nil reads as 0 or false), and the script state.
/// </remarks>
[Collection(BridgeHost.Collection)]
public sealed class NilMarkTests : IDisposable
{
    /// <summary>Functions not called, each with its reason: they would end or leave the test's world.</summary>
    private static readonly Dictionary<string, string> NotCalled = new(StringComparer.Ordinal)
    {
        ["NimboEngine.Application.Quit"] = "quits the program",
        ["NimboEngine.Application.OpenURL"] = "opens an address: the desktop hands it to the system's browser",
        ["ReloadProxy.StartReload"] = "reloads the script world",
    };

    /// <summary>
    /// Arguments not given nil, by function and argument ("object" for the handle of an instance function), each with
    /// its reason: mostly that no valid value of another of its arguments can be made here, so that what nil there
    /// gives would answer for nothing.
    /// </summary>
    private static readonly Dictionary<string, string> NotGivenNil = new(StringComparer.Ordinal)
    {
        ["NimboEngine.Resources.IsAllDone request"] = "declared not implemented: every call fails alike, with nil or without",
        ["ShaderWarmUp.AddWrapQueueImpl object"] = "no script value is a list of shader variants: the list itself is refused when nil",
        ["Lua4Nimbo.Crypto.DSA.Verify content"] = "a verifier needs a certificate file",
        ["Lua4Nimbo.Crypto.DSA.Verify signature"] = "a verifier needs a certificate file",
        ["NimboEngine.AssetBundle.LoadAsset name"] = "a bundle needs a packed bundle file",
        ["NimboEngine.AssetBundle.LoadAsset type"] = "a bundle needs a packed bundle file",
        ["NimboEngine.AssetBundle.LoadAssetAsync name"] = "a bundle needs a packed bundle file",
        ["NimboEngine.AssetBundle.LoadAssetAsync type"] = "a bundle needs a packed bundle file",
        ["NimboEngine.AssetBundle.LoadAllAssetsAsync type"] = "a bundle needs a packed bundle file",
    };

    /// <summary>
    /// Arguments whose nil the function refuses in words of its own, which its note quotes, by function and argument.
    /// </summary>
    private static readonly Dictionary<string, string> OwnRefusals = new(StringComparer.Ordinal)
    {
        ["RaycastHitArray.New hits"] = "RaycastHitArray.New needs a list of ray hits.",
    };

    private readonly BindingHost s = GameWorldHost.Start();
    private readonly TempFolder folder = new();
    private readonly List<Object> made = new();
    private readonly List<IDisposable> disposables = new();

    public void Dispose()
    {
        // The loads the calls started finish in a later frame: here, not in the next test's.
        BridgeHost.Frame();
        BridgeHost.Frame();
        DestroyMade();
        // What the calls left in the host's own registries and sinks, which outlive a script environment.
        LogInterface.ForwardToEngineLog();
        RuVev.DontDestroyOnLoad.List.Clear();
        Nimbo.Tests.Tracer.TracerFixture.Clear();
        // The loader's keys and folders, which the calls set to the test's values.
        Nimbo.Tests.Launcher.LauncherFixture.ResetLoader();
        folder.Dispose();
        s.Dispose();
        Engine.Reset();
    }

    [Fact]
    public void Every_argument_takes_nil_as_the_reference_marks_it()
    {
        var marks = ReferenceMarks(Path.Combine(Repository.Root, "docs", "script-api"));
        var faults = new List<string>();
        var reached = new HashSet<string>(StringComparer.Ordinal);
        int cases = 0;
        foreach (var f in Functions())
        {
            if (NotCalled.ContainsKey(f.FullName))
                continue;
            var shown = f.Method.GetParameters().Where(p => p.ParameterType != typeof(IntPtr)).Skip(f.IsStatic ? 0 : 1).ToList();
            if (!marks.TryGetValue((f.ClassName, f.Name, f.IsStatic), out var row))
            {
                faults.Add(f.FullName + ": not in the reference");
                continue;
            }

            var marked = row.Args;
            if (marked.Count != shown.Count)
            {
                faults.Add(f.FullName + ": the reference shows " + marked.Count + " arguments, the binding reads " + shown.Count);
                continue;
            }

            var parameters = f.Method.GetParameters();
            int slot = 1;
            for (int i = 0; i < parameters.Length; i++)
            {
                var p = parameters[i];
                int slots = Slots(p.ParameterType);
                if (slots == 0)
                    continue;
                bool self = !f.IsStatic && i == 0;
                int at = self ? -1 : shown.IndexOf(p);
                string key = f.FullName + " " + (self ? "object" : p.Name);
                if (NotGivenNil.ContainsKey(key))
                    reached.Add(key);
                else if (TakesNil(p.ParameterType))
                {
                    cases++;
                    if (OwnRefusals.ContainsKey(key))
                        reached.Add(key);
                    bool accepted = self ? row.ObjectMarked : marked[at].Marked || p.HasDefaultValue;
                    string? fault = Check(f, slot, accepted, p.GetCustomAttribute<NilLoggedAttribute>() != null,
                        OwnRefusals.GetValueOrDefault(key));
                    if (fault != null)
                        faults.Add(f.FullName + " " + (self ? "object" : "argument " + p.Name) + " (slot " + slot + ", "
                                   + (accepted ? "marked (or nil)" : "not marked") + "): " + fault);
                }

                slot += slots;
            }
        }

        Assert.True(cases > 1000, "only " + cases + " arguments given nil");
        Assert.DoesNotContain(NotGivenNil.Keys.Concat(OwnRefusals.Keys), k => !reached.Contains(k));
        Assert.True(faults.Count == 0, faults.Count + " arguments answer nil otherwise than the reference says:\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// The hand-written functions state their arguments themselves, so each one whose statement marks nil is called
    /// here, with nil there: every such mark of the reference has its call.
    /// </summary>
    private static readonly Dictionary<string, (string Call, string Results)> HandWrittenNilCalls = new(StringComparer.Ordinal)
    {
        ["NimboEngine.Object.IsDestroyed obj"] = ("S('NimboEngine.Object').IsDestroyed(nil)", "1|true"),
        ["NimboEngine.Physics.RaycastAllSorted2FromCamera camera"] = ("S('NimboEngine.Physics').RaycastAllSorted2FromCamera(nil, 1, 1, 10, -1)", "2|0"),
        ["AutoAtlas.CSCreatAtlas.CreatAtlasFromTex atlas"] = ("S('AutoAtlas.CSCreatAtlas').CreatAtlasFromTex(nil, {})", "0|nil"),
        ["AutoAtlas.CSCreatAtlas.CreatAtlasFromTex2 atlas"] = ("S('AutoAtlas.CSCreatAtlas').CreatAtlasFromTex2(nil, {})", "0|nil"),
    };

    [Fact]
    public void Every_hand_written_argument_marked_nil_takes_it()
    {
        var marked = HandWrittenMarks(Path.Combine(Repository.Root, "docs", "script-api"));
        Assert.Equal(HandWrittenNilCalls.Keys.Order(StringComparer.Ordinal), marked.Order(StringComparer.Ordinal));
        foreach (var (argument, (call, results)) in HandWrittenNilCalls)
        {
            s.Host.ClearLog();
            s.Run("__nm_r = table.pack(" + call + ")");
            Assert.True(s.Host.Thrown.Count == 0 && s.Host.Errors.Count == 0,
                argument + ": nil is marked, but the call gives " + string.Join(" / ", s.Host.Thrown.Concat(s.Host.Errors)));
            // The count of results and the first.
            Assert.Equal(results, s.Eval("__nm_r.n .. '|' .. tostring(__nm_r[1])"));
        }
    }

    /// <summary>The hand-written functions' arguments that their statements mark <c>(or nil)</c>, as "Class.Function name".</summary>
    private static IEnumerable<string> HandWrittenMarks(string pages)
    {
        foreach (var (cls, cells) in Rows(pages))
        {
            if (!cells[1].Contains("hand-written", StringComparison.Ordinal))
                continue;
            foreach (string a in TopLevel(cells[2]).Where(a => a.EndsWith(" (or nil)", StringComparison.Ordinal)))
                yield return cls + "." + cells[0][3..^1] + " " + a[..^" (or nil)".Length].Split(' ')[^1];
        }
    }

    /// <summary>
    /// Null when nil at the slot is answered as expected; otherwise what it got instead. An argument whose nil the
    /// function answers with an error line of its own (<paramref name="logs"/>) is refused by that line, one it refuses
    /// in words of its own by that text (<paramref name="own"/>).
    /// </summary>
    private string? Check(Function f, int nilSlot, bool accepted, bool logs, string? own = null)
    {
        // Without valid arguments to compare with (no value of the argument's own class can be made here), the call
        // with nil is judged alone.
        List<string> baseline = Call(f, 0, out string? baseFault) ?? new List<string>();
        List<string>? withNil = Call(f, nilSlot, out string? nilFault);
        if (withNil == null)
            return nilFault + (baseFault == null ? "" : " (" + baseFault + ")");
        var added = withNil.Where(t => !baseline.Contains(t)).ToList();
        bool refused = own != null ? withNil.Contains(own)
            : logs ? added.Count > 0 && added.All(t => t.StartsWith("logged: ", StringComparison.Ordinal))
            : withNil.Any(t => IsNilRefusal(t, nilSlot));
        if (accepted)
        {
            if (refused)
                return "refused: " + (own ?? (logs ? added[0] : withNil.First(t => IsNilRefusal(t, nilSlot))));
            return added.Count == 0 ? null : "failed: " + added[0];
        }

        if (refused)
            return null;
        return added.Count == 0 ? "accepted" + (baseline.Count == 0 ? "" : " (with valid arguments it fails: " + baseline[0] + ")")
            : "failed without the nil refusal: " + added[0];
    }

    /// <summary>The nil refusals: the readers' type mismatch for nil at the slot, or a guard's.</summary>
    private static bool IsNilRefusal(string text, int slot) =>
        text.StartsWith("栈数据 type: LUA_TNIL / idx: " + slot + " / ", StringComparison.Ordinal)
        || text.StartsWith("栈数据 typr: LUA_TNIL / idx: " + slot + " / ", StringComparison.Ordinal)
        || GuardRefusal.IsMatch(text);

    private static readonly Regex GuardRefusal = new(@"^The \S.* argument is nil\.$", RegexOptions.CultureInvariant);

    /// <summary>
    /// Calls the function with valid arguments, nil in <paramref name="nilSlot"/> (none for 0); gives the failures it
    /// logged, or null (and why) when the call could not be made or raised a script error.
    /// </summary>
    private List<string>? Call(Function f, int nilSlot, out string? fault)
    {
        fault = null;
        DestroyMade();
        var args = new List<string>();
        int slot = 1;
        var parameters = f.Method.GetParameters();
        for (int i = 0; i < parameters.Length; i++)
        {
            Type t = parameters[i].ParameterType;
            int slots = Slots(t);
            if (slots == 0)
                continue;
            if (slot == nilSlot)
            {
                args.Add("nil");
                for (int k = 1; k < slots; k++)
                    args.Add("0");
            }
            else
            {
                string? value = Valid(t, parameters[i], args.Count + 1);
                if (value == null)
                {
                    fault = "no valid " + t.FullName + " for argument " + parameters[i].Name;
                    return null;
                }

                args.Add(value);
            }

            slot += slots;
        }

        s.Host.ClearLog();
        string code = "__nm_r = table.pack(__ImportClass[" + Quote(f.ClassName) + "]." + (f.IsStatic ? "__Static" : "__Instance") + "["
                      + Quote(f.Name) + "](" + string.Join(", ", args) + "))";
        lua.luaA_settop(s.Host.L, 0);
        int status = lua.luaA_loadstring(s.Host.L, code, "=nilmark");
        if (status == 0)
            status = lua.luaA_pcall(s.Host.L, 0, 0, 0);
        if (status != 0)
        {
            fault = "raised a script error: " + lua.ToStringSafe(s.Host.L, -1);
            lua.luaA_settop(s.Host.L, 0);
            return null;
        }

        // The failures of the error return, then the error lines the call logged of its own.
        return s.Host.Thrown.Concat(s.Host.Errors.Select(e => "logged: " + FirstLine(e))).ToList();
    }

    private static string FirstLine(string text) => text.Split('\n')[0];

    /// <summary>A valid value of the type as script code; objects are stored in globals first.</summary>
    private string? Valid(Type t, ParameterInfo p, int position)
    {
        if (t == typeof(bool))
            return "true";
        if (t.IsEnum || t == typeof(Color32))
            return "0";
        if (t.IsPrimitive)
            return "1";
        if (t == typeof(string) || t == typeof(ReadOnlySpan<char>) || t == typeof(RuVev.Lua.ScriptText) || t == typeof(byte[]) || t == typeof(SystemExt.BytesPtr))
            return p.GetCustomAttribute<StringIdAttribute>() != null ? "__NimboString('a')" : Quote(folder["a"]);
        if (t == typeof(Type))
            return "__NimboString('NimboEngine.GameObject')";
        if (t == typeof(Vector2))
            return "1, 1";
        if (t == typeof(Vector3))
            return "1, 1, 1";
        if (t == typeof(Vector4) || t == typeof(Color))
            return "1, 1, 1, 1";
        if (t == typeof(Quaternion))
            return "0, 0, 0, 1";
        if (t.IsArray)
            return "{}";
        if (typeof(Delegate).IsAssignableFrom(t) || typeof(LuaReferWrap).IsAssignableFrom(t))
            return "function() end"; // a function of its own: a function crosses as the one wrapper of one delegate type
        object? obj = Make(t);
        if (obj == null)
            return null;
        Assert.True(TestClasses.PushFromHost(s.Host.L, obj));
        lua.luaA_setglobal(s.Host.L, "__nm_" + position);
        return "__nm_" + position;
    }

    /// <summary>A fresh object of the type, or of a registered class derived from it.</summary>
    private object? Make(Type t, int depth = 0)
    {
        // A handle is pushed under the script class of the object's exact class, so the value must be of one.
        bool pushed = depth == 0;
        if (t == typeof(object) || t == typeof(GameObject))
            return Keep(new GameObject("nil-mark"));
        foreach (Type c in Concrete(t).Where(c => (!pushed || Registered.Contains(c)) && !IsHostWide(c)))
        {
            try
            {
                if (typeof(Transform).IsAssignableFrom(c) && c == typeof(Transform))
                    return Keep(new GameObject("nil-mark")).GetComponent<Transform>();
                if (typeof(Component).IsAssignableFrom(c))
                {
                    var go = Keep(new GameObject("nil-mark"));
                    if (go.AddComponent(c) is { } added)
                        return added;
                    continue;
                }

                if (typeof(ScriptableObject).IsAssignableFrom(c))
                    return Keep(ScriptableObject.CreateInstance(c));
                if (Construct(c, depth) is { } o)
                {
                    if (o is Object e)
                        Keep(e);
                    else if (o is IDisposable d)
                        disposables.Add(d);
                    return o;
                }
            }
            catch (Exception)
            {
                // Some classes cannot stand alone (a second listener, a component of a script class): try the next.
            }
        }

        return null;
    }

    /// <summary>
    /// An instance through the type's constructors or its static factories, fewest parameters first, each argument
    /// a plain value or an object made the same way.
    /// </summary>
    private object? Construct(Type c, int depth)
    {
        const BindingFlags any = BindingFlags.Public | BindingFlags.NonPublic;
        // Constructors first; of the static methods only factories, not the getters of shared instances (which the
        // test destroys after the call).
        var makers = c.GetConstructors(BindingFlags.Instance | any).Cast<MethodBase>()
            .OrderBy(m => m.GetParameters().Length).ThenBy(m => m.IsPublic ? 0 : 1).ThenBy(m => m.MetadataToken)
            .Concat(c.GetMethods(BindingFlags.Static | any)
                .Where(m => c.IsAssignableFrom(m.ReturnType) && !m.IsGenericMethodDefinition && !m.IsSpecialName && m.GetParameters().Length > 0)
                .OrderBy(m => m.GetParameters().Length).ThenBy(m => m.IsPublic ? 0 : 1).ThenBy(m => m.MetadataToken));
        foreach (MethodBase m in makers)
        {
            var ps = m.GetParameters();
            var values = new object?[ps.Length];
            bool ok = true;
            for (int k = 0; k < ps.Length && ok; k++)
            {
                Type pt = ps[k].ParameterType;
                if (pt.IsByRef || pt.IsPointer)
                    ok = false;
                else if (ps[k].HasDefaultValue)
                    values[k] = ps[k].DefaultValue;
                else if (pt == typeof(string))
                    values[k] = "127.0.0.1"; // a host name, a key, a name: the loopback address is each of them
                else if (pt == typeof(byte[]))
                    values[k] = new byte[] { 1, 2, 3, 4 };
                else if (pt == typeof(bool))
                    values[k] = false;
                else if (pt.IsEnum)
                    values[k] = Enum.GetValues(pt).GetValue(0);
                else if (pt.IsPrimitive)
                    values[k] = Convert.ChangeType(4, pt, System.Globalization.CultureInfo.InvariantCulture);
                else if (typeof(Delegate).IsAssignableFrom(pt))
                    values[k] = null;
                else if (pt.IsArray)
                    values[k] = Array.CreateInstance(pt.GetElementType()!, 0);
                else if (pt.IsValueType)
                    values[k] = Activator.CreateInstance(pt);
                else if (depth < 3 && pt != c)
                    ok = (values[k] = Make(pt, depth + 1)) != null;
                else
                    ok = false;
            }

            if (!ok)
                continue;
            try
            {
                object? o = m is ConstructorInfo ctor ? ctor.Invoke(values) : m.Invoke(null, values);
                if (o != null && c.IsInstanceOfType(o))
                    return o;
            }
            catch (TargetInvocationException)
            {
                // This way needs more than plain values: try the next.
            }
        }

        return null;
    }

    /// <summary>
    /// The script environment and the host's own components beside it: one made here would take over from the test
    /// host's. (The application-wide services a function needs are made, and put back after: see Dispose.)
    /// </summary>
    private static bool IsHostWide(Type t) =>
        typeof(LuaEnv).IsAssignableFrom(t)
        || t.Namespace == "Lua4Nimbo" && t.Name.StartsWith("Nimbo", StringComparison.Ordinal) && typeof(Component).IsAssignableFrom(t);

    private T Keep<T>(T o) where T : Object
    {
        made.Add(o);
        return o;
    }

    private void DestroyMade()
    {
        foreach (IDisposable d in disposables)
            d.Dispose();
        disposables.Clear();
        foreach (Object o in made)
        {
            if (Object.IsAlive(o))
                Object.DestroyImmediate(o);
        }

        made.Clear();
    }

    /// <summary>The type itself when it can be made, then the registered classes derived from it, by name.</summary>
    private IEnumerable<Type> Concrete(Type t)
    {
        if (!t.IsAbstract && !t.IsInterface)
            yield return t;
        foreach (Type c in Registered.Where(c => c != t && t.IsAssignableFrom(c) && !c.IsAbstract && !c.IsInterface && !c.ContainsGenericParameters)
                     .OrderBy(c => c.FullName, StringComparer.Ordinal))
            yield return c;
    }

    private HashSet<Type>? registered;

    private HashSet<Type> Registered => registered ??= s.Host.Env.ImportPlan!.Classes.Select(c => c.Info.Type!).ToHashSet();

    private static bool TakesNil(Type t) => !(t.IsPrimitive || t.IsEnum || t == typeof(Color32));

    private static int Slots(Type t) =>
        t == typeof(IntPtr) ? 0
        : t == typeof(Vector2) ? 2
        : t == typeof(Vector3) ? 3
        : t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color) ? 4
        : 1;

    private static string Quote(string text) =>
        "'" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("'", "\\'", StringComparison.Ordinal) + "'";

    private sealed record Function(string ClassName, string Name, bool IsStatic, Type Bound, System.Reflection.MethodInfo Method)
    {
        public string FullName => ClassName + "." + Name;
    }

    /// <summary>
    /// Every script function whose arguments the generator reads, through the binding class that declares it, under
    /// the script name its class is imported with.
    /// </summary>
    private IEnumerable<Function> Functions()
    {
        var names = s.Host.Env.ImportPlan!.Classes.GroupBy(c => c.Info.Type!).ToDictionary(g => g.Key, g => g.First().ScriptName);
        const BindingFlags all = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (Type proxy in typeof(LuaEnv).Assembly.GetTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (proxy.GetCustomAttribute<ScriptClassAttribute>() is not { } cls || !names.TryGetValue(cls.Type, out string? className))
                continue;
            foreach (var m in proxy.GetMethods(all).OrderBy(m => m.MetadataToken))
            {
                if (m.GetCustomAttribute<HandWrittenAttribute>() != null || m.ReturnType.IsFunctionPointer || m.ReturnType.IsUnmanagedFunctionPointer)
                    continue;
                if (m.GetCustomAttribute<ScriptStaticAttribute>() is { } st)
                    yield return new Function(className, st.Name ?? m.Name, true, cls.Type, m);
                else if (m.GetCustomAttribute<ScriptInstanceAttribute>() is { } inst)
                    yield return new Function(className, inst.Name ?? m.Name, false, cls.Type, m);
            }
        }
    }

    /// <summary>
    /// The reference's arguments of every function, by script class, function and kind: each argument's text and
    /// whether it is marked <c>(or nil)</c>, and whether the kind is <c>instance (or nil)</c>.
    /// </summary>
    private static Dictionary<(string, string, bool), Row> ReferenceMarks(string pages)
    {
        var marks = new Dictionary<(string, string, bool), Row>();
        foreach (var (cls, cells) in Rows(pages))
        {
            if (cells[1].Contains("hand-written", StringComparison.Ordinal) || cells[1].Contains("native entry", StringComparison.Ordinal))
                continue;
            string name = cells[0][3..^1];
            var args = cells[2] == "none" ? new List<(string, bool)>()
                : TopLevel(cells[2]).Select(a => (a, a.Contains("(or nil", StringComparison.Ordinal))).ToList();
            marks[(cls, name, cells[1].StartsWith("static", StringComparison.Ordinal))] =
                new Row(args, cells[1].StartsWith("instance (or nil)", StringComparison.Ordinal));
        }

        return marks;
    }

    /// <summary>The function rows of the reference's pages, each with the script class whose table holds it.</summary>
    private static IEnumerable<(string Class, string[] Cells)> Rows(string pages)
    {
        foreach (string page in Directory.EnumerateFiles(pages, "*.md").Order(StringComparer.Ordinal))
        {
            string? cls = null;
            foreach (string line in File.ReadLines(page))
            {
                if (line.StartsWith("## `", StringComparison.Ordinal))
                {
                    cls = line[4..line.LastIndexOf('`')].Replace("``", "", StringComparison.Ordinal).Trim();
                    continue;
                }

                if (cls == null || !line.StartsWith("| `", StringComparison.Ordinal))
                    continue;
                var cells = line.Split(" | ");
                if (cells.Length >= 4 && (cells[1].StartsWith("static", StringComparison.Ordinal) || cells[1].StartsWith("instance", StringComparison.Ordinal)))
                    yield return (cls, cells);
            }
        }
    }

    /// <summary>A function's row of the reference: its arguments, and whether its kind lets the object be nil.</summary>
    private sealed record Row(List<(string Text, bool Marked)> Args, bool ObjectMarked);

    /// <summary>The arguments of a cell: split at the commas outside brackets, parentheses and code spans.</summary>
    private static IEnumerable<string> TopLevel(string cell)
    {
        int depth = 0;
        bool code = false;
        var sb = new StringBuilder();
        for (int i = 0; i < cell.Length; i++)
        {
            char c = cell[i];
            if (c == '`')
                code = !code;
            else if (!code && c is '(' or '[')
                depth++;
            else if (!code && c is ')' or ']')
                depth--;
            if (c == ',' && depth == 0 && !code)
            {
                yield return sb.ToString().Trim();
                sb.Clear();
                continue;
            }

            sb.Append(c);
        }

        yield return sb.ToString().Trim();
    }
}
