/*
 * Checks the raw table calls of the Lua binding: reads and writes by stack key, integer or
 * pointer, lengths, vectors spread over array elements, and metatables. Tests keep the table at
 * slot 1 and push keys and values above it. Reads push a value and return its type, and writes pop
 * what they consume even when they fail, so s.Top is checked along with the results. For calls
 * without a result, such as luaA_rawset, a LogCapture supplies the evidence of failure.
 */
using NimboEngine;
using Nimbo.Tests.Support;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script.Native;

public class NativeTableTests
{
    [Fact]
    public void RawAccessBypassesMetamethods()
    {
        using var s = new LuaTestState();
        // Both metamethods raise, so any access that is not raw shows as an error. Index 3 is
        // absent on purpose, since a normal read of it would call __index.
        s.Eval("setmetatable({10, 20, k = 'v'}, {__index = function() error('no metamethods here') end, " +
               "__newindex = function() error('no metamethods here') end})");
        lua.luaA_pushstring(s.L, "k");
        Assert.Equal((int)BasicType.LUA_TSTRING, lua.luaA_rawget(s.L, 1));
        Assert.Equal("v", s.StringAt(-1));
        Assert.Equal((int)BasicType.LUA_TNUMBER, lua.luaA_rawgeti32(s.L, 1, 2));
        Assert.Equal(20, lua.luaA_toint32(s.L, -1));
        Assert.Equal((int)BasicType.LUA_TNIL, lua.luaA_rawgeti(s.L, 1, 3));
        // Leaves just the table, so the top counts below start from 1.
        lua.luaA_settop(s.L, 1);

        lua.luaA_pushstring(s.L, "new");
        lua.luaA_pushint32(s.L, 5);
        // Takes the key from below the value and pops both.
        lua.luaA_rawset(s.L, 1);
        lua.luaA_pushstring(s.L, "x");
        Assert.Equal(1, lua.luaA_rawseti32(s.L, 1, 3));
        lua.luaA_pushstring(s.L, "y");
        // With "y" on top, -2 is the table. The key 2^40 does not fit 32 bits and would end up
        // elsewhere if it were cut down.
        Assert.Equal(1, lua.luaA_rawseti(s.L, -2, 1L << 40));
        Assert.Equal(1, s.Top);
        lua.luaA_setglobal(s.L, "t");
        // Gives 5, x and y in turn, then the length 3, because 10, 20 and x fill indices 1 to 3.
        s.Eval("rawget(t, 'new') .. rawget(t, 3) .. rawget(t, 1 << 40) .. #t");
        Assert.Equal("5xy3", s.StringAt(-1));
    }

    [Fact]
    public void PointerKeys()
    {
        using var s = new LuaTestState();
        lua.luaA_createtable(s.L, 0, 1);
        lua.luaA_pushstring(s.L, "p");
        // The pointer is merely a key compared by its value; no memory at 0x10 is touched.
        Assert.Equal(1, lua.luaA_rawsetp(s.L, 1, (System.IntPtr)0x10));
        Assert.Equal((int)BasicType.LUA_TSTRING, lua.luaA_rawgetp(s.L, 1, (System.IntPtr)0x10));
        Assert.Equal((int)BasicType.LUA_TNIL, lua.luaA_rawgetp(s.L, 1, (System.IntPtr)0x20));
    }

    // Every table operation on a slot that holds no table fails by its result and leaves the stack predictable.
    [Theory]
    [InlineData("1")]
    [InlineData("'s'")]
    [InlineData("nil")]
    public void NoTableAtTheIndex(string notATable)
    {
        using var s = new LuaTestState();
        s.Eval(notATable);
        lua.luaA_pushstring(s.L, "key");
        Assert.Equal((int)BasicType.LUA_TNONE, lua.luaA_rawget(s.L, 1));
        Assert.Equal(2, s.Top); // the key stays
        Assert.Equal((int)BasicType.LUA_TNONE, lua.luaA_rawgeti32(s.L, 1, 1));
        Assert.Equal((int)BasicType.LUA_TNONE, lua.luaA_rawgeti(s.L, 1, 1));
        Assert.Equal((int)BasicType.LUA_TNONE, lua.luaA_rawgetp(s.L, 1, System.IntPtr.Zero));
        // None of the failed reads pushed a placeholder nil, so a caller must not pop after
        // LUA_TNONE.
        Assert.Equal(2, s.Top);

        Assert.Equal(0, lua.luaA_rawseti32(s.L, 1, 1)); // pops the value all the same
        Assert.Equal(1, s.Top);
        lua.luaA_pushint32(s.L, 1);
        lua.luaA_pushint32(s.L, 2);
        // No result is returned here; the top falling from 3 to 1 shows that key and value were
        // popped although nothing was stored.
        lua.luaA_rawset(s.L, 1);
        Assert.Equal(1, s.Top);
        Assert.Equal(0, lua.luaA_rawi32_pushvector2(s.L, 1, 1, new Vector2(1, 2)));
        // The out value is zeroed on failure, so it never carries old data.
        Assert.Equal(0, lua.luaA_rawi32_tovector2(s.L, 1, 1, out Vector2 v));
        Assert.Equal(default, v);
        Assert.Equal(1, s.Top);
        Assert.Equal((int)BasicType.LUA_TNONE, lua.luaA_rawgeti32(s.L, 7, 1)); // nothing at all there
    }

