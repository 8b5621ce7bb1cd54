/* The protection machinery and index checks every other file relies on. */
#include "aux_internal.h"

#include <stdio.h>

static luaA_LogFunction g_errlog;

LUAAUX_API void luaA_seterrlog(luaA_LogFunction log) { g_errlog = log; }

void aux_log(const char *fmt, ...)
{
    luaA_LogFunction log = g_errlog;
    if (log == NULL)
        return;
    char buf[1024];
    va_list ap;
    va_start(ap, fmt);
    vsnprintf(buf, sizeof buf, fmt, ap);
    va_end(ap);
    log(buf);
}

void aux_log_pop(lua_State *L, const char *where)
{
    /* lua_tolstring would convert a number in place (allocating); only read what already is a string. */
    const char *msg = lua_type(L, -1) == LUA_TSTRING ? lua_tostring(L, -1) : NULL;
    aux_log("%s: %s", where, msg != NULL ? msg : "(error object is not a string)");
    lua_pop(L, 1);
}

aux_global *aux_G(lua_State *L)
{
    void *ud = NULL;
    lua_getallocf(L, &ud);
    return (aux_global *)ud;
}

int aux_valid_stack(lua_State *L, int idx)
{
    int top = lua_gettop(L);
    if (idx > 0)
        return idx <= top;
    return idx < 0 && idx > LUA_REGISTRYINDEX && -idx <= top;
}

int aux_valid_index(lua_State *L, int idx)
{
    if (idx > LUA_REGISTRYINDEX)
        return aux_valid_stack(L, idx);
    if (idx == LUA_REGISTRYINDEX)
        return 1;
    /* An upvalue index only means something inside a running C closure; anywhere else Lua would read garbage. */
    lua_Debug ar;
    if (!lua_getstack(L, 0, &ar) || !lua_getinfo(L, "Su", &ar) || ar.what[0] != 'C')
        return 0;
    int up = LUA_REGISTRYINDEX - idx;
    return up >= 1 && up <= (int)ar.nups;
}

int aux_is_table(lua_State *L, int idx)
{
    return aux_valid_index(L, idx) && lua_type(L, idx) == LUA_TTABLE;
}

int aux_protect(lua_State *L, lua_CFunction body, void *ud, int nargs, int nresults)
{
    int room = 2 + (nresults > 0 ? nresults : 0);
    if (!lua_checkstack(L, room)) {
        /* Not even the call fits: drop the arguments as a failed call would, and report without a message. */
        lua_pop(L, nargs);
        return LUA_ERRMEM;
    }
    /* Neither push allocates, so nothing can raise before the protected call is in place. */
    lua_pushcfunction(L, body);
    lua_pushlightuserdata(L, ud);
    if (nargs > 0)
        lua_rotate(L, -(nargs + 2), 2);
    return lua_pcall(L, nargs + 1, nresults, 0);
}

static int push_message_body(lua_State *L)
{
    lua_pushstring(L, (const char *)lua_touserdata(L, 1));
    return 1;
}

int aux_push_message(lua_State *L, const char *msg)
{
    int base = lua_gettop(L);
    /* When this fails for lack of memory, the pcall leaves Lua's own preallocated memory message instead. */
    aux_protect(L, push_message_body, (void *)msg, 0, 1);
    return lua_gettop(L) > base;
}
