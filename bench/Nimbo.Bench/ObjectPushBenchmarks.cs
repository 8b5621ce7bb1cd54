/*
 * Compares two ways of getting a value onto the script stack: a plain table lookup by light
 * userdata as the baseline, and ObjectHelper's push of an engine object. Both work on the state of
 * the one host made in Setup, and both must leave its stack as high as they found it, since the
 * same state serves every invocation.
 */
using BenchmarkDotNet.Attributes;
using Lua4Nimbo;
using NimboEngine;
using RuVev.Lua;

namespace Nimbo.Bench;

/// <summary>Pushing an object whose handle the script still holds: a cache hit that must allocate nothing.</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class ObjectPushBenchmarks
{
    private const int Pushes = 1_000_000;

    private BridgeBenchHost host = null!;
    private GameObject target = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new BridgeBenchHost();
        target = new GameObject("target");
        // The global keeps the script's handle to the transform alive, so that the pushes find it
        // in the cache instead of making a new one.
        host.SetGlobal("T", target.transform);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, Description = "lua_pushlightuserdata + lua_rawget of a table (reference)", OperationsPerInvoke = Pushes)]
    public void PushLightUserdataRawGet()
    {
        var l = host.L;
        int top = lua.luaA_gettop(l);
        lua.luaA_createtable(l, 0, 1);
        lua.luaA_pushlightuserdata(l, (System.IntPtr)1);
        lua.luaA_pushboolean(l, 1);
        // Key and value lie above the table, hence -3; rawset pops both and leaves the table on
        // top.
        lua.luaA_rawset(l, -3);
        for (int i = 0; i < Pushes; i++)
        {
            lua.luaA_pushlightuserdata(l, (System.IntPtr)1);
            lua.luaA_rawget(l, -2);
            // The lookup replaced the key with its value; settop to -2 pops that one value, so the
            // table is back on top for the next pass.
            lua.luaA_settop(l, -2);
        }
        lua.luaA_settop(l, top);
    }

    [Benchmark(Description = "push the same engine object (handle held by the script)", OperationsPerInvoke = Pushes)]
    public void PushCachedEngineObject()
    {
        var l = host.L;
        // Read once outside the loop, so that the property's cost is not counted in the push.
        var transform = target.transform;
        for (int i = 0; i < Pushes; i++)
        {
            ObjectHelper.PushNimboObject(l, transform);
            lua.luaA_settop(l, -2);
        }
    }
}
