using System;
using System.Runtime.InteropServices;

namespace RuVev.Lua;

public abstract unsafe partial class lua
{
    /// <summary>
    /// Builds one class table from a prepared block, enters it into the table on top under its script name and
    /// leaves it on top (0); 1 + i: value i clashes with a name before it; −(1 + i): value i is of an unknown kind;
    /// <see cref="int.MinValue"/>: the build failed (logged). Nothing is left on failure.
    /// </summary>
    [LibraryImport(Dll)]
    public static partial int luaA_importclass(IntPtr L, void* block);
}
