/*
 * Checks how the Lua binding resolves stack indices and moves, copies, removes and replaces slots.
 * Tests fill a fresh LuaTestState with known values, make one call and compare the remaining
 * slots, often joined to one text by Concat. Indices may be positive from the bottom, negative
 * from the top, or pseudo-indices at and below RegistryIndex. Invalid ones must leave the stack
 * usable and show in the result where the call has one. The upvalue test also runs a native
 * callback, which hands its findings back through a static field.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script.Native;

public unsafe class NativeStackTests
{
    /// <summary>
    /// Pseudo-index of the registry, far below what a negative stack index reaches; upvalue indices
    /// continue downwards from it.
    /// </summary>
    private const int RegistryIndex = -1001000;

    /// <summary>
    /// Counts from 1, so the first upvalue is -1001001; an i of 0 would name the registry itself.
    /// </summary>
    private static int UpvalueIndex(int i) => RegistryIndex - i;

    /// <summary>
    /// A negative index names the slot that becomes the new top: with three values, -2 leaves 3 - 2
    /// + 1 = 2 of them.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-2, 2)]
    [InlineData(-3, 1)]
    [InlineData(-4, 0)]
    [InlineData(-10, 0)] // more than there is: empties instead of corrupting
    [InlineData(5, 5)]
    [InlineData(200, 200)] // beyond the guaranteed stack: grows first
    public void SetTopMovesTheTop(int index, int expectedTop)
    {
        using var s = new LuaTestState();
        s.Eval("1, 2, 3", 3);
        lua.luaA_settop(s.L, index);
        Assert.Equal(expectedTop, s.Top);
        // Slots gained by raising the top must read as nil, not as leftovers.
        if (expectedTop > 3)
            Assert.Equal((int)BasicType.LUA_TNIL, lua.luaA_type(s.L, -1));
    }

    [Theory]
    [InlineData(1, BasicType.LUA_TNUMBER)]
    [InlineData(2, BasicType.LUA_TSTRING)]
    [InlineData(-1, BasicType.LUA_TTABLE)]
    [InlineData(-3, BasicType.LUA_TNUMBER)]
    [InlineData(RegistryIndex, BasicType.LUA_TTABLE)]
    [InlineData(0, BasicType.LUA_TNONE)]
    [InlineData(4, BasicType.LUA_TNONE)]
    [InlineData(-4, BasicType.LUA_TNONE)]
    [InlineData(RegistryIndex - 1, BasicType.LUA_TNONE)] // an upvalue index outside any C closure
    public void TypeAndPushValueAgreeOnWhatAnIndexNames(int index, BasicType expected)
    {
        using var s = new LuaTestState();
        s.Eval("10, 's', {}", 3);
        Assert.Equal((int)expected, lua.luaA_type(s.L, index));

        // luaA_pushvaluex answers with the type of what it pushed, while luaA_pushvalue below
        // answers 1 or 0.
        Assert.Equal((int)expected, lua.luaA_pushvaluex(s.L, index));
        Assert.Equal(expected == BasicType.LUA_TNONE ? 3 : 4, s.Top);

        // Drops the copy so that the second call sees the same stack; otherwise -1 would name the
        // copy and -4 would be valid.
        lua.luaA_settop(s.L, 3);
        Assert.Equal(expected == BasicType.LUA_TNONE ? 0 : 1, lua.luaA_pushvalue(s.L, index));
        Assert.Equal(expected == BasicType.LUA_TNONE ? 3 : 4, s.Top);
    }

    /// <summary>
    /// Static because the unmanaged callback is static and cannot capture test state; it is written
    /// during probe() and read afterwards.
    /// </summary>
    private static int upvalueTypes;

    /// <summary>
    /// The attribute allows the address to be taken as a cdecl function pointer; in return managed
    /// code cannot call the method directly.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int ReadUpvalues(IntPtr L)
    {
        // one upvalue: the first index names it, the second names nothing
        upvalueTypes = lua.luaA_type(L, UpvalueIndex(1)) * 100 + lua.luaA_type(L, UpvalueIndex(2)) + 1;
        lua.luaA_pushvalue(L, UpvalueIndex(1));
        // Tells Lua how many results to take from the top, here the copied upvalue.
        return 1;
    }

    [Fact]
    public void UpvalueIndicesNameOnlyTheClosuresOwnUpvalues()
    {
        using var s = new LuaTestState();
        lua.luaA_pushstring(s.L, "up");
        // Pops "up" off the stack and binds it as the closure's one upvalue.
        lua.luaA_pushcclosure(s.L, new lua_CFunction(&ReadUpvalues), 1);
        lua.luaA_setglobal(s.L, "probe");
        s.Eval("probe()");
        Assert.Equal("up", s.StringAt(-1));
        // With LUA_TSTRING 4 and LUA_TNONE -1 this is 400 - 1 + 1 = 400, which differs from the
        // field's initial 0 if the callback never ran.
        Assert.Equal((int)BasicType.LUA_TSTRING * 100 + (int)BasicType.LUA_TNONE + 1, upvalueTypes);
    }

    /// <summary>
    /// Indices that name no stack slot, including the registry's pseudo-index, must remove nothing.
    /// </summary>
    [Theory]
    [InlineData(1, "b c")]
    [InlineData(-1, "a b")]
    [InlineData(0, "a b c")]
    [InlineData(4, "a b c")]
    [InlineData(RegistryIndex, "a b c")]
    public void RemoveTakesOutOneExistingSlot(int index, string expected)
    {
        using var s = new LuaTestState();
        s.Eval("'a', 'b', 'c'", 3);
        lua.luaA_remove(s.L, index);
        Assert.Equal(expected, Concat(s));
    }

    /// <summary>
    /// The index is resolved before the pop: -2 is the slot of 'b', so 'c' lands there and "a c"
    /// remains.
    /// </summary>
    [Theory]
    [InlineData(1, "c b")]
    [InlineData(-2, "a c")]
    [InlineData(5, "a b c")]
    [InlineData(RegistryIndex, "a b c")] // the registry itself is never overwritten
    public void ReplacePopsTheTopIntoASlot(int index, string expected)
    {
        using var s = new LuaTestState();
        s.Eval("'a', 'b', 'c'", 3);
        lua.luaA_replace(s.L, index);
        if (index is 5 or RegistryIndex)
            lua.luaA_settop(s.L, 3);
        Assert.Equal(expected, Concat(s));
        Assert.Equal((int)BasicType.LUA_TTABLE, lua.luaA_type(s.L, RegistryIndex));
    }

    /// <summary>
    /// Nothing is popped by a copy: -1 to 1 puts 'c' over 'a' and keeps the top one. A missing slot
    /// at either end gives 0 and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 1, "a b a")]
    [InlineData(-1, 1, 1, "c b c")]
    [InlineData(1, 4, 0, "a b c")]
    [InlineData(0, 1, 0, "a b c")]
    public void CopyCopiesBetweenExistingSlots(int from, int to, int ok, string expected)
    {
        using var s = new LuaTestState();
        s.Eval("'a', 'b', 'c'", 3);
        Assert.Equal(ok, lua.luaA_copy(s.L, from, to));
        Assert.Equal(expected, Concat(s));
    }

    [Fact]
    public void CheckStackGrowsOrRefuses()
    {
        using var s = new LuaTestState();
        Assert.Equal(1, lua.luaA_checkstack(s.L, 5000));
        Assert.Equal(1, lua.luaA_checkstackquick(s.L, 10));
        Assert.Equal(0, lua.luaA_checkstack(s.L, -1));
        // Far above the limit Lua sets on a stack, so the request must come back as 0 instead of
        // raising.
        Assert.Equal(0, lua.luaA_checkstackquick(s.L, 10_000_000));
    }

    // Joins the string slots of the stack, bottom first.
    private static string Concat(LuaTestState s)
    {
        var parts = new System.Collections.Generic.List<string>();
        // Slots count from 1 up to and including Top; one without a string shows as "?" and so
        // still spoils a comparison.
        for (int i = 1; i <= s.Top; i++)
            parts.Add(s.StringAt(i) ?? "?");
        return string.Join(" ", parts);
    }
}
