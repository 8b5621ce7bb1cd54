/*
 * Checks how single values cross between C# and Lua: numbers, booleans, strings, vectors, hashes,
 * pointers and userdata. Values come either from a script expression through Eval or from a push
 * call, and are read back through the binding or by a script. Readers do not convert strings to
 * numbers or numbers to strings, and they report a mismatch by a zero value, with a flag or count
 * where the call offers one. The pop readers remove the slot they read, while the others leave the
 * stack as it was.
 */
using System;
using System.Runtime.InteropServices;
using System.Text;
using NimboEngine;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script.Native;

public unsafe class NativeValueTests
{
    /// <summary>
    /// Fractions are cut towards zero, so -3.9 gives -3. 2^31 is a float that fits 64 bits but not
    /// 32, so just the 32-bit reader saturates. math.maxinteger is an integer whose low 32 bits are
    /// all ones, hence -1.
    /// </summary>
    [Theory]
    [InlineData("42", 42, 42L, 1)]
    [InlineData("3.9", 3, 3L, 1)]
    [InlineData("-3.9", -3, -3L, 1)]
    [InlineData("2^31", int.MaxValue, 2147483648L, 1)] // floats saturate at the range ends
    [InlineData("-1e300", int.MinValue, long.MinValue, 1)]
    [InlineData("0/0", 0, 0L, 1)]
    [InlineData("math.maxinteger", -1, long.MaxValue, 1)] // integers wrap to 32 bits like a cast
    [InlineData("'12'", 0, 0L, 0)] // a numeric string is no number
    [InlineData("nil", 0, 0L, 0)]
    [InlineData("true", 0, 0L, 0)]
    public void IntegerReaders(string expression, int int32, long int64, int isnum)
    {
        using var s = new LuaTestState();
        s.Eval(expression);
        Assert.Equal(int32, lua.luaA_toint32(s.L, -1));
        Assert.Equal(int32, lua.luaA_toint32x(s.L, -1, out int n32));
        Assert.Equal(int64, lua.luaA_tointeger(s.L, -1));
        Assert.Equal(int64, lua.luaA_tointegerx(s.L, -1, out int n64));
        // The flag is what separates a NaN, a number read as 0, from a value that is no number and
        // also reads as 0.
        Assert.Equal(isnum, n32);
        Assert.Equal(isnum, n64);
        Assert.Equal(1, s.Top); // nothing read converts or pops
    }

    /// <summary>
    /// Integers are accepted as numbers, but numeric strings are not, although Lua's own arithmetic
    /// would convert them.
    /// </summary>
    [Theory]
    [InlineData("0.5", 0.5, 1)]
    [InlineData("7", 7.0, 1)]
    [InlineData("'0.5'", 0.0, 0)]
    [InlineData("{}", 0.0, 0)]
    public void NumberReaders(string expression, double value, int isnum)
    {
        using var s = new LuaTestState();
        s.Eval(expression);
        Assert.Equal(value, lua.luaA_tonumber(s.L, -1));
        Assert.Equal(value, lua.luaA_tonumberx(s.L, -1, out int n));
        // The float readers are compared with the value narrowed to float, as they return no more
        // precision than that.
        Assert.Equal((float)value, lua.luaA_tofloat(s.L, -1));
        Assert.Equal((float)value, lua.luaA_tofloatx(s.L, -1, out int nf));
        Assert.Equal(isnum, n);
        Assert.Equal(isnum, nf);
    }

    [Fact]
    public void PopReadersPopWhatTheyRead()
    {
        using var s = new LuaTestState();
        // The last value is on top, so the pops meet 11, 9, 7, 2.5 and finally 'x'. The 7 is an
        // integer read through the float reader.
        s.Eval("'x', 2.5, 7, 9, 11", 5);
        Assert.Equal(11, lua.luaA_popint32x(s.L, out int a));
        Assert.Equal(9L, lua.luaA_popintegerx(s.L, out int b));
        Assert.Equal(7f, lua.luaA_popfloatx(s.L, out int c));
        Assert.Equal(2.5, lua.luaA_popnumberx(s.L, out int d));
        Assert.Equal(0, lua.luaA_popint32x(s.L, out int e)); // not a number, popped all the same
        // Each flag belongs to its own pop; the last is 0 because 'x' is no number.
        Assert.Equal((1, 1, 1, 1, 0), (a, b, c, d, e));
        Assert.Equal(0, s.Top);
        Assert.Equal(0, lua.luaA_popint32x(s.L, out _)); // empty stack: nothing to pop
    }

