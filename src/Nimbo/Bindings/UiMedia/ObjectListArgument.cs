using System;
using System.Collections.Generic;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass;

/// <summary>
/// The object lists these bindings take from scripts: a table read by its raw length and raw entries, each entry
/// pushed and read at the slot just above the arguments, where nil stands for an empty entry. A value that is no
/// table is refused with the mismatch text naming a table; an entry of another class with the text naming the
/// element class at that slot. The list grows as entries are read, so a table's length claims no memory up front.
/// </summary>
internal static class ObjectListArgument
{
    private const int InitialRoom = 64;

    public static T?[] Read<T>(IntPtr l, int idx) where T : class
    {
        if (lua.luaA_type(l, idx) != (int)BasicType.LUA_TTABLE)
            throw new ArgumentException(ObjectHelper.StackTypeError(l, idx, BasicType.LUA_TTABLE));
        int n = lua.luaA_rawlen(l, idx);
        var list = new List<T?>(Math.Min(n, InitialRoom));
        for (int k = 1; k <= n; k++)
        {
            // The argument is a table (checked above) and a host frame has LUA_MINSTACK free slots: the read pushes.
            _ = lua.luaA_rawgeti32(l, idx, k);
            int top = lua.luaA_gettop(l);
            if (!ObjectHelper.ToObject(l, top, out T? obj))
                throw new ArgumentException(ObjectHelper.StackTypeError(l, top, typeof(T)));
            lua.luaA_settop(l, -2);
            list.Add(obj);
        }
        return list.ToArray();
    }
}
