/* Pushing values. Plain numbers, booleans and nil never allocate; strings, tables, closures and userdata do, so
 * those run protected. */
#include "aux_internal.h"

#include <string.h>

LUAAUX_API void luaA_pushnil(lua_State *L)
{
    if (lua_checkstack(L, 1))
        lua_pushnil(L);
}

LUAAUX_API void luaA_pushboolean(lua_State *L, int b)
{
    if (lua_checkstack(L, 1))
        lua_pushboolean(L, b);
}

LUAAUX_API void luaA_pushint32(lua_State *L, int32_t n)
{
    if (lua_checkstack(L, 1))
        lua_pushinteger(L, n);
}

LUAAUX_API void luaA_pushinteger(lua_State *L, int64_t n)
{
    if (lua_checkstack(L, 1))
        lua_pushinteger(L, (lua_Integer)n);
}

LUAAUX_API void luaA_pushfloat(lua_State *L, float n)
{
    if (lua_checkstack(L, 1))
        lua_pushnumber(L, n);
}

LUAAUX_API void luaA_pushnumber(lua_State *L, double n)
{
    if (lua_checkstack(L, 1))
        lua_pushnumber(L, n);
}

static void push_floats(lua_State *L, const float *f, int n)
{
    if (f == NULL || !lua_checkstack(L, n))
        return;
    for (int i = 0; i < n; i++)
        lua_pushnumber(L, f[i]);
}

LUAAUX_API void luaA_pushvector2(lua_State *L, const luaA_Vector2 *v) { push_floats(L, v ? &v->x : NULL, 2); }
LUAAUX_API void luaA_pushvector3(lua_State *L, const luaA_Vector3 *v) { push_floats(L, v ? &v->x : NULL, 3); }
LUAAUX_API void luaA_pushvector4(lua_State *L, const luaA_Vector4 *v) { push_floats(L, v ? &v->x : NULL, 4); }
LUAAUX_API void luaA_pushquaternion(lua_State *L, const luaA_Quaternion *q) { push_floats(L, q ? &q->x : NULL, 4); }
LUAAUX_API void luaA_pushcolor(lua_State *L, const luaA_Color *c) { push_floats(L, c ? &c->r : NULL, 4); }

typedef struct lstr_args {
    const char *s;
    size_t len;
    int nul_terminated;
    const char *result;
} lstr_args;

static int pushstring_body(lua_State *L)
{
    lstr_args *a = (lstr_args *)lua_touserdata(L, 1);
    a->result = a->nul_terminated ? lua_pushstring(L, a->s) : lua_pushlstring(L, a->s, a->len);
    return 1;
}

static const char *push_protected_string(lua_State *L, lstr_args *a, const char *where)
{
    int base = lua_gettop(L);
    if (aux_protect(L, pushstring_body, a, 0, 1) != LUA_OK) {
        if (lua_gettop(L) > base)
            aux_log_pop(L, where);
        return NULL;
    }
    return a->result;
}

LUAAUX_API const char *luaA_pushstring(lua_State *L, const char *s)
{
    /* A missing text pushes nil, as Lua does. */
    lstr_args a = {s, 0, 1, NULL};
    return push_protected_string(L, &a, "luaA_pushstring");
}

LUAAUX_API const char *luaA_pushbytes(lua_State *L, const void *bytes, int len)
{
    if (len < 0 || (bytes == NULL && len > 0))
        return NULL;
    lstr_args a = {bytes != NULL ? (const char *)bytes : "", (size_t)len, 0, NULL};
    return push_protected_string(L, &a, "luaA_pushbytes");
}

/* The script form of a 128-bit hash: its 16 bytes in memory order as 32 lowercase hex digits (the engine's own text
 * form of the hash, so scripts and host print the same text). */
LUAAUX_API void luaA_pushhash128(lua_State *L, const luaA_Hash128 *h)
{
    if (h == NULL)
        return;
    static const char digits[] = "0123456789abcdef";
    unsigned char bytes[16];
    memcpy(bytes, h, sizeof bytes);
    char text[32];
    for (int i = 0; i < 16; i++) {
        text[2 * i] = digits[bytes[i] >> 4];
        text[2 * i + 1] = digits[bytes[i] & 15];
    }
    lstr_args a = {text, 32, 0, NULL};
    push_protected_string(L, &a, "luaA_pushhash128");
}

typedef struct table_args {
    int narr, nrec;
} table_args;

static int createtable_body(lua_State *L)
{
    table_args *a = (table_args *)lua_touserdata(L, 1);
    lua_createtable(L, a->narr, a->nrec);
    return 1;
}