    /// <summary>
    /// In Lua just nil and false count as false, so 0 and the empty string are true, unlike in C.
    /// </summary>
    [Theory]
    [InlineData("nil", 0)]
    [InlineData("false", 0)]
    [InlineData("true", 1)]
    [InlineData("0", 1)]
    [InlineData("''", 1)]
    public void ToBooleanFollowsScriptTruth(string expression, int expected)
    {
        using var s = new LuaTestState();
        s.Eval(expression);
        Assert.Equal(expected, lua.luaA_toboolean(s.L, -1));
        // A slot beyond the top reads as false.
        Assert.Equal(0, lua.luaA_toboolean(s.L, 5));
    }

    [Fact]
    public void PushesGiveTheScriptTheirValuesAndSubtypes()
    {
        using var s = new LuaTestState();
        lua.luaA_pushnil(s.L);
        // Any nonzero int stands for true; 5 must arrive as the boolean and not as a number.
        lua.luaA_pushboolean(s.L, 5);
        lua.luaA_pushint32(s.L, -7);
        lua.luaA_pushinteger(s.L, long.MinValue);
        lua.luaA_pushfloat(s.L, 0.5f);
        // A whole number pushed this way must keep the float subtype, which math.type(f) checks
        // below.
        lua.luaA_pushnumber(s.L, 2.0);
        // luaA_setglobal pops the top, so the names are given in reverse order of the pushes.
        lua.luaA_setglobal(s.L, "f");
        lua.luaA_setglobal(s.L, "e");
        lua.luaA_setglobal(s.L, "d");
        lua.luaA_setglobal(s.L, "c");
        lua.luaA_setglobal(s.L, "b");
        lua.luaA_setglobal(s.L, "a");
        // nil and booleans need tostring because Lua cannot concatenate them; d is compared with
        // math.mininteger inside the script to prove all 64 bits arrived.
        s.Eval("tostring(a)..' '..tostring(b)..' '..c..' '..math.type(d)..' '..tostring(d == math.mininteger)..' '..e..' '..math.type(f)");
        Assert.Equal("nil true -7 integer true 0.5 float", s.StringAt(-1));
    }

    [Fact]
    public void StringsCrossAsBytes()
    {
        using var s = new LuaTestState();
        // Holds a NUL and 0xFF, which is not valid UTF-8, so both a stop at the NUL and a text
        // conversion would show.
        byte[] bytes = { 0x41, 0x00, 0xFF, 0x42 };
        IntPtr p = lua.luaA_pushbytes(s.L, bytes, 4);
        Assert.NotEqual(IntPtr.Zero, p);
        Assert.Equal(4, lua.luaA_rawlen(s.L, -1));
        // The pointer leads to memory owned by Lua and may be read while the string stays on the
        // stack; once it is popped, collection may free it.
        Assert.Equal(bytes, new ReadOnlySpan<byte>((void*)p, 4).ToArray());
        Assert.Equal(bytes[..2], new ReadOnlySpan<byte>((void*)lua.luaA_pushbytes(s.L, bytes.AsSpan(0, 2)), 2).ToArray());

        lua.luaA_pushstring(s.L, "a\0b"); // a NUL ends the text
        Assert.Equal("a", s.StringAt(-1));
        lua.luaA_pushstring(s.L, "中文");
        Assert.Equal("中文", s.StringAt(-1));
        lua.luaA_pushstring(s.L, null);
        Assert.Equal((int)BasicType.LUA_TNIL, lua.luaA_type(s.L, -1));
        // The array has 4 bytes, so a length of 5 is refused by a managed exception instead of
        // reading past its end.
        Assert.Throws<ArgumentOutOfRangeException>(() => lua.luaA_pushbytes(s.L, bytes, 5));
    }

    /// <summary>
    /// A length of -1 marks the rows where no string is expected; the call itself then returns a
    /// null pointer and a length of 0.
    /// </summary>
    [Theory]
    [InlineData("'abc'", 3)]
    [InlineData("''", 0)]
    [InlineData("12", -1)] // numbers are not turned into strings
    [InlineData("{}", -1)]
    public void ToLStringReadsOnlyStrings(string expression, int length)
    {
        using var s = new LuaTestState();
        s.Eval(expression);
        IntPtr p = lua.luaA_tolstring(s.L, -1, out int n);
        // The pointer decides, not the length: an empty string also has length 0 but gives a
        // pointer that is not null.
        Assert.Equal(length < 0, p == IntPtr.Zero);
        Assert.Equal(Math.Max(length, 0), n);
        if (expression == "12")
            Assert.Equal((int)BasicType.LUA_TNUMBER, lua.luaA_type(s.L, -1)); // the slot was not converted in place
    }

