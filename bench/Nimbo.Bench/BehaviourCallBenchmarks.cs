using System;
using System.Collections.Generic;
using BenchmarkDotNet.Attributes;
using Lua4Nimbo;
using Lua4Nimbo.LuaBehaviour;
using NimboEngine;
using RuVev.Lua;
using Object = NimboEngine.Object;

namespace Nimbo.Bench;

/// <summary>
/// 100, 1,000 and 10,000 script behaviours receiving their per-frame call, beside as many plain protected calls
/// of the same empty script function, and a whole frame of them for the garbage it leaves.
/// </summary>
[MemoryDiagnoser]
// The frames run right after the plain calls they are compared with (the benchmarks run in this order), over
// more iterations than the default: on a shared machine the load drifts between the two.
[SimpleJob(warmupCount: 3, iterationCount: 20)]
public class BehaviourCallBenchmarks
{
    [Params(100, 1000, 10000)]
    public int Behaviours { get; set; } = 1000;

    // A class creator whose "Empty" class has only an empty Update.
    private const string Loader = @"
local methods = { nil, nil, nil, nil, function() end }
EMPTY_UPDATE = methods[5]
HANDLER = function(m) return m end
function dolua(path)
  local function create(id, component) return {}, methods end
  return create, create
end
__NimboString('Empty')";

    private BridgeBenchHost host = null!;
    private GameObject creator = null!;
    private readonly List<GameObject> objects = new();
    private readonly List<LuaBehaviourU> behaviours = new();
    private int emptyFunction;
    private int handler;

    [GlobalSetup]
    public void Setup()
    {
        host = new BridgeBenchHost();
        host.Run(Loader);
        creator = new GameObject("creator");
        // A behaviour binds only through the class creator of the wiring, joined before it wakes as the start
        // scene's composition point joins it.
        creator.SetActive(false);
        HostWiring.Use(HostWiring.Current with { ClassCreator = creator.AddComponent<LuaClassCreator>() });
        creator.SetActive(true);
        LuaClassCreator.Load();
        for (int i = 0; i < Behaviours; i++)
        {
            var go = new GameObject("behaviour");
            go.SetActive(false);
            var behaviour = go.AddComponent<LuaBehaviourU>();
            behaviour.ClassName = "Empty";
            go.SetActive(true);
            if (behaviour.UpdateAction == null)
                throw new InvalidOperationException("the behaviour has no Update");
            objects.Add(go);
            behaviours.Add(behaviour);
        }
        lua.luaA_getglobal(host.L, "EMPTY_UPDATE");
        emptyFunction = lua.luaA_globalref(host.L);
        lua.luaA_getglobal(host.L, "HANDLER");
        handler = lua.luaA_globalref(host.L);
        Engine.Step(0.016f);
        // The creator's start waits frame after frame for a first script that the bench does not run; the
        // creators are loaded already, as they are in the program by the time behaviours run.
        creator.GetComponent<LuaClassCreator>()!.StopAllCoroutines();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        foreach (var go in objects)
            Object.DestroyImmediate(go);
        Object.DestroyImmediate(creator);
        host.Dispose();
    }

    [Benchmark(Baseline = true, Description = "plain lua_pcall of the same empty function, one a behaviour")]
    public void PlainCalls()
    {
        IntPtr l = host.L;
        int n = Behaviours;
        for (int i = 0; i < n; i++)
        {
            lua.luaA_pushglobalref(l, emptyFunction);
            if (lua.luaA_pcall(l, 0, 0, 0) != 0)
                throw new InvalidOperationException(lua.ToStringSafe(l, -1));
        }
    }

    [Benchmark(Description = "one frame of the behaviours (Engine.Step)")]
    public void Frame() => Engine.Step(0.016f);

    // Shipped scripts set a message handler of their own, which every call then reads and uses.
    [Benchmark(Description = "the same frame with the scripts' __err_msg_handler set")]
    public void FrameWithScriptHandler()
    {
        IntPtr l = host.L;
        lua.luaA_pushglobalref(l, handler);
        lua.luaA_setglobal(l, "__err_msg_handler");
        Engine.Step(0.016f);
        lua.luaA_pushnil(l);
        lua.luaA_setglobal(l, "__err_msg_handler");
    }

    [Benchmark(Description = "the behaviours' Update called one by one")]
    public void BehaviourUpdates()
    {
        var list = behaviours;
        for (int i = 0; i < list.Count; i++)
            list[i].UpdateAction!.Invoke();
    }
}
