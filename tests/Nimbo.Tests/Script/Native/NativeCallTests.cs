/*
 * Tests the native Lua calls directly, without the managed helpers on top: loading, protected
 * calls, message handlers and tracebacks. Failures come back as a status code with the message on
 * top of the stack, not as exceptions, so the tests check both. Each test opens its own state, and
 * fixed slot numbers count from that empty stack.
 */
using System;
using System.Text;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script.Native;

public class NativeCallTests
{
    [Fact]
    public void SourceTextLoadsAndRuns()
    {
        using var s = new LuaTestState();
        byte[] chunk = Encoding.UTF8.GetBytes("local a, b = ... return a + b, 'done'");
        Assert.Equal(0, lua.luaA_loadbuffer(s.L, chunk, chunk.Length, "=sum"));
        lua.luaA_pushint32(s.L, 2);
        lua.luaA_pushint32(s.L, 3);
        // The call consumes the chunk and its two arguments, so the results start at slot 1: 2 + 3
        // = 5, then the text.
        Assert.Equal(0, lua.luaA_pcall(s.L, 2, 2, 0));
        Assert.Equal(5, lua.luaA_toint32(s.L, 1));
        Assert.Equal("done", s.StringAt(2));
    }

    // A precompiled chunk is never verified by the virtual machine, so it must not load from any source.
    [Fact]
    public void PrecompiledChunksAreRefused()
    {
        using var s = new LuaTestState();
        s.Eval("string.dump(function() return 1 end)");
        Assert.True(lua.TryToBytes(s.L, -1, out byte[]? dumped));
        Assert.Equal((int)ThreadStatus.LUA_ERRSYNTAX, lua.luaA_loadbuffer(s.L, dumped, dumped.Length, "=dumped"));
        Assert.Equal("=dumped: precompiled chunk refused: only source text can be loaded", s.StringAt(-1));

        // Latin-1 maps each byte to one character, and the escape byte that opens a dump is plain
        // ASCII, so it survives as text and the refusal must work by this route too.
        string asText = Encoding.Latin1.GetString(dumped);
        Assert.NotEqual(0, lua.luaA_loadstring(s.L, asText, "=again"));
        Assert.Contains("precompiled chunk refused", s.StringAt(-1));
    }

    /// <summary>
    /// The name "bad" has no leading "=", so Lua shows it as [string "bad"]. Null code is reported
    /// like a syntax error and does not throw.
    /// </summary>
    [Theory]
    [InlineData("x = = 1", ThreadStatus.LUA_ERRSYNTAX, "[string \"bad\"]:1:")]
    [InlineData(null, ThreadStatus.LUA_ERRSYNTAX, "invalid buffer")]
    public void LoadFailuresLeaveTheirMessage(string? code, ThreadStatus status, string text)
    {
        using var s = new LuaTestState();
        Assert.Equal((int)status, lua.luaA_loadstring(s.L, code, "bad"));
        Assert.Contains(text, s.StringAt(-1));
        Assert.Equal(1, s.Top);
    }

    [Fact]
    public void EmptyChunkLoads()
    {
        using var s = new LuaTestState();
        Assert.Equal(0, lua.luaA_loadbuffer(s.L, Array.Empty<byte>(), 0, "=empty"));
        // A null buffer of length 0 counts as an empty chunk, unlike the null text given to
        // luaA_loadstring.
        Assert.Equal(0, lua.luaA_loadbuffer(s.L, null, 0, "=nothing"));
        Assert.Equal((int)BasicType.LUA_TFUNCTION, lua.luaA_type(s.L, -1));
    }

    [Theory]
    [InlineData(3, 0, 0)] // more arguments than values
    [InlineData(-1, 0, 0)]
    [InlineData(0, -2, 0)]
    [InlineData(0, 0, 1)] // the handler would be the function itself
    [InlineData(0, 0, 5)]
    public void BadCallRequestsAreRefusedWithAMessage(int nargs, int nresults, int errfunc)
    {
        using var s = new LuaTestState();
        // The function is the only value, at slot 1. So three arguments are not there, slot 5 is
        // past the top, and -2 results is below -1, Lua's value for all results.
        s.Eval("function() end");
        Assert.Equal((int)ThreadStatus.LUA_ERRRUN, lua.luaA_pcall(s.L, nargs, nresults, errfunc));
        Assert.StartsWith("luaA_pcall: cannot call", s.StringAt(-1));
    }

    [Fact]
    public void RuntimeErrorsGoThroughTheMessageHandler()
    {
        using var s = new LuaTestState();
        s.Eval("function(e) return 'handled: ' .. e end");
        s.Eval("function() error('boom', 0) end");
        Assert.Equal((int)ThreadStatus.LUA_ERRRUN, lua.luaA_pcall(s.L, 0, 0, 1));
        Assert.Equal("handled: boom", s.StringAt(-1));
        // The stack now holds the handler and the first message; this function becomes slot 3, so
        // -3 below points at slot 1, the handler.
        s.Eval("function() error('boom', 0) end");
        Assert.Equal((int)ThreadStatus.LUA_ERRRUN, lua.luaA_pcall(s.L, 0, 0, -3)); // a relative handler index
        Assert.Equal("handled: boom", s.StringAt(-1));
    }

    [Fact]
    public void TracebacksCountLevelsFromTheCaller()
    {
        using var s = new LuaTestState();
        Assert.Equal(1, lua.luaA_traceback(s.L, s.L, "head", 0));
        Assert.StartsWith("head\nstack traceback:", s.StringAt(-1));
        Assert.DoesNotContain("[C]", s.StringAt(-1)); // no function runs: the protecting body is not counted

        // A zero thread stands for the calling state, and a null message drops the head line
        // altogether.
        Assert.Equal(1, lua.luaA_traceback(s.L, IntPtr.Zero, null, 0));
        Assert.StartsWith("stack traceback:", s.StringAt(-1));

        // luaA_tracebackx takes its message from a stack slot and converts it as tostring does, so
        // a number and a __tostring metamethod both work.
        s.Eval("42");
        Assert.Equal(1, lua.luaA_tracebackx(s.L, s.L, -1, 1));
        Assert.StartsWith("42\nstack traceback:", s.StringAt(-1));
        s.Eval("setmetatable({}, {__tostring = function() return 'custom' end})");
        Assert.Equal(1, lua.luaA_tracebackx(s.L, s.L, -1, 1));
        Assert.StartsWith("custom\n", s.StringAt(-1));
        int top = s.Top;
        // Slot 99 holds nothing: the call answers 0 and must push nothing.
        Assert.Equal(0, lua.luaA_tracebackx(s.L, s.L, 99, 1));
        Assert.Equal(top, s.Top);
    }

    [Fact]
    public void TracebackOfAnotherThread()
    {
        using var s = new LuaTestState();
        // The coroutine stops at the yield, so the frame of inner is still on its stack; had it
        // finished, there would be no frame to list.
        s.Run("co = coroutine.create(function() local function inner() coroutine.yield() end inner() end) coroutine.resume(co)");
        s.Eval("co");
        IntPtr thread = lua.luaA_topointer(s.L, -1); // a thread's identity is its state handle
        Assert.Equal(1, lua.luaA_traceback(s.L, thread, "co", 0));
        Assert.Contains("inner", s.StringAt(-1));
    }

    [Fact]
    public void NewTableEventsAreNotSupported()
    {
        // Setting the event answers 0 and raises nothing; clearing it must also be harmless with
        // none set.
        Assert.Equal(0, lua.luaA_set_new_table_event(default));
        lua.luaA_clear_new_table_event();
    }
}
