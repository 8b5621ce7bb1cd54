/*
 * Checks the native value vectors that carry arguments and results between the host and Lua
 * without going through the state's stack. The first tests push values and read them back by
 * index; the others pass an argument vector to luaB_pcall, which runs a host function or a
 * function on the stack and fills a result vector. The last test covers luaB_bcall, which uses no
 * vector and treats the whole stack as one call.
 */
using System;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script.Native;

public unsafe class ValueVectorTests
{
    [Fact]
    public void VectorsHoldPlainValues()
    {
        using var vars = new ScopeLVars(true, false);
        IntPtr v = vars.Args;
        // A push returns the index of the new entry, counted from 1.
        Assert.Equal(1, lua.lvars_pushnil(v));
        // A boolean is normalised: 7 goes in and 1 is read back below.
        Assert.Equal(2, lua.lvars_pushboolean(v, 7));
        Assert.Equal(3, lua.lvars_pushinteger(v, long.MaxValue));
        Assert.Equal(4, lua.lvars_pushnumber(v, 2.5));
        Assert.Equal(5, lua.lvars_pushstring(v, "text"));
        Assert.Equal(6, lua.lvars_pushbytes(v, new byte[] { 1, 0, 2 }, 3));
        Assert.Equal(7, lua.lvars_pushlightuserdata(v, (IntPtr)0x99));
        // Entry 5 is appended again as entry 8, which is why index 8 reads "text" below.
        Assert.Equal(8, lua.lvars_pushbyindex(v, 5));

        Assert.Equal((int)BasicType.LUA_TNIL, lua.lvars_type(v, 1));
        Assert.Equal(1, lua.lvars_toboolean(v, 2));
        Assert.Equal(long.MaxValue, lua.lvars_tointeger(v, 3));
        // Entry 4 holds 2.5, and reading it as an integer drops the fraction.
        Assert.Equal(2L, lua.lvars_tointeger(v, 4));
        // Negative indices count from the end: with 8 entries, -5 is entry 4.
        Assert.Equal(2.5, lua.lvars_tonumber(v, -5));
        Assert.Equal("text", Marshal.PtrToStringUTF8(lua.lvars_tostring(v, 8)));
        // The size has to come back separately, since the zero byte in the middle would end a C
        // string early.
        IntPtr bytes = lua.lvars_tolstring(v, 6, out int size);
        Assert.Equal(new byte[] { 1, 0, 2 }, new ReadOnlySpan<byte>((void*)bytes, size).ToArray());
        Assert.Equal((IntPtr)0x99, lua.lvars_touserdata(v, 7));

        Assert.Equal((int)BasicType.LUA_TNONE, lua.lvars_type(v, 9));
        Assert.Equal(0, lua.lvars_pushbyindex(v, 0));
        // Entry 4 is a number, and unlike lua_tolstring this reader does not convert it to text.
        Assert.Equal(IntPtr.Zero, lua.lvars_tostring(v, 4));
        lua.lvars_clear(v);
        Assert.Equal((int)BasicType.LUA_TNONE, lua.lvars_type(v, 1));
    }

