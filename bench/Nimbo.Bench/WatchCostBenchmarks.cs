using System;
using BenchmarkDotNet.Attributes;
using Lua4Nimbo;
using RuVev.Lua;

namespace Nimbo.Bench;

/// <summary>
/// What the watch of a watched run costs the scripts while no call is stuck: the same script work in a state that is
/// watched (as <c>--watch</c> makes every state) beside one that is not, both made as the importer makes them: 10^6
/// additions, string building, a frame of 1,000 behaviours (each Update a protected call of the host's doing a little
/// work) and 10^5 loop steps under a line hook of the script's own. Run pair by pair with <c>paired</c>, e.g.
/// <c>paired WatchCostBenchmarks AdditionsWatched against=AdditionsUnwatched</c>.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 20)]
public unsafe class WatchCostBenchmarks
{
    private const int Behaviours = 1000;

    private const string Work = @"
function UPDATE()
  local x = 0
  for i = 1, 50 do x = x + i end
  return x
end
function ADDITIONS()
  local x = 0
  for i = 1, 1000000 do x = x + i end
  return x
end
function STRINGS()
  local parts = {}
  for i = 1, 2000 do parts[#parts + 1] = 'item ' .. i .. ';' end
  return table.concat(parts)
end
function LINE_HOOK()
  local lines = 0
  debug.sethook(function() lines = lines + 1 end, 'l')
  local x = 0
  for i = 1, 100000 do x = x + i end
  debug.sethook()
  return lines
end";

    private IntPtr plain, watched;

    [GlobalSetup]
    public void Setup()
    {
        plain = NewState(false);
        watched = NewState(true);
    }

    private static IntPtr NewState(bool watch)
    {
        IntPtr l = LuaImporter.luaA_newstate(new lua_CFunction(&LuaImporter.OnLuaPanic), sizeof(long), sizeof(double), 16, 16);
        if (l == IntPtr.Zero || LuaImporter.luaA_openlibs(l) != 0)
            throw new InvalidOperationException("the state could not be made");
        if (watch && lua.luaA_stuck_watch(l) != 1)
            throw new InvalidOperationException("the state could not be watched");
        if (lua.luaA_loadstring(l, Work, "=work") != 0 || lua.PCall(l, 0, 0, 0) != ThreadStatus.LUA_OK)
            throw new InvalidOperationException(lua.ToStringSafe(l, -1));
        return l;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        LuaImporter.luaA_close(plain);
        LuaImporter.luaA_close(watched);
    }

    private static void Call(IntPtr l, string function, int times = 1)
    {
        for (int i = 0; i < times; i++)
        {
            lua.luaA_getglobal(l, function);
            if (lua.PCall(l, 0, 0, 0) != ThreadStatus.LUA_OK)
                throw new InvalidOperationException(lua.ToStringSafe(l, -1));
        }
    }

    [Benchmark(Baseline = true)]
    public void AdditionsUnwatched() => Call(plain, "ADDITIONS");

    [Benchmark]
    public void AdditionsWatched() => Call(watched, "ADDITIONS");

    [Benchmark]
    public void StringsUnwatched() => Call(plain, "STRINGS");

    [Benchmark]
    public void StringsWatched() => Call(watched, "STRINGS");

    [Benchmark]
    public void FrameUnwatched() => Call(plain, "UPDATE", Behaviours);

    [Benchmark]
    public void FrameWatched() => Call(watched, "UPDATE", Behaviours);

    [Benchmark]
    public void LineHookUnwatched() => Call(plain, "LINE_HOOK");

    [Benchmark]
    public void LineHookWatched() => Call(watched, "LINE_HOOK");
}
