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
        // A zero handle has no stack to read; the guard then does nothing at the end either.
        Index = L != IntPtr.Zero ? lua.luaA_gettop(L) : 0;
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
