/* State life, the allocator with its optional limit, and the collector. */
#include "aux_internal.h"

#include <stdlib.h>

static uint64_t g_alloc_limit; /* bytes per state; 0 means no limit */

static void *aux_alloc(void *ud, void *ptr, size_t osize, size_t nsize)
{
    aux_global *g = (aux_global *)ud;
    size_t old = ptr != NULL ? osize : 0; /* without a block, osize only tells the kind of object */
    if (nsize == 0) {
        free(ptr);
        g->used -= old;
        return NULL;
    }
    /* Growth beyond the limit fails like an exhausted heap; Lua then raises a memory error, which every entry
     * point catches. Shrinking must never fail. */
    if (nsize > old && g_alloc_limit != 0 && g->used - old + nsize > g_alloc_limit)
        return NULL;
    void *p = realloc(ptr, nsize);
    if (p != NULL)
        g->used = g->used - old + nsize;
    return p;
}

static int default_panic(lua_State *L)
{
    const char *msg = lua_type(L, -1) == LUA_TSTRING ? lua_tostring(L, -1) : "(error object is not a string)";
    aux_log("luaaux: unprotected error: %s", msg);
    return 0;
}

LUAAUX_API lua_State *luaA_newstate(lua_CFunction panic, int luaIntegerSize, int luaNumberSize, int vector4Size,
                                    int hash128Size)
{
    if (luaIntegerSize != (int)sizeof(lua_Integer) || luaNumberSize != (int)sizeof(lua_Number) ||
        vector4Size != (int)sizeof(luaA_Vector4) || hash128Size != (int)sizeof(luaA_Hash128)) {
        aux_log("luaA_newstate: the host's sizes (integer %d, number %d, vector4 %d, hash128 %d) do not match the "
                "library's (%d, %d, %d, %d)",
                luaIntegerSize, luaNumberSize, vector4Size, hash128Size, (int)sizeof(lua_Integer),
                (int)sizeof(lua_Number), (int)sizeof(luaA_Vector4), (int)sizeof(luaA_Hash128));
        return NULL;
    }
    aux_global *g = (aux_global *)calloc(1, sizeof *g);
    if (g == NULL)
        return NULL;
    lua_State *L = lua_newstate(aux_alloc, g);
    if (L == NULL) {
        free(g);
        aux_log("luaA_newstate: not enough memory");
        return NULL;
    }
    lua_atpanic(L, panic != NULL ? panic : default_panic);
    return L;
}

static int openlibs_body(lua_State *L)
{
    luaL_openlibs(L);
    aux_open_host_base(L);
    return 0;
}

LUAAUX_API int luaA_openlibs(lua_State *L)
{
    int base = lua_gettop(L);
    int status = aux_protect(L, openlibs_body, NULL, 0, 0);
    if (status != LUA_OK && lua_gettop(L) == base)
        aux_push_message(L, "luaA_openlibs: not enough stack space");
    return status;
}

LUAAUX_API void luaA_close(lua_State *L)
{
    if (L == NULL)
        return;
    aux_profiler_detach(L);
    aux_stuck_detach(L);
    aux_global *g = aux_G(L);
    lua_close(L); /* finalisers run here, protected by Lua itself */
    aux_stuck_free(g);
    aux_refs_free(g);
    aux_pose_free(g->poses); /* after the close: finalisers may still call the front ends */
    free(g);
}

LUAAUX_API int luaA_alloc_info(lua_State *L)
{
    if (L == NULL)
        return 0;
    size_t kb = (aux_G(L)->used + 1023) / 1024;
    return kb > INT32_MAX ? INT32_MAX : (int)kb;
}

LUAAUX_API uint64_t luaA_set_alloc_limit(uint64_t limit)
{
    uint64_t previous = g_alloc_limit;
    g_alloc_limit = limit;
    return previous;
}

LUAAUX_API int luaA_checkstack(lua_State *L, int n)
{
    if (n < 0)
        return 0;
    if (!lua_checkstack(L, n)) {
        aux_log("luaA_checkstack: cannot grow the stack by %d slots (top %d)", n, lua_gettop(L));
        return 0;
    }
    return 1;
}

LUAAUX_API int luaA_checkstackquick(lua_State *L, int n) { return n >= 0 && lua_checkstack(L, n); }

typedef struct gc_args {
    int what, data, result;
} gc_args;

static int gc_body(lua_State *L)
{
    gc_args *a = (gc_args *)lua_touserdata(L, 1);
    a->result = lua_gc(L, a->what, a->data);
    return 0;
}

LUAAUX_API int luaA_gc(lua_State *L, int what, int data)
{
    /* A full or stepped collection runs finalisers, and an error in one is re-raised. */
    gc_args a = {what, data, -1};
    int base = lua_gettop(L);
    if (aux_protect(L, gc_body, &a, 0, 0) != LUA_OK) {
        if (lua_gettop(L) > base)
            aux_log_pop(L, "luaA_gc");
        return -1;
    }
    return a.result;
}

LUAAUX_API int64_t luaA_get_lua_ridx_globals(void) { return LUA_RIDX_GLOBALS; }

LUAAUX_API int64_t luaA_get_lua_ridx_mainthread(void) { return LUA_RIDX_MAINTHREAD; }

LUAAUX_API int luaA_set_new_table_event(lua_HFunction event)
{
    /* Watching table creation needs a hook inside the virtual machine, which the stock one does not have. */
    AUX_UNUSED(event);
    aux_log("luaA_set_new_table_event: table creation events are not available in this build");
    return 0;
}

LUAAUX_API void luaA_clear_new_table_event(void) {}
