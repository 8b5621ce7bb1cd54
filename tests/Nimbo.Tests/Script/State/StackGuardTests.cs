/*
 * Checks the small disposable helpers that guard a Lua stack: two that put the top back, one that
 * only reports unexpected growth, and one that owns native argument and result vectors. Each test
 * puts values on a real state, disposes the helper and looks at the stack top or the log. Several
 * dispose twice, because a helper must act only once.
 */
using System;
using Nimbo.Tests.Support;
using RuVev.Lua;
using RuVev.Lua.Helper;
using Xunit;

namespace Nimbo.Tests.Script.State;

public sealed class StackGuardTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly LuaTestState s = new();

    public void Dispose()
    {
        s.Dispose();
        log.Dispose();
    }

    [Fact]
    public void StackRestorePutsTheTopBack()
    {
        var state = new LuaImporter.LuaStateInt(s.L);
        s.Eval("1", 1);
        using (new StackRestore(state))
        {
            s.Eval("2, 3, 4", 3);
        }
        Assert.Equal(1, s.Top);

        var restore = new StackRestore(state);
        // The top may also have sunk below the remembered 1; restoring then raises it again.
        lua.luaA_settop(s.L, 0);
        restore.Dispose();
        Assert.Equal(1, s.Top);
        lua.luaA_settop(s.L, 0);
        restore.Dispose(); // it acts once
        Assert.Equal(0, s.Top);
        Assert.Throws<ArgumentNullException>(() => new StackRestore(null!));
    }

    [Fact]
    public void StackRestoreOfAStateClosedMeanwhileDoesNothing()
    {
        var state = new LuaImporter.LuaStateInt(s.L);
        var restore = new StackRestore(state);
        // Clearing the wrapper stands for a close in the meantime. The native state is in fact
        // still open, so the unchanged top of 2 can be checked.
        state.Clear();
        s.Eval("1, 2", 2);
        restore.Dispose();
        Assert.Equal(2, s.Top);
    }

    [Fact]
    public void StackRestoreUnsafeOnABareHandle()
    {
        s.Eval("1, 2, 3", 3);
        using (new StackRestoreUnsafe(s.L))
        {
            s.Eval("4, 5", 2);
        }
        Assert.Equal(3, s.Top);
        new StackRestoreUnsafe(IntPtr.Zero) { Index = 0 }.Dispose(); // a zero handle touches nothing
    }

    [Theory]
    [InlineData(2, "栈增长超过预期！6 - 4 > 1")]
    [InlineData(0, "栈增长超过预期！4 - 4 > 1")]
    [InlineData(1, null)]
    public void StackGrowthCheckLogsAnyOtherGrowth(int pushed, string? expected)
    {
        // The check remembers top 4 and expects a growth of exactly 1. Two pushes give 6 - 4 = 2
        // and are logged; no push gives 0 and is logged too, with the same ">" wording. The second
        // Dispose must add no further message.
        var state = new LuaImporter.LuaStateInt(s.L);
        s.Eval("1, 2, 3, 4", 4);
        var check = new StackGrowthCheck(state, 1);
        for (int i = 0; i < pushed; i++)
            lua.luaA_pushnil(s.L);
        check.Dispose();
        check.Dispose();
        Assert.Equal(expected is null ? Array.Empty<string>() : new[] { expected }, log.Errors);
        Assert.Equal(4 + pushed, s.Top); // nothing is corrected
    }

    [Fact]
    public void ScopeLVarsOwnsItsVectors()
    {
        var vars = new ScopeLVars(true, false);
        // Only the vector asked for is allocated, and the other stays zero. Disposal zeroes both,
        // which makes the second Dispose harmless.
        Assert.NotEqual(IntPtr.Zero, vars.Args);
        Assert.Equal(IntPtr.Zero, vars.Results);
        vars.Dispose();
        Assert.Equal((IntPtr.Zero, IntPtr.Zero), (vars.Args, vars.Results));
        vars.Dispose();
    }

    [Fact]
    public void IsValidNeedsALiveHandle()
    {
        var state = new LuaImporter.LuaStateInt(s.L);
        Assert.True(LuaStateHelper.IsValid(state));
        Assert.True(state.IsNonZero);
        state.Clear();
        Assert.False(LuaStateHelper.IsValid(state));
        Assert.False(LuaStateHelper.IsValid(null));
    }
}
