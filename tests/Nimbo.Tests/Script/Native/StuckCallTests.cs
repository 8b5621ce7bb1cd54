using System;
using System.Collections.Concurrent;
using System.IO;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Threading;
using System.Threading.Tasks;
using Lua4Nimbo;
using Nimbo.TestSupport;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script.Native;

// A call that does not return, on a real state: the watchdog (told after 50 ms here) locates it, and the interrupt
// ends it as a script error. Each call runs on a thread of its own, so a call that is never interrupted fails the
// test once the limit is over instead of holding the run.
public sealed class StuckCallTests : IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private static volatile bool told;

    private readonly CancellationTokenSource stop = new();
    private readonly LuaTestState s = new();
    private readonly Watcher watcher = new();

    public unsafe StuckCallTests()
    {
        CallDepth.DepthCount = 0;
        told = false;
        lua.luaA_pushcclosure(s.L, new lua_CFunction(&Told), 0);
        lua.luaA_setglobal(s.L, "told");
        Assert.Equal(1, lua.luaA_stuck_watch(s.L));
        StuckCallWatchdog.Start(() => watcher, TimeSpan.FromMilliseconds(50), stop.Token);
    }

    // A call still running when the limit was over holds the state: it is left open rather than closed under it.
    private volatile bool abandoned;

    public void Dispose()
    {
        stop.Cancel();
        Interlocked.CompareExchange(ref CallDepth.Held, IntPtr.Zero, s.L);
        if (!abandoned)
            s.Dispose();
        stop.Dispose();
    }

    private const string Interrupted = ": interrupted: this script call had not returned when a save asked for a reload";

    [Theory]
    [InlineData("while true do end", "loop:1 (in the main chunk)", "loop:1")]
    [InlineData("while true do pcall(function() while true do end end) end", "loop:1 (in the function defined at line 1)", "loop:1")]
    [InlineData("local ok = xpcall(function() while true do end end, function(m) return m end)\nwhile not ok do end", "loop:1 (in the function defined at line 1)", "loop:1")]
    [InlineData("local function wait_for(flag)\n    while not flag.set do end\nend\nwait_for({})", "loop:2 (in function 'wait_for')", "loop:2")]
    // In a coroutine of the script's own: the wrapped function raises again with its caller's place in front.
    [InlineData("coroutine.wrap(function() while true do end end)()", "loop:1 (in the function defined at line 1)", "loop:1: loop:1")]
    [InlineData("coroutine.resume(coroutine.create(function() while true do end end))", "loop:1 (in the function defined at line 1)", "loop:1")]
    // Nothing the script does takes the hook off: a handler that clears it, a coroutine that clears its own, a hook
    // cleared on a coroutine before it is resumed.
    [InlineData("while true do xpcall(function() while true do end end, function(m) debug.sethook() return m end) end",
        "loop:1 (in the function defined at line 1)", "loop:1")]
    [InlineData("coroutine.resume(coroutine.create(function()\n    debug.sethook()\n    while true do end\nend))", "loop:3 (in the function defined at line 1)", "loop:3")]
    [InlineData("local co = coroutine.create(function() while true do end end)\ndebug.sethook(co)\ncoroutine.resume(co)", "loop:1 (in the function defined at line 1)", "loop:1")]
    public async Task A_loop_is_located_and_interrupted_even_through_the_script_s_own_pcalls(string code, string where, string raisedAt)
    {
        (ThreadStatus status, string message) = await Call(code.Replace("\\n", "\n", StringComparison.Ordinal));

        Assert.Equal(ThreadStatus.LUA_ERRRUN, status);
        // Raised again on the thread that resumed the loop's coroutine, the error names the loop and has its traceback.
        string[] lines = message.Split('\n');
        Assert.Equal(raisedAt + Interrupted, lines[0]);
        if (lines.Length > 1)
        {
            Assert.Equal("stack traceback:", lines[1]);
            Assert.Contains(lines, l => l.StartsWith("\t" + raisedAt + ":", StringComparison.Ordinal));
        }
        Assert.Equal(where, Assert.Single(watcher.Told).Where);
        Assert.Equal(0, CallDepth.DepthCount);
    }

    // Once a call is interrupted the state's scripts are held: a new callback of the host's into it runs nothing and
    // reports nothing, leaving the stack as a failed one does; a call into another state runs.
    [Fact]
    public async Task An_interrupted_state_s_scripts_are_held_and_another_state_s_run()
    {
        (ThreadStatus status, _) = await Call("while true do end");
        Assert.Equal(ThreadStatus.LUA_ERRRUN, status);

        IntPtr l = s.L;
        int top = lua.luaA_gettop(l);
        int handler = lua.PushCClosure(l, lua.LuaErrorHandler, 0);
        Assert.Equal(0, lua.luaA_loadstring(l, "ran = true", "=held"));
        Assert.False(LuaHelper.SCall(l, 0, 0, handler, null));
        Assert.Equal(handler, lua.luaA_gettop(l));
        Assert.Equal((int)BasicType.LUA_TNIL, lua.luaA_getglobal(l, "ran"));
        lua.luaA_settop(l, top);

        using var other = new LuaTestState();
        handler = lua.PushCClosure(other.L, lua.LuaErrorHandler, 0);
        Assert.Equal(0, lua.luaA_loadstring(other.L, "ran = true", "=other"));
        Assert.True(LuaHelper.SCall(other.L, 0, 0, handler, null));
        Assert.Equal((int)BasicType.LUA_TBOOLEAN, lua.luaA_getglobal(other.L, "ran"));
    }

    // A script's own hook still runs beside the watch's, with the events and count it asked for, and debug.gethook
    // answers as the script set it (nothing once cleared), on the state's thread and on a coroutine.
    [Fact]
    public async Task A_script_s_own_hook_runs_beside_the_watch_s_and_gethook_answers_as_set()
    {
        // A busy machine may take long enough for the watchdog to tell of it: it must run whole all the same.
        watcher.InterruptAtOnce = false;
        (ThreadStatus status, string message) = await Call("""
            assert(debug.gethook() == nil)
            local counts, lines = 0, {}
            local function count() counts = counts + 1 end
            debug.sethook(count, "", 1000)
            for i = 1, 100000 do end
            local f, mask, n = debug.gethook()
            debug.sethook()
            assert(f == count and mask == "" and n == 1000, tostring(f) .. " " .. tostring(mask) .. " " .. tostring(n))
            assert(counts >= 90 and counts <= 110, "count events: " .. counts)
            assert(debug.gethook() == nil)
            local co = coroutine.create(function()
                local a = 1
                local b = 2
                return a + b
            end)
            local function line(event, at) lines[#lines + 1] = event .. at end
            debug.sethook(co, line, "l")
            assert(select(2, debug.gethook(co)) == "l")
            assert(debug.gethook() == nil)
            assert(select(2, coroutine.resume(co)) == 3)
            assert(table.concat(lines, " ") == "line12 line13 line14", table.concat(lines, " "))
            """);

        Assert.True(status == ThreadStatus.LUA_OK, message);
    }

    // The host's message handler still runs (the error is raised from the hook, where hooks are off), and the state
    // takes the next call whole: the interrupt ended with the call it was for.
    [Fact]
    public async Task The_host_s_handler_sees_the_interrupt_and_the_next_call_runs_whole()
    {
        Assert.Equal(0, lua.luaA_loadstring(s.L, "return function(m) return 'handled: ' .. m end", "=handler"));
        Assert.Equal(0, lua.luaA_pcall(s.L, 0, 1, 0));

        (ThreadStatus status, string message) = await Call("while true do end", errfunc: 1);
        Assert.Equal(ThreadStatus.LUA_ERRRUN, status);
        Assert.Equal("handled: loop:1" + Interrupted, message);

        LetGo();
        watcher.InterruptAtOnce = false;
        (status, message) = await Call("local x = 0 for i = 1, 100000 do x = x + i end assert(x == 5000050000)", errfunc: 1);
        Assert.Equal(ThreadStatus.LUA_OK, status);
        Assert.Equal("", message);
    }

    // A call that returns by itself after it was told of cannot be interrupted any more, nor can the calls after it.
    [Fact]
    public async Task A_call_that_returned_is_not_interrupted_nor_is_the_next()
    {
        watcher.InterruptAtOnce = false;
        (ThreadStatus status, _) = await Call("while not told() do end");
        Assert.Equal(ThreadStatus.LUA_OK, status);
        IStuckScriptCall call = Assert.Single(watcher.Told);
        Assert.Equal("loop:1 (in the main chunk)", call.Where);

        Assert.False(call.Interrupt());
        (status, _) = await Call("local x = 0 for i = 1, 100000 do x = x + i end");
        Assert.Equal(ThreadStatus.LUA_OK, status);
    }

    // The profiler's hook is put back once the interrupted call is over: it samples the work after it.
    [Fact]
    public async Task The_profiler_samples_again_after_an_interrupt()
    {
        using var folder = new TempFolder();
        lua.profiler2_start(s.L, 1, folder.Path);
        try
        {
            (ThreadStatus status, _) = await Call("while true do end");
            Assert.Equal(ThreadStatus.LUA_ERRRUN, status);
            LetGo();
            // The work after it must run whole, however long a busy machine makes it take.
            watcher.InterruptAtOnce = false;
            (status, _) = await Call("\nlocal x = 0 for i = 1, 3000000 do x = x + i % 7 end", "=after");
            Assert.Equal(ThreadStatus.LUA_OK, status);
        }
        finally
        {
            lua.profiler2_shutdown();
        }
        string report = File.ReadAllText(Assert.Single(Directory.GetFiles(folder.Path, "luaprofile.*.txt")));
        Assert.Contains("after:2", report);
    }

    // The host's gate refuses every call into the interrupted state until it lets go (a new state does): let go, so
    // that what the library left of the interrupt on the state shows in the next call.
    private void LetGo() => Interlocked.CompareExchange(ref CallDepth.Held, IntPtr.Zero, s.L);

    // The profiler, the script's own hook and the watch share a thread's hook: a coroutine made while profiling is
    // interrupted, and a script's hook set and cleared meanwhile neither stops the profiler nor is stopped by it.
    [Theory]
    [InlineData("coroutine.wrap(function() while true do end end)()", "loop:1: loop:1")]
    [InlineData("local co = coroutine.create(function() while true do end end)\ncoroutine.resume(co)", "loop:1")]
    [InlineData("debug.sethook(function() end, 'l')\nwhile true do end", "loop:2")]
    public async Task The_profiler_the_script_s_hook_and_the_watch_share_the_hook(string code, string raisedAt)
    {
        using var folder = new TempFolder();
        lua.profiler2_start(s.L, 1, folder.Path);
        try
        {
            watcher.InterruptAtOnce = false;
            (ThreadStatus status, string message) = await Call("""
                local lines = 0
                debug.sethook(function() lines = lines + 1 end, "l")
                local x = 0
                for i = 1, 300000 do x = x + i % 7 end
                debug.sethook()
                assert(lines > 300000, lines)
                for i = 1, 300000 do x = x + i % 7 end
                """, "=own");
            Assert.True(status == ThreadStatus.LUA_OK, message);

            watcher.InterruptAtOnce = true;
            (status, message) = await Call(code);
            Assert.Equal(ThreadStatus.LUA_ERRRUN, status);
            Assert.Equal(raisedAt + Interrupted, message.Split('\n')[0]);
        }
        finally
        {
            lua.profiler2_shutdown();
        }
        string report = File.ReadAllText(Assert.Single(Directory.GetFiles(folder.Path, "luaprofile.*.txt")));
        Assert.Contains("own:4", report);
        Assert.Contains("own:7", report);
    }

    // Runs a chunk as the host runs a script call: a protected call under the depth guard.
    private async Task<(ThreadStatus, string)> Call(string code, string name = "=loop", int errfunc = 0)
    {
        IntPtr l = s.L;
        Task<(ThreadStatus, string)> call = Task.Run(() =>
        {
            int top = lua.luaA_gettop(l);
            Assert.Equal(0, lua.luaA_loadstring(l, code, name));
            var status = lua.PCall(l, 0, 0, errfunc);
            string message = status == ThreadStatus.LUA_OK ? "" : lua.ToStringSafe(l, -1);
            lua.luaA_settop(l, top);
            return (status, message);
        });
        try
        {
            return await call.WaitAsync(Limit);
        }
        catch (TimeoutException)
        {
            abandoned = true;
            throw;
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Told(IntPtr L)
    {
        lua.luaA_pushboolean(L, told ? 1 : 0);
        return 1;
    }

    private sealed class Watcher : IContentWatch
    {
        public volatile bool InterruptAtOnce = true;

        public ConcurrentQueue<IStuckScriptCall> Told { get; } = new();

        public void ScriptCallStuck(IStuckScriptCall call)
        {
            Told.Enqueue(call);
            told = true;
            if (InterruptAtOnce)
                Assert.True(call.Interrupt());
        }

        public void ReloadStarted()
        {
        }

        public void GameUp()
        {
        }

        public void ErrorScreenUp()
        {
        }

        public void StartFailed(string message)
        {
        }

        public void Quitting()
        {
        }

        public void OldGameClosing()
        {
        }

        public void OldGameClosed()
        {
        }
    }
}
