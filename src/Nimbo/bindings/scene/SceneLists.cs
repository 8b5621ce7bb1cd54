using System;
using System.Collections.Generic;
using NimboEngine;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Readers of list arguments that grow with what they read. A table's raw length is a border the script controls:
/// a handful of entries placed at powers of two makes it claim a billion. The readers therefore reserve only a
/// little room up front and fail at the first entry that is not there, before the claim costs any memory.
/// </summary>
internal static class SceneLists
{
    private const int InitialRoom = 64;

    /// <summary>The flat table x1, y1, x2, y2, … at <paramref name="idx"/> as points; an odd last number is ignored.</summary>
    public static Vector2[] ReadFlatVector2(IntPtr l, int idx)
    {
        int n = lua.luaA_rawlen(l, idx) / 2;
        var points = new List<Vector2>(Math.Min(n, InitialRoom));
        for (int k = 0; k < n; k++)
        {
            if (lua.luaA_rawi32_tovector2(l, idx, 2 * k + 1, out Vector2 v) == 0)
                throw new Exception("取 global::NimboEngine.Vector2 数组失败！" + (BasicType)lua.luaA_type(l, idx) + " @ " + idx + ", " + k + "/" + n);
            points.Add(v);
        }

        return points.ToArray();
    }

    /// <summary>The sequence of strings at <paramref name="idx"/> (nil: none).</summary>
    public static string[] ReadStrings(IntPtr l, int idx)
    {
        int n = lua.luaA_rawlen(l, idx);
        var names = new List<string>(Math.Min(n, InitialRoom));
        for (int k = 0; k < n; k++)
        {
            // A value that is not a table pushes nothing here, and then there is nothing to pop.
            bool ok = false;
            string? text = null;
            if (lua.luaA_rawgeti32(l, idx, k + 1) != (int)BasicType.LUA_TNONE)
            {
                ok = lua.TryToString(l, -1, out text);
                lua.luaA_settop(l, -2);
            }

            if (!ok)
                throw new Exception("取 global::System.String 数组失败！" + (BasicType)lua.luaA_type(l, idx) + " @ " + idx + ", " + k + "/" + n);
            names.Add(text!);
        }

        return names.ToArray();
    }
}
