/* The protected call of a host-made script callback, with the scripts' own message handler when they set one. */
#include "aux_internal.h"

#include <lauxlib.h>

#define ERR_HANDLER_NAME "__err_msg_handler"

/* Registry slot holding the handler's name as a Lua string, so the per-call lookup converts and allocates nothing. */
static const char handler_name_key = 0;

static int handler_body(lua_State *L)
{
    if (lua_rawgetp(L, LUA_REGISTRYINDEX, &handler_name_key) != LUA_TSTRING) {
        lua_pushstring(L, ERR_HANDLER_NAME);
        lua_rawsetp(L, LUA_REGISTRYINDEX, &handler_name_key);
    }
    lua_getglobal(L, ERR_HANDLER_NAME);
    return 1;
}

/* Pushes the global handler value and returns its type, or LUA_TNONE with nothing pushed when reading it failed. A
 * raw read answers whenever the global table could not supply the value through a metamethod; otherwise the read
 * is an ordinary protected global read, as it always was. */
static int push_handler(lua_State *L)
{
    if (lua_checkstack(L, 3)) {
        if (lua_rawgetp(L, LUA_REGISTRYINDEX, &handler_name_key) == LUA_TSTRING) {
            lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
            lua_rotate(L, -2, 1);
            int type = lua_rawget(L, -2);
            if (type != LUA_TNIL || !lua_getmetatable(L, -2)) {
                lua_remove(L, -2);
                return type;
            }
            lua_pop(L, 3);
        } else {
            lua_pop(L, 1);
        }
    }
    int base = lua_gettop(L);
    if (aux_protect(L, handler_body, NULL, 0, 1) != LUA_OK) {
        if (lua_gettop(L) > base)
            aux_log_pop(L, "luaA_getglobal");
        return LUA_TNONE;
    }
    return lua_type(L, -1);
}

LUAAUX_API int luaA_scall(lua_State *L, int nargs, int nresults, int errfunc)
{
    int type = push_handler(L);
    if (type == LUA_TFUNCTION)
        luaA_replace(L, errfunc);
    else if (type != LUA_TNONE)
        lua_pop(L, 1);
    return luaA_pcall(L, nargs, nresults, errfunc);
}

LUAAUX_API int luaA_scallref(lua_State *L, lua_CFunction handler, int ref, int32_t slot)
{
    if (handler == NULL || !aux_refs_live(L, ref) || !lua_checkstack(L, 5))
        return LUA_TNONE;
    int top = lua_gettop(L);
    if (lua_rawgeti(L, LUA_REGISTRYINDEX, ref) != LUA_TTABLE || lua_rawgeti(L, -1, slot) != LUA_TFUNCTION) {
        lua_settop(L, top);
        return LUA_TNONE;
    }
    /* [t, f]: the slot of t becomes the handler. The scripts' handler is read raw in place when it can be. */
    int type = LUA_TNONE;
    lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
    if (lua_rawgetp(L, LUA_REGISTRYINDEX, &handler_name_key) == LUA_TSTRING) {
        type = lua_rawget(L, -2);
        if (type == LUA_TNIL && lua_getmetatable(L, -2))
            type = LUA_TNONE;
    }
    if (type == LUA_TFUNCTION) {
        lua_copy(L, -1, top + 1);
        lua_settop(L, top + 2);
    } else {
        lua_settop(L, top + 2);
        lua_pushcfunction(L, handler);
        lua_replace(L, top + 1);
        if (type == LUA_TNONE) {
            type = push_handler(L);
            if (type == LUA_TFUNCTION)
                lua_replace(L, top + 1);
            else if (type != LUA_TNONE)
                lua_pop(L, 1);
        }
    }
    int status = lua_pcall(L, 0, 0, top + 1);
    if (status == LUA_OK)
        lua_settop(L, top);
    else
        lua_remove(L, top + 1);
    return status;
}
