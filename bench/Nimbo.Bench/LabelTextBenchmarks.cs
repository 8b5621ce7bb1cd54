using BenchmarkDotNet.Attributes;
using NimboEngine;
using RuVev.Lua;

namespace Nimbo.Bench;

/// <summary>
/// A script loop calling <c>label:SetText(text)</c> with the text the label already holds, as a score or a timer
/// label is set every frame: a short ASCII text, a short one in CJK and one longer than the short strings a script
/// state interns; and a loop that sets two texts in turn, so that every call is a change. The reference is a getter
/// of three numbers written in C, called the same way.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 12)]
public class LabelTextBenchmarks
{
    private const int CallsPerLoop = 1000;

    private BridgeBenchHost host = null!;
    private GameObject labelObject = null!;
    private int cLoop, asciiLoop, cjkLoop, longLoop, changedLoop;

    [GlobalSetup]
    public void Setup()
    {
        host = new BridgeBenchHost();
        labelObject = new GameObject("label");
        host.SetGlobal("L", labelObject.AddComponent<UILabel>());
        host.SetGlobal("T", labelObject.transform);

        lua_CFunction cGetter = BridgeBenchHost.CGetter();
        cLoop = host.Compile("local f = ... local t = T return function() for i = 1, " + CallsPerLoop + " do local x, y, z = f(t) end end", cGetter);
        string same = "local l = L local s = {0} l:SetText(s) return function() for i = 1, " + CallsPerLoop + " do l:SetText(s) end end";
        asciiLoop = host.Compile(string.Format(same, "'Hits: 12'"));
        cjkLoop = host.Compile(string.Format(same, "'命中 12 次'"));
        longLoop = host.Compile(string.Format(same, "string.rep('Score 1234 ', 12)"));
        changedLoop = host.Compile("local l = L local a, b = 'Hits: 12', 'Hits: 13' return function() for i = 1, " + CallsPerLoop / 2 +
                                   " do l:SetText(a) l:SetText(b) end end");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        NimboEngine.Object.DestroyImmediate(labelObject);
        host.Dispose();
    }

    [Benchmark(Baseline = true, Description = "C getter of three numbers", OperationsPerInvoke = CallsPerLoop)]
    public void CGetter() => host.Call(cLoop);

    [Benchmark(Description = "label:SetText, the same short ASCII text", OperationsPerInvoke = CallsPerLoop)]
    public void SameAscii() => host.Call(asciiLoop);

    [Benchmark(Description = "label:SetText, the same short CJK text", OperationsPerInvoke = CallsPerLoop)]
    public void SameCjk() => host.Call(cjkLoop);

    [Benchmark(Description = "label:SetText, the same text of 132 characters", OperationsPerInvoke = CallsPerLoop)]
    public void SameLong() => host.Call(longLoop);

    [Benchmark(Description = "label:SetText, two short texts in turn", OperationsPerInvoke = CallsPerLoop)]
    public void Changed() => host.Call(changedLoop);
}
