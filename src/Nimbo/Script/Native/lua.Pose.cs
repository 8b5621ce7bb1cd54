using System;
using System.Runtime.InteropServices;

namespace RuVev.Lua;

// The state's copies of transform poses, answered by the front ends of pose getters (native/luaaux/src/pose.c).
// None of these allocates through the script state or logs, so none needs the GC transition.
public abstract unsafe partial class lua
{
    /// <summary>The front end of a pose getter of n floats (3 or 4) kept in a slot 0..7; null for anything else.</summary>
    [LibraryImport(Dll), SuppressGCTransition]
    public static partial void* luaA_posetrampoline(int slot, int n);

    /// <summary>The state's pose table, made on first use; zero when memory ran out.</summary>
    [LibraryImport(Dll), SuppressGCTransition]
    public static partial IntPtr luaA_posetable(IntPtr L);

    /// <summary>Stores a getter's floats for the record (index, id); the entry's valid word, or null when nothing was stored.</summary>
    [LibraryImport(Dll), SuppressGCTransition]
    public static partial uint* luaA_posefill(IntPtr table, int index, int id, int slot, float* values, int n);

    /// <summary>Forgets the entry of an object cache slot; its valid word, or null when there was none.</summary>
    [LibraryImport(Dll), SuppressGCTransition]
    public static partial uint* luaA_poserelease(IntPtr table, int index);

    /// <summary>Forgets every entry and refuses fills from now on.</summary>
    [LibraryImport(Dll), SuppressGCTransition]
    public static partial void luaA_poseclose(IntPtr table);
}
