/* Value vectors: a growable C array of plain values, used to hand arguments into a call and results out of it
 * without touching the script stack in between. Indices count from 1; negative ones count from the end. */
#include "aux_internal.h"

#include <stdlib.h>
#include <string.h>

LUAAUX_API lvars *lvars_new(void) { return (lvars *)calloc(1, sizeof(lvars)); }

static void release(lvar *x)
{
    if (x->type == LUA_TSTRING && x->owned)
        free((void *)x->u.s);
}

LUAAUX_API void lvars_clear(lvars *v)
{
    if (v == NULL)
        return;
    for (int i = 0; i < v->count; i++)
        release(&v->items[i]);
    v->count = 0;
}

LUAAUX_API void lvars_delete(lvars *v)
{
    if (v == NULL)
        return;
    lvars_clear(v);
    free(v->items);
    free(v);
}

/* Room for one more value; NULL when memory ran out. */
static lvar *append(lvars *v)
{
    if (v == NULL)
        return NULL;
    if (v->count == v->cap) {
        if (v->cap > (1 << 24))
            return NULL;
        int cap = v->cap ? v->cap * 2 : 8;
        lvar *items = (lvar *)realloc(v->items, sizeof(lvar) * (size_t)cap);
        if (items == NULL)
            return NULL;
        v->items = items;
        v->cap = cap;
    }
    lvar *x = &v->items[v->count];
    memset(x, 0, sizeof *x);
    return x;
}

/* Every push returns the new count, which is the index of the value just added, or 0 on failure. */
static int added(lvars *v)
{
    v->count++;
    return v->count;
}

LUAAUX_API int lvars_pushnil(lvars *v)
{
    lvar *x = append(v);
    if (x == NULL)
        return 0;
    x->type = LUA_TNIL;
    return added(v);
}

LUAAUX_API int lvars_pushboolean(lvars *v, int b)
{
    lvar *x = append(v);
    if (x == NULL)
        return 0;
    x->type = LUA_TBOOLEAN;
    x->u.b = b != 0;
    return added(v);
}

LUAAUX_API int lvars_pushinteger(lvars *v, int64_t n)
{
    lvar *x = append(v);
    if (x == NULL)
        return 0;
    x->type = LUA_TNUMBER;
    x->isint = 1;
    x->u.i = (lua_Integer)n;
    return added(v);
}

LUAAUX_API int lvars_pushnumber(lvars *v, double n)
{
    lvar *x = append(v);
    if (x == NULL)
        return 0;
    x->type = LUA_TNUMBER;
    x->u.n = n;
    return added(v);
}

static int push_copy(lvars *v, const char *bytes, size_t len)
{
    lvar *x = append(v);
    if (x == NULL)
        return 0;
    /* One spare byte keeps every copy NUL-terminated, so lvars_tostring can hand it out as text. */
    char *copy = (char *)malloc(len + 1);
    if (copy == NULL)
        return 0;
    if (len > 0)
        memcpy(copy, bytes, len);
    copy[len] = 0;
    x->type = LUA_TSTRING;
    x->owned = 1;
    x->len = len;
    x->u.s = copy;
    return added(v);
}

LUAAUX_API int lvars_pushstring(lvars *v, const char *s)
{
    if (s == NULL)
        return lvars_pushnil(v);
    return push_copy(v, s, strlen(s));
}

LUAAUX_API int lvars_pushbytes(lvars *v, const void *bytes, int sz)
{
    if (sz < 0 || (bytes == NULL && sz > 0))
        return 0;
    return push_copy(v, (const char *)bytes, (size_t)sz);
}

LUAAUX_API int lvars_pushbytes_unsafe(lvars *v, const void *bytes, int sz)
{
    /* No copy: the caller keeps the bytes alive and unchanged until the vector is cleared or deleted. */
    if (sz < 0 || (bytes == NULL && sz > 0))
        return 0;
    lvar *x = append(v);
    if (x == NULL)
        return 0;
    x->type = LUA_TSTRING;
    x->len = (size_t)sz;
    x->u.s = bytes != NULL ? (const char *)bytes : "";
    return added(v);
}

LUAAUX_API int lvars_pushlightuserdata(lvars *v, void *p)
{
    lvar *x = append(v);
    if (x == NULL)
        return 0;
    x->type = LUA_TLIGHTUSERDATA;
    x->u.p = p;
    return added(v);
}

static lvar *at(lvars *v, int idx)
{
    if (v == NULL)
        return NULL;
    if (idx < 0)
        idx = v->count + idx + 1;
    return idx >= 1 && idx <= v->count ? &v->items[idx - 1] : NULL;
}

