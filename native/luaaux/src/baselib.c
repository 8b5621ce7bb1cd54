/* The host's forms of a few base and package functions, installed over the standard ones when the libraries are
 * opened: print goes to the host's log, and every way of turning bytes into a function takes source text only, as
 * the bundle reader does. A precompiled chunk bypasses every check the compiler makes and can crash the process;
 * a native library is machine code. */
#include "aux_internal.h"

#include <stdio.h>
#include <string.h>

static luaA_PrintFunction g_printlog;

LUAAUX_API void luaA_setprintlog(luaA_PrintFunction log) { g_printlog = log; }

/* print(...): each argument through the global tostring, tab-separated, as one line to the host's log (standard
 * output while the host has set no log). The line is handed over whole, NUL bytes included; it is written only
 * once every argument has been converted, so an error leaves no half line. */
static int aux_print(lua_State *L)
{
    int n = lua_gettop(L);
    lua_getglobal(L, "tostring");
    for (int i = 1; i <= n; i++) {
        lua_pushvalue(L, n + 1);
        lua_pushvalue(L, i);
        lua_call(L, 1, 1);
        if (lua_tolstring(L, -1, NULL) == NULL)
            return luaL_error(L, "'tostring' must return a string to 'print'");
        lua_replace(L, i);
    }
    lua_settop(L, n);
    luaL_Buffer b;
    luaL_buffinit(L, &b);
    for (int i = 1; i <= n; i++) {
        size_t len;
        const char *s = lua_tolstring(L, i, &len);
        if (i > 1)
            luaL_addchar(&b, '\t');
        luaL_addlstring(&b, s, len);
    }
    luaL_pushresult(&b);
    size_t len;
    const char *line = lua_tolstring(L, -1, &len);
    luaA_PrintFunction log = g_printlog;
    if (log != NULL) {
        log(line, len > INT32_MAX ? INT32_MAX : (int32_t)len);
    } else {
        fwrite(line, 1, len, stdout);
        fputc('\n', stdout);
        fflush(stdout);
    }
    return 0;
}

/* ---- loading chunks ---- */

static const char k_binary_refused[] = "attempt to load a binary chunk (only text chunks can be loaded)";

/* The caller's mode (NULL: the default "bt") narrowed to text. A mode that allows text becomes "t". One that allows
 * binary chunks but no text allows nothing: Lua is asked with the empty mode, which refuses every chunk and says
 * which kind it met, and *explain is set so that the refusal can be told in the caller's terms. Any other mode
 * already refuses both kinds and goes to Lua as it is. */
static const char *narrow_mode(const char *mode, int *explain)
{
    *explain = 0;
    if (mode == NULL || strchr(mode, 't') != NULL)
        return "t";
    if (strchr(mode, 'b') != NULL) {
        *explain = 1;
        return "";
    }
    return mode;
}

/* Calls the standard loader (upvalue 1) with the arguments 1 to nargs, the one at modearg replaced by the narrowed
 * mode, and returns its results. A refusal under the empty mode is told as Lua tells it for the caller's mode (a
 * text chunk) or as the host's refusal of a binary chunk. */
static int call_loader(lua_State *L, int nargs, int modearg, const char *mode)
{
    int explain;
    const char *narrowed = narrow_mode(mode, &explain);
    if (lua_gettop(L) < nargs)
        lua_settop(L, nargs);
    int base = lua_gettop(L);
    luaL_checkstack(L, nargs + 1, NULL);
    lua_pushvalue(L, lua_upvalueindex(1));
    for (int i = 1; i <= nargs; i++) {
        if (i == modearg)
            lua_pushstring(L, narrowed);
        else
            lua_pushvalue(L, i);
    }
    lua_call(L, nargs, LUA_MULTRET);
    int results = lua_gettop(L) - base;
    if (explain && results == 2 && lua_isnil(L, -2) && lua_type(L, -1) == LUA_TSTRING) {
        const char *msg = lua_tostring(L, -1);
        if (strcmp(msg, "attempt to load a text chunk (mode is '')") == 0) {
            lua_pushfstring(L, "attempt to load a text chunk (mode is '%s')", mode);
            lua_replace(L, -2);
        } else if (strcmp(msg, "attempt to load a binary chunk (mode is '')") == 0) {
            lua_pushstring(L, k_binary_refused);
            lua_replace(L, -2);
        }
    }
    return results;
}

/* load(chunk [, chunkname [, mode [, env]]]) with the mode narrowed to text. The arguments are checked here, in
 * the standard order, so that an error names 'load'. */
