/*
 * Tests the count of protected calls in progress, kept in the static CallDepth.DepthCount. Some
 * tests take and dispose guards by hand; the last one nests real calls through two native
 * callbacks and reads the count at the innermost point. The count outlives a test, so it is zeroed
 * before and after each.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Nimbo.Tests.Support;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script.Native;

public sealed unsafe class CallDepthTests : IDisposable
{
    private readonly LogCapture log = new();

    public CallDepthTests() => CallDepth.DepthCount = 0;

    public void Dispose()
    {
        CallDepth.DepthCount = 0;
        log.Dispose();
    }

    [Fact]
    public void UnderflowIsLoggedAndLeavesTheCount()
    {
        Assert.True(CallDepth.TryEnter(IntPtr.Zero, out CallDepth depth));
        Assert.Equal(1, depth.Depth);
        // Zeroing the count under a live guard makes its Dispose the one that would reach -1.
        CallDepth.DepthCount = 0;
        depth.Dispose();
        Assert.Equal(0, CallDepth.DepthCount);
        Assert.Equal(new[] { "调用深度减数错误！" }, log.Errors);
    }

    [Fact]
    public void GuardsCountOnce()
    {
        Assert.True(CallDepth.TryEnter(IntPtr.Zero, out CallDepth depth));
        depth.Dispose();
        // The second Dispose of the same guard and that of a default one subtract nothing; either
        // would otherwise log an underflow.
        depth.Dispose();
        default(CallDepth).Dispose();
        Assert.Equal(0, CallDepth.DepthCount);
        Assert.Empty(log.Errors);
    }

    private static int seenDepth;
    private static IntPtr state;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Probe(IntPtr L)
    {
        seenDepth = CallDepth.DepthCount;
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Reenter(IntPtr L)
    {
        // An exception must not leave an unmanaged callback, so it is logged here and the test
        // asserts that none was.
        try
        {
            lua.luaA_getglobal(L, "inner");
            lua.PCall(L, 0, 0, 0);
        }
        catch (Exception e)
        {
            lua.LogSafely(e);
        }
        return 0;
    }

    // outer protected call → script → host → inner protected call → script → host: two calls in progress
    [Fact]
    public void NestedProtectedCallsCountTwice()
    {
        using var s = new LuaTestState();
        state = s.L;
        lua.luaA_pushcclosure(s.L, new lua_CFunction(&Probe), 0);
        lua.luaA_setglobal(s.L, "probe");
        lua.luaA_pushcclosure(s.L, new lua_CFunction(&Reenter), 0);
        lua.luaA_setglobal(s.L, "reenter");
        s.Run("function inner() probe() end");
        Assert.True(lua.DoBuffer(s.L, System.Text.Encoding.UTF8.GetBytes("reenter()"), 0, "=outer"));
        // DoBuffer makes the count 1 and the PCall in Reenter makes it 2, which Probe records.
        Assert.Equal(2, seenDepth);
        Assert.Equal(0, CallDepth.DepthCount);
        Assert.Empty(log.Exceptions);
    }
}
