/*
 * Covers the host objects that wrap Lua functions as typed delegates, from creation through calls
 * to release. A wrapper is fetched for a script global, and the environment keeps a list of the
 * referenced values and a cache of their wrappers. A finalised wrapper is only queued, and the
 * next frame on the main thread frees its slot. Tests therefore drop references, force collections
 * and run a frame in that order, checking the counts between steps. Others call wrappers whose
 * function, or whole environment, is gone and expect no effect on the stack.
 */
using System;
using System.Runtime.CompilerServices;
using System.Threading;
using Lua4Nimbo;
using Lua4Nimbo.NimboClass.System;
using Nimbo.Tests.Support;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script.Wraps;

[Collection(BridgeHost.Collection)]
public class WrapperTests
{
    /// <summary>
    /// Pushes the global, asks the environment for its wrapper and pops the value again. The result
    /// is null when the value is refused, which callers that expect success rule out with "!".
    /// </summary>
    private static T? Wrap<T>(BridgeHost host, string global, bool enableNull = false) where T : LuaReferWrap, new()
    {
        lua.luaA_getglobal(host.L, global);
        host.Env.LuaReferToWrap(host.L, -1, enableNull, out T? wrap);
        lua.luaA_settop(host.L, -2);
        return wrap;
    }

    [Fact]
    public void The_same_live_function_gives_the_same_wrapper_and_a_fresh_delegate_removes_the_first()
    {
        using var host = new BridgeHost();
        host.Run("n = 0 f = function() n = n + 1 end");
        var first = Wrap<ActionWrap>(host, "f")!;
        var second = Wrap<ActionWrap>(host, "f")!;
        Assert.Same(first, second);

        Action? handlers = null;
        handlers += first;
        handlers += first;
        // Delegates compare by target and method, so removing through the second wrapper works
        // only because it is the same object as the first. Two were added and one removed, so n
        // ends at 1.
        handlers -= second;
        handlers!();
        Assert.Equal("1", host.Eval("n"));
    }

    [Fact]
    public void A_function_wrapped_by_one_class_is_refused_to_another_while_that_wrapper_lives()
    {
        using var host = new BridgeHost();
        // TakeAction wraps f as an ActionWrap, and the refusal below needs that wrapper to be
        // still alive.
        host.Run("f = function() end S('Test.Probe').TakeAction(f)");
        host.ClearLog();
        host.Run("S('Test.Probe').TakeBool(f)");
        Assert.Contains("类型不匹配！期望: ActionBoolWrap,  实际: ActionWrap", host.Errors);
        Assert.Contains("栈数据 type: LUA_TFUNCTION / idx: 1 / top: 1 类型不匹配！期望：System.Action<System.Boolean>", host.Thrown);
        GC.KeepAlive(TestClasses.Wraps);
    }

    [Theory]
    [InlineData("nil, true", true, null)]
    [InlineData("nil", false, "栈数据 1/1 必须是引用类型！ LUA_TNIL")]
    [InlineData("7", false, "栈数据 1/1 必须是引用类型！ LUA_TNUMBER")]
    [InlineData("'text'", false, "栈数据 1/1 必须是引用类型！ LUA_TSTRING")]
    public void Only_reference_values_make_wrappers_and_nil_only_when_allowed(string arguments, bool accepted, string? logged)
    {
        using var host = new BridgeHost();
        // The marker tells a call that received null from a call that never reached the method.
        TestClasses.Received = "untouched";
        host.ClearLog();
        // The second argument, true, is what allows nil; a lone nil is refused like a number or a
        // string.
        host.Run("S('Test.Probe').TakeAction(" + arguments + ")");
        if (accepted)
        {
            Assert.Null(TestClasses.Received);
            Assert.Empty(host.Errors);
        }
        else
        {
            Assert.Equal("untouched", TestClasses.Received);
            Assert.Contains(logged, host.Errors);
            Assert.Single(host.Thrown);
        }
    }

    [Fact]
    public void A_table_is_no_function_wrapper()
    {
        using var host = new BridgeHost();
        host.Run("t = {}");
        host.ClearLog();
        Assert.Null(Wrap<ActionWrap>(host, "t"));
        Assert.Contains(host.Exceptions, e => e.EndsWith(" / LUA_TTABLE"));
        // The table was refused before it took a slot in the list.
        Assert.Equal(0, host.Env.LuaReferArray!.Count);
    }

    /// <summary>
    /// Kept out of line so that no reference to the wrapper lingers in the caller's frame;
    /// otherwise the collection that follows might not finalise it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void WrapAndDrop(BridgeHost host, string global) => Wrap<ActionWrap>(host, global);

