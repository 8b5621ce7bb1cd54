using System;
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Lua4Nimbo;
using NimboEngine;
using RuVev.Lua;
using Object = NimboEngine.Object;

namespace Nimbo.Bench;

/// <summary>
/// A running script environment for the benchmarks, with the class tables prepared as the first script prepares
/// them, a hand-written transform getter "Bench.HandPosition".GetPosition that reads the handle, looks the object
/// up and pushes three numbers. Its construction is a whole environment start, timed by phase.
/// </summary>
internal sealed unsafe class BridgeBenchHost : IDisposable
{
    private readonly GameObject importer;
    private readonly GameObject root;

    /// <summary>Milliseconds of the phases of the start: engine and state importer, registry plan, environment, script.</summary>
    public readonly double[] Phases = new double[4];

    /// <param name="ahead">Prepare the registry on a worker while the engine and the importer come up, as the program does.</param>
    public BridgeBenchHost(bool ahead = false)
    {
        var watch = Stopwatch.StartNew();
        Application.BindMainThread();
        Debug.ConsoleOutput = false;
        ClassCollection.ExtraRegistrations.Clear();
        ClassCollection.ExtraRegistrations.Add(TransformInfo);
        ClassCollection.ExtraRegistrations.Add(GeneratedPositionProxy.__GetInfo);
        ClassCollection.ExtraRegistrations.Add(FrontPositionProxy.__GetInfo);
        if (ahead)
            LuaEnv.PrepareImportAhead();
        importer = new GameObject("LuaImporter");
        importer.AddComponent<LuaImporter>();
        Phases[0] = watch.Elapsed.TotalMilliseconds;
        // The environment makes the same plan itself; made here first, its cost shows apart from the rest.
        _ = ClassImportPlan.Current();
        Phases[1] = watch.Elapsed.TotalMilliseconds - Phases[0];
        root = new GameObject("LuaEnv");
        // Wired before it wakes, as the start scene's composition point wires it.
        root.SetActive(false);
        HostWiring.Use(new HostWiring { Environment = root.AddComponent<LuaEnv>() });
        root.SetActive(true);
        if (!LuaEnv.IsReady)
            throw new InvalidOperationException("the script environment did not start");
        Phases[2] = watch.Elapsed.TotalMilliseconds - Phases[0] - Phases[1];
        Run(@"
            for name, cls in pairs(__ImportClass) do
              if type(cls) == 'table' then
                cls.__index = cls.__Instance
                cls.__gc = __ImportClass.__GC
                cls.__tostring = __ImportClass.__ToString
              end
            end");
        Phases[3] = watch.Elapsed.TotalMilliseconds - Phases[0] - Phases[1] - Phases[2];
    }

    public IntPtr L => LuaEnv.MainState!.L;

    /// <summary>The getter of three numbers written in C that the native library exports for the binding benchmarks.</summary>
    public static lua_CFunction CGetter()
    {
        IntPtr library = NativeLibrary.Load(lua_define.LuaAuxDllName, typeof(lua).Assembly, null);
        return new lua_CFunction((delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(library, "luaaux_bench_getvector3"));
    }

    public LuaEnv Env => LuaEnv.Instance!;

    public void Run(string code)
    {
        if (lua.luaA_loadstring(L, code, "=bench") != 0 || lua.luaA_pcall(L, 0, 0, 0) != 0)
            throw new InvalidOperationException(lua.ToStringSafe(L, -1));
    }

    /// <summary>Compiles a chunk that returns a function, hands it the given values, and keeps the function.</summary>
    public int Compile(string code, params lua_CFunction[] arguments)
    {
        if (lua.luaA_loadstring(L, code, "=bench") != 0)
            throw new InvalidOperationException(lua.ToStringSafe(L, -1));
        foreach (var argument in arguments)
            lua.luaA_pushcclosure(L, argument, 0);
        if (lua.luaA_pcall(L, arguments.Length, 1, 0) != 0)
            throw new InvalidOperationException(lua.ToStringSafe(L, -1));
        return lua.luaA_globalref(L);
    }

    public void Call(int reference)
    {
        lua.luaA_pushglobalref(L, reference);
        if (lua.luaA_pcall(L, 0, 0, 0) != 0)
            throw new InvalidOperationException(lua.ToStringSafe(L, -1));
    }

    public void SetGlobal(string name, Object obj)
    {
        if (!ObjectHelper.PushNimboObject(L, obj))
            throw new InvalidOperationException("push failed");
        lua.luaA_setglobal(L, name);
    }

    public void Dispose()
    {
        ClassCollection.ExtraRegistrations.Clear();
        Object.DestroyImmediate(root);
        Object.DestroyImmediate(importer);
    }

    /// <summary>Only a name for the class table of the hand-written getter, which takes a transform at argument 1.</summary>
    public sealed class HandPosition
    {
    }

    private static void TransformInfo(ClassInfo info)
    {
        info.InstanceMethods.Add(new MethodInfo("GetPosition", &GetPosition));
        info.Type = typeof(HandPosition);
        info.CustomName = "Bench.HandPosition";
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int GetPosition(IntPtr l)
    {
        try
        {
            return GetPositionBody(l);
        }
        catch (Exception e)
        {
            return ObjectHelper.ExceptionReturn(l, e);
        }
    }

    // Outside the try block, so that the native calls are made directly instead of through their stubs.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int GetPositionBody(IntPtr l)
    {
        var transform = ProxyHelper.CheckObject<Transform>(l, 1) ?? throw new NullReferenceException();
        ProxyHelper.PushVector3(l, transform.position);
        return 3;
    }
}