    [Fact]
    public void VectorsPushAsSeparateNumbersAndReadBack()
    {
        using var s = new LuaTestState();
        lua.luaA_pushvector2(s.L, new Vector2(1, 2));
        lua.luaA_pushvector3(s.L, new Vector3(3, 4, 5));
        lua.luaA_pushvector4(s.L, new Vector4(6, 7, 8, 9));
        lua.luaA_pushquaternion(s.L, new Quaternion(10, 11, 12, 13));
        lua.luaA_pushcolor(s.L, new Color(0.25f, 0.5f, 0.75f, 1));
        // 2 + 3 + 4 + 4 + 4 components, one slot each. The values thus start at slots 1, 3, 6, 10
        // and 14, which the reads below rely on.
        Assert.Equal(17, s.Top);

        Assert.Equal(1, lua.luaA_tovector2(s.L, 1, out Vector2 v2));
        Assert.Equal(1, lua.luaA_tovector3(s.L, 3, out Vector3 v3));
        Assert.Equal(1, lua.luaA_tovector4(s.L, 6, out Vector4 v4));
        Assert.Equal(1, lua.luaA_toquaternion(s.L, 10, out Quaternion q));
        // With 17 slots, -4 is slot 17 - 4 + 1 = 14, the red component; the read goes upwards from
        // there.
        Assert.Equal(1, lua.luaA_tocolor(s.L, -4, out Color c)); // a negative index counts from the top
        Assert.Equal((1f, 2f), (v2.x, v2.y));
        Assert.Equal((3f, 4f, 5f), (v3.x, v3.y, v3.z));
        Assert.Equal((6f, 7f, 8f, 9f), (v4.x, v4.y, v4.z, v4.w));
        Assert.Equal((10f, 11f, 12f, 13f), (q.x, q.y, q.z, q.w));
        Assert.Equal((0.25f, 0.5f, 0.75f, 1f), (c.r, c.g, c.b, c.a));
    }

    [Theory]
    [InlineData("1, 'x', 3", 1)]
    [InlineData("1, 2", 2)] // the third slot is beyond the top
    [InlineData("'1', 2, 3", 0)]
    public void VectorReadersFailWithZerosWhenASlotIsNoNumber(string values, int leadingNumbers)
    {
        const int index = 1;
        using var s = new LuaTestState();
        s.Eval(values, 3);
        // Cuts the stack to the number of values listed, so that "1, 2" leaves two slots and the
        // third component has no slot at all.
        lua.luaA_settop(s.L, values.Split(',').Length);
        Assert.Equal(0, lua.luaA_tovector3(s.L, index, out Vector3 v));
        // The plain reader gives zeros for the whole vector, even where the first slots were
        // numbers.
        Assert.Equal(default, v);
        Assert.Equal(0, lua.luaA_tovector3x(s.L, index, out Vector3 vx, out int count));
        // The counting reader stops at the first slot that is no number: for 1, 'x', 3 it reports
        // 1, keeps x and never reaches the 3.
        Assert.Equal(leadingNumbers, count);
        Assert.Equal(leadingNumbers >= 1 ? 1f : 0f, vx.x);
        Assert.Equal(0f, vx.z);
    }

    [Fact]
    public void CountingVectorReadersSucceedOnlyWhenComplete()
    {
        using var s = new LuaTestState();
        s.Eval("1, 2, 3, 4", 4);
        Assert.Equal(1, lua.luaA_tovector2x(s.L, 1, out _, out int c2));
        Assert.Equal(1, lua.luaA_tovector4x(s.L, 1, out Vector4 v4, out int c4));
        Assert.Equal(1, lua.luaA_toquaternionx(s.L, 1, out _, out int cq));
        // From slot 2 there are three numbers for four components: r, g and b become 2, 3 and 4, a
        // stays 0, the count is 3 and the result 0.
        Assert.Equal(0, lua.luaA_tocolorx(s.L, 2, out Color c, out int cc));
        Assert.Equal((2, 4, 4, 3), (c2, c4, cq, cc));
        Assert.Equal(4f, v4.w);
        Assert.Equal((2f, 4f, 0f), (c.r, c.b, c.a));
    }

    [Fact]
    public void HashesCrossInTheEnginesTextForm()
    {
        using var s = new LuaTestState();
        var hash = new Hash128(1, 0xABCDEF01, 0, 0xFFFFFFFF);
        lua.luaA_pushhash128(s.L, hash);
        // Each 32-bit part is written byte by byte, lowest first, so 0xABCDEF01 appears as
        // 01efcdab.
        Assert.Equal("0100000001efcdab00000000ffffffff", s.StringAt(-1));
        Assert.Equal(hash.ToString(), s.StringAt(-1));
        Assert.Equal(1, lua.luaA_tohash128(s.L, -1, out Hash128 back));
        Assert.Equal(hash, back);
        // Upper-case hex digits must read back to the same hash, though the push writes lower
        // case.
        s.Eval("'0100000001EFCDAB00000000FFFFFFFF'");
        Assert.Equal(1, lua.luaA_tohash128(s.L, -1, out Hash128 upper));
        Assert.Equal(hash, upper);
    }

