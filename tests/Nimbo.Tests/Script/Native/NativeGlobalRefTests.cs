/*
 * Checks the global-variable and registry-reference calls of the Lua binding. luaA_globalref pops
 * the top value into the registry and returns an integer for it, luaA_pushglobalref pushes that
 * value again, and luaA_globalunref gives the integer up. Each test opens its own LuaTestState,
 * because references belong to the registry of one state. Outcomes are read from type codes and 1
 * or 0 results, and s.Top shows whether a call consumed or left a value.
 */
using Nimbo.Tests.Support;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script.Native;

public class NativeGlobalRefTests
{
    [Fact]
    public void GlobalsRoundTrip()
    {
        using var s = new LuaTestState();
        lua.luaA_pushint32(s.L, 7);
        lua.luaA_setglobal(s.L, "seven");
        Assert.Equal(0, s.Top);
        Assert.Equal((int)BasicType.LUA_TNUMBER, lua.luaA_getglobal(s.L, "seven"));
        Assert.Equal(7, lua.luaA_toint32(s.L, -1));
        // Reading a global that was never set succeeds and pushes a nil, which is why the stack
        // then holds two values.
        Assert.Equal((int)BasicType.LUA_TNIL, lua.luaA_getglobal(s.L, "absent"));
        Assert.Equal(2, s.Top);
    }

    // A metamethod of the global table that raises must not unwind through the caller.
    [Fact]
    public void RaisingGlobalMetamethodsFailQuietly()
    {
        using var log = new LogCapture();
        using var s = new LuaTestState();
        // Lua consults both metamethods just for absent keys, so neither "missing" nor "fresh" may
        // exist in _G beforehand.
        s.Run("setmetatable(_G, {__index = function(_, k) error('no global ' .. k) end, " +
              "__newindex = function(_, k) error('read-only ' .. k) end})");
        Assert.Equal((int)BasicType.LUA_TNONE, lua.luaA_getglobal(s.L, "missing"));
        Assert.Equal(0, s.Top);
        lua.luaA_pushint32(s.L, 1);
        lua.luaA_setglobal(s.L, "fresh");
        Assert.Equal(0, s.Top); // the value is popped either way
        Assert.Contains(log.Errors, e => e.StartsWith("luaA_getglobal: ", System.StringComparison.Ordinal) && e.Contains("no global missing"));
        Assert.Contains(log.Errors, e => e.StartsWith("luaA_setglobal: ", System.StringComparison.Ordinal) && e.Contains("read-only fresh"));
    }

    [Fact]
    public void ReferencesHoldValuesUntilFreed()
    {
        using var s = new LuaTestState();
        s.Eval("{}");
        int r = lua.luaA_globalref(s.L);
        // Registry slots 1 and 2 hold the main thread and the globals table, so a new reference
        // has to lie above them.
        Assert.True(r > 2);
        Assert.Equal(0, s.Top);
        Assert.Equal((int)BasicType.LUA_TTABLE, lua.luaA_pushglobalref(s.L, r));
        Assert.Equal(1, lua.luaA_globalunref(s.L, r));
        Assert.Equal(0, lua.luaA_globalunref(s.L, r)); // a second release is refused
        Assert.Equal((int)BasicType.LUA_TNONE, lua.luaA_pushglobalref(s.L, r)); // a stale reference reads nothing
        Assert.Equal(1, s.Top);
    }

    // Freeing one reference twice used to link the free list into a loop: two later values shared one reference.
    [Fact]
    public void DoubleFreeCannotMakeTwoValuesShareAReference()
    {
        using var s = new LuaTestState();
        s.Eval("'a'");
        int r = lua.luaA_globalref(s.L);
        lua.luaA_globalunref(s.L, r);
        lua.luaA_globalunref(s.L, r);
        s.Eval("'b'");
        int rb = lua.luaA_globalref(s.L);
        s.Eval("'c'");
        int rc = lua.luaA_globalref(s.L);
        Assert.NotEqual(rb, rc);
        // Distinct numbers are not enough: 'b' must still be found behind its reference after 'c'
        // was stored.
        lua.luaA_pushglobalref(s.L, rb);
        Assert.Equal("b", s.StringAt(-1));
    }

