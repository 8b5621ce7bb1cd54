/* Raw table access, globals and registry references. Raw reads never allocate; every write may (a new key can grow
 * the table, and a nil or NaN key raises), and global access may run metamethods, so those run protected. */
#include "aux_internal.h"

#include <stdlib.h>
#include <string.h>

/* ---- raw reads ---- */

LUAAUX_API int luaA_rawget(lua_State *L, int idx)
{
    /* The key must be on top and the table elsewhere: a key that is itself the table reads nothing sensible. */
    if (lua_gettop(L) < 1 || !aux_is_table(L, idx))
        return LUA_TNONE;
    return lua_rawget(L, idx);
}

LUAAUX_API int luaA_rawgeti32(lua_State *L, int idx, int32_t n)
{
    if (!aux_is_table(L, idx) || !lua_checkstack(L, 1))
        return LUA_TNONE;
    return lua_rawgeti(L, idx, n);
}

LUAAUX_API int luaA_rawgeti(lua_State *L, int idx, int64_t n)
{
    if (!aux_is_table(L, idx) || !lua_checkstack(L, 1))
        return LUA_TNONE;
    return lua_rawgeti(L, idx, (lua_Integer)n);
}

LUAAUX_API int luaA_rawgetp(lua_State *L, int idx, const void *p)
{
    if (!aux_is_table(L, idx) || !lua_checkstack(L, 1))
        return LUA_TNONE;
    return lua_rawgetp(L, idx, p);
}

LUAAUX_API int luaA_rawlen(lua_State *L, int idx)
{
    if (!aux_valid_index(L, idx))
        return 0;
    size_t n = lua_rawlen(L, idx);
    return n > INT32_MAX ? INT32_MAX : (int)n;
}

LUAAUX_API int luaA_rawi32_tovector2(lua_State *L, int idx, int32_t n, luaA_Vector2 *v)
{
    if (v == NULL || !aux_is_table(L, idx) || !lua_checkstack(L, 2))
        return 0;
    idx = lua_absindex(L, idx);
    int ok = lua_rawgeti(L, idx, n) == LUA_TNUMBER;
    ok = (lua_rawgeti(L, idx, (lua_Integer)n + 1) == LUA_TNUMBER) && ok;
    if (ok) {
        v->x = (float)lua_tonumber(L, -2);
        v->y = (float)lua_tonumber(L, -1);
    }
    lua_pop(L, 2);
    return ok;
}

/* ---- protected writes ---- */

enum { KEY_ON_STACK, KEY_INTEGER, KEY_POINTER, KEY_FLOATS };

typedef struct set_args {
    int kind;
    lua_Integer n;
    const void *p;
    const float *floats;
    int nfloats;
} set_args;

/* Arguments: the light userdata, the table, then (key and) value, or nothing for KEY_FLOATS. */
static int set_body(lua_State *L)
{
    set_args *a = (set_args *)lua_touserdata(L, 1);
    switch (a->kind) {
    case KEY_ON_STACK:
        lua_rawset(L, 2);
        break;
    case KEY_INTEGER:
        lua_rawseti(L, 2, a->n);
        break;
    case KEY_POINTER:
        lua_rawsetp(L, 2, a->p);
        break;
    default:
        for (int i = 0; i < a->nfloats; i++) {
            lua_pushnumber(L, a->floats[i]);
            lua_rawseti(L, 2, a->n + i);
        }
        break;
    }
    return 0;
}

/* Runs the write with the table at idx and the nvalues top values, which are consumed on every path. */
static int protected_set(lua_State *L, int idx, set_args *a, int nvalues, const char *where)
{
    int base = lua_gettop(L) - nvalues;
    if (!aux_is_table(L, idx) || !lua_checkstack(L, 1)) {
        lua_settop(L, base);
        return 0;
    }
    lua_pushvalue(L, idx);
    lua_rotate(L, -(nvalues + 1), 1); /* table below the values */
    if (aux_protect(L, set_body, a, nvalues + 1, 0) != LUA_OK) {
        if (lua_gettop(L) > base)
            aux_log_pop(L, where);
        return 0;
    }
    return 1;
}

LUAAUX_API void luaA_rawset(lua_State *L, int idx)
{
    if (lua_gettop(L) < 2)
        return;
    if (!aux_is_table(L, idx)) {
        lua_pop(L, 2);
        aux_log("luaA_rawset: the value at %d is no table", idx);
        return;
    }
    set_args a = {KEY_ON_STACK, 0, NULL, NULL, 0};
    protected_set(L, idx, &a, 2, "luaA_rawset");
}

static int seti(lua_State *L, int idx, lua_Integer n, const char *where)
{
    if (lua_gettop(L) < 1)
        return 0;
    set_args a = {KEY_INTEGER, n, NULL, NULL, 0};
    return protected_set(L, idx, &a, 1, where);
}

LUAAUX_API int luaA_rawseti32(lua_State *L, int idx, int32_t n) { return seti(L, idx, n, "luaA_rawseti32"); }

LUAAUX_API int luaA_rawseti(lua_State *L, int idx, int64_t n) { return seti(L, idx, (lua_Integer)n, "luaA_rawseti"); }

