/* Loading chunks, protected calls and tracebacks. The first-script runner is in elp.c. */
#include "aux_internal.h"

#include <stdio.h>
#include <string.h>

LUAAUX_API int luaA_loadbuffer(lua_State *L, const void *bytes, int size, const char *name)
{
    char msg[512];
    if (size < 0 || (bytes == NULL && size > 0)) {
        snprintf(msg, sizeof msg, "luaA_loadbuffer: invalid buffer (%d bytes) for chunk '%s'", size, name ? name : "?");
        aux_push_message(L, msg);
        return LUA_ERRSYNTAX;
    }
    const char *b = bytes != NULL ? (const char *)bytes : "";
    /* Precompiled chunks are never verified by the virtual machine and can corrupt memory: only source text loads. */
    if (size > 0 && b[0] == LUA_SIGNATURE[0]) {
        snprintf(msg, sizeof msg, "%s: precompiled chunk refused: only source text can be loaded", name ? name : "?");
        aux_push_message(L, msg);
        return LUA_ERRSYNTAX;
    }
    if (!lua_checkstack(L, 1))
        return LUA_ERRMEM;
    return luaL_loadbufferx(L, b, (size_t)size, name, "t");
}

LUAAUX_API int luaA_loadstring(lua_State *L, const char *s, const char *name)
{
    size_t len = s != NULL ? strlen(s) : 0;
    if (s == NULL || len > INT32_MAX)
        return luaA_loadbuffer(L, NULL, -1, name);
    return luaA_loadbuffer(L, s, (int)len, name);
}

/* The absolute stack index of a message handler that may serve a call whose function is at func; 0 if none. */
static int handler_index(lua_State *L, int errfunc, int func)
{
    if (errfunc == 0)
        return 0;
    int abs = errfunc > 0 ? errfunc : (errfunc > LUA_REGISTRYINDEX ? lua_gettop(L) + errfunc + 1 : 0);
    return abs >= 1 && abs < func ? abs : -1;
}

LUAAUX_API int luaA_pcall(lua_State *L, int nargs, int nresults, int errfunc)
{
    int top = lua_gettop(L);
    int func = top - nargs;
    int handler = nargs >= 0 && nresults >= LUA_MULTRET && func >= 1 ? handler_index(L, errfunc, func) : -1;
    if (handler < 0 || (nresults > 0 && !lua_checkstack(L, nresults))) {
        char msg[160];
        snprintf(msg, sizeof msg, "luaA_pcall: cannot call with %d arguments, %d results and handler %d on a stack of %d",
                 nargs, nresults, errfunc, top);
        aux_push_message(L, msg);
        return LUA_ERRRUN;
    }
    return lua_pcall(L, nargs, nresults, handler);
}

typedef struct traceback_args {
    lua_State *L1;
    const char *msg;
    int level;
    int use_value; /* message is the value passed as argument 2 */
} traceback_args;

static int traceback_body(lua_State *L)
{
    traceback_args *a = (traceback_args *)lua_touserdata(L, 1);
    const char *msg = a->use_value ? luaL_tolstring(L, 2, NULL) : a->msg;
    /* On the same thread this body is itself level 0, so the caller's levels start one further down. */
    int level = a->level + (a->L1 == L ? 1 : 0);
    luaL_traceback(L, a->L1, msg, level);
    return 1;
}

static int traceback(lua_State *L, traceback_args *a, int nargs, const char *where)
{
    int base = lua_gettop(L) - nargs;
    if (aux_protect(L, traceback_body, a, nargs, 1) != LUA_OK) {
        if (lua_gettop(L) > base)
            aux_log_pop(L, where);
        return 0;
    }
    return lua_type(L, -1) == LUA_TSTRING;
}

LUAAUX_API int luaA_traceback(lua_State *L, lua_State *L1, const char *msg, int level)
{
    traceback_args a = {L1 != NULL ? L1 : L, msg, level < 0 ? 0 : level, 0};
    return traceback(L, &a, 0, "luaA_traceback");
}

LUAAUX_API int luaA_tracebackx(lua_State *L, lua_State *L1, int idx, int level)
{
    if (!aux_valid_index(L, idx) || !lua_checkstack(L, 1))
        return 0;
    traceback_args a = {L1 != NULL ? L1 : L, NULL, level < 0 ? 0 : level, 1};
    lua_pushvalue(L, idx);
    return traceback(L, &a, 1, "luaA_tracebackx");
}

/* Message handler of luaB_bcall: the error text followed by the traceback. */
static int bcall_handler(lua_State *L)
{
    luaL_traceback(L, L, luaL_tolstring(L, 1, NULL), 1);
    return 1;
}

LUAAUX_API int luaB_bcall(lua_State *L)
{
    int top = lua_gettop(L);
    if (top < 1 || !lua_checkstack(L, 1)) {
        aux_push_message(L, "luaB_bcall: no function at slot 1");
        return LUA_ERRRUN;
    }
    lua_pushcfunction(L, bcall_handler);
    lua_insert(L, 1);
    int status = lua_pcall(L, top - 1, LUA_MULTRET, 1);
    lua_remove(L, 1);
    return status;
}

LUAAUX_API int luaB_pcall(lua_State *L, lvars *args, int nresults, lvars *results, int errfunc, lua_CFunction func)
{
    int top = lua_gettop(L);
    lvars_clear(results);
    if (func == NULL && top < 1) {
        aux_push_message(L, "luaB_pcall: no function to call");
        return LUA_ERRRUN;
    }
    if (func != NULL) {
        if (!lua_checkstack(L, 1))
            return LUA_ERRMEM;
        lua_pushcfunction(L, func);
    }
    int fidx = lua_gettop(L);
    int handler = nresults >= LUA_MULTRET ? handler_index(L, errfunc, fidx) : -1;
    if (handler < 0) {
        lua_settop(L, fidx - 1);
        aux_push_message(L, "luaB_pcall: invalid result count or message handler");
        return LUA_ERRRUN;
    }
    int status = aux_lvars_push_all(args, L);
    if (status != LUA_OK) {
        /* The error value replaces the function. */
        if (lua_gettop(L) > fidx)
            lua_replace(L, fidx);
        else
            lua_settop(L, fidx - 1);
        return status;
    }
    int nargs = lua_gettop(L) - fidx;
    if (nresults > 0 && !lua_checkstack(L, nresults)) {
        lua_settop(L, fidx - 1);
        aux_push_message(L, "luaB_pcall: no room for the results");
        return LUA_ERRMEM;
    }
    status = lua_pcall(L, nargs, nresults, handler);
    if (status != LUA_OK)
        return status;
    if (results != NULL) {
        for (int i = fidx; i <= lua_gettop(L); i++) {
            if (!aux_lvars_push_from(results, L, i)) {
                lua_settop(L, fidx - 1);
                aux_push_message(L, "luaB_pcall: not enough memory for the results");
                return LUA_ERRMEM;
            }
        }
    }
    lua_settop(L, fidx - 1);
    return LUA_OK;
}
