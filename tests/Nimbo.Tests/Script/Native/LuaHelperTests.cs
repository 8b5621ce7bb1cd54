/*
 * Tests the managed helpers over the raw Lua calls: reading strings and bytes, protected calls,
 * global references, typed lookups and tracebacks. Each test works on its own Lua state and pushes
 * its own values, then checks the result, the stack height and often the exact log lines. The
 * stack height matters as much as the result, since a helper that leaves or takes one value too
 * many shifts the slots its caller relies on.
 */
using System;
using System.IO;
using System.Text;
using Nimbo.Tests.Support;
using RuVev.Lua;
using SystemExt;
using Xunit;

namespace Nimbo.Tests.Script.Native;

public sealed class LuaHelperTests : IDisposable
{
    /// <summary>
    /// Created before the state and disposed after it, so lines logged while the state opens or
    /// closes are captured too.
    /// </summary>
    private readonly LogCapture log = new();
    private readonly LuaTestState s = new();

    public void Dispose()
    {
        s.Dispose();
        log.Dispose();
    }

    /// <summary>
    /// 0xFF never occurs in UTF-8 and 0xC3 needs a byte after it, so those two rows take the
    /// fallback, one character per byte. E4 B8 AD is a complete sequence and gives one character.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x41, 0xFF, 0x42 }, "A?B")]
    [InlineData(new byte[] { 0x41, 0x00, 0xC3 }, "A??")] // invalid as a whole: NUL becomes "?" too
    [InlineData(new byte[] { 0x41, 0x00, 0x42 }, "A\0B")] // valid UTF-8 keeps its NUL
    [InlineData(new byte[] { 0xE4, 0xB8, 0xAD }, "中")]
    [InlineData(new byte[0], "")]
    public void TryToStringDecodesUtf8OrFallsBackToAscii(byte[] bytes, string expected)
    {
        lua.luaA_pushbytes(s.L, bytes, bytes.Length);
        Assert.True(lua.TryToString(s.L, -1, out string? text));
        Assert.Equal(expected, text);
    }

    [Fact]
    public void ShortStringsReadAgainAreTheSameTextAndSharedSlotsNeverMixThemUp()
    {
        // Clears the stack after each read, so a repeated read starts from a newly pushed value.
        // Assert.Same below compares references: the second read must return the very string
        // object of the first.
        string Read(string value)
        {
            byte[] b = Encoding.UTF8.GetBytes(value);
            lua.luaA_pushbytes(s.L, b, b.Length);
            Assert.True(lua.TryToString(s.L, -1, out string? text));
            lua.luaA_settop(s.L, 0);
            return text;
        }

        // A key read every frame becomes a string once.
        Assert.Same(Read("escape"), Read("escape"));
        // Far more texts than slots, read twice in two orders: each reads back as itself whatever shared its slot.
        var texts = new string[5000];
        // Every third text ends in a three-byte character, so "k3中" is 3 characters but 5 bytes,
        // and the two lengths cannot be confused unnoticed.
        for (int i = 0; i < texts.Length; i++)
            texts[i] = "k" + i + (i % 3 == 0 ? "中" : "");
        foreach (int i in new[] { 0, 1 })
        {
            for (int n = 0; n < texts.Length; n++)
            {
                // The first pass runs from texts[0] to texts[4999], the second from texts[4999]
                // back to texts[0].
                string t = texts[i == 0 ? n : texts.Length - 1 - n];
                Assert.Equal(t, Read(t));
            }
        }
        string longer = new('x', 200);
        Assert.Equal(longer, Read(longer));
        // This text and the next differ only after the NUL; a comparison that stopped there would
        // return the first for the second.
        Assert.Equal("a\0b", Read("a\0b"));
        Assert.Equal("a\0c", Read("a\0c"));
    }

    [Fact]
    public void TryToStringOfANonStringFails()
    {
        // Lua itself would convert a number to a string on request; this helper refuses it and
        // gives null.
        lua.luaA_pushint32(s.L, 5);
        Assert.False(lua.TryToString(s.L, -1, out string? text));
        Assert.Null(text);
    }

    [Fact]
    public void ToStringSafeNamesTheSlotItCouldNotRead()
    {
        // Slot 2 of the three holds the table, hence "2/3" in the text returned in place of an
        // exception.
        s.Eval("'a', {}, 'c'", 3);
        Assert.Equal("tostring失败！2/3", lua.ToStringSafe(s.L, 2));
        Assert.Equal("c", lua.ToStringSafe(s.L, 3));
    }