    /// <summary>
    /// The rows are 32 characters with one that is no hex digit, 31 digits, and a number instead of
    /// a string.
    /// </summary>
    [Theory]
    [InlineData("'0100000001efcdab00000000fffffffg'")]
    [InlineData("'0100000001efcdab00000000fffffff'")]
    [InlineData("12")]
    public void HashReaderRefusesOtherValues(string expression)
    {
        using var s = new LuaTestState();
        s.Eval(expression);
        Assert.Equal(0, lua.luaA_tohash128(s.L, -1, out Hash128 h));
        Assert.Equal(default, h);
    }

    [Theory]
    [InlineData("{}", BasicType.LUA_TTABLE, true)]
    [InlineData("print", BasicType.LUA_TFUNCTION, true)]
    [InlineData("io.stdout", BasicType.LUA_TUSERDATA, true)]
    [InlineData("coroutine.create(print)", BasicType.LUA_TTHREAD, true)]
    [InlineData("'s'", BasicType.LUA_TSTRING, false)]
    [InlineData("1", BasicType.LUA_TNUMBER, false)]
    [InlineData("nil", BasicType.LUA_TNIL, false)]
    public void PointerAndTypeGiveIdentityOfReferenceValues(string expression, BasicType type, bool hasIdentity)
    {
        using var s = new LuaTestState();
        s.Eval(expression);
        // Puts the same value in two slots, so the address can be asked for at -1 and at -2 and
        // has to agree.
        lua.luaA_pushvalue(s.L, -1);
        IntPtr p = lua.luaA_topointerandtype(s.L, -1, out int t);
        Assert.Equal((int)type, t);
        // Strings, numbers and nil give a null pointer, so a caller can use the pointer as an
        // identity without looking at the type first.
        Assert.Equal(hasIdentity, p != IntPtr.Zero);
        Assert.Equal(p, hasIdentity ? lua.luaA_topointer(s.L, -2) : p);
        Assert.Equal(IntPtr.Zero, lua.luaA_topointerandtype(s.L, 9, out int none));
        Assert.Equal((int)BasicType.LUA_TNONE, none);
    }

    [Fact]
    public void UserdataAndLightUserdata()
    {
        using var s = new LuaTestState();
        IntPtr block = lua.luaA_newuserdata(s.L, 24);
        Assert.NotEqual(IntPtr.Zero, block);
        // The block's address and size come back from the slot, as luaA_newuserdata also pushed
        // the userdata it made.
        Assert.Equal(block, lua.luaA_touserdatax(s.L, -1, out int size));
        Assert.Equal(24, size);
        Assert.Equal(1, lua.luaA_pushlightuserdata(s.L, (IntPtr)0x1234));
        Assert.Equal((int)BasicType.LUA_TLIGHTUSERDATA, lua.luaA_type(s.L, -1));
        Assert.Equal((IntPtr)0x1234, lua.luaA_touserdata(s.L, -1));
        // Light userdata is the bare pointer with no block behind it, so its size is 0.
        Assert.Equal((IntPtr)0x1234, lua.luaA_touserdatax(s.L, -1, out int lightSize));
        Assert.Equal(0, lightSize);
        lua.luaA_pushnumber(s.L, 1);
        Assert.Equal(IntPtr.Zero, lua.luaA_touserdatax(s.L, -1, out int noSize));
        Assert.Equal(0, noSize);
        // A negative size is answered with a null pointer.
        Assert.Equal(IntPtr.Zero, lua.luaA_newuserdata(s.L, -1));
    }

    [Fact]
    public void GlobalsAndThreadPushes()
    {
        using var s = new LuaTestState();
        lua.luaA_pushglobals(s.L);
        s.Eval("_G");
        // Equal addresses prove that the pushed table is the very one scripts know as _G, not a
        // copy.
        Assert.Equal(lua.luaA_topointer(s.L, -1), lua.luaA_topointer(s.L, -2));
        lua.luaA_pushthread(s.L);
        Assert.Equal((int)BasicType.LUA_TTHREAD, lua.luaA_type(s.L, -1));
        Assert.Equal(2L, lua.luaA_get_lua_ridx_globals());
        Assert.Equal(1L, lua.luaA_get_lua_ridx_mainthread());
    }
}
