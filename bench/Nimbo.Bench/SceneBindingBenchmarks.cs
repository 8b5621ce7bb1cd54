/*
 * Compiles a set of script loops once in Setup and has each benchmark run one of them through the
 * host, so that compiling and name lookups in the chunk's head stay out of the timing. All loops
 * share one script state and one scene: a transform to read and write, and two boxes in line for
 * the casts. The last benchmark bypasses the script and casts from host code, which shows how much
 * of a script cast is the engine's own work.
 */
using BenchmarkDotNet.Attributes;
using NimboEngine;
using RuVev.Lua;

namespace Nimbo.Bench;

/// <summary>
/// Script loops calling the real scene bindings: "GetPosition" and "SetPosition" of a bound transform and the
/// casts of the physics binding against two boxes, beside the C getter of three numbers as the yardstick and the
/// engine's own cast called by host code. Each figure is per call (ns, and bytes allocated on the host side).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 10)]
public class SceneBindingBenchmarks
{
    /// <summary>
    /// Used both in the script text and as OperationsPerInvoke, so one invocation is divided by
    /// exactly the calls it made.
    /// </summary>
    private const int CallsPerLoop = 1000;

    private BridgeBenchHost host = null!;
    private GameObject target = null!, near = null!, far = null!;
    /// <summary>
    /// What Compile returned for each loop; host.Call takes it to run that loop.
    /// </summary>
    private int cLoop, getLoop, methodLoop, setLoop, rayLoop, sortedLoop, allLoop;
    /// <summary>
    /// Kept between calls so that its storage is reused and EngineRaycastAll does not pay for a new
    /// list each time.
    /// </summary>
    private readonly System.Collections.Generic.List<RaycastHit> hits = new();

    [GlobalSetup]
    public void Setup()
    {
        host = new BridgeBenchHost();
        target = new GameObject("target");
        target.transform.position = new Vector3(1, 2, 3);
        // Both boxes lie on the z axis, 12 and 15 units from the casts' start at z = -10 and so
        // within their length of 100. The target gets no collider, so moving it cannot change the
        // hits.
        near = Box("near", 2f);
        far = Box("far", 5f);
        host.SetGlobal("T", target.transform);

        string Loop(string body) => "for i = 1, " + CallsPerLoop + " do " + body + " end";
        lua_CFunction cGetter = BridgeBenchHost.CGetter();
        // The C function comes in as the chunk's argument, the "..." in its text; the chunk keeps
        // it in a local and returns the function that loops.
        cLoop = host.Compile("local f = ... local t = T return function() " + Loop("local x, y, z = f(t)") + " end", cGetter);
        // Instance functions are taken from __Instance and need the transform as first argument;
        // the physics ones below come from __Static and take only values.
        const string transform = "local t = T local TR = __ImportClass['NimboEngine.Transform'].__Instance ";
        getLoop = host.Compile(transform + "local f = TR.GetPosition return function() " + Loop("local x, y, z = f(t)") + " end");
        // Unlike getLoop, this looks GetPosition up through the object on every pass, so the
        // difference between the two is the cost of the method lookup.
        methodLoop = host.Compile(transform + "return function() " + Loop("local x, y, z = t:GetPosition()") + " end");
        // x follows the loop counter, so consecutive calls in a loop write different positions;
        // each run leaves the target at (1000, 2, 3).
        setLoop = host.Compile(transform + "local f = TR.SetPosition return function() " + Loop("f(t, i, 2, 3)") + " end");
        const string physics = "local P = __ImportClass['NimboEngine.Physics'].__Static ";
        rayLoop = host.Compile(physics + "local f = P.Raycast6 return function() " + Loop("local hit, c = f(0, 0, -10, 0, 0, 1, 100, -1, 0)") + " end");
        sortedLoop = host.Compile(physics + "local f = P.RaycastAllSorted return function() " + Loop("local n, hits = f(0, 0, -10, 0, 0, 1, 100, 0)") + " end");
        allLoop = host.Compile(physics + "local f = P.RaycastAll4 return function() " + Loop("local n, hits = f(0, 0, -10, 0, 0, 1, 100, -1)") + " end");
        // One run of 1,000 casts before timing, so that first-use work of the binding and the
        // physics scene is not measured.
        host.Call(rayLoop);
    }

    /// <summary>Records in the object cache now.</summary>
    internal int Handles => host.Env.LuaObjectCount - host.Env.FreeIndexPool!.Count;

    [GlobalCleanup]
    public void Cleanup()
    {
        NimboEngine.Object.DestroyImmediate(target);
        NimboEngine.Object.DestroyImmediate(near);
        NimboEngine.Object.DestroyImmediate(far);
        host.Dispose();
    }

    [Benchmark(Baseline = true, Description = "C getter of three numbers", OperationsPerInvoke = CallsPerLoop)]
    public void CGetter() => host.Call(cLoop);

    [Benchmark(Description = "Transform GetPosition, local function", OperationsPerInvoke = CallsPerLoop)]
    public void GetPosition() => host.Call(getLoop);

    [Benchmark(Description = "Transform GetPosition, t:GetPosition()", OperationsPerInvoke = CallsPerLoop)]
    public void GetPositionMethod() => host.Call(methodLoop);

    [Benchmark(Description = "Transform SetPosition, local function", OperationsPerInvoke = CallsPerLoop)]
    public void SetPosition() => host.Call(setLoop);

    [Benchmark(Description = "Physics Raycast6, first of two boxes", OperationsPerInvoke = CallsPerLoop)]
    public void Raycast() => host.Call(rayLoop);

    [Benchmark(Description = "Physics RaycastAllSorted, two hits as a hit list", OperationsPerInvoke = CallsPerLoop)]
    public void RaycastAllSorted() => host.Call(sortedLoop);

    [Benchmark(Description = "Physics RaycastAll4, two hits as a hit list", OperationsPerInvoke = CallsPerLoop)]
    public void RaycastAll() => host.Call(allLoop);

    // What the script's cast runs on the host side, called directly: the engine's cast into a kept list.
    [Benchmark(Description = "engine RaycastAll of the same ray into a list, from host code", OperationsPerInvoke = CallsPerLoop)]
    public int EngineRaycastAll()
    {
        // The results are summed and returned so that the casts cannot be dropped as unused.
        int n = 0;
        for (int i = 0; i < CallsPerLoop; i++)
            n += Physics.RaycastAll(new Vector3(0, 0, -10), Vector3.forward, hits, 100f, -5, QueryTriggerInteraction.UseGlobal);
        return n;
    }

    /// <summary>
    /// Places a box on the z axis, where the rays run, with the collider's default size.
    /// </summary>
    private static GameObject Box(string name, float z)
    {
        var go = new GameObject(name);
        go.transform.position = new Vector3(0, 0, z);
        go.AddComponent<BoxCollider>();
        return go;
    }
}