LUAAUX_API int lvars_pushbyindex(lvars *v, int idx)
{
    lvar *src = at(v, idx);
    if (src == NULL)
        return 0;
    if (src->type == LUA_TSTRING && src->owned) {
        /* append may move the items, so keep what is needed before it. */
        const char *s = src->u.s;
        size_t len = src->len;
        return push_copy(v, s, len);
    }
    lvar copy = *src;
    lvar *x = append(v);
    if (x == NULL)
        return 0;
    *x = copy;
    return added(v);
}

LUAAUX_API int lvars_type(lvars *v, int idx)
{
    lvar *x = at(v, idx);
    return x != NULL ? x->type : LUA_TNONE;
}

LUAAUX_API int lvars_toboolean(lvars *v, int idx)
{
    lvar *x = at(v, idx);
    if (x == NULL || x->type == LUA_TNIL)
        return 0;
    return x->type == LUA_TBOOLEAN ? x->u.b : 1;
}

LUAAUX_API int64_t lvars_tointeger(lvars *v, int idx)
{
    lvar *x = at(v, idx);
    if (x == NULL || x->type != LUA_TNUMBER)
        return 0;
    if (x->isint)
        return x->u.i;
    lua_Number n = x->u.n;
    if (n != n)
        return 0;
    if (n >= 9223372036854775808.0)
        return INT64_MAX;
    if (n <= -9223372036854775808.0)
        return INT64_MIN;
    return (int64_t)n;
}

LUAAUX_API double lvars_tonumber(lvars *v, int idx)
{
    lvar *x = at(v, idx);
    if (x == NULL || x->type != LUA_TNUMBER)
        return 0;
    return x->isint ? (double)x->u.i : x->u.n;
}

LUAAUX_API const char *lvars_tolstring(lvars *v, int idx, int *sz)
{
    lvar *x = at(v, idx);
    if (x == NULL || x->type != LUA_TSTRING || x->len > INT32_MAX)
        return NULL;
    if (sz != NULL)
        *sz = (int)x->len;
    return x->u.s;
}

LUAAUX_API const char *lvars_tostring(lvars *v, int idx)
{
    /* Copies are NUL-terminated; bytes pushed without a copy are only as terminated as the caller made them. */
    return lvars_tolstring(v, idx, NULL);
}

LUAAUX_API void *lvars_touserdata(lvars *v, int idx)
{
    lvar *x = at(v, idx);
    return x != NULL && x->type == LUA_TLIGHTUSERDATA ? x->u.p : NULL;
}

int aux_lvars_push_from(lvars *v, lua_State *L, int idx)
{
    switch (lua_type(L, idx)) {
    case LUA_TBOOLEAN:
        return lvars_pushboolean(v, lua_toboolean(L, idx));
    case LUA_TNUMBER:
        return lua_isinteger(L, idx) ? lvars_pushinteger(v, lua_tointeger(L, idx))
                                     : lvars_pushnumber(v, lua_tonumber(L, idx));
    case LUA_TSTRING: {
        size_t len = 0;
        const char *s = lua_tolstring(L, idx, &len);
        return push_copy(v, s, len);
    }
    case LUA_TLIGHTUSERDATA:
        return lvars_pushlightuserdata(v, lua_touserdata(L, idx));
    default:
        return lvars_pushnil(v);
    }
}

static int push_all_body(lua_State *L)
{
    lvars *v = (lvars *)lua_touserdata(L, 1);
    luaL_checkstack(L, v->count, "too many values in the vector");
    for (int i = 0; i < v->count; i++) {
        lvar *x = &v->items[i];
        switch (x->type) {
        case LUA_TBOOLEAN:
            lua_pushboolean(L, x->u.b);
            break;
        case LUA_TNUMBER:
            if (x->isint)
                lua_pushinteger(L, x->u.i);
            else
                lua_pushnumber(L, x->u.n);
            break;
        case LUA_TSTRING:
            lua_pushlstring(L, x->u.s, x->len);
            break;
        case LUA_TLIGHTUSERDATA:
            lua_pushlightuserdata(L, x->u.p);
            break;
        default:
            lua_pushnil(L);
            break;
        }
    }
    return v->count;
}

int aux_lvars_push_all(lvars *v, lua_State *L)
{
    if (v == NULL || v->count == 0)
        return LUA_OK;
    return aux_protect(L, push_all_body, v, 0, LUA_MULTRET);
}
