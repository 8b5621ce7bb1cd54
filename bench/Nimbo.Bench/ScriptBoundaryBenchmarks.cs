using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using BenchmarkDotNet.Attributes;
using NimboEngine;
using RuVev.Lua;

namespace Nimbo.Bench;

/// <summary>
/// The cost of crossing between the host and the script state: a push-and-read round trip from the host, and a
/// script loop calling a getter of three numbers written as a host function and, beside it, in C.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 5, iterationCount: 20)]
public unsafe class ScriptBoundaryBenchmarks
{
    private const int CallsPerLoop = 10_000;

    private static readonly Vector3 Value = new(1, 2, 3);

    private IntPtr L;
    private int hostLoop, cLoop, emptyLoop, trampolineLoop;

    // The catch keeps every failure out of the library. The work sits in its own method because the JIT does not
    // inline a native call that lies inside a protected region, and an inlined call is what makes the
    // transition-free import cheap.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int HostGetVector3(IntPtr L)
    {
        try
        {
            return PushValue(L);
        }
        catch (Exception e)
        {
            lua.LogSafely(e);
            return 0;
        }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int PushValue(IntPtr L)
    {
        lua.luaA_pushvector3(L, Value);
        return 3;
    }

    // The host half of the trampoline: no native call at all, the C side pushes what this writes.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void HostWriteVector3(Vector3* output)
    {
        try
        {
            *output = Value;
        }
        catch (Exception e)
        {
            lua.LogSafely(e);
            *output = default;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        L = LuaImporter.luaA_newstate(new lua_CFunction(&LuaImporter.OnLuaPanic), 8, 8, 16, 16);
        if (L == IntPtr.Zero || LuaImporter.luaA_openlibs(L) != 0)
            throw new InvalidOperationException("no script state");
        IntPtr library = NativeLibrary.Load(lua_define.LuaAuxDllName, typeof(lua).Assembly, null);
        var cGetter = (delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(library, "luaaux_bench_getvector3");
        hostLoop = Loop(new lua_CFunction(&HostGetVector3));
        cLoop = Loop(new lua_CFunction(cGetter));
        emptyLoop = Loop(default);
        var setHost = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<Vector3*, void>, void>)NativeLibrary.GetExport(library, "luaaux_bench_sethost");
        setHost(&HostWriteVector3);
        trampolineLoop = Loop(new lua_CFunction((delegate* unmanaged[Cdecl]<IntPtr, int>)NativeLibrary.GetExport(library, "luaaux_bench_trampoline")));
    }

    // A script closure that calls the getter (or an empty script function) CallsPerLoop times; returns its reference.
    private int Loop(lua_CFunction getter)
    {
        string code = "local f = ... if f == nil then f = function() end end " +
                      "return function() for i = 1, " + CallsPerLoop + " do local x, y, z = f() end end";
        if (lua.luaA_loadstring(L, code, "=bench") != 0)
            throw new InvalidOperationException(lua.ToStringSafe(L, -1));
        if (getter.IsNull)
            lua.luaA_pushnil(L);
        else
            lua.luaA_pushcclosure(L, getter, 0);
        if (lua.luaA_pcall(L, 1, 1, 0) != 0)
            throw new InvalidOperationException(lua.ToStringSafe(L, -1));
        return lua.luaA_globalref(L);
    }

    [GlobalCleanup]
    public void Cleanup() => LuaImporter.luaA_close(L);

    [Benchmark(Description = "host: push an integer and read it back")]
    public long PushReadInteger()
    {
        lua.luaA_pushinteger(L, 42);
        long v = lua.luaA_tointeger(L, -1);
        lua.luaA_settop(L, -2);
        return v;
    }

    [Benchmark(Description = "script: empty script function (loop baseline)", OperationsPerInvoke = CallsPerLoop)]
    public void EmptyFunction() => RunLoop(emptyLoop);

    [Benchmark(Description = "script: C getter of 3 numbers", OperationsPerInvoke = CallsPerLoop)]
    public void CGetter() => RunLoop(cLoop);

    [Benchmark(Description = "script: host getter of 3 numbers", OperationsPerInvoke = CallsPerLoop)]
    public void HostGetter() => RunLoop(hostLoop);

    [Benchmark(Description = "script: C trampoline to a host getter of 3 numbers", OperationsPerInvoke = CallsPerLoop)]
    public void TrampolineGetter() => RunLoop(trampolineLoop);

    private void RunLoop(int reference)
    {
        lua.luaA_pushglobalref(L, reference);
        if (lua.luaA_pcall(L, 0, 0, 0) != 0)
            throw new InvalidOperationException(lua.ToStringSafe(L, -1));
    }
}