LUAAUX_API int luaA_rawsetp(lua_State *L, int idx, const void *p)
{
    if (lua_gettop(L) < 1)
        return 0;
    set_args a = {KEY_POINTER, 0, p, NULL, 0};
    return protected_set(L, idx, &a, 1, "luaA_rawsetp");
}

static int set_floats(lua_State *L, int idx, int32_t n, const float *f, int count, const char *where)
{
    if (f == NULL)
        return 0;
    set_args a = {KEY_FLOATS, n, NULL, f, count};
    return protected_set(L, idx, &a, 0, where);
}

LUAAUX_API int luaA_rawi32_pushvector2(lua_State *L, int idx, int32_t n, const luaA_Vector2 *v)
{
    return set_floats(L, idx, n, v ? &v->x : NULL, 2, "luaA_rawi32_pushvector2");
}

LUAAUX_API int luaA_rawi32_pushvector3(lua_State *L, int idx, int32_t n, const luaA_Vector3 *v)
{
    return set_floats(L, idx, n, v ? &v->x : NULL, 3, "luaA_rawi32_pushvector3");
}

LUAAUX_API void luaA_setmetatable(lua_State *L, int idx)
{
    /* Setting a metatable neither allocates nor raises; only a table or nil may become one. */
    if (lua_gettop(L) < 1)
        return;
    int t = lua_type(L, -1);
    int target = aux_valid_index(L, idx) && idx != -1 && idx != lua_gettop(L);
    if ((t != LUA_TTABLE && t != LUA_TNIL) || !target) {
        lua_pop(L, 1);
        aux_log("luaA_setmetatable: needs a table or nil on top and a value at %d", idx);
        return;
    }
    lua_setmetatable(L, idx);
}

/* ---- globals ---- */

static int getglobal_body(lua_State *L)
{
    lua_getglobal(L, (const char *)lua_touserdata(L, 1));
    return 1;
}

LUAAUX_API int luaA_getglobal(lua_State *L, const char *name)
{
    if (name == NULL)
        return LUA_TNONE;
    int base = lua_gettop(L);
    if (aux_protect(L, getglobal_body, (void *)name, 0, 1) != LUA_OK) {
        if (lua_gettop(L) > base)
            aux_log_pop(L, "luaA_getglobal");
        return LUA_TNONE;
    }
    return lua_type(L, -1);
}

static int setglobal_body(lua_State *L)
{
    lua_setglobal(L, (const char *)lua_touserdata(L, 1));
    return 0;
}

LUAAUX_API void luaA_setglobal(lua_State *L, const char *name)
{
    if (lua_gettop(L) < 1)
        return;
    int base = lua_gettop(L) - 1;
    if (name == NULL) {
        lua_settop(L, base);
        return;
    }
    if (aux_protect(L, setglobal_body, (void *)name, 1, 0) != LUA_OK && lua_gettop(L) > base)
        aux_log_pop(L, "luaA_setglobal");
}

/* ---- registry references ----
 * Lua's own reference list cannot tell a live reference from a freed one, and freeing one twice links the free list
 * into a loop, after which two values share one reference. Each state therefore keeps one bit per reference made
 * through luaaux, and only a live reference can be read or freed. */

int aux_refs_live(lua_State *L, int ref)
{
    aux_global *g = aux_G(L);
    size_t byte = (size_t)ref / 8;
    return ref > 0 && byte < g->liverefs_bytes && (g->liverefs[byte] >> (ref % 8) & 1);
}

static int refs_set(aux_global *g, int ref, int live)
{
    size_t byte = (size_t)ref / 8;
    if (byte >= g->liverefs_bytes) {
        if (!live)
            return 1;
        size_t bytes = g->liverefs_bytes ? g->liverefs_bytes : 64;
        while (bytes <= byte)
            bytes *= 2;
        unsigned char *bits = (unsigned char *)realloc(g->liverefs, bytes);
        if (bits == NULL)
            return 0;
        memset(bits + g->liverefs_bytes, 0, bytes - g->liverefs_bytes);
        g->liverefs = bits;
        g->liverefs_bytes = bytes;
    }
    if (live)
        g->liverefs[byte] |= (unsigned char)(1u << (ref % 8));
    else
        g->liverefs[byte] &= (unsigned char)~(1u << (ref % 8));
    return 1;
}

void aux_refs_free(aux_global *g)
{
    free(g->liverefs);
    g->liverefs = NULL;
    g->liverefs_bytes = 0;
}

typedef struct ref_args {
    int ref;
    int registry;
} ref_args;

/* Arguments: the light userdata, the table, the value. */
static int ref_body(lua_State *L)
{
    ref_args *a = (ref_args *)lua_touserdata(L, 1);
    int ref = luaL_ref(L, 2);
    if (a->registry && ref > 0 && !refs_set(aux_G(L), ref, 1)) {
        luaL_unref(L, 2, ref);
        ref = LUA_NOREF;
    }
    a->ref = ref;
    return 0;
}