    /// <summary>
    /// nil and NaN, which 0/0 yields, are the keys Lua refuses in a table write by raising an
    /// error. Here that error must end in the log, with key and value popped.
    /// </summary>
    [Theory]
    [InlineData("nil")]
    [InlineData("0/0")]
    public void BadKeysFailWithoutRaising(string key)
    {
        using var log = new LogCapture();
        using var s = new LuaTestState();
        lua.luaA_createtable(s.L, 0, 0);
        s.Eval(key);
        lua.luaA_pushint32(s.L, 1);
        lua.luaA_rawset(s.L, 1);
        Assert.Equal(1, s.Top);
        Assert.Contains(log.Errors, e => e.StartsWith("luaA_rawset: ", System.StringComparison.Ordinal));
    }

    /// <summary>
    /// Length means elements for a table and bytes for a string; a number has none and gives 0.
    /// </summary>
    [Theory]
    [InlineData("{1, 2, 3}", 3)]
    [InlineData("'four'", 4)]
    [InlineData("12", 0)]
    public void RawLen(string expression, int expected)
    {
        using var s = new LuaTestState();
        s.Eval(expression);
        Assert.Equal(expected, lua.luaA_rawlen(s.L, 1));
        // An empty slot also reads as 0, so the length alone does not tell it from an empty table.
        Assert.Equal(0, lua.luaA_rawlen(s.L, 2));
    }

    [Fact]
    public void VectorsInArrays()
    {
        using var s = new LuaTestState();
        lua.luaA_createtable(s.L, 5, 0);
        // Components take consecutive elements: the Vector3 fills t[1] to t[3] and the Vector2
        // t[4] and t[5]. Reading two from t[2] therefore gives (2, 3).
        Assert.Equal(1, lua.luaA_rawi32_pushvector3(s.L, -1, 1, new Vector3(1, 2, 3)));
        Assert.Equal(1, lua.luaA_rawi32_pushvector2(s.L, 1, 4, new Vector2(4, 5)));
        Assert.Equal(1, lua.luaA_rawi32_tovector2(s.L, 1, 2, out Vector2 v));
        Assert.Equal((2f, 3f), (v.x, v.y));
        // t[5] is a number, yet the read fails as a whole and yields zeros, not (5, 0).
        Assert.Equal(0, lua.luaA_rawi32_tovector2(s.L, 1, 5, out Vector2 past)); // t[6] is nil
        Assert.Equal(default, past);
        Assert.Equal(5, lua.luaA_rawlen(s.L, 1));
        Assert.Equal(1, s.Top);
    }

    [Fact]
    public void SetMetatableTakesATableOrNil()
    {
        using var log = new LogCapture();
        using var s = new LuaTestState();
        lua.luaA_createtable(s.L, 0, 0);
        s.Eval("{__index = function() return 'meta' end}");
        // Pops the metatable from the top and attaches it to the table at slot 1.
        lua.luaA_setmetatable(s.L, 1);
        lua.luaA_setglobal(s.L, "t");
        s.Eval("t.anything");
        Assert.Equal("meta", s.StringAt(-1));
        lua.luaA_settop(s.L, 0);

        s.Eval("t, 5", 2);
        lua.luaA_setmetatable(s.L, 1); // a number cannot become a metatable: popped and logged
        Assert.Equal(1, s.Top);
        Assert.Contains(log.Errors, e => e.StartsWith("luaA_setmetatable:", System.StringComparison.Ordinal));
        lua.luaA_pushnil(s.L);
        lua.luaA_setmetatable(s.L, 1);
        // The global t and slot 1 are the same table, so the script sees the metatable that was
        // cleared through the stack.
        s.Eval("getmetatable(t)");
        Assert.Equal((int)BasicType.LUA_TNIL, lua.luaA_type(s.L, -1));
    }
}
