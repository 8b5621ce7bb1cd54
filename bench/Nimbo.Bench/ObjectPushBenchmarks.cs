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
        host.SetGlobal("T", target.transform);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "push the same engine object (handle held by the script)", OperationsPerInvoke = Pushes)]
    public void PushCachedEngineObject()
    {
        var l = host.L;
        var transform = target.transform;
        for (int i = 0; i < Pushes; i++)
        {
            ObjectHelper.PushNimboObject(l, transform);
            lua.luaA_settop(l, -2);
        }
    }
}
