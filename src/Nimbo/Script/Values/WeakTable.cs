using System;

namespace RuVev.Lua;

/// <summary>Script tables that do not keep their keys (and, with "kv", their values) alive.</summary>
internal static class WeakTable
{
    public const string ModeKey = "__mode";

    /// <summary>Pushes a new table with the given room whose metatable holds the weak mode.</summary>
    public static void Push(IntPtr state, int narr, int nrec, string mode)
    {
        lua.luaA_createtable(state, narr, nrec);
        lua.luaA_createtable(state, 0, 1);
        lua.luaA_pushstring(state, ModeKey);
        lua.luaA_pushstring(state, mode);
        lua.luaA_rawset(state, -3);
        lua.luaA_setmetatable(state, -2);
    }

    /// <summary>Pushes such a table and keeps it under a new registry reference; throws when none can be taken.</summary>
    public static int Reference(IntPtr state, int narr, int nrec, string mode)
    {
        Push(state, narr, nrec, mode);
        if (!lua.TryGlobalRef(state, out int reference))
            throw new InvalidOperationException("no registry reference left for a weak table");
        return reference;
    }
}
