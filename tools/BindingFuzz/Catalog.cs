using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using Lua4Nimbo;

namespace BindingFuzz;

/// <summary>One parameter of a binding function, as its C# declaration gives it.</summary>
internal sealed record Param(Type Type, bool IsStringId, bool Optional);

/// <summary>One script function of the class import.</summary>
internal sealed class Target
{
    public Target(string className, string name, bool isStatic, Type bound, Param[]? parameters)
    {
        ClassName = className;
        Name = name;
        IsStatic = isStatic;
        Bound = bound;
        Params = parameters;
    }

    /// <summary>The script class name (the key of <c>__ImportClass</c>).</summary>
    public string ClassName { get; }

    public string Name { get; }

    public bool IsStatic { get; }

    /// <summary>The bound class; for an instance function, the class of argument 1.</summary>
    public Type Bound { get; }

    /// <summary>The declared parameters, the bound object first for an instance function; null for a function
    /// that reads its own arguments (hand-written, or an entry registered as it is).</summary>
    public Param[]? Params { get; }

    /// <summary>Why the fuzzer leaves the function out, or null.</summary>
    public string? Excluded { get; set; }

    public string FullName => ClassName + "." + Name;

    public override string ToString() => FullName;
}

/// <summary>
/// Every function of the class import, from the registry the script environment imported: the functions each
/// binding class declares itself (an inherited function is the same host function as its base class's, so it is
/// called once, through the class that declares it, with handles of derived classes among its objects).
/// </summary>
internal static class Catalog
{
    /// <summary>
    /// The functions left out, each with its reason. Everything else of the registry is called. A function that
    /// quits, reloads or opens an address would end the run or reach outside the machine; the fuzzer does not guess
    /// at them.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Exclusions = new Dictionary<string, string>
    {
        ["NimboEngine.Application.Quit"] = "quits the program",
        ["NimboEngine.Application.OpenURL"] = "opens an address: the desktop hands it to the system's browser",
        ["ReloadProxy.StartReload"] = "reloads the script world",
    };

    public static List<Target> Build(LuaEnv env)
    {
        var plan = env.ImportPlan ?? throw new InvalidOperationException("the class import has not run");
        Dictionary<Type, Type> proxies = Proxies();
        var targets = new List<Target>();
        foreach (var entry in plan.Classes)
        {
            ClassInfo info = entry.Info;
            Type bound = info.Type!;
            Dictionary<(string, bool), MethodBase?> own = proxies.TryGetValue(bound, out Type? proxy)
                ? Declared(proxy)
                : new Dictionary<(string, bool), MethodBase?>();
            Add(targets, entry.ScriptName, bound, info.StaticMethods, true, own, proxy == null);
            Add(targets, entry.ScriptName, bound, info.InstanceMethods, false, own, proxy == null);
        }

        foreach (Target t in targets)
        {
            if (Exclusions.TryGetValue(t.FullName, out string? why))
                t.Excluded = why;
        }
        return targets;
    }

    private static void Add(List<Target> into, string className, Type bound, List<Lua4Nimbo.MethodInfo> methods, bool isStatic,
        Dictionary<(string, bool), MethodBase?> own, bool takeAll)
    {
        foreach (var m in methods)
        {
            if (!own.TryGetValue((m.Name, isStatic), out MethodBase? declared) && !takeAll)
                continue; // inherited: called through the class that declares it
            into.Add(new Target(className, m.Name, isStatic, bound, declared == null ? null : Parameters(declared)));
        }
    }

    private static Dictionary<Type, Type> Proxies()
    {
        var map = new Dictionary<Type, Type>();
        foreach (Type t in typeof(LuaEnv).Assembly.GetTypes())
        {
            if (t.GetCustomAttribute<ScriptClassAttribute>() is { } a)
                map[a.Type] = t;
        }
        return map;
    }

    private static Dictionary<(string, bool), MethodBase?> Declared(Type proxy)
    {
        var map = new Dictionary<(string, bool), MethodBase?>();
        const BindingFlags all = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var m in proxy.GetMethods(all))
        {
            string? name = null;
            bool isStatic = false;
            if (m.GetCustomAttribute<ScriptStaticAttribute>() is { } s)
            {
                name = s.Name ?? m.Name;
                isStatic = true;
            }
            else if (m.GetCustomAttribute<ScriptInstanceAttribute>() is { } i)
                name = i.Name ?? m.Name;
            if (name == null)
                continue;
            // A hand-written body or an entry registered as it is reads its own arguments: its shape is unknown.
            bool ownReader = m.GetCustomAttribute<HandWrittenAttribute>() != null || m.ReturnType.IsFunctionPointer
                || m.ReturnType.IsUnmanagedFunctionPointer;
            map[(name, isStatic)] = ownReader ? null : m;
        }
        return map;
    }

    private static Param[] Parameters(MethodBase m) => m.GetParameters()
        .Select(p => new Param(p.ParameterType, p.GetCustomAttribute<StringIdAttribute>() != null, p.HasDefaultValue))
        .ToArray();

    /// <summary>Whether a declared parameter takes script stack slots (the script state takes none).</summary>
    public static bool TakesSlot(Param p) => p.Type != typeof(IntPtr);
}
