/* The host's forms of a few base functions, installed over the standard ones when the libraries are opened:
 * print goes to the host's log, and the loaders take source text only, as the bundle reader does. */
#include "aux_internal.h"

#include <stdio.h>
#include <string.h>

static luaA_LogFunction g_printlog;

LUAAUX_API void luaA_setprintlog(luaA_LogFunction log) { g_printlog = log; }

/* print(...): the arguments through tostring, tab-separated, as one line to the host's log (standard output while
 * the host has set no log). */
static int aux_print(lua_State *L)
{
    int n = lua_gettop(L);
    luaL_Buffer b;
    luaL_buffinit(L, &b);
    for (int i = 1; i <= n; i++) {
        size_t len;
        const char *s = luaL_tolstring(L, i, &len); /* pushes the text */
        if (i > 1)
            luaL_addchar(&b, '\t');
        luaL_addvalue(&b); /* pops it */
    }
    luaL_pushresult(&b);
    size_t len;
    const char *line = lua_tolstring(L, -1, &len);
    luaA_LogFunction log = g_printlog;
    if (log != NULL) {
        /* The host reads up to the first NUL; a line with embedded NULs is cut there rather than misread. */
        log(line);
    } else {
        fwrite(line, 1, len, stdout);
        fputc('\n', stdout);
        fflush(stdout);
    }
    return 0;
}

/* load(chunk [, chunkname [, mode [, env]]]) with the mode fixed to text: a precompiled chunk bypasses every check
 * the compiler makes and can crash the process. */
static int aux_load_text(lua_State *L)
{
    int n = lua_gettop(L);
    if (n < 3)
        lua_settop(L, 3);
    lua_pushliteral(L, "t");
    lua_replace(L, 3);
    lua_pushvalue(L, lua_upvalueindex(1));
    lua_insert(L, 1);
    /* env only when the caller gave one: an explicit nil would become the chunk's _ENV */
    lua_call(L, n >= 4 ? lua_gettop(L) - 1 : 3, LUA_MULTRET);
    return lua_gettop(L);
}

/* loadfile([filename [, mode [, env]]]) with the mode fixed to text. */
static int aux_loadfile_text(lua_State *L)
{
    int n = lua_gettop(L);
    if (n < 2)
        lua_settop(L, 2);
    lua_pushliteral(L, "t");
    lua_replace(L, 2);
    lua_pushvalue(L, lua_upvalueindex(1));
    lua_insert(L, 1);
    lua_call(L, n >= 3 ? lua_gettop(L) - 1 : 2, LUA_MULTRET);
    return lua_gettop(L);
}

/* dofile([filename]): text only, otherwise as the standard one. */
static int aux_dofile_text(lua_State *L)
{
    const char *fname = luaL_optstring(L, 1, NULL);
    lua_settop(L, 1);
    if (luaL_loadfilex(L, fname, "t") != LUA_OK)
        return lua_error(L);
    lua_call(L, 0, LUA_MULTRET);
    return lua_gettop(L) - 1;
}

static void replace_with_upvalue(lua_State *L, const char *name, lua_CFunction f)
{
    lua_getglobal(L, name);
    lua_pushcclosure(L, f, 1);
    lua_setglobal(L, name);
}

void aux_open_host_base(lua_State *L)
{
    lua_pushcfunction(L, aux_print);
    lua_setglobal(L, "print");
    replace_with_upvalue(L, "load", aux_load_text);
    replace_with_upvalue(L, "loadfile", aux_loadfile_text);
    lua_pushcfunction(L, aux_dofile_text);
    lua_setglobal(L, "dofile");
}