    [Fact]
    public void UnsafeBytesAreNotCopied()
    {
        using var vars = new ScopeLVars(true, false);
        IntPtr buffer = Marshal.AllocHGlobal(4);
        try
        {
            Marshal.WriteInt32(buffer, 0x64636261); // "abcd"
            lua.lvars_pushbytes_unsafe(vars.Args, buffer, 4);
            // The same pointer comes back, so the caller owns the buffer and must keep it
            // allocated for as long as the entry is read.
            Assert.Equal(buffer, lua.lvars_tolstring(vars.Args, 1, out int size));
            Assert.Equal(4, size);
        }
        finally
        {
            Marshal.FreeHGlobal(buffer);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int Join(IntPtr L)
    {
        int n = lua.luaA_gettop(L);
        var text = new StringBuilder();
        // Type codes are joined in argument order: an integer (3), a string (4) and a boolean (1)
        // give "341".
        for (int i = 1; i <= n; i++)
            text.Append(lua.ToStringSafe(L, i).Length > 20 ? "?" : lua.luaA_type(L, i).ToString());
        lua.luaA_pushstring(L, text.ToString());
        lua.luaA_pushint32(L, n);
        lua.luaA_createtable(L, 0, 0);
        return 3;
    }

    [Fact]
    public void HostFunctionCallWithVectors()
    {
        using var s = new LuaTestState();
        using var vars = new ScopeLVars(true, true);
        lua.lvars_pushinteger(vars.Args, 1);
        lua.lvars_pushstring(vars.Args, "two");
        lua.lvars_pushboolean(vars.Args, 1);
        Assert.Equal(0, lua.luaB_pcall(s.L, vars.Args, lua.LUA_MULTRET, vars.Results, 0, new lua_CFunction(&Join)));
        // The results went to the vector, so nothing is left on the state's stack.
        Assert.Equal(0, s.Top);
        Assert.Equal("341", Marshal.PtrToStringUTF8(lua.lvars_tostring(vars.Results, 1)));
        Assert.Equal(3L, lua.lvars_tointeger(vars.Results, 2));
        Assert.Equal((int)BasicType.LUA_TNIL, lua.lvars_type(vars.Results, 3)); // a table cannot be held
    }

    [Fact]
    public void ScriptFunctionCallWithVectors()
    {
        using var s = new LuaTestState();
        using var vars = new ScopeLVars(true, true);
        // The handler goes to index 1, the position both calls below pass as their message
        // handler; the function to call is pushed above it.
        s.Eval("function(e) return 'handled ' .. e end");
        s.Eval("function(a, b) if b then error(b, 0) end return a * 2 end");
        lua.lvars_pushnumber(vars.Args, 1.5);
        // With a default function pointer the call takes the function from the top of the stack.
        // Only one argument was pushed, so b is nil and 1.5 * 2 is returned.
        Assert.Equal(0, lua.luaB_pcall(s.L, vars.Args, 1, vars.Results, 1, default));
        Assert.Equal(3.0, lua.lvars_tonumber(vars.Results, 1));
        Assert.Equal(1, s.Top); // the function was consumed, the handler stays

        s.Eval("function(a, b) if b then error(b, 0) end return a end");
        // The argument vector still holds 1.5 from the first call, so "bad" becomes the second
        // argument and triggers the error. Level 0 adds no position, so the handler gets exactly
        // "bad".
        lua.lvars_pushstring(vars.Args, "bad");
        Assert.Equal((int)ThreadStatus.LUA_ERRRUN, lua.luaB_pcall(s.L, vars.Args, 1, vars.Results, 1, default));
        Assert.Equal("handled bad", s.StringAt(-1));
        // The failed call also leaves the result vector empty: the 3.0 of the first call is gone.
        Assert.Equal((int)BasicType.LUA_TNONE, lua.lvars_type(vars.Results, 1));
    }

    [Fact]
    public void WholeStackCall()
    {
        using var s = new LuaTestState();
        // Three values are pushed: the function at index 1, then 5 and 3 as its arguments. Both
        // results, 8 and 2, replace them.
        s.Eval("function(a, b) return a + b, a - b end, 5, 3", 3);
        Assert.Equal(0, lua.luaB_bcall(s.L));
        Assert.Equal(2, s.Top);
        Assert.Equal(8, lua.luaA_toint32(s.L, 1));
        lua.luaA_settop(s.L, 0);
        s.Eval("function() error('broken') end");
        Assert.Equal((int)ThreadStatus.LUA_ERRRUN, lua.luaB_bcall(s.L));
        Assert.Equal(1, s.Top);
        // No handler was given, so luaB_bcall itself adds the traceback to the message.
        Assert.Contains("broken\nstack traceback:", s.StringAt(-1));
        lua.luaA_settop(s.L, 0);
        // An empty stack holds no function to call, and that too is reported as a run error.
        Assert.Equal((int)ThreadStatus.LUA_ERRRUN, lua.luaB_bcall(s.L));
    }
}
