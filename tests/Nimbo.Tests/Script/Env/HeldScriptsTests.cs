using System;
using System.Text;
using System.Threading;
using Lua4Nimbo;
using Nimbo.Tests.Support;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script.Env;

// Once a save has interrupted a call, the state's scripts are held: the one gate of the host's calls refuses every new
// call into them, whichever way it comes, and what still runs of them (a finalizer) starts nothing in the host.
[Collection(BridgeHost.Collection)]
public sealed class HeldScriptsTests : IDisposable
{
    private readonly BridgeHost host = new();

    public void Dispose()
    {
        LetGo();
        host.Dispose();
    }

    private void Hold() => Volatile.Write(ref CallDepth.Held, host.L);

    private static void LetGo() => Volatile.Write(ref CallDepth.Held, IntPtr.Zero);

    // The ways the host comes in every frame: a first-update handler, a late-update handler (a script function the
    // host keeps), and a routine's step. Held, none of them runs, and nothing is said; let go, they run again.
    [Fact]
    public void No_way_of_the_host_s_into_held_scripts_runs_them()
    {
        host.Run(@"
            counts = { first = 0, late = 0, routine = 0 }
            FIRST = function() counts.first = counts.first + 1 end
            LATE = function() counts.late = counts.late + 1 end
            ROUTINE = function() counts.routine = counts.routine + 1 return true, nil end
            LuaEnv.__Static.AddFirstUpdateEvent(FIRST)
            LuaEnv.__Static.AddLateUpdateEvent(LATE)
            LuaEnv.__Static.StartCoroutine('held', ROUTINE)");
        const string counted = "counts.first .. ' ' .. counts.late .. ' ' .. counts.routine";
        BridgeHost.Frame();
        string before = host.Eval(counted);
        Assert.DoesNotContain("0", before.Split(' '));
        host.ClearLog();

        Hold();
        for (int i = 0; i < 3; i++)
            BridgeHost.Frame();
        LetGo();

        Assert.Equal(before, host.Eval(counted));
        Assert.Empty(host.Errors);
        Assert.Empty(host.Exceptions);
        Assert.Empty(host.Reported);
        BridgeHost.Frame();
        Assert.NotEqual(before, host.Eval(counted));
    }

    // Each protected-call helper is the gate: held, it runs nothing and leaves the stack as it says.
    [Theory]
    [InlineData("PCall")]
    [InlineData("Call")]
    [InlineData("DoBuffer")]
    [InlineData("SCall")]
    public void Every_protected_call_helper_refuses_a_call_into_held_scripts(string helper)
    {
        IntPtr l = host.L;
        int top = lua.luaA_gettop(l);
        int handler = lua.PushCClosure(l, lua.LuaErrorHandler, 0);
        byte[] chunk = Encoding.UTF8.GetBytes("ran = true");
        if (helper != "DoBuffer")
            Assert.Equal(0, lua.luaA_loadbuffer(l, chunk, chunk.Length, "=held"));
        Hold();
        switch (helper)
        {
            case "PCall":
                Assert.Equal(ThreadStatus.Refused, lua.PCall(l, 0, 0, handler));
                Assert.Equal(handler, lua.luaA_gettop(l));
                break;
            case "Call":
                Assert.False(lua.Call(l, 0, 0, handler));
                Assert.Equal(handler, lua.luaA_gettop(l));
                break;
            case "DoBuffer":
                Assert.False(lua.DoBuffer(l, chunk, 0, "=held", handler));
                Assert.Equal(lua.HeldText, lua.ToStringSafe(l, -1));
                break;
            case "SCall":
                Assert.False(LuaHelper.SCall(l, 0, 0, handler, null));
                Assert.Equal(handler, lua.luaA_gettop(l));
                break;
        }
        Assert.Equal(0, CallDepth.DepthCount);
        LetGo();
        lua.luaA_settop(l, top);
        Assert.Equal("nil", host.Eval("tostring(ran)"));
        Assert.Empty(host.Reported);
    }

    // A finalizer that runs while the scripts are held (at the state's close, say) asks the host for a routine, a frame
    // handler and an object: each is refused without a word, and the script gets nothing.
    [Fact]
    public void A_finalizer_of_held_scripts_starts_nothing_and_is_told_nothing()
    {
        host.Run(@"
            local E, GO = LuaEnv.__Static, S('NimboEngine.GameObject')
            setmetatable({}, { __gc = function()
                ANSWERS = tostring((E.StartCoroutine('late', function() return true, nil end))) .. ' ' ..
                    tostring((E.AddLateUpdateEvent(function() end))) .. ' ' .. tostring((GO.New('late')))
                LATE_HANDLER_ADDED = pcall(E.AddLateUpdateEvent, function() LATE_RAN = true end)
            end })");
        host.ClearLog();

        Hold();
        Assert.True(lua.luaA_gc(host.L, LuaGcWhat.LUA_GCCOLLECT, 0) >= 0);
        LetGo();

        Assert.Equal("nil nil nil", host.Eval("ANSWERS"));
        Assert.Empty(host.Env.LuaRoutines!);
        BridgeHost.Frame();
        Assert.Equal("nil", host.Eval("tostring(LATE_RAN)"));
        Assert.Empty(host.Errors);
        Assert.Empty(host.Exceptions);
    }
}
