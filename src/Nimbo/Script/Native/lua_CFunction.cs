using System;

namespace RuVev.Lua;

/// <summary>
/// A host function that scripts call: (state) → number of results left on top of the stack. It wraps the address
/// of an <c>[UnmanagedCallersOnly]</c> static method, so nothing has to be kept alive for the library's sake.
/// Such a method catches everything; on hot paths its work belongs in a separate method called from inside the
/// try, because the JIT does not inline a native call that lies inside a protected region.
/// </summary>
public readonly unsafe struct lua_CFunction
{
    public readonly delegate* unmanaged[Cdecl]<IntPtr, int> Pointer;

    public lua_CFunction(delegate* unmanaged[Cdecl]<IntPtr, int> pointer) => Pointer = pointer;

    public bool IsNull => Pointer == null;

    public static implicit operator lua_CFunction(delegate* unmanaged[Cdecl]<IntPtr, int> pointer) => new(pointer);
}