    /// <summary>
    /// Strings and numbers keep their text. A value of another type is replaced by its type name
    /// and a string of blanks by a fixed text, so the report never starts with an empty message.
    /// </summary>
    [Theory]
    [InlineData("{}", "msg[Type Error!LUA_TTABLE]\nstack traceback:")]
    [InlineData("true", "msg[Type Error!LUA_TBOOLEAN]\nstack traceback:")]
    [InlineData("'   '", "msg[Unreadable!]\nstack traceback:")]
    [InlineData("42", "42\nstack traceback:")]
    [InlineData("'boom'", "boom\nstack traceback:")]
    public void StandardErrorHandlerAddsTheTraceback(string errorValue, string expectedStart)
    {
        // The handler is pushed before the function, because PCall takes its stack index and it
        // must lie below what is called.
        int handler = lua.PushCClosure(s.L, lua.LuaErrorHandler, 0);
        s.Run("function fail() error(" + errorValue + ", 0) end");
        lua.luaA_getglobal(s.L, "fail");
        Assert.Equal(ThreadStatus.LUA_ERRRUN, lua.PCall(s.L, 0, 0, handler));
        string text = lua.ToStringSafe(s.L, -1);
        Assert.StartsWith(expectedStart, text);
        Assert.Contains("in function 'error'", text); // the traceback starts where the error was raised
        Assert.Empty(log.Exceptions);
    }

    [Fact]
    public void CallTurnsAFailureIntoAnException()
    {
        s.Run("function fail(m) error(m, 0) end");
        lua.luaA_getglobal(s.L, "fail");
        lua.luaA_pushstring(s.L, "");
        var empty = Assert.Throws<LuaException>(() => lua.Call(s.L, 1, 0, 0));
        // An empty error text would make an exception with nothing to read, so a fixed message
        // stands in for it.
        Assert.Equal("pcall error[String.Empty!]", empty.Message);
        Assert.Equal(1, s.Top); // the error value stays

        lua.luaA_getglobal(s.L, "fail");
        lua.luaA_pushstring(s.L, "bad");
        Assert.Equal("bad", Assert.Throws<LuaException>(() => lua.Call(s.L, 1, 0, 0)).Message);

        lua.luaA_getglobal(s.L, "fail");
        lua.luaA_pushstring(s.L, "ok");
        s.Run("function fail() end");
        lua.luaA_getglobal(s.L, "fail");
        lua.Call(s.L, 0, 0, 0);
        // Two calls threw and one succeeded; each must have given back the depth it took.
        Assert.Equal(0, CallDepth.DepthCount);
    }

    [Fact]
    public void DoBufferLoadsThenRuns()
    {
        Assert.True(lua.DoBuffer(s.L, Encoding.UTF8.GetBytes("return 6 * 7"), 1, "=calc"));
        Assert.Equal(42, lua.luaA_toint32(s.L, -1));
        // False covers both a chunk that fails while running and one that does not compile; either
        // way the message is on top of the stack. Only a null buffer throws.
        Assert.False(lua.DoBuffer(s.L, Encoding.UTF8.GetBytes("error('late', 0)"), 0, "=late"));
        Assert.Equal("late", s.StringAt(-1));
        Assert.False(lua.DoBuffer(s.L, Encoding.UTF8.GetBytes("this is not lua"), 0, "=syntax"));
        Assert.StartsWith("syntax:1:", s.StringAt(-1));
        Assert.Throws<ArgumentNullException>(() => lua.DoBuffer(s.L, null!, 0, "=none"));
        Assert.Equal(0, CallDepth.DepthCount);
    }

    [Fact]
    public void GlobalUnrefOfNoReferenceMakesNoNativeCall()
    {
        int field = lua.LUA_NOREF;
        // a zero state would crash any native call: none is made
        Assert.False(lua.GlobalUnref(IntPtr.Zero, ref field));
        Assert.Equal(new[] { "要释放的引用无效！" }, log.Errors);
    }

    [Fact]
    public void GlobalUnrefClearsTheFieldEvenWhenTheReleaseFails()
    {
        s.Eval("{}");
        int field = lua.GlobalRef(s.L);
        // The first release overwrites field with LUA_NOREF, so the old number has to be kept here
        // for the second release to get as far as the native call.
        int copy = field;
        Assert.True(lua.GlobalUnref(s.L, ref field));
        Assert.Equal(lua.LUA_NOREF, field);
        Assert.False(lua.GlobalUnref(s.L, ref copy)); // already released natively
        Assert.Equal(lua.LUA_NOREF, copy);
    }

    [Fact]
    public void ReferencingNilFails()
    {
        lua.luaA_pushnil(s.L);
        Assert.False(lua.TryGlobalRef(s.L, out int reference));
        Assert.Equal(lua.LUA_REFNIL, reference);
        Assert.Equal(0, s.Top);

        // For nil, TryGlobalRef hands out LUA_REFNIL while GlobalRef returns LUA_NOREF. Both take
        // the nil off the stack, and together they log one line.
        lua.luaA_pushnil(s.L);
        Assert.Equal(lua.LUA_NOREF, lua.GlobalRef(s.L));
        Assert.Equal(new[] { "注册全局引用失败！-1 / 0" }, log.Errors);
    }

