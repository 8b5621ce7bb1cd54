/*
 * Checks object handles: userdata that carry an ObjectLuaLayer and a class metatable from C# into
 * scripts. luaA_pushobject needs a registry reference to the metatable, which ClassMetatable
 * supplies, and luaA_toobjectlayer reads the payload back. A userdata counts as a handle by a mark
 * in its user value, so the tests move, forge and erase that mark through the debug library. A
 * refused value gives a null pointer and a default layer.
 */
using System;
using System.Runtime.InteropServices;
using Nimbo.Tests.Support;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script.Native;

public class ObjectHandleTests
{
    /// <summary>
    /// Eval leaves the table on the stack and luaA_globalref pops it, so the caller's stack is
    /// unchanged. The number is valid just in the state it was made in.
    /// </summary>
    private static int ClassMetatable(LuaTestState s)
    {
        s.Eval("{__name = 'Demo'}");
        return lua.luaA_globalref(s.L);
    }

    [Fact]
    public void HandlesCarryTheirPayloadAndMetatable()
    {
        using var s = new LuaTestState();
        int mt = ClassMetatable(s);
        var layer = new ObjectLuaLayer { Id = 77, Index = 3 };
        IntPtr block = lua.luaA_pushobject(s.L, layer, ObjectLuaLayer.MarshalSize, 8, mt);
        Assert.NotEqual(IntPtr.Zero, block);
        Assert.Equal(1, s.Top);
        // The block is the 8-byte payload plus the 8 extra bytes asked for, which begin at offset
        // 8.
        Assert.Equal(16, lua.luaA_rawlen(s.L, -1));
        Assert.Equal(0L, Marshal.ReadInt64(block, 8)); // the extension is zeroed

        Assert.Equal(block, lua.luaA_toobjectlayer(s.L, -1, out ObjectLuaLayer read, ObjectLuaLayer.MarshalSize));
        Assert.Equal((77, 3), (read.Id, read.Index));
        Assert.Equal("obj: 77@3", read.ToString());

        lua.luaA_setglobal(s.L, "h");
        // The metatable is looked up from a script, which shows that the reference led to the
        // class table.
        s.Eval("getmetatable(h).__name");
        Assert.Equal("Demo", s.StringAt(-1));
    }

    [Theory]
    [InlineData("io.stdout")] // a userdata made by other code
    [InlineData("{}")]
    [InlineData("'obj'")]
    [InlineData("nil")]
    public void OtherValuesAreNeverTakenForHandles(string expression)
    {
        using var s = new LuaTestState();
        s.Eval(expression);
        Assert.Equal(IntPtr.Zero, lua.luaA_toobjectlayer(s.L, -1, out ObjectLuaLayer layer, ObjectLuaLayer.MarshalSize));
        // The out layer must be cleared, so a caller that skips the result check does not see
        // another object's id.
        Assert.Equal(default, layer);
    }

    // Scripts can move user values around with the debug library; none of these may turn a userdata into a handle.
    [Theory]
    [InlineData("debug.setuservalue(io.stdout, debug.getuservalue(h))")] // another handle's mark
    [InlineData("debug.setuservalue(io.stdout, 12345)")]
    [InlineData("debug.setuservalue(io.stdout, h)")]
    public void CopiedOrMadeUpUserValuesMakeNoHandle(string forgery)
    {
        using var s = new LuaTestState();
        int mt = ClassMetatable(s);
        lua.luaA_pushobject(s.L, new ObjectLuaLayer { Id = 9, Index = 1 }, ObjectLuaLayer.MarshalSize, 0, mt);
        // The handle has to exist as a global before the forgery runs, since the scripts take its
        // user value or the handle itself.
        lua.luaA_setglobal(s.L, "h");
        s.Run(forgery);
        s.Eval("io.stdout");
        Assert.Equal(IntPtr.Zero, lua.luaA_toobjectlayer(s.L, -1, out ObjectLuaLayer layer, ObjectLuaLayer.MarshalSize));
        Assert.Equal(default, layer);
        // The true handle must still be accepted afterwards; otherwise refusing every value would
        // pass this test too.
        s.Eval("h");
        Assert.NotEqual(IntPtr.Zero, lua.luaA_toobjectlayer(s.L, -1, out layer, ObjectLuaLayer.MarshalSize));
        Assert.Equal((9, 1), (layer.Id, layer.Index));
    }