    /// <summary>
    /// Also out of line, for the same reason; the weak reference lets the test see whether the
    /// wrapper has gone without keeping it alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference WrapWeakly(BridgeHost host, string global) => new(Wrap<ActionWrap>(host, global));

    /// <summary>
    /// Clears the static places where the test classes hold wrappers, then collects and waits for
    /// finalizers. On return the finalizers of dropped wrappers have run, so the queue can be
    /// examined.
    /// </summary>
    private static void CollectHostWrappers()
    {
        TestClasses.Wraps.Clear();
        TestClasses.Received = null;
        for (int i = 0; i < 3; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }
    }

    [Fact]
    public void A_wrapper_finalised_off_the_main_thread_is_freed_by_the_next_first_hook()
    {
        using var host = new BridgeHost();
        host.Run("f = function() end");
        WrapAndDrop(host, "f");
        Assert.Equal(1, host.Env.LuaReferArray!.Count);

        CollectHostWrappers();
        // The finalizer runs on another thread and may not touch the Lua state, so the wrapper is
        // only queued and the list still counts 1.
        Assert.Single(host.Env.WrapFinallyList!);
        Assert.Equal(1, host.Env.LuaReferArray.Count);

        BridgeHost.Frame();
        Assert.Empty(host.Env.WrapFinallyList!);
        Assert.Equal(0, host.Env.LuaReferArray.Count);
        // The cache entry must go as well as the slot, or a later lookup could meet a finished
        // wrapper.
        Assert.All(host.Env.LuaReferCache!, entry => Assert.Null(entry));
    }

    [Fact]
    public void A_release_queued_from_a_worker_thread_waits_for_the_main_thread()
    {
        using var host = new BridgeHost();
        host.Run("f = function() end");
        var wrap = Wrap<ActionWrap>(host, "f")!;
        var worker = new Thread(() => host.Env.OnWrapFinally(wrap));
        worker.Start();
        // Joining the worker makes sure the release was requested before the count is read; the
        // unchanged 1 then means it was put off, not that it was late.
        worker.Join();
        Assert.Equal(1, host.Env.LuaReferArray!.Count);
        BridgeHost.Frame();
        Assert.Equal(0, host.Env.LuaReferArray.Count);
    }

    [Fact]
    public void A_function_asked_for_again_before_the_drain_gets_a_new_wrapper_that_survives_it()
    {
        using var host = new BridgeHost();
        host.Run("n = 0 f = function() n = n + 1 end");
        WrapAndDrop(host, "f");
        CollectHostWrappers();
        // The old wrapper is finalised and its release queued, but no frame has run yet. The
        // function is wrapped anew at this point, so the drain has to free the old slot and leave
        // the renewed one, which is the single entry counted at the end.
        var renewed = Wrap<ActionWrap>(host, "f")!;
        host.ClearLog();
        BridgeHost.Frame();
        Assert.Empty(host.Errors);
        renewed.Value();
        Assert.Equal("1", host.Eval("n"));
        Assert.Equal(1, host.Env.LuaReferArray!.Count);
    }

    [Fact]
    public void A_wrapper_whose_function_the_script_dropped_calls_nothing()
    {
        using var host = new BridgeHost();
        host.Run("f = function() error('must not run') end");
        var wrap = Wrap<ActionWrap>(host, "f")!;
        host.Run("f = nil");
        // The wrapper holds its function only weakly, so once the script lets go the function is
        // collected although the wrapper is alive. The call then finds nil in the slot, logs it
        // and leaves the stack level.
        host.CollectScript();
        int top = lua.luaA_gettop(host.L);
        host.ClearLog();
        wrap.Value();
        Assert.Equal(top, lua.luaA_gettop(host.L));
        Assert.Contains(host.Errors, e => e.StartsWith("要压栈的数据类型无效！LUA_TNIL / LUA_TFUNCTION / ") && e.EndsWith(" / LuaRefer"));
    }

    [Fact]
    public void A_number_function_returns_its_first_result_and_zero_on_every_failure()
    {
        using var host = new BridgeHost();
        host.Run("delay = function(marker) return #marker / 2, 'ignored' end broken = function() error('no') end");
        var delay = Wrap<FuncStringFloatWrap>(host, "delay")!;
        var broken = Wrap<FuncStringFloatWrap>(host, "broken")!;
        int top = lua.luaA_gettop(host.L);
        // The length of "abc" is 3, so the script returns 3 / 2 = 1.5, and the second result is
        // dropped.
        Assert.Equal(1.5f, delay.Value("abc"));
        Assert.Equal(0f, broken.Value("abc"));

        Assert.Equal(top, lua.luaA_gettop(host.L));
        // Disposed early to test a call with no environment; the using statement disposes the host
        // again at the end, so a second Dispose has to be harmless.
        host.Dispose();
        Assert.Equal(0f, delay.Value("abc"));
    }