    [Fact]
    public void GetGlobalChecksTheType()
    {
        Assert.False(lua.GetGlobal(s.L, "absent", BasicType.LUA_TFUNCTION));
        // The nil that was fetched is popped again on a type mismatch; only a match leaves a
        // value.
        Assert.Equal(0, s.Top);
        Assert.Equal(new[] { "从全局表中取出(absent)的数据类型无效！期望类型LUA_TFUNCTION，实际类型LUA_TNIL" }, log.Errors);
        Assert.True(lua.GetGlobal(s.L, "print", BasicType.LUA_TFUNCTION));
        Assert.Equal(1, s.Top);
    }

    [Fact]
    public void PushGlobalRefChecksTheType()
    {
        s.Eval("{}");
        int reference = lua.GlobalRef(s.L);
        Assert.True(lua.PushGlobalRef(s.L, reference, BasicType.LUA_TTABLE));
        Assert.False(lua.PushGlobalRef(s.L, reference, BasicType.LUA_TSTRING));
        // The table from the first push is still there, and the mismatched second one has been
        // popped.
        Assert.Equal(1, s.Top);
        Assert.False(lua.PushGlobalRef(s.L, lua.LUA_NOREF, BasicType.LUA_TTABLE)); // nothing pushed, nothing popped
        Assert.Equal(1, s.Top);
        Assert.Equal(new[]
        {
            $"全局表引用({reference})类型无效！期望类型LUA_TSTRING，实际类型LUA_TTABLE",
            "全局表引用(-2)类型无效！期望类型LUA_TTABLE，实际类型LUA_TNONE",
        }, log.Errors);
    }

    [Fact]
    public void RawGetChecksTheType()
    {
        s.Eval("{k = 1}");
        lua.luaA_pushstring(s.L, "k");
        Assert.True(lua.RawGet(s.L, 1, BasicType.LUA_TNUMBER));
        lua.luaA_pushstring(s.L, "k");
        Assert.False(lua.RawGet(s.L, 1, BasicType.LUA_TSTRING));
        // Each lookup consumes its key. The table and the number from the first lookup remain; the
        // mismatched value is popped.
        Assert.Equal(2, s.Top);
        Assert.Equal(new[] { "从表中取出的数据类型无效！期望类型LUA_TSTRING，实际类型LUA_TNUMBER" }, log.Errors);
    }

    [Fact]
    public void TraceBackBuildsOnTheGivenOrTheSameState()
    {
        Assert.StartsWith("where\nstack traceback:", lua.TraceBack(s.L, "where", 0, s.L));
        Assert.StartsWith("where\nstack traceback:", lua.TraceBack(s.L, "where", 0));
        Assert.StartsWith("\nstack traceback:", lua.TraceBack(s.L, null, 0)); // an empty message still heads the text
        Assert.Equal(0, s.Top);
    }

    [Fact]
    public void BytesReadersCopyOrView()
    {
        lua.luaA_pushbytes(s.L, new byte[] { 1, 2, 3 }, 3);
        Assert.True(lua.TryToBytes(s.L, -1, out byte[]? copy));
        Assert.Equal(new byte[] { 1, 2, 3 }, copy);
        // The view points at memory Lua owns, so it may be used only while the string stays on the
        // stack; the array above has no such limit.
        Assert.True(lua.TryToBytes(s.L, -1, out BytesPtr view));
        Assert.Equal(3, view.Length);

        lua.luaA_pushint32(s.L, 3);
        Assert.False(lua.TryToBytes(s.L, -1, out byte[]? none));
        Assert.Null(none);
        Assert.False(lua.TryToBytes(s.L, -1, out BytesPtr empty));
        Assert.Equal((IntPtr.Zero, 0), (empty.Ptr, empty.Length));
    }

    [Fact]
    public void BytesPtrCopyTo()
    {
        lua.luaA_pushbytes(s.L, new byte[] { 7, 8, 9 }, 3);
        lua.TryToBytes(s.L, -1, out BytesPtr view);
        var stream = new MemoryStream();
        stream.Write(new byte[10]);
        // CopyTo replaces the whole content, wherever the stream stands: ten bytes become three,
        // and the position is still 4 afterwards.
        stream.Position = 4;
        view.CopyTo(stream);
        Assert.Equal(new byte[] { 7, 8, 9 }, stream.ToArray());
        Assert.Equal(4, stream.Position);

        var untouched = new MemoryStream(new byte[] { 1, 2 });
        // A zero pointer means nothing is copied, even with a length of 5; the two bytes must stay
        // as they are.
        new BytesPtr(IntPtr.Zero, 5).CopyTo(untouched);
        Assert.Equal(new byte[] { 1, 2 }, untouched.ToArray());
    }

    [Fact]
    public void ClearStackAndPushCClosure()
    {
        s.Eval("1, 2", 2);
        // The return value is the closure's stack index: two numbers lie below it, so 3.
        Assert.Equal(3, lua.PushCClosure(s.L, lua.LuaErrorHandler, 0));
        lua.ClearStack(s.L);
        Assert.Equal(0, s.Top);
        lua.luaA_pushint32(s.L, 1);
        Assert.Equal(1, lua.PushCClosure(s.L, lua.LuaErrorHandler, 1)); // closes over the value it pops
        Assert.Equal(1, s.Top);
    }
}