    [Fact]
    public void AHandleWhoseMarkWasReplacedIsNoLongerTakenForOne()
    {
        using var s = new LuaTestState();
        int mt = ClassMetatable(s);
        lua.luaA_pushobject(s.L, new ObjectLuaLayer { Id = 9, Index = 1 }, ObjectLuaLayer.MarshalSize, 0, mt);
        lua.luaA_setglobal(s.L, "h");
        // Payload and metatable stay intact here; losing the user value alone ends the
        // recognition.
        s.Run("debug.setuservalue(h, nil)");
        s.Eval("h");
        Assert.Equal(IntPtr.Zero, lua.luaA_toobjectlayer(s.L, -1, out _, ObjectLuaLayer.MarshalSize));
    }

    [Fact]
    public void PlainUserdataOfTheLibraryIsNoHandleEither()
    {
        using var s = new LuaTestState();
        // Large enough for the 8 bytes asked for below, so the refusal comes from the missing mark
        // and not from the size.
        lua.luaA_newuserdata(s.L, 8);
        Assert.Equal(IntPtr.Zero, lua.luaA_toobjectlayer(s.L, -1, out _, 8));
    }

    [Fact]
    public void AHandleSmallerThanTheAskedPayloadIsRefused()
    {
        using var s = new LuaTestState();
        int mt = ClassMetatable(s);
        // Stores just the first 4 bytes of the layer, its Id.
        lua.luaA_pushobject(s.L, new ObjectLuaLayer { Id = 1 }, 4, 0, mt);
        Assert.Equal(IntPtr.Zero, lua.luaA_toobjectlayer(s.L, -1, out _, 8));
        // Asking for no more than was stored succeeds, and the part not read stays zero: Index is
        // 0.
        Assert.NotEqual(IntPtr.Zero, lua.luaA_toobjectlayer(s.L, -1, out ObjectLuaLayer part, 4));
        Assert.Equal((1, 0), (part.Id, part.Index));
    }

    /// <summary>
    /// -2 is what luaA_globalref returns when there was no value, and 9999 was never handed out.
    /// Without a metatable no userdata may be left on the stack.
    /// </summary>
    [Theory]
    [InlineData(-2)]
    [InlineData(9999)]
    public void AMissingMetatablePushesNothing(int reference)
    {
        using var log = new LogCapture();
        using var s = new LuaTestState();
        Assert.Equal(IntPtr.Zero, lua.luaA_pushobject(s.L, new ObjectLuaLayer { Id = 1 }, 8, 0, reference));
        Assert.Equal(0, s.Top);
        Assert.Contains(log.Errors, e => e.StartsWith("luaA_pushobject: registry reference", StringComparison.Ordinal));
    }

    [Fact]
    public void HandlesWithAFinaliserAreCollected()
    {
        using var s = new LuaTestState();
        s.Run("collected = 0");
        // __gc is already in the table when it becomes a metatable; Lua marks an object for
        // finalisation at that moment and ignores a __gc added later.
        s.Eval("{__gc = function() collected = collected + 1 end}");
        int mt = lua.luaA_globalref(s.L);
        lua.luaA_pushobject(s.L, new ObjectLuaLayer { Id = 5 }, 8, 0, mt);
        // Drops the last reference to the handle, without which the collection below would keep
        // it.
        lua.luaA_settop(s.L, 0);
        // A full cycle also calls pending finalisers before it returns, so the counter can be read
        // at once; 1 means it ran exactly once.
        lua.luaA_gc(s.L, LuaGcWhat.LUA_GCCOLLECT, 0);
        s.Eval("collected");
        Assert.Equal(1, lua.luaA_toint32(s.L, -1));
    }
}
