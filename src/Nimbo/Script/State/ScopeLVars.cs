using System;

namespace RuVev.Lua;

/// <summary>Owns up to two native value vectors for the length of a scope.</summary>
public struct ScopeLVars : IDisposable
{
    public IntPtr Args;
    public IntPtr Results;

    public ScopeLVars(bool hasArgs, bool hasResult)
    {
        Args = hasArgs ? lua.lvars_new() : IntPtr.Zero;
        Results = hasResult ? lua.lvars_new() : IntPtr.Zero;
    }

    public void Dispose()
    {
        Free(ref Args);
        Free(ref Results);
    }

    private static void Free(ref IntPtr vector)
    {
        if (vector == IntPtr.Zero)
            return;
        IntPtr handle = vector;
        vector = IntPtr.Zero;
        lua.lvars_delete(handle);
    }
}
