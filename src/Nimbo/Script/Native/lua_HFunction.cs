using System;

namespace RuVev.Lua;

/// <summary>The library's new-table event: (state, int, int, pointer). The host never installs one.</summary>
public readonly unsafe struct lua_HFunction
{
    public readonly delegate* unmanaged[Cdecl]<IntPtr, int, int, IntPtr, void> Pointer;

    public lua_HFunction(delegate* unmanaged[Cdecl]<IntPtr, int, int, IntPtr, void> pointer) => Pointer = pointer;

    public bool IsNull => Pointer == null;

    public static implicit operator lua_HFunction(delegate* unmanaged[Cdecl]<IntPtr, int, int, IntPtr, void> pointer) =>
        new(pointer);
}
