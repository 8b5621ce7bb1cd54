/* Stack manipulation. None of these allocate beyond growing the stack, and none call back into the host, so the
 * host may call them without a GC transition. They also never log, for the same reason. */
#include "aux_internal.h"

LUAAUX_API int luaA_gettop(lua_State *L) { return lua_gettop(L); }

LUAAUX_API void luaA_settop(lua_State *L, int idx)
{
    int top = lua_gettop(L);
    if (idx >= 0) {
        /* Growing fills with nil, which needs room; without room the top stays where it is. */
        if (idx > top && !lua_checkstack(L, idx - top))
            return;
        lua_settop(L, idx);
    } else if (idx > LUA_REGISTRYINDEX) {
        /* Popping more than there is empties the stack instead of corrupting it. */
        lua_settop(L, -idx > top + 1 ? 0 : idx);
    }
}

LUAAUX_API int luaA_pushvalue(lua_State *L, int idx)
{
    if (!aux_valid_index(L, idx) || !lua_checkstack(L, 1))
        return 0;
    lua_pushvalue(L, idx);
    return 1;
}

LUAAUX_API int luaA_pushvaluex(lua_State *L, int idx)
{
    if (!aux_valid_index(L, idx) || !lua_checkstack(L, 1))
        return LUA_TNONE;
    lua_pushvalue(L, idx);
    return lua_type(L, -1);
}

LUAAUX_API void luaA_remove(lua_State *L, int idx)
{
    if (aux_valid_stack(L, idx))
        lua_remove(L, idx);
}

LUAAUX_API void luaA_replace(lua_State *L, int idx)
{
    /* The registry itself must never be overwritten. */
    if (lua_gettop(L) >= 1 && idx != LUA_REGISTRYINDEX && aux_valid_index(L, idx))
        lua_replace(L, idx);
}

LUAAUX_API int luaA_copy(lua_State *L, int fromidx, int toidx)
{
    if (!aux_valid_index(L, fromidx) || toidx == LUA_REGISTRYINDEX || !aux_valid_index(L, toidx))
        return 0;
    lua_copy(L, fromidx, toidx);
    return 1;
}

LUAAUX_API int luaA_type(lua_State *L, int idx) { return aux_valid_index(L, idx) ? lua_type(L, idx) : LUA_TNONE; }
