using System;
using System.Collections.Generic;
using System.Globalization;
using RuVev.Lua.Helper;
using Debug = NimboEngine.Debug;

namespace RuVev.Lua;

/// <summary>
/// Script values held by the host under 64-bit ids. The values live in one script table (t[slot] = value and
/// t[value] = id) so the host never holds a script value itself; each id carries its slot and a serial, so an id
/// whose slot was released and reused is recognised as stale instead of reaching another value.
/// </summary>
public class LuaValueList
{
    public const int DefaultSize = 2048;
    public const string ModeKey = "__mode";

    private const long SerialUnit = 1L << 31;
    private const long SlotMask = SerialUnit - 1;

    /// <summary>Serial counter shared by every list of the process, so ids never repeat across lists.</summary>
    public static uint LastId;

    public readonly string Name;
    public readonly List<long> Allocates = new List<long>(DefaultSize);
    public readonly Queue<int> FreeList = new Queue<int>();
    public int LuaTableRef = lua.LUA_NOREF;

    public LuaValueList(string name, IntPtr state, bool weakValue)
    {
        Name = name;
        Allocates.Add(0);
        if (state != IntPtr.Zero)
            InitLuaTable(state, weakValue);
    }

    public int Count => Allocates.Count - FreeList.Count - 1;

    public static int SlotOf(long id) => (int)(id & SlotMask);

    public void InitLuaTable(IntPtr state, bool weakValue)
    {
        LuaTableRef = WeakTable.Reference(state, DefaultSize, DefaultSize, weakValue ? "kv" : "k");
    }

    public bool PushTable(IntPtr state)
    {
        if (LuaTableRef != lua.LUA_NOREF && lua.PushGlobalRef(state, LuaTableRef, BasicType.LUA_TTABLE))
            return true;
        Debug.LogError("lua表全局引用无效！" + Name);
        return false;
    }

    public bool Add(IntPtr state, int index, out int slot, ref long id, bool rebind)
    {
        if (FreeList.Count > 0)
        {
            slot = FreeList.Dequeue();
        }
        else
        {
            slot = Allocates.Count;
            Allocates.Add(0);
        }

        if (PushTable(state))
        {
            if (lua.luaA_pushvalue(state, index < 0 ? index - 1 : index) == 0)
            {
                Debug.LogError("要添加的值无效！" + index + " / " + Name);
                lua.luaA_settop(state, -2);
            }
            else
            {
                if (rebind)
                {
                    // The index holds a value and a host frame has LUA_MINSTACK free slots, so the push cannot fail.
                    _ = lua.luaA_pushvalue(state, -1);
                    // The key is on top and the table below it, so the read pushes; its type is not needed.
                    _ = lua.luaA_rawget(state, -3);
                    long previous = lua.luaA_tointeger(state, -1);
                    lua.luaA_pushnil(state);
                    // A store that fails (no memory under the limit) pops the value and is logged by the library.
                    _ = lua.luaA_rawseti32(state, -4, SlotOf(previous));
                    lua.luaA_settop(state, -2);
                }

                LastId += 1;
                if (LastId == 0)
                {
                    Debug.LogError("id绕圈！" + Name);
                    LastId = 1;
                }
                id = slot + LastId * SerialUnit;

                // The index holds a value and a host frame has LUA_MINSTACK free slots, so the push cannot fail.
                _ = lua.luaA_pushvalue(state, -1);
                // A store that fails (no memory under the limit) pops the value and is logged by the library.
                _ = lua.luaA_rawseti32(state, -3, slot);
                lua.luaA_pushinteger(state, id);
                lua.luaA_rawset(state, -3);
                lua.luaA_settop(state, -2);
                Allocates[slot] = id;
                return true;
            }
        }

        FreeList.Enqueue(slot);
        slot = -1;
        id = 0;
        return false;
    }

    public bool TryGetIndex(IntPtr state, int index, out int slot)
    {
        slot = 0;
        if (!PushTable(state))
            return false;
        if (lua.luaA_pushvalue(state, index < 0 ? index - 1 : index) == 0)
        {
            lua.luaA_settop(state, -2);
            return false;
        }

        var type = (BasicType)lua.luaA_rawget(state, -2);
        switch (type)
        {
            case BasicType.LUA_TNUMBER:
                slot = SlotOf(lua.luaA_tointeger(state, -1));
                lua.luaA_settop(state, -3);
                return true;
            case BasicType.LUA_TNONE:
            case BasicType.LUA_TNIL:
                lua.luaA_settop(state, -3);
                return false;
            default:
                Debug.LogError("获取的数据类型无效！" + type + " / " + index + " / " + Name);
                lua.luaA_settop(state, -3);
                return false;
        }
    }

    public bool CheckAndPushTable(IntPtr state, long id, out int slot)
    {
        slot = -1;
        if (state == IntPtr.Zero)
            return false;
        int s = SlotOf(id);
        if (s >= Allocates.Count || Allocates[s] != id)
        {
            Debug.LogError("数组索引无效！" + id.ToString("X", CultureInfo.InvariantCulture) + " / " + Allocates.Count + " / " + Name);
            return false;
        }

        if (LuaTableRef != lua.LUA_NOREF && lua.PushGlobalRef(state, LuaTableRef, BasicType.LUA_TTABLE))
        {
            slot = s;
            return true;
        }

        Debug.LogError("lua表全局引用无效！" + LuaTableRef + " / " + Name);
        return false;
    }

    public bool PushValue(IntPtr state, long id, BasicType expected)
    {
        if (!CheckAndPushTable(state, id, out int slot))
            return false;
        var type = (BasicType)lua.luaA_rawgeti32(state, -1, slot);
        if (type == expected)
        {
            lua.luaA_remove(state, -2);
            return true;
        }

        Debug.LogError("要压栈的数据类型无效！" + type + " / " + expected + " / " + id.ToString("X", CultureInfo.InvariantCulture) + " / " + Name);
        lua.luaA_settop(state, type == BasicType.LUA_TNONE ? -2 : -3);
        return false;
    }

    public bool Remove(IntPtr state, long id, out int slot)
    {
        if (!CheckAndPushTable(state, id, out slot))
            return false;
        Allocates[slot] = 0;
        FreeList.Enqueue(slot);

        var type = (BasicType)lua.luaA_rawgeti32(state, -1, slot);
        if (type == BasicType.LUA_TNONE)
        {
            lua.luaA_settop(state, -2);
        }
        else if (type == BasicType.LUA_TNIL)
        {
            lua.luaA_settop(state, -3);
        }
        else
        {
            lua.luaA_pushnil(state);
            lua.luaA_rawset(state, -3);
            lua.luaA_pushnil(state);
            // A store that fails (no memory under the limit) pops the value and is logged by the library.
            _ = lua.luaA_rawseti32(state, -2, slot);
            lua.luaA_settop(state, -2);
        }

        return true;
    }

    public void Destroy(IntPtr state)
    {
        if (state != IntPtr.Zero)
        {
            using var restore = new StackRestoreUnsafe(state);
            if (LuaTableRef != lua.LUA_NOREF && lua.PushGlobalRef(state, LuaTableRef, BasicType.LUA_TTABLE))
                lua.GlobalUnref(state, ref LuaTableRef);
        }

        Allocates.Clear();
        FreeList.Clear();
    }
}
