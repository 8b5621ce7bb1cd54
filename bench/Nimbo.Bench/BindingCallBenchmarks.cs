/*
 * Times script loops that read or write a transform's position through different routes. Setup
 * starts one script environment, publishes the target as the global T and compiles each loop into
 * a function held by an integer reference; a separate NLua state gets a loop of its own over the
 * same transform. Each benchmark then only calls its compiled loop, so lookup of classes and
 * compilation stay outside the timing, except where a loop makes a method call on purpose.
 */
using BenchmarkDotNet.Attributes;
using NimboEngine;
using RuVev.Lua;

namespace Nimbo.Bench;

/// <summary>
/// A script loop calling "GetPosition" on a host transform through its binding, beside the same three numbers from
/// a getter written in C, the same binding declared and generated, behind its native front end, answered from the
/// native copy of the pose (the transform binding's own getter), and reached through a reflection-based binding
/// library; and a loop that moves the transform before every read, so the copy is refilled each time, beside the
/// same loop reading through the front end without a copy. The Ratio column compares each with the hand-written
/// binding.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 12)]
public class BindingCallBenchmarks
{
    /// <summary>
    /// Iterations of each script loop. It is also given as OperationsPerInvoke, so a loop taking 50
    /// microseconds is reported as 50 nanoseconds per iteration, and the single call into the
    /// script is spread over 1000.
    /// </summary>
    private const int CallsPerLoop = 1000;

    private BridgeBenchHost host = null!;
    private GameObject target = null!;
    /// <summary>
    /// References returned by host.Compile, valid only in this host's environment.
    /// </summary>
    private int bindingLoop, generatedLoop, frontLoop, setterLoop, frontSetterLoop, methodLoop, cLoop, emptyLoop;
    private int poseLoop, movedPoseLoop, movedFrontLoop;
    private NLua.Lua nlua = null!;
    private NLua.LuaFunction nluaLoop = null!;

    /// <summary>
    /// The object the reflection library binds: it is public so that its method can be found, and
    /// its out parameters come back to the script as results, which gives the loop the same three
    /// numbers as the other getters.
    /// </summary>
    public sealed class NLuaTransform
    {
        private readonly Transform transform;

        public NLuaTransform(Transform transform) => this.transform = transform;

        public void GetPosition(out float x, out float y, out float z)
        {
            Vector3 p = transform.position;
            x = p.x;
            y = p.y;
            z = p.z;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        host = new BridgeBenchHost();
        target = new GameObject("target");
        target.transform.position = new Vector3(1, 2, 3);
        // T must exist before the first Compile, because each chunk reads it into a local while it
        // is being compiled and run, not when the loop is called.
        host.SetGlobal("T", target.transform);

        // The shared loop expects locals named f and t in the surrounding chunk. They become
        // upvalues of the returned function, so an iteration pays for the call and not for a
        // search through the class tables.
        string loop = "for i = 1, " + CallsPerLoop + " do local x, y, z = f(t) end";
        bindingLoop = host.Compile("local t = T local f = __ImportClass['Bench.HandPosition'].__Instance.GetPosition return function() " + loop + " end");
        poseLoop = host.Compile("local t = T local f = __ImportClass['NimboEngine.Transform'].__Instance.GetPosition return function() " + loop + " end");
        // The only braces in this text are the {0} that string.Format fills with the class to read
        // from. Both variants write through the same setter, so they differ only in the getter.
        // Passing i as x makes each write change the position: the reads see 1, 2, 3, then 2, 2, 3
        // and so on.
        string moved = "local t = T local s = __ImportClass['Bench.FrontPosition'].__Instance.SetPosition local f = __ImportClass['{0}'].__Instance.GetPosition " +
                       "return function() for i = 1, " + CallsPerLoop + " do s(t, i, 2, 3) local x, y, z = f(t) end end";
        movedPoseLoop = host.Compile(string.Format(moved, "NimboEngine.Transform"));
        movedFrontLoop = host.Compile(string.Format(moved, "Bench.FrontPosition"));
        generatedLoop = host.Compile("local t = T local f = __ImportClass['Bench.GeneratedPosition'].__Instance.GetPosition return function() " + loop + " end");
        frontLoop = host.Compile("local t = T local f = __ImportClass['Bench.FrontPosition'].__Instance.GetPosition return function() " + loop + " end");
        string setLoop = "for i = 1, " + CallsPerLoop + " do f(t, 1, 2, 3) end";
        // Both setter loops use the same class and differ in the method: SetPositionOrdinary here,
        // SetPosition in the next one.
        setterLoop = host.Compile("local t = T local f = __ImportClass['Bench.FrontPosition'].__Instance.SetPositionOrdinary return function() " + setLoop + " end");
        frontSetterLoop = host.Compile("local t = T local f = __ImportClass['Bench.FrontPosition'].__Instance.SetPosition return function() " + setLoop + " end");
        // Unlike the loops with a local f, this one finds GetPosition on the object in every
        // iteration, through the __index that the host's start script sets on the class tables.
        methodLoop = host.Compile("local t = T return function() for i = 1, " + CallsPerLoop + " do local x, y, z = t:GetPosition() end end");
        lua_CFunction cGetter = BridgeBenchHost.CGetter();
        // The C getter belongs to no class table, so it is handed to the chunk as its argument and
        // picked up from the dots.
        cLoop = host.Compile("local f = ... local t = T return function() " + loop + " end", cGetter);
        // The function ignores t and returns nothing, leaving x, y and z nil: what remains is the
        // cost of the loop and of a script call, which the other results include too.
        emptyLoop = host.Compile("local f = function() end local t = T return function() " + loop + " end");

        nlua = new NLua.Lua();
        nlua["T"] = new NLuaTransform(target.transform);
        // A global function, because NLua hands it back by name in the next line; T is copied to a
        // local so that the loop does not read a global each time.
        nlua.DoString("function NLuaLoop() local t = T for i = 1, " + CallsPerLoop + " do local x, y, z = t:GetPosition() end end");
        nluaLoop = (NLua.LuaFunction)nlua["NLuaLoop"];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        nlua.Dispose();
        host.Dispose();
    }

