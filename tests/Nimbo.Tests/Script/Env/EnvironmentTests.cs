/*
 * Exercises a real script environment from start to teardown: its state, the first and last hook
 * components on its object, the update events scripts can subscribe to, and the reporting of
 * script errors. Most tests start a BridgeHost, subscribe handlers through LuaEnv.__Static, step a
 * frame and read script globals back with Eval. Stack heights are compared around failing calls,
 * because a leftover value would pile up with each frame. The environment and its state are
 * static, so tests put back or dispose what they change.
 */
using System;
using System.Linq;
using Lua4Nimbo;
using Nimbo.Tests.Support;
using NimboEngine;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script.Env;

[Collection(BridgeHost.Collection)]
public class EnvironmentTests
{
    [Fact]
    public void A_started_environment_is_ready_with_both_hooks_and_teardown_undoes_it()
    {
        var host = new BridgeHost();
        try
        {
            Assert.True(LuaEnv.IsReady);
            Assert.NotNull(host.Root.GetComponent<NimboFirstComponent>());
            Assert.NotNull(host.Root.GetComponent<NimboLastComponent>());
            Assert.Equal("table", host.Eval("type(__ImportClass.LuaEnv.__Static)"));
            // Leaves a script handler subscribed, so that the frame after teardown shows that
            // stepping without a state does no harm.
            host.Run("ticks = 0 LuaEnv.__Static.AddLateUpdateEvent(function() ticks = ticks + 1 end)");
        }
        finally
        {
            host.Dispose();
        }

        Assert.False(LuaEnv.IsReady);
        Assert.Null(LuaEnv.MainState);
        BridgeHost.Frame();
    }

    [Fact]
    public void Without_a_state_factory_the_start_fails_and_adds_no_hooks()
    {
        // The factory outlives this test, so it is saved here and put back in the finally block.
        // Otherwise later hosts could not create a state.
        var factory = LuaState.Create;
        try
        {
            using var host = new BridgeHost(() => LuaImporter.LuaStateInt.Create = null, prepare: false);
            Assert.False(LuaEnv.IsReady);
            Assert.NotNull(host.CreationFailure);
            Assert.Null(host.Root.GetComponent<NimboFirstComponent>());
            Assert.Null(host.Root.GetComponent<NimboLastComponent>());
        }
        finally
        {
            LuaImporter.LuaStateInt.Create = factory;
        }
    }

    [Fact]
    public void Hook_components_already_on_the_object_are_reused()
    {
        // Built by hand instead of through BridgeHost, because the hooks must be on the object
        // before LuaEnv is added and looks for them. The test therefore destroys the environment
        // and the importer itself.
        var importer = BridgeHost.NewImporter();
        var go = new GameObject("LuaEnv");
        var first = go.AddComponent<NimboFirstComponent>();
        var last = go.AddComponent<NimboLastComponent>();
        var env = go.AddComponent<LuaEnv>();
        try
        {
            Assert.True(LuaEnv.IsReady);
            Assert.Single(go.GetComponents<NimboFirstComponent>());
            Assert.Single(go.GetComponents<NimboLastComponent>());
            Assert.Same(first, env.FirstComponent);
            Assert.Same(last, env.LastComponent);
        }
        finally
        {
            NimboEngine.Object.DestroyImmediate(go);
            NimboEngine.Object.DestroyImmediate(importer);
        }
    }

