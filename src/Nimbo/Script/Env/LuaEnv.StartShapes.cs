using System;
using System.Collections.Generic;
using RuVev.Lua;

namespace Lua4Nimbo;

public unsafe partial class LuaEnv
{
    /// <summary>
    /// Runs, on throwaway collections, the framework generics over the environment's own value types that its start
    /// uses. The ahead-of-time build cannot precompile them (their code lives in the framework), so the first start
    /// waits for the JIT on each; run on the worker that prepares the registry, they are compiled before the start
    /// needs them. Touches nothing but its own locals.
    /// </summary>
    internal static void CompileStartShapes()
    {
        var info = new LuaClassInfo(typeof(LuaEnv), lua.LUA_NOREF);
        // Capacity 1, so that adding grows the table as the class map does.
        var byName = new Dictionary<string, LuaClassInfo>(1);
        byName.TryAdd("a", info);
        byName.Add("b", info);
        byName["c"] = info;
        _ = byName.ContainsKey("a");
        _ = byName.TryGetValue("b", out _);
        foreach (var entry in byName.Values)
            _ = entry.InstanceMTRef;
        byName.Clear();

        var delegates = new Dictionary<IntPtr, lua_CFunction>();
        delegates.Add(IntPtr.Zero, null!);
        _ = delegates.TryGetValue(IntPtr.Zero, out _);
        delegates.Clear();

        var routines = new Dictionary<IntPtr, LuaCoroutineInfo>();
        foreach (var routine in new List<LuaCoroutineInfo>(routines.Values))
            _ = routine.LuaFuncRef;
        routines.Clear();

        _ = new List<LuaWrapFinallyInfo>(1).Count;
        new Queue<int>(1).Clear();
        new HashSet<int>().Clear();
        new List<long>().Clear();
    }
}