static int unref_body(lua_State *L)
{
    ref_args *a = (ref_args *)lua_touserdata(L, 1);
    luaL_unref(L, 2, a->ref);
    if (a->registry)
        refs_set(aux_G(L), a->ref, 0);
    return 0;
}

static int make_ref(lua_State *L, int t, const char *where)
{
    int top = lua_gettop(L);
    if (top < 1)
        return LUA_NOREF;
    if (lua_type(L, -1) == LUA_TNIL) {
        lua_pop(L, 1);
        return LUA_REFNIL;
    }
    int registry = t == LUA_REGISTRYINDEX;
    if (!registry && (t == -1 || t == top || !aux_is_table(L, t))) {
        lua_pop(L, 1);
        return LUA_NOREF;
    }
    if (!lua_checkstack(L, 1)) {
        lua_pop(L, 1);
        return LUA_NOREF;
    }
    ref_args a = {LUA_NOREF, registry};
    lua_pushvalue(L, t);
    lua_rotate(L, -2, 1);
    if (aux_protect(L, ref_body, &a, 2, 0) != LUA_OK) {
        if (lua_gettop(L) > top - 1)
            aux_log_pop(L, where);
        return LUA_NOREF;
    }
    return a.ref;
}

static int free_ref(lua_State *L, int t, int ref, const char *where)
{
    int registry = t == LUA_REGISTRYINDEX;
    if (registry) {
        if (!aux_refs_live(L, ref) || ref <= LUA_RIDX_LAST) {
            aux_log("%s: reference %d is not in use", where, ref);
            return 0;
        }
    } else if (ref <= 0 || !aux_is_table(L, t)) {
        return 0;
    }
    if (!lua_checkstack(L, 1))
        return 0;
    int base = lua_gettop(L);
    ref_args a = {ref, registry};
    lua_pushvalue(L, t);
    if (aux_protect(L, unref_body, &a, 1, 0) != LUA_OK) {
        if (lua_gettop(L) > base)
            aux_log_pop(L, where);
        return 0;
    }
    return 1;
}

LUAAUX_API int luaA_globalref(lua_State *L) { return make_ref(L, LUA_REGISTRYINDEX, "luaA_globalref"); }

LUAAUX_API int luaA_globalunref(lua_State *L, int ref) { return free_ref(L, LUA_REGISTRYINDEX, ref, "luaA_globalunref"); }

LUAAUX_API int luaA_ref(lua_State *L, int t) { return make_ref(L, t, "luaA_ref"); }

LUAAUX_API int luaA_unref(lua_State *L, int t, int ref) { return free_ref(L, t, ref, "luaA_unref"); }

/* A reference that may be read: the nil reference, the two fixed slots, or a live one. */
static int readable_ref(lua_State *L, int ref)
{
    return ref == LUA_RIDX_MAINTHREAD || ref == LUA_RIDX_GLOBALS || aux_refs_live(L, ref);
}

LUAAUX_API int luaA_pushglobalref(lua_State *L, int ref)
{
    if (!lua_checkstack(L, 1))
        return LUA_TNONE;
    if (ref == LUA_REFNIL) {
        lua_pushnil(L);
        return LUA_TNIL;
    }
    if (!readable_ref(L, ref))
        return LUA_TNONE;
    return lua_rawgeti(L, LUA_REGISTRYINDEX, ref);
}

/* Pushes the table a reference holds; 0 with nothing pushed when it holds none. */
static int push_ref_table(lua_State *L, int ref)
{
    if (!readable_ref(L, ref) || !lua_checkstack(L, 2))
        return 0;
    if (lua_rawgeti(L, LUA_REGISTRYINDEX, ref) != LUA_TTABLE) {
        lua_pop(L, 1);
        return 0;
    }
    return 1;
}

LUAAUX_API int luaA_pushglobalrefref(lua_State *L, int globalRef, int secondRef)
{
    if (!push_ref_table(L, globalRef))
        return LUA_TNONE;
    int t = lua_rawgeti(L, -1, secondRef);
    lua_remove(L, -2);
    return t;
}

LUAAUX_API int luaA_globalref_rawgeti32(lua_State *L, int refer, int32_t n)
{
    if (!push_ref_table(L, refer))
        return LUA_TNONE;
    int t = lua_rawgeti(L, -1, n);
    lua_remove(L, -2);
    return t;
}

LUAAUX_API int luaA_globalref_rawseti32(lua_State *L, int refer, int idx, int32_t n)
{
    if (!aux_valid_index(L, idx))
        return 0;
    idx = idx > LUA_REGISTRYINDEX ? lua_absindex(L, idx) : idx;
    if (!push_ref_table(L, refer))
        return 0;
    lua_pushvalue(L, idx);
    int ok = seti(L, -2, n, "luaA_globalref_rawseti32");
    lua_pop(L, 1);
    return ok;
}

LUAAUX_API int luaA_globalref_rawsetnili32(lua_State *L, int refer, int32_t n)
{
    if (!push_ref_table(L, refer))
        return 0;
    lua_pushnil(L);
    int ok = seti(L, -2, n, "luaA_globalref_rawsetnili32");
    lua_pop(L, 1);
    return ok;
}
