/*
 * Checks routines, which are script functions the host calls again step by step until they end,
 * fail or are stopped. A step returns a success flag and then what to wait for: true ends the
 * routine, nil, false or 0 means the next frame, a number means seconds, and a handle means a wait
 * object. The first step runs inside Start, and later ones run from BridgeHost.Frame, which the
 * tests drive through Frames. The script global calls counts the steps, and the host's LuaRoutines
 * shows which routines are still alive. Game time and real time are both under the tests' control,
 * so no test sleeps.
 */
using System;
using System.Linq;
using Lua4Nimbo;
using Misc;
using Nimbo.Tests.Support;
using NimboEngine;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script.Env;

[Collection(BridgeHost.Collection)]
public sealed class RoutineTests : IDisposable
{
    private readonly BridgeHost host = new();
    /// <summary>
    /// Real time in seconds, moved only by Frames. The engine reads it through the source set in
    /// the constructor.
    /// </summary>
    private double realTime;

    public RoutineTests()
    {
        // The lambda reads the field at each call, so later changes to realTime are seen without
        // setting the source again.
        Time.SetRealtimeSource(() => realTime);
        host.Run(@"
            calls = 0
            function Start(name, f, ...) return LuaEnv.__Static.StartCoroutine(name, f, ...) end
            function Stop(f, quiet) return LuaEnv.__Static.StopCoroutine(f, quiet) end");
    }

    /// <summary>
    /// xUnit makes a new instance for each test case and disposes it afterwards. The clock source,
    /// time scale and reload flag are static, so they must go back to their defaults here or they
    /// would leak into the next test.
    /// </summary>
    public void Dispose()
    {
        host.Dispose();
        Time.SetRealtimeSource(null);
        Time.timeScale = 1f;
        ApplicationStatus.IsReloading = false;
    }

    /// <summary>
    /// The real clock moves before the frame runs, so the steps of that frame already see the new
    /// time. dt and realStep are separate so that one clock can move at a different pace from the
    /// other.
    /// </summary>
    private void Frames(int count, float dt = 0.1f, double realStep = 0.1)
    {
        for (int i = 0; i < count; i++)
        {
            realTime += realStep;
            BridgeHost.Frame(dt);
        }
    }

    private int Calls => int.Parse(host.Eval("calls"));

    [Fact]
    public void A_first_step_that_ends_runs_once_and_reports_not_running()
    {
        // The second result, true, ends the routine in its first step. Start therefore still
        // succeeds but reports running as false, and the two frames below must add no call.
        host.Run("ok, running = Start('once', function() calls = calls + 1 return true, true end)");
        Assert.Equal("true", host.Eval("ok"));
        Assert.Equal("false", host.Eval("running"));
        Frames(2);
        Assert.Equal(1, Calls);
        Assert.Empty(host.Env.LuaRoutines!);
    }

    [Theory]
    [InlineData("nil")]
    [InlineData("false")]
    [InlineData("0")]
    public void A_routine_without_a_time_wait_runs_again_next_frame(string wait)
    {
        host.Run("ok, running = Start('tick', function() calls = calls + 1 return true, " + wait + " end)");
        Assert.Equal("true", host.Eval("running"));
        // The first call has already happened inside Start, before any frame. Each frame then adds
        // exactly one.
        Assert.Equal(1, Calls);
        Frames(1);
        Assert.Equal(2, Calls);
        Frames(1);
        Assert.Equal(3, Calls);
    }

    [Fact]
    public void A_positive_number_waits_scaled_seconds()
    {
        host.Run("Start('scaled', function() calls = calls + 1 return true, 0.5 end)");
        // Three frames make 0.3 s, short of the 0.5 s wait; seven make 0.7 s, past it but short of
        // a second wait. The margins keep the test free of rounding and of the exact frame of the
        // wake-up.
        Frames(3);
        Assert.Equal(1, Calls);
        Frames(4);
        Assert.Equal(2, Calls);
    }

    [Fact]
    public void A_negative_number_waits_real_seconds_even_with_game_time_stopped()
    {
        // With a scale of 0 a wait in game time would never elapse, so the second call proves that
        // -2 is counted in real seconds: 1.5 s after three frames, 3.0 s after six.
        Time.timeScale = 0f;
        host.Run("Start('real', function() calls = calls + 1 return true, -2 end)");
        Frames(3, realStep: 0.5);
        Assert.Equal(1, Calls);
        Frames(3, realStep: 0.5);
        Assert.Equal(2, Calls);
    }

    [Fact]
    public void A_handle_of_a_wait_object_is_waited_for()
    {
        // The first step waits for the gate and the second ends the routine, so Calls stays at 1
        // for as long as the gate is closed.
        host.Run("gate = S('Test.Gate').New() Start('gated', function() calls = calls + 1 if calls == 1 then return true, gate end return true, true end)");
        Frames(3);
        Assert.Equal(1, Calls);
        host.Run("gate:Open()");
        Frames(2);
        Assert.Equal(2, Calls);
        Assert.Empty(host.Env.LuaRoutines!);
    }

    [Fact]
    public void Start_arguments_reach_only_the_first_call_and_each_step_starts_the_function_afresh()
    {
        // Every step is a fresh call of the function, not a resumed coroutine, so the second one
        // sees a and b as nil. State that must last has to live outside the function, as calls and
        // seen do.
        host.Run(@"
            seen = {}
            Start('args', function(a, b) calls = calls + 1 seen[calls] = tostring(a) .. ',' .. tostring(b) return true, calls >= 2 end, 'x', 5)");
        Frames(2);
        Assert.Equal("x,5", host.Eval("seen[1]"));
        Assert.Equal("nil,nil", host.Eval("seen[2]"));
    }

    /// <summary>
    /// io.stdout is a userdata but not a handle of the host, so it fails at the handle check and
    /// gives another message than the string and the table, which fail by type.
    /// </summary>
    [Theory]
    [InlineData("'soon'", "yield 返回类型无效！LUA_TSTRING")]
    [InlineData("{}", "yield 返回类型无效！LUA_TTABLE")]
    [InlineData("io.stdout", "栈数据 type: LUA_TUSERDATA / idx: -1 / top: ")]
    public void An_unusable_wait_ends_the_routine_without_the_error_screen(string wait, string message)
    {
        host.ClearLog();
        host.Run("Start('odd', function() calls = calls + 1 return true, " + wait + " end)");
        Frames(2);
        Assert.Equal(1, Calls);
        Assert.Contains(host.Errors, e => e.Contains(message));
        // A bad wait value is only logged. A failed step, in contrast, also reaches Reported.
        Assert.Empty(host.Reported);
        Assert.Empty(host.Env.LuaRoutines!);
    }

    /// <summary>
    /// Three ways to fail: a false flag with a reason, no results at all, and a raised error. In
    /// the first two the protected call itself succeeded, so the logged status is LUA_OK; only the
    /// third gives LUA_ERRRUN.
    /// </summary>
    [Theory]
    [InlineData("return false, 'gave up'", "调用 fail 失败!LUA_OK / gave up")]
    [InlineData("return", "调用 fail 失败!LUA_OK / ")]
    [InlineData("error('broke')", "调用 fail 失败!LUA_ERRRUN / ")]
    public void A_failed_step_is_logged_handed_to_the_error_screen_and_ends(string body, string message)
    {
        host.ClearLog();
        host.Run("ok, running = Start('fail', function() calls = calls + 1 " + body + " end)");
        // ok says that the routine was accepted, not that its first step succeeded. The failure
        // shows only in running.
        Assert.Equal("true", host.Eval("ok"));
        Assert.Equal("false", host.Eval("running"));
        Frames(2);
        Assert.Equal(1, Calls);
        Assert.Contains(host.Errors, e => e.StartsWith(message));
        Assert.Single(host.Reported);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    public void Only_the_first_step_has_the_standard_handler_and_its_traceback(int failingCall, bool traceback)
    {
        host.ClearLog();
        host.Run("Start('late', function() calls = calls + 1 if calls == " + failingCall + " then error('broke at ' .. calls) end return true end)");
        // Call 1 runs in Start, so call n needs n - 1 frames. Running n + 1 leaves two spare
        // frames in which a routine that failed to end would be called again.
        Frames(failingCall + 1);
        Assert.Equal(failingCall, Calls);

        string logged = Assert.Single(host.Errors, e => e.StartsWith("调用 late 失败!LUA_ERRRUN / ", StringComparison.Ordinal));
        string shown = Assert.Single(host.Reported);
        // The log and the error screen must agree: both carry the script's message, and both have
        // a traceback only when the first step failed.
        foreach (string text in new[] { logged, shown })
        {
            Assert.Contains(": broke at " + failingCall, text, StringComparison.Ordinal);
            Assert.Equal(traceback, text.Contains("stack traceback:", StringComparison.Ordinal));
        }
        Assert.Empty(host.Env.LuaRoutines!);
    }

    [Fact]
    public void The_same_function_runs_once_at_a_time_and_can_start_again_after_it_ended()
    {
        // The first step gives calls >= 2 as false and so stays alive for the next frame, which
        // makes the second Start below a duplicate.
        host.Run("f = function() calls = calls + 1 return true, calls >= 2 end Start('dup', f)");
        host.ClearLog();
        host.Run("r = table.pack(Start('dup', f))");
        Assert.Equal("0", host.Eval("r.n"));
        Assert.Contains(host.Thrown, m => m.StartsWith("lua coroutine函数已启动或无效！"));
        Frames(2);
        Assert.Equal(2, Calls);
        // By now calls is 2, so this start makes it 3 and ends in its first step. It is accepted
        // because the ended routine no longer holds the function.
        host.Run("ok, running = Start('dup', f)");
        Assert.Equal("false", host.Eval("running"));
        Assert.Equal(3, Calls);
    }

    [Fact]
    public void A_stopped_routine_is_never_called_again_and_a_second_stop_finds_nothing()
    {
        host.Run("f = function() calls = calls + 1 return true, nil end Start('stop', f)");
        host.ClearLog();
        Assert.Equal("true", host.Eval("Stop(f)"));
        Frames(3);
        Assert.Equal(1, Calls);
        // The quiet flag turns a stop that finds nothing into a plain false. Without it the same
        // stop throws and the script gets no result.
        Assert.Equal("false", host.Eval("Stop(f, true)"));
        host.Run("r = table.pack(Stop(f))");
        Assert.Equal("0", host.Eval("r.n"));
        Assert.Contains(host.Thrown, m => m.StartsWith("lua coroutine函数无效！"));
        // This message would mean that a script reference was used or released again after the
        // first stop had freed it.
        Assert.DoesNotContain(host.Errors, e => e.StartsWith("引用无效！"));
    }

    /// <summary>
    /// With 1 the routine stops itself while Start is still running its first step; with 3 it does
    /// so during a frame. Either way the step then returns nil, asking for another frame, and that
    /// request must not bring it back.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_routine_stopping_itself_inside_its_step_is_released_once_and_called_no_more(int stopAt)
    {
        host.Run(@"
            f = function()
              calls = calls + 1
              if calls == " + stopAt + @" then stopped = Stop(f) end
              return true, nil
            end
            ok, running = Start('self', f)");
        host.ClearLog();
        Frames(6);
        Assert.Equal(stopAt, Calls);
        Assert.Equal("true", host.Eval("stopped"));
        Assert.Empty(host.Env.LuaRoutines!);
        Assert.Empty(host.Errors);
        // Only in this case does the stop come before Start returns. With 3, Start has long since
        // answered that the routine is running.
        if (stopAt == 1)
            Assert.Equal("false", host.Eval("running"));
    }

    [Fact]
    public void During_a_reload_routines_end_at_their_next_step_without_a_call()
    {
        host.Run("Start('reload', function() calls = calls + 1 return true, nil end)");
        // Set after the first step, so the routine is alive and waiting. Its next turn must drop
        // it without calling the function or logging anything.
        ApplicationStatus.IsReloading = true;
        host.ClearLog();
        Frames(2);
        Assert.Equal(1, Calls);
        Assert.Empty(host.Errors);
        Assert.Empty(host.Env.LuaRoutines!);
    }

    [Fact]
    public void Teardown_of_the_hooks_stops_every_routine_and_releases_its_references()
    {
        host.Run("f = function() calls = calls + 1 return true, nil end Start('kept', f)");
        // Read before the teardown, which empties the dictionary and with it the only way to learn
        // the reference number.
        int funcRef = host.Env.LuaRoutines!.Values.Single().LuaFuncRef;
        host.ClearLog();
        host.Env.DestroyNimboTime(host.L);
        Assert.Empty(host.Env.LuaRoutines!);
        // A freed registry slot need not be nil, since Lua may keep a number there for its free
        // list. The test therefore asks only that the function is gone.
        Assert.NotEqual("function", host.Eval("type(debug.getregistry()[" + funcRef + "])"));
        Frames(2);
        Assert.Equal(1, Calls);
        Assert.Empty(host.Errors);
    }
}