    [Fact]
    public void Arguments_cross_as_their_script_types()
    {
        using var host = new BridgeHost();
        host.Run("seen = {} bool = function(v) seen.b = type(v) end bytes = function(v) seen.n = v == nil seen.s = v end");
        Wrap<ActionBoolWrap>(host, "bool")!.Value(true);
        var bytes = Wrap<ActionBytesWrap>(host, "bytes")!;
        bytes.Value(null);
        Assert.Equal("boolean", host.Eval("seen.b"));
        // Read before the next call, which sets seen.n again, this time to false.
        Assert.Equal("true", host.Eval("seen.n"));
        bytes.Value(new byte[] { 0x41, 0x00, 0x42 });
        // The length of 3 shows that the zero byte in the middle did not end the string.
        Assert.Equal("3", host.Eval("#seen.s"));
    }

    [Fact]
    public void Object_arguments_cross_as_handles_and_an_unexported_one_fails_back_to_the_caller()
    {
        using var host = new BridgeHost();
        host.Run("seen = {} done = function(client, text) seen.client = client seen.text = text end got = function(o) seen.o = o end");
        Wrap<ActionAsyncTcpStringWrap>(host, "done")!.Value(null, "finished");
        Assert.Equal("nil", host.Eval("seen.client"));
        Assert.Equal("finished", host.Eval("seen.text"));

        var got = Wrap<ActionNimboEngineObjectWrap>(host, "got")!;
        got.Value(new Gadget("g"));
        // Calling a method on the stored value proves that the script holds a usable handle to the
        // Gadget and not a copy of its text.
        Assert.Equal("g", host.Eval("seen.o:GetName()"));
        int top = lua.luaA_gettop(host.L);
        // The failure comes while arguments are being pushed, so whatever was already on the stack
        // has to be taken off before the exception reaches the caller.
        Assert.ThrowsAny<Exception>(() => got.Value(new UnexportedGadget()));
        Assert.Equal(top, lua.luaA_gettop(host.L));
    }

    [Fact]
    public void Wrappers_of_an_ended_environment_are_called_and_released_without_touching_the_new_one()
    {
        // Declared outside the using block so that they outlive the first environment: one wrapper
        // is held strongly to be called later, the other only weakly so that it can be finalised.
        ActionWrap called;
        long calledId;
        WeakReference released;
        using (var old = new BridgeHost())
        {
            old.Run("f = function() end g = function() end");
            called = Wrap<ActionWrap>(old, "f")!;
            calledId = called.ValueId;
            released = WrapWeakly(old, "g");
        }

        using var host = new BridgeHost();
        host.Run("n = 0 h = function() n = n + 1 end");
        var live = Wrap<ActionWrap>(host, "h")!;
        var list = host.Env.LuaReferArray!;
        int top = lua.luaA_gettop(host.L);
        host.ClearLog();

        called.Value();
        Assert.Equal(top, lua.luaA_gettop(host.L));
        // Collects the wrapper of g after its environment ended; its finalizer must not queue a
        // release in the new environment.
        CollectHostWrappers();
        Assert.False(released.IsAlive);
        Assert.Empty(host.Env.WrapFinallyList!);
        // Runs the drain directly, so anything wrongly queued would be freed here and upset the
        // counts below.
        host.Env.LuaReferWrapFinallyImpl(host.L);
        live.Value();

        // The log was cleared before the old wrapper was called, so this one line is that call's
        // refusal; collecting, draining and calling the live wrapper added none.
        Assert.Equal(new[] { "数组索引无效！" + calledId.ToString("X") + " / 0 / LuaRefer" }, host.Errors);
        Assert.Equal(1, list.Count);
        // The live wrapper's slot still carries its own id, so nothing released on behalf of the
        // old environment reached it.
        Assert.Equal(live.ValueId, list.Allocates[LuaValueList.SlotOf(live.ValueId)]);
        Assert.Same(live, Wrap<ActionWrap>(host, "h"));
        Assert.Equal("1", host.Eval("n"));
        // Keeps the called wrapper from being finalised during the collection above, which is
        // meant for the other one.
        GC.KeepAlive(called);
    }

    [Fact]
    public void A_wrapper_invoked_after_the_environment_is_gone_does_nothing()
    {
        var host = new BridgeHost();
        host.Run("f = function() end");
        var wrap = Wrap<ActionWrap>(host, "f")!;
        // Disposed by hand in the middle of the test, so that both the direct call and the
        // converted delegate run with no environment left; passing means that neither throws.
        host.Dispose();
        wrap.Value();
        Action? asDelegate = wrap;
        asDelegate!();
    }
}