    [Benchmark(Description = "script loop, empty script function (baseline)", OperationsPerInvoke = CallsPerLoop)]
    public void EmptyFunction() => host.Call(emptyLoop);

    [Benchmark(Description = "C getter of three numbers", OperationsPerInvoke = CallsPerLoop)]
    public void CGetter() => host.Call(cLoop);

    /// <summary>
    /// The Ratio column is computed against this method, although the empty loop's description also
    /// says baseline.
    /// </summary>
    [Benchmark(Baseline = true, Description = "binding GetPosition, local function", OperationsPerInvoke = CallsPerLoop)]
    public void BindingGetPosition() => host.Call(bindingLoop);

    [Benchmark(Description = "generated binding GetPosition, local function", OperationsPerInvoke = CallsPerLoop)]
    public void GeneratedGetPosition() => host.Call(generatedLoop);

    [Benchmark(Description = "generated GetPosition behind its native front end", OperationsPerInvoke = CallsPerLoop)]
    public void FrontGetPosition() => host.Call(frontLoop);

    [Benchmark(Description = "generated SetPosition(t, x, y, z)", OperationsPerInvoke = CallsPerLoop)]
    public void GeneratedSetPosition() => host.Call(setterLoop);

    [Benchmark(Description = "generated SetPosition behind its native front end", OperationsPerInvoke = CallsPerLoop)]
    public void FrontSetPosition() => host.Call(frontSetterLoop);

    [Benchmark(Description = "GetPosition from its pose copy, local function", OperationsPerInvoke = CallsPerLoop)]
    public void PoseCopyGetPosition() => host.Call(poseLoop);

    [Benchmark(Description = "GetPosition from its pose copy, method call t:GetPosition()", OperationsPerInvoke = CallsPerLoop)]
    public void BindingMethodCall() => host.Call(methodLoop);

    /// <summary>
    /// One operation here is a write and a read together, so compare it with the other moving loop
    /// and not with the plain getters.
    /// </summary>
    [Benchmark(Description = "SetPosition, then GetPosition refilling its pose copy", OperationsPerInvoke = CallsPerLoop)]
    public void MovedPoseCopyGetPosition() => host.Call(movedPoseLoop);

    [Benchmark(Description = "SetPosition, then GetPosition behind its front end without a copy", OperationsPerInvoke = CallsPerLoop)]
    public void MovedFrontGetPosition() => host.Call(movedFrontLoop);

    [Benchmark(Description = "reflection binding library, t:GetPosition()", OperationsPerInvoke = CallsPerLoop)]
    public void NLuaGetPosition() => nluaLoop.Call();
}