    [Fact]
    public void The_environments_own_handler_runs_first_and_script_handlers_get_five_clock_values()
    {
        using var host = new BridgeHost();
        host.Run(@"
            got = nil
            handler = function(...) got = table.pack(...) end
            LuaEnv.__Static.AddFirstUpdateEvent(handler)");
        BridgeHost.Frame(0.25f);
        Assert.Equal("5", host.Eval("got.n"));
        // Script handlers receive the clock values as numbers, with the frame's delta first and
        // the time third. Comparing with Time and not with the 0.25 passed in checks what the
        // engine really reports.
        Assert.Equal(Time.deltaTime.ToString("R"), Single(host.Eval("got[1]")));
        Assert.Equal(Time.time.ToString("R"), Single(host.Eval("got[3]")));
        var handlers = host.Env.FirstComponent!.Handlers;
        // The environment's own EnvUpdate plus the one script handler, in that order.
        Assert.Equal(2, handlers.Length);
        Assert.Equal(nameof(LuaEnv.EnvUpdate), handlers[0].Method.Name);
    }

    [Fact]
    public void A_failing_first_update_handler_goes_to_the_error_screen_and_the_next_handler_still_runs()
    {
        using var host = new BridgeHost();
        host.Run(@"
            later = 0
            LuaEnv.__Static.AddFirstUpdateEvent(function() error('first fails') end)
            LuaEnv.__Static.AddFirstUpdateEvent(function() later = later + 1 end)");
        int top = lua.luaA_gettop(host.L);
        BridgeHost.Frame();
        // The failed call must take its error and handler off the stack again.
        Assert.Equal(top, lua.luaA_gettop(host.L));
        Assert.Equal("1", host.Eval("later"));
        Assert.Contains("first fails", Assert.Single(host.Reported));
        Assert.Contains(host.Exceptions, e => e.Contains("first fails"));
    }

    /// <summary>
    /// Script numbers are doubles, so a float comes back with extra digits: 0.1f may read
    /// 0.10000000149012. Parsing to float and printing again gives the text that the engine's value
    /// has, here 0.1.
    /// </summary>
    private static string Single(string text) => float.Parse(text, System.Globalization.CultureInfo.InvariantCulture).ToString("R");

    [Fact]
    public void Last_handlers_run_in_the_per_frame_phase_and_late_handlers_in_the_late_phase()
    {
        using var host = new BridgeHost();
        var probe = host.Root.AddComponent<PhaseProbe>();
        // The late handler is subscribed before the last one, so the expected order can only come
        // from the phases and not from the order of subscription.
        host.Run(@"
            order = {}
            last = function() order[#order + 1] = 'last' end
            late = function() order[#order + 1] = 'late' end
            LuaEnv.__Static.AddLateUpdateEvent(late)
            LuaEnv.__Static.AddLastUpdateEvent(last)");
        PhaseProbe.Trace = s => host.Run("order[#order + 1] = '" + s + "'");
        BridgeHost.Frame();
        // Trace is static and calls into this host, so it is cleared before the host goes away.
        PhaseProbe.Trace = null;
        Assert.Equal("update,last,lateupdate,late", host.Eval("table.concat(order, ',')"));
        Assert.NotNull(probe);
    }

    [Fact]
    public void A_handler_added_twice_runs_twice_and_one_remove_leaves_one()
    {
        using var host = new BridgeHost();
        host.Run(@"
            n = 0
            h = function() n = n + 1 end
            LuaEnv.__Static.AddLateUpdateEvent(h)
            LuaEnv.__Static.AddLateUpdateEvent(h)");
        BridgeHost.Frame();
        Assert.Equal("2", host.Eval("n"));
        // Two subscriptions add 2 in the first frame. One removal leaves a single subscription, so
        // the second frame brings n to 3.
        host.Run("LuaEnv.__Static.RemoveLateUpdateEvent(h)");
        BridgeHost.Frame();
        Assert.Equal("3", host.Eval("n"));
    }

    [Theory]
    [InlineData("AddFirstUpdateEvent", "Lua4Nimbo.NimboFirstComponent.FirstUpdateDelegate")]
    [InlineData("RemoveLastUpdateEvent", "System.Action")]
    [InlineData("AddLateUpdateEvent", "System.Action")]
    public void An_event_function_given_no_function_fails_quietly_with_the_delegate_name(string function, string expected)
    {
        using var host = new BridgeHost();
        host.ClearLog();
        // The script catches nothing, yet the call returns with no results (r.n is 0). The failure
        // shows only on the host side, as an error, a logged exception and the thrown message
        // naming the delegate type.
        host.Run("r = table.pack(LuaEnv.__Static." + function + "(42)) after = true");
        Assert.Equal("0", host.Eval("r.n"));
        Assert.Contains(host.Errors, e => e.StartsWith("栈数据 1/1 必须是引用类型！ LUA_TNUMBER"));
        Assert.Contains(host.Exceptions, e => e.Contains("stack traceback"));
        Assert.Contains(host.Thrown, m => m == "栈数据 type: LUA_TNUMBER / idx: 1 / top: 1 类型不匹配！期望：" + expected);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failing_callback_reports_the_error_handlers_text(bool customHandler)
    {
        using var host = new BridgeHost();
        if (customHandler)
            host.Run("__err_msg_handler = function(msg) return 'custom: ' .. tostring(msg) end");
        host.Run("LuaEnv.__Static.AddLateUpdateEvent(function() error('boom') end)");
        int top = lua.luaA_gettop(host.L);
        BridgeHost.Frame();
        Assert.Equal(top, lua.luaA_gettop(host.L));
        string reported = Assert.Single(host.Reported);
        if (customHandler)
            Assert.StartsWith("custom: ", reported);
        else
            Assert.Contains("stack traceback", reported);
        Assert.Contains("boom", reported);
    }

    [Fact]
    public void SCall_leaves_only_the_handler_when_the_function_fails()
    {
        using var host = new BridgeHost();
        IntPtr l = host.L;
        int top = lua.luaA_gettop(l);
        // The handler is pushed below the chunk, and its index is what SCall is given. A failing
        // call uses up the chunk and leaves no error value, so one slot above the old top remains,
        // which the caller has to remove.
        int errfunc = lua.PushCClosure(l, lua.LuaErrorHandler, 0);
        Assert.Equal(0, lua.luaA_loadstring(l, "error('x')", "=f"));
        Assert.False(LuaHelper.SCall(l, 0, 0, errfunc, null));
        Assert.Equal(top + 1, lua.luaA_gettop(l));
        lua.luaA_settop(l, top);
        Assert.Single(host.Reported);
    }

    [Fact]
    public void DoBuffer_without_a_main_state_fails_silently()
    {
        using var host = new BridgeHost();
        var state = LuaEnv.MainState;
        LuaEnv.MainState = null;
        host.ClearLog();
        try
        {
            // A lone 'x' is no valid chunk either, so the false result alone would not tell the
            // missing state from a failed load. The empty error log does.
            Assert.False(host.Env.DoBuffer(new byte[] { (byte)'x' }, "chunk", 0, 0));
            Assert.Empty(host.Errors);
        }
        finally
        {
            // The state is put back before the host is disposed, so that teardown finds it.
            LuaEnv.MainState = state;
        }
    }
}

/// <summary>An ordinary component between the hooks, recording where its calls fall.</summary>
public sealed class PhaseProbe : OstraBehaviour
{
    /// <summary>
    /// Static, so a test can set it without reaching the component. While it is null the probe does
    /// nothing.
    /// </summary>
    public static Action<string>? Trace;

    protected override void Update() => Trace?.Invoke("update");

    protected override void LateUpdate() => Trace?.Invoke("lateupdate");
}
