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

/* Pushes the scripts' handler as a raw read of the global table at g would give it, and returns its type; LUA_TNONE
 * (with a placeholder pushed) when the raw read cannot answer: the name is not in the registry yet, or the value is
 * nil and the global table has a metatable that may supply it. One value is pushed in every case. */
static int push_handler_raw(lua_State *L, int g, int name)
{
    if (name == 0) {
        if (lua_rawgetp(L, LUA_REGISTRYINDEX, &handler_name_key) != LUA_TSTRING)
            return LUA_TNONE;
    } else {
        lua_pushvalue(L, name);
    }
    int type = lua_rawget(L, g);
    if (type == LUA_TNIL && lua_getmetatable(L, g)) {
        lua_pop(L, 1);
        return LUA_TNONE;
    }
    return type;
}

/* The handler slot at h held what push_handler_raw gave (of type `type`, not a function): it becomes the scripts'
 * handler found by the full lookup when the raw read could not answer and that gives a function, else the standard
 * handler at std (or, with std 0, a fresh copy of handler). Returns the index of the handler to use. */
static int settle_handler(lua_State *L, int type, int h, int std, lua_CFunction handler)
{
    if (type == LUA_TNONE) {
        int found = push_handler(L);
        if (found == LUA_TFUNCTION) {
            lua_replace(L, h);
            return h;
        }
        if (found != LUA_TNONE)
            lua_pop(L, 1);
    }
    if (std != 0)
        return std;
    lua_pushcfunction(L, handler);
    lua_replace(L, h);
    return h;
}

LUAAUX_API int luaA_scallref(lua_State *L, lua_CFunction handler, int ref, int32_t slot)
{
    if (handler == NULL || !aux_refs_live(L, ref) || !lua_checkstack(L, 5))
        return LUA_TNONE;
    /* [G, h, t, f]: the handler is read raw before the function so that it lies below it without moving anything;
     * a lookup that may run script code waits until the function is known to be there. */
    int top = lua_gettop(L);
    lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
    int type = push_handler_raw(L, top + 1, 0);
    if (lua_rawgeti(L, LUA_REGISTRYINDEX, ref) != LUA_TTABLE || lua_rawgeti(L, top + 3, slot) != LUA_TFUNCTION) {
        lua_settop(L, top);
        return LUA_TNONE;
    }
    int errfunc = type == LUA_TFUNCTION ? top + 2 : settle_handler(L, type, top + 2, 0, handler);
    int status = lua_pcall(L, 0, 0, errfunc);
    if (status == LUA_OK) {
        lua_settop(L, top);
    } else {
        lua_replace(L, top + 1);
        lua_settop(L, top + 1);
    }
    return status;
}

/* Handler slots a run of calls leaves on the stack before it clears them: a successful call leaves only its
 * handler, and the next call's handler goes on top of it, so the stack is cut back once every so many calls. */
#define SCALLREFS_HANDLERS 32

LUAAUX_API int luaA_scallrefs(lua_State *L, lua_CFunction handler, int ref, const int32_t *slots,
                              const volatile uint8_t *marks, int from, int count, int *status)
{
    int dummy;
    if (status == NULL)
        status = &dummy;
    *status = LUA_TNONE;
    if (from < 0)
        from = 0;
    if (from >= count)
        return count;
    if (handler == NULL || slots == NULL || marks == NULL || !aux_refs_live(L, ref) ||
        !lua_checkstack(L, 8 + SCALLREFS_HANDLERS))
        return from;
    /* [G, name, std, t] for the whole run, then a handler for each call made since the last cut, and the function. */
    int top = lua_gettop(L);
    lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
    int name = lua_rawgetp(L, LUA_REGISTRYINDEX, &handler_name_key) == LUA_TSTRING ? top + 2 : 0;
    lua_pushcfunction(L, handler);
    if (lua_rawgeti(L, LUA_REGISTRYINDEX, ref) != LUA_TTABLE) {
        lua_settop(L, top);
        return from;
    }
    const int g = top + 1, std = top + 3, t = top + 4;
    int h = t + 1; /* where the next call's handler goes */
    for (int i = from; i < count; i++) {
        /* The host clears a mark when a callback removes its member, so each one is read just before its call. */
        uint8_t mark = marks[i];
        if (mark == 0)
            continue;
        if (mark != 1) {
            lua_settop(L, top);
            *status = LUA_OK;
            return i;
        }
        if (h > t + SCALLREFS_HANDLERS) {
            lua_settop(L, t);
            h = t + 1;
        }
        int type = name != 0 ? push_handler_raw(L, g, name) : (lua_pushnil(L), LUA_TNONE);
        if (lua_rawgeti(L, t, slots[i]) != LUA_TFUNCTION) {
            lua_settop(L, top);
            return i;
        }
        int errfunc = type == LUA_TFUNCTION ? h : type != LUA_TNONE ? std : settle_handler(L, type, h, std, handler);
        int result = lua_pcall(L, 0, 0, errfunc);
        if (result != LUA_OK) {
            lua_replace(L, top + 1);
            lua_settop(L, top + 1);
            *status = result;
            return i;
        }
        h++;
    }
    lua_settop(L, top);
    *status = LUA_OK;
    return count;
}
