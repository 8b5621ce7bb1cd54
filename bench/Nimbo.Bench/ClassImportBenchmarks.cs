using BenchmarkDotNet.Attributes;
using Lua4Nimbo;
using NimboEngine;

namespace Nimbo.Bench;

/// <summary>What the class import costs at every start of the script environment (launch and each reload).</summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class ClassImportBenchmarks
{
    private BridgeBenchHost host = null!;

    [GlobalSetup]
    public void Setup() => host = new BridgeBenchHost();

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Description = "class import of the registered classes")]
    public void ImportClasses()
    {
        host.Env.DestroyImportClass(host.L);
        host.Env.InitImportClass(host.L);
    }

    [Benchmark(Description = "whole environment start and teardown")]
    public void StartEnvironment()
    {
        host.Dispose();
        host = new BridgeBenchHost();
    }
}