static int aux_load_text(lua_State *L)
{
    int n = lua_gettop(L);
    int is_text = lua_tolstring(L, 1, NULL) != NULL;
    const char *mode = luaL_optstring(L, 3, NULL);
    luaL_optstring(L, 2, NULL);
    if (!is_text)
        luaL_checktype(L, 1, LUA_TFUNCTION);
    /* env only when the caller gave one: an explicit nil would become the chunk's _ENV */
    return call_loader(L, n >= 4 ? 4 : 3, 3, mode);
}

/* loadfile([filename [, mode [, env]]]) with the mode narrowed to text. */
static int aux_loadfile_text(lua_State *L)
{
    int n = lua_gettop(L);
    luaL_optstring(L, 1, NULL);
    const char *mode = luaL_optstring(L, 2, NULL);
    return call_loader(L, n >= 3 ? 3 : 2, 2, mode);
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

/* ---- the package library's searchers and loadlib ----
 * require looks in the script bundles first (after package.preload), then in the absolute folders of package.path
 * and package.cpath. A relative template (./?.lua, ./?/init.lua, ./?.so) names the process's working folder: code
 * from outside the install, neither enciphered nor watched, which could shadow a module of the bundles. Those
 * templates are dropped from both paths when the library opens, and a template a script adds later is skipped.
 * The file searchers' closures hold the package table (upvalue 1) and the standard package.searchpath (upvalue 2),
 * so that they read package.path and package.cpath as the standard ones do. */

/* Native libraries are not loaded: Lua's own answer when it is built without them. */
static const char k_no_native[] = "dynamic libraries not enabled; check your Lua installation";

/* The registry key of the bundles' entry reader (elp.c); absent until the first-script runner has opened bundles. */
static const char k_bundle_reader = 0;

void aux_set_bundle_reader(lua_State *L)
{
    lua_rawsetp(L, LUA_REGISTRYINDEX, &k_bundle_reader);
}

static int is_absolute(const char *t, size_t len) { return len > 0 && t[0] == '/'; }

/* The file for name on package[pname], pushed; or nil with the list of files tried pushed above it. Each template
 * is searched on its own, in order, so that the list keeps the path's order; a relative template is skipped and
 * listed as skipped. */
static const char *find_file(lua_State *L, const char *name, const char *pname)
{
    lua_getfield(L, lua_upvalueindex(1), pname);
    const char *path = lua_tostring(L, -1);
    if (path == NULL)
        luaL_error(L, "'package.%s' must be a string", pname);
    int base = lua_gettop(L);
    lua_pushliteral(L, "");
    int list = base + 1;
    const char *file = luaL_gsub(L, name, ".", LUA_DIRSEP);
    for (const char *t = path; *t != '\0';) {
        const char *end = strchr(t, ';');
        size_t len = end != NULL ? (size_t)(end - t) : strlen(t);
        if (len > 0) {
            luaL_checkstack(L, 6, NULL);
            lua_pushlstring(L, t, len);
            if (!is_absolute(t, len)) {
                const char *skipped = luaL_gsub(L, lua_tostring(L, -1), "?", file);
                lua_pushfstring(L, "\n\tskipped '%s': a relative path is not searched", skipped);
                lua_replace(L, -3);
                lua_pop(L, 1);
            } else {
                lua_pushvalue(L, lua_upvalueindex(2));
                lua_insert(L, -2);
                lua_pushstring(L, name);
                lua_insert(L, -2);
                lua_call(L, 2, 2);
                if (!lua_isnil(L, -2)) {
                    lua_pop(L, 1);
                    lua_replace(L, base);
                    lua_settop(L, base);
                    return lua_tostring(L, -1);
                }
                lua_remove(L, -2);
            }
            lua_pushvalue(L, list);
            lua_insert(L, -2);
            lua_concat(L, 2);
            lua_replace(L, list);
        }
        if (end == NULL)
            break;
        t = end + 1;
    }
    lua_settop(L, list);
    lua_pushnil(L);
    lua_replace(L, base);
    return NULL;
}

static int load_error(lua_State *L, const char *filename, const char *why)
{
    return luaL_error(L, "error loading module '%s' from file '%s':\n\t%s", lua_tostring(L, 1), filename, why);
}

/* The bundles' searcher: module a.b is the entry lua/a/b.lua, read and loaded as dolua's are (source text, the
 * global table as its environment). Found, it returns the loaded chunk and the entry's name, which require hands
 * to the chunk with the module's name; missing, the line for require's list of what was tried. */
static int aux_searcher_bundles(lua_State *L)
{
    const char *name = luaL_checkstring(L, 1);
    lua_settop(L, 1);
    lua_pushfstring(L, "lua/%s.lua", luaL_gsub(L, name, ".", "/"));
    lua_replace(L, 2);
    lua_settop(L, 2);
    if (lua_rawgetp(L, LUA_REGISTRYINDEX, &k_bundle_reader) != LUA_TFUNCTION) {
        lua_pushfstring(L, "\n\tno entry '%s': no script bundles are open", lua_tostring(L, 2));
        return 1;
    }
    lua_pushvalue(L, 2);
    lua_call(L, 1, 2);
    if (!lua_isnil(L, -2)) {
        lua_pop(L, 1);
        lua_pushvalue(L, 2);
        return 2;
    }
    const char *why = lua_tostring(L, -1);
    size_t missing = strlen("no entry '");
    if (why != NULL && strncmp(why, "no entry '", missing) == 0) {
        lua_pushfstring(L, "\n\t%s", why);
        return 1;
    }
    return luaL_error(L, "error loading module '%s' from entry '%s' of the script bundles:\n\t%s", name,
                      lua_tostring(L, 2), why != NULL ? why : "(no message)");
}

/* The Lua searcher: the module's file on the absolute folders of package.path, loaded as text. */
static int aux_searcher_lua(lua_State *L)
{
    const char *name = luaL_checkstring(L, 1);
    const char *filename = find_file(L, name, "path");
    if (filename == NULL)
        return 1;
    if (luaL_loadfilex(L, filename, "t") != LUA_OK)
        return load_error(L, filename, lua_tostring(L, -1));
    lua_pushstring(L, filename);
    return 2;
}

/* The C searcher: a library found on package.cpath is refused; the files tried are listed otherwise. */
static int aux_searcher_c(lua_State *L)
{
    const char *name = luaL_checkstring(L, 1);
    const char *filename = find_file(L, name, "cpath");
    if (filename == NULL)
        return 1;
    return load_error(L, filename, k_no_native);
}

/* The all-in-one searcher: the library of the module's root name on package.cpath, refused when found. */
static int aux_searcher_croot(lua_State *L)
{
    const char *name = luaL_checkstring(L, 1);
    const char *dot = strchr(name, '.');
    if (dot == NULL)
        return 0;
    lua_pushlstring(L, name, (size_t)(dot - name));
    const char *filename = find_file(L, lua_tostring(L, -1), "cpath");
    if (filename == NULL)
        return 1;
    return load_error(L, filename, k_no_native);
}

/* package.loadlib(path, funcname): nil, the reason and "absent", as Lua without native libraries answers. */
static int aux_loadlib(lua_State *L)
{
    luaL_checkstring(L, 1);
    luaL_checkstring(L, 2);
    lua_pushnil(L);
    lua_pushstring(L, k_no_native);
    lua_pushliteral(L, "absent");
    return 3;
}

/* package[pname] without its relative templates (those naming the working folder) and its empty ones. */
static void drop_relative(lua_State *L, int package, const char *pname)
{
    lua_getfield(L, package, pname);
    const char *path = lua_tostring(L, -1);
    if (path == NULL) {
        lua_pop(L, 1);
        return;
    }
    luaL_Buffer b;
    luaL_buffinit(L, &b);
    int kept = 0;
    for (const char *t = path; *t != '\0';) {
        const char *end = strchr(t, ';');
        size_t len = end != NULL ? (size_t)(end - t) : strlen(t);
        if (is_absolute(t, len)) {
            if (kept++ > 0)
                luaL_addchar(&b, ';');
            luaL_addlstring(&b, t, len);
        }
        if (end == NULL)
            break;
        t = end + 1;
    }
    luaL_pushresult(&b);
    lua_setfield(L, package, pname);
    lua_pop(L, 1);
}

static void open_text_package(lua_State *L)
{
    static const lua_CFunction searchers[] = {aux_searcher_lua, aux_searcher_c, aux_searcher_croot};
    lua_getglobal(L, "package");
    int package = lua_gettop(L);
    drop_relative(L, package, "path");
    drop_relative(L, package, "cpath");
    lua_getfield(L, package, "searchers");
    /* after the preload searcher: the bundles, then the files */
    lua_pushcfunction(L, aux_searcher_bundles);
    lua_rawseti(L, -2, 2);
    for (int i = 0; i < 3; i++) {
        lua_pushvalue(L, package);
        lua_getfield(L, package, "searchpath");
        lua_pushcclosure(L, searchers[i], 2);
        lua_rawseti(L, -2, i + 3);
    }
    lua_pop(L, 1);
    lua_pushcfunction(L, aux_loadlib);
    lua_setfield(L, package, "loadlib");
    lua_pop(L, 1);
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
    open_text_package(L);
}
