using System;

namespace RuVev.Lua.Helper;

/// <summary>The same as <see cref="StackRestore"/> on a bare state handle.</summary>
public struct StackRestoreUnsafe : IDisposable
{
    public int Index;
    public IntPtr L;

    public StackRestoreUnsafe(IntPtr L)
    {
        this.L = L;
        Index = lua.luaA_gettop(L);
    }

    public void Dispose()
    {
        IntPtr handle = L;
        if (handle == IntPtr.Zero)
            return;
        L = IntPtr.Zero;
        lua.luaA_settop(handle, Index);
    }
}