LUAAUX_API void luaA_createtable(lua_State *L, int narr, int nrec)
{
    table_args a = {narr < 0 ? 0 : narr, nrec < 0 ? 0 : nrec};
    int base = lua_gettop(L);
    if (aux_protect(L, createtable_body, &a, 0, 1) != LUA_OK && lua_gettop(L) > base)
        aux_log_pop(L, "luaA_createtable");
}

typedef struct closure_args {
    lua_CFunction fn;
    int n;
} closure_args;

static int closure_body(lua_State *L)
{
    closure_args *a = (closure_args *)lua_touserdata(L, 1);
    lua_remove(L, 1);
    lua_pushcclosure(L, a->fn, a->n);
    return 1;
}

LUAAUX_API int luaA_pushcclosure(lua_State *L, lua_CFunction fn, int n)
{
    if (fn == NULL || n < 0 || n > 255 || n > lua_gettop(L))
        return 0;
    if (n == 0) {
        /* A light C function: no allocation, nothing to protect. */
        if (!lua_checkstack(L, 1))
            return 0;
        lua_pushcfunction(L, fn);
        return lua_gettop(L);
    }
    closure_args a = {fn, n};
    int base = lua_gettop(L) - n;
    if (aux_protect(L, closure_body, &a, n, 1) != LUA_OK) {
        if (lua_gettop(L) > base)
            aux_log_pop(L, "luaA_pushcclosure");
        return 0;
    }
    return lua_gettop(L);
}

LUAAUX_API void luaA_pushglobals(lua_State *L)
{
    if (lua_checkstack(L, 1))
        lua_rawgeti(L, LUA_REGISTRYINDEX, LUA_RIDX_GLOBALS);
}

LUAAUX_API void luaA_pushthread(lua_State *L)
{
    if (lua_checkstack(L, 1))
        lua_pushthread(L);
}

LUAAUX_API int luaA_pushlightuserdata(lua_State *L, void *p)
{
    if (!lua_checkstack(L, 1))
        return 0;
    lua_pushlightuserdata(L, p);
    return 1;
}

typedef struct object_args {
    const void *payload;
    size_t sz, ext;
    int mtref;
    void *block;
} object_args;

static int pushobject_body(lua_State *L)
{
    object_args *a = (object_args *)lua_touserdata(L, 1);
    if (lua_rawgeti(L, LUA_REGISTRYINDEX, a->mtref) != LUA_TTABLE)
        return 0;
    void *block = lua_newuserdata(L, a->sz + a->ext);
    /* The payload is a luaA_ObjectLayer: never read past it, whatever size the caller names. */
    size_t copy = a->sz < sizeof(luaA_ObjectLayer) ? a->sz : sizeof(luaA_ObjectLayer);
    if (copy > 0)
        memcpy(block, a->payload, copy);
    memset((char *)block + copy, 0, a->sz + a->ext - copy);
    /* The user value marks the block as a handle (handle.c). */
    lua_pushlightuserdata(L, aux_handle_marker(block));
    lua_setuservalue(L, -2);
    aux_handle_probe(L);
    lua_insert(L, -2);
    lua_setmetatable(L, -2);
    a->block = block;
    return 1;
}

LUAAUX_API void *luaA_pushobject(lua_State *L, const luaA_ObjectLayer *layer, int sz, int extSize, int globalMTRef)
{
    if (sz < 0 || extSize < 0 || (layer == NULL && sz > 0))
        return NULL;
    object_args a = {layer, (size_t)sz, (size_t)extSize, globalMTRef, NULL};
    int base = lua_gettop(L);
    int status = aux_protect(L, pushobject_body, &a, 0, 1);
    if (status != LUA_OK) {
        if (lua_gettop(L) > base)
            aux_log_pop(L, "luaA_pushobject");
        return NULL;
    }
    if (a.block == NULL) {
        lua_pop(L, 1); /* the nil that stood in for the missing result */
        aux_log("luaA_pushobject: registry reference %d holds no metatable", globalMTRef);
    }
    return a.block;
}

typedef struct udata_args {
    size_t sz;
    void *block;
} udata_args;

static int newuserdata_body(lua_State *L)
{
    udata_args *a = (udata_args *)lua_touserdata(L, 1);
    a->block = lua_newuserdata(L, a->sz);
    return 1;
}

LUAAUX_API void *luaA_newuserdata(lua_State *L, int sz)
{
    if (sz < 0)
        return NULL;
    udata_args a = {(size_t)sz, NULL};
    int base = lua_gettop(L);
    if (aux_protect(L, newuserdata_body, &a, 0, 1) != LUA_OK) {
        if (lua_gettop(L) > base)
            aux_log_pop(L, "luaA_newuserdata");
        return NULL;
    }
    return a.block;
}
