using System;
using Debug = NimboEngine.Debug;

namespace RuVev.Lua;

/// <summary>A registry of 32-bit ids for script values, kept in one weak script table (t[id] = value, t[value] = id).</summary>
public class LuaObj2Id
{
    public const int DefaultSize = 1024;
    public const string ModeKey = "__mode";

    public string Name;
    public int LuaTableRef = lua.LUA_NOREF;
    public int LastId;

    public LuaObj2Id(string name, IntPtr state)
    {
        Name = name;
        if (state != IntPtr.Zero)
            InitLuaTable(state);
    }

    public void InitLuaTable(IntPtr state)
    {
        LuaTableRef = WeakTable.Reference(state, 0, DefaultSize, "kv");
    }

    public bool PushTable(IntPtr state)
    {
        if (LuaTableRef != lua.LUA_NOREF && lua.PushGlobalRef(state, LuaTableRef, BasicType.LUA_TTABLE))
            return true;
        Debug.LogError("lua表全局引用无效！" + Name);
        return false;
    }

    public bool Register(IntPtr state, int index, out int id)
    {
        id = 0;
        int callerIndex = index;
        if (index < 0)
            index = lua.luaA_gettop(state) + 1 + index;
        if (!PushTable(state))
            return false;
        if (lua.luaA_pushvalue(state, index) == 0)
        {
            Debug.LogError("要注册id的值无效！" + callerIndex + " / " + Name);
            lua.luaA_settop(state, -2);
            return false;
        }

        var type = (BasicType)lua.luaA_rawget(state, -2);
        switch (type)
        {
            case BasicType.LUA_TNIL:
                unchecked { LastId += 1; }
                if (LastId == 0)
                {
                    Debug.LogError(lua.TraceBack(state, "id绕圈！" + Name, 0, IntPtr.Zero));
                    LastId = 1;
                }

                lua.luaA_settop(state, -2);
                // The index holds a value and a host frame has LUA_MINSTACK free slots, so the push cannot fail.
                _ = lua.luaA_pushvalue(state, index);
                // A store that fails (no memory under the limit) pops the value and is logged by the library.
                _ = lua.luaA_rawseti32(state, -2, LastId);
                // The index holds a value and a host frame has LUA_MINSTACK free slots, so the push cannot fail.
                _ = lua.luaA_pushvalue(state, index);
                lua.luaA_pushint32(state, LastId);
                lua.luaA_rawset(state, -3);
                lua.luaA_settop(state, -2);
                id = LastId;
                return true;
            case BasicType.LUA_TNONE:
                Debug.LogError("注册操作失败！" + callerIndex + " / " + Name);
                lua.luaA_settop(state, -3);
                return false;
            default:
                Debug.LogError("重复注册！" + type + " / " + (BasicType)lua.luaA_type(state, index) + " / " + callerIndex + " / " + Name);
                lua.luaA_settop(state, -3);
                return false;
        }
    }

    public int TryGetId(IntPtr state, int index)
    {
        if (!PushTable(state))
            return 0;
        if (lua.luaA_pushvalue(state, index < 0 ? index - 1 : index) == 0)
        {
            Debug.LogError("要获取id的值无效！" + index + " / " + Name);
            lua.luaA_settop(state, -2);
            return 0;
        }

        var type = (BasicType)lua.luaA_rawget(state, -2);
        if (type == BasicType.LUA_TNUMBER)
        {
            int id = lua.luaA_toint32(state, -1);
            lua.luaA_settop(state, -3);
            return id;
        }

        if (type != BasicType.LUA_TNIL)
            Debug.LogError("获取操作失败！" + type + " / " + (BasicType)lua.luaA_type(state, index < 0 ? index - 2 : index) + " / " + index + " / " + Name);
        lua.luaA_settop(state, -3);
        return 0;
    }
}