    /// <summary>
    /// -1 is what luaA_globalref returns for nil, so it pushes a nil; -2 is its answer when there
    /// was no value, so it pushes nothing.
    /// </summary>
    [Theory]
    [InlineData(-1, BasicType.LUA_TNIL)]
    [InlineData(-2, BasicType.LUA_TNONE)]
    [InlineData(0, BasicType.LUA_TNONE)]
    [InlineData(1, BasicType.LUA_TTHREAD)]
    [InlineData(2, BasicType.LUA_TTABLE)]
    [InlineData(9999, BasicType.LUA_TNONE)]
    public void FixedAndInvalidReferences(int reference, BasicType expected)
    {
        using var s = new LuaTestState();
        Assert.Equal((int)expected, lua.luaA_pushglobalref(s.L, reference));
        Assert.Equal(expected == BasicType.LUA_TNONE ? 0 : 1, s.Top);
        // Release is refused even for 1 and 2, which can be read; freeing them would let later
        // values take the place of the thread and the globals table.
        Assert.Equal(0, lua.luaA_globalunref(s.L, reference));
    }

    [Fact]
    public void ReferenceOfNilOrNothing()
    {
        using var s = new LuaTestState();
        Assert.Equal(-2, lua.luaA_globalref(s.L)); // empty stack
        lua.luaA_pushnil(s.L);
        Assert.Equal(-1, lua.luaA_globalref(s.L));
        Assert.Equal(0, s.Top);
    }

    [Fact]
    public void ReferencedTablesAreReachedThroughTheirReference()
    {
        using var s = new LuaTestState();
        s.Eval("{10, 20, {x = 'deep'}}");
        int t = lua.luaA_globalref(s.L);
        // The value is pushed without the table itself ever being on the stack.
        Assert.Equal((int)BasicType.LUA_TNUMBER, lua.luaA_globalref_rawgeti32(s.L, t, 2));
        Assert.Equal(20, lua.luaA_toint32(s.L, -1));
        s.Eval("'thirty'");
        Assert.Equal(1, lua.luaA_globalref_rawseti32(s.L, t, -1, 3));
        Assert.Equal(2, s.Top); // the value at the index is copied, not popped
        // Clears t[1] without needing a nil pushed first.
        Assert.Equal(1, lua.luaA_globalref_rawsetnili32(s.L, t, 1));
        lua.luaA_settop(s.L, 0);
        lua.luaA_pushglobalref(s.L, t);
        lua.luaA_setglobal(s.L, "t");
        // tostring is needed for t[1], since concatenating a nil raises; the number 20 joins as it
        // is.
        s.Eval("tostring(t[1]) .. t[2] .. t[3]");
        Assert.Equal("nil20thirty", s.StringAt(-1));
        lua.luaA_settop(s.L, 0);
        Assert.Equal((int)BasicType.LUA_TNONE, lua.luaA_pushglobalrefref(s.L, 9999, 1));
        Assert.Equal((int)BasicType.LUA_TNONE, lua.luaA_globalref_rawgeti32(s.L, -2, 1));
        Assert.Equal(0, s.Top);
    }

    [Fact]
    public void ReferencesInOtherTables()
    {
        using var s = new LuaTestState();
        lua.luaA_createtable(s.L, 0, 0);
        int holder = lua.luaA_globalref(s.L);
        lua.luaA_pushglobalref(s.L, holder);
        lua.luaA_pushstring(s.L, "kept");
        // Pops "kept" into the table at slot 1. That is the table holder refers to, so the
        // two-step lookup below finds the string through holder and then r.
        int r = lua.luaA_ref(s.L, 1);
        Assert.True(r > 0);
        Assert.Equal(1, s.Top);
        Assert.Equal((int)BasicType.LUA_TSTRING, lua.luaA_pushglobalrefref(s.L, holder, r));
        Assert.Equal("kept", s.StringAt(-1));
        Assert.Equal(1, lua.luaA_unref(s.L, 1, r));
        lua.luaA_pushstring(s.L, "v");
        // The refused value is popped all the same: table, "kept" and "v" shrink to the first two.
        Assert.Equal(-2, lua.luaA_ref(s.L, 2)); // slot 2 holds a string, not a table
        Assert.Equal(2, s.Top);
    }
}
