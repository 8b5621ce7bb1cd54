using System;
using System.Text;
using RuVev.Lua;
using Xunit;

namespace Nimbo.Tests.Script;

/// <summary>A real Lua state with the standard libraries, made and closed the way the importer does it.</summary>
internal sealed unsafe class LuaTestState : IDisposable
{
    static LuaTestState()
    {
        lua.luaA_seterrlog(new LogFunction(&LuaImporter.OnAuxiliaryLogError));
    }

    public IntPtr L { get; private set; }

    public LuaTestState()
    {
        L = LuaImporter.luaA_newstate(new lua_CFunction(&LuaImporter.OnLuaPanic), 8, 8, 16, 16);
        Assert.NotEqual(IntPtr.Zero, L);
        Assert.Equal(0, LuaImporter.luaA_openlibs(L));
    }

    public int Top => lua.luaA_gettop(L);

    /// <summary>Runs a chunk that must succeed, keeping its results.</summary>
    public void Run(string code, int nresults = 0)
    {
        Assert.Equal(0, lua.luaA_loadstring(L, code, "=test"));
        int status = lua.luaA_pcall(L, 0, nresults, 0);
        if (status != 0)
            Assert.Fail("chunk failed: " + lua.ToStringSafe(L, -1));
    }

    /// <summary>Pushes the results of an expression.</summary>
    public void Eval(string expression, int nresults = 1) => Run("return " + expression, nresults);

    public string? StringAt(int index)
    {
        IntPtr p = lua.luaA_tolstring(L, index, out int length);
        return p == IntPtr.Zero ? null : Encoding.UTF8.GetString((byte*)p, length);
    }

    public void Dispose()
    {
        if (L == IntPtr.Zero)
            return;
        LuaImporter.luaA_close(L);
        L = IntPtr.Zero;
    }
}
