/*
 * Runs native Lua calls under memory pressure, failing finalisers and wrong size arguments, and
 * checks the result, the stack height and the logged message. xUnit builds a new instance for each
 * test case, so each gets its own state and log capture. The allocation limit is set without
 * naming a state, so Dispose has to lift it again. Tests that need a nearly full heap prepare
 * their objects first and then call Starve.
 */
using System;
using Nimbo.Tests.Support;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script.Native;

// With an allocation limit the library's allocator refuses growth like an exhausted heap, so every entry point that
// allocates meets a Lua memory error. None of them may let it escape: each reports failure by its result.
public sealed class ProtectionTests : IDisposable
{
    private readonly LogCapture log = new();
    private readonly LuaTestState s = new();

    private void Starve()
    {
        // Garbage is collected first: otherwise a later collection could free room under the
        // limit, and the allocations would succeed.
        lua.luaA_gc(s.L, LuaGcWhat.LUA_GCCOLLECT, 0);
        // The usage is scaled by 1024 and 256 bytes are left over: a reading of 30 gives a limit
        // of 30976 bytes.
        lua.luaA_set_alloc_limit((ulong)lua.luaA_alloc_info(s.L) * 1024 + 256);
    }

    public void Dispose()
    {
        // Zero lifts the limit, which must happen even when an assertion has thrown midway.
        lua.luaA_set_alloc_limit(0);
        s.Dispose();
        log.Dispose();
    }

    [Fact]
    public void AllocatingEntryPointsFailInsteadOfRaising()
    {
        byte[] big = new byte[64 * 1024];
        Starve();
        int top = s.Top;

        Assert.Equal(IntPtr.Zero, lua.luaA_pushbytes(s.L, big, big.Length));
        Assert.Equal(IntPtr.Zero, lua.luaA_pushstring(s.L, new string('x', 10_000)));
        // This call returns nothing, so its failure shows only in the unchanged stack height
        // checked below.
        lua.luaA_createtable(s.L, 100_000, 0);
        Assert.Equal(IntPtr.Zero, lua.luaA_newuserdata(s.L, 100_000));
        Assert.Equal(top, s.Top);

        byte[] chunk = System.Text.Encoding.ASCII.GetBytes("return '" + new string('x', 60_000) + "'");
        Assert.NotEqual(0, lua.luaA_loadbuffer(s.L, chunk, chunk.Length, "=big"));
        Assert.Equal(top + 1, s.Top); // the memory message
        Assert.Contains("not enough memory", s.StringAt(-1));

        lua.luaA_set_alloc_limit(0);
        Assert.NotEqual(IntPtr.Zero, lua.luaA_pushstring(s.L, "fine again"));
        Assert.Contains(log.Errors, e => e.StartsWith("luaA_pushbytes: not enough memory", StringComparison.Ordinal));
    }

    [Fact]
    public void TableWritesAndReferencesFailInsteadOfRaising()
    {
        lua.luaA_createtable(s.L, 0, 0);
        Starve();
        // Small writes succeed until the table has to grow past the limit. The height of 1
        // afterwards shows that the failed write also took its value off the stack.
        for (int i = 1; i <= 5000; i++)
        {
            lua.luaA_pushint32(s.L, i);
            if (lua.luaA_rawseti32(s.L, 1, i) == 0)
                break;
        }
        Assert.Equal(1, s.Top);
        Assert.Contains(log.Errors, e => e.StartsWith("luaA_rawseti32: not enough memory", StringComparison.Ordinal));

        // Either step may run out first: a failed table creation leaves only the outer table, a
        // failed reference returns LUA_NOREF. Stopping before 5000 proves that one of them did.
        int refs = 0;
        for (; refs < 5000; refs++)
        {
            lua.luaA_createtable(s.L, 0, 0);
            if (s.Top == 1)
                break;
            if (lua.luaA_globalref(s.L) == lua.LUA_NOREF)
                break;
        }
        Assert.True(refs < 5000);
        Assert.Equal(1, s.Top);
    }

    [Fact]
    public void FinaliserErrorsDuringACollectionAreCaught()
    {
        // Nothing refers to the new table, so the full collection below runs its finaliser.
        s.Run("setmetatable({}, {__gc = function() error('finaliser failed') end})");
        Assert.Equal(-1, lua.luaA_gc(s.L, LuaGcWhat.LUA_GCCOLLECT, 0));
        Assert.Contains(log.Errors, e => e.StartsWith("luaA_gc: ", StringComparison.Ordinal) && e.Contains("finaliser failed"));
        Assert.Equal(0, s.Top);
        Assert.True(lua.luaA_gc(s.L, LuaGcWhat.LUA_GCCOUNT, 0) > 0);
    }

    [Fact]
    public void StateCreationFailsCleanlyWithoutMemory()
    {
        lua.luaA_set_alloc_limit(64);
        Assert.Equal(IntPtr.Zero, LuaImporter.luaA_newstate(default, 8, 8, 16, 16));
    }

    /// <summary>
    /// Each row departs from 8, 8, 16, 16 in one argument, so a check missing for that size fails
    /// its own row.
    /// </summary>
    [Theory]
    [InlineData(4, 8, 16, 16)]
    [InlineData(8, 4, 16, 16)]
    [InlineData(8, 8, 12, 16)]
    [InlineData(8, 8, 16, 8)]
    public void MismatchedSizesMakeNoState(int integerSize, int numberSize, int vector4Size, int hashSize)
    {
        Assert.Equal(IntPtr.Zero, LuaImporter.luaA_newstate(default, integerSize, numberSize, vector4Size, hashSize));
        Assert.Contains(log.Errors, e => e.StartsWith("luaA_newstate: the host's sizes", StringComparison.Ordinal));
    }
}
