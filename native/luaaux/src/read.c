/* Reading values. Only real numbers count as numbers (a numeric string does not), and only real strings as
 * strings: nothing here converts a value in place, so nothing allocates and the host may skip the GC transition. */
#include "aux_internal.h"

#include <math.h>
#include <string.h>

LUAAUX_API int luaA_toboolean(lua_State *L, int idx) { return aux_valid_index(L, idx) && lua_toboolean(L, idx); }

/* Reads a number slot; 0 and *ok = 0 for anything else. */
static lua_Number read_number(lua_State *L, int idx, int *ok)
{
    if (aux_valid_index(L, idx) && lua_type(L, idx) == LUA_TNUMBER) {
        *ok = 1;
        return lua_tonumber(L, idx);
    }
    *ok = 0;
    return 0;
}

/* The 32-bit form of aux_float_to_int64. */
static int32_t float_to_int32(lua_Number n)
{
    if (isnan(n))
        return 0;
    if (n >= 2147483647.0)
        return INT32_MAX;
    if (n <= -2147483648.0)
        return INT32_MIN;
    return (int32_t)n;
}

static int64_t read_int64(lua_State *L, int idx, int *ok)
{
    if (!aux_valid_index(L, idx) || lua_type(L, idx) != LUA_TNUMBER) {
        *ok = 0;
        return 0;
    }
    *ok = 1;
    if (lua_isinteger(L, idx))
        return (int64_t)lua_tointeger(L, idx);
    return aux_float_to_int64(lua_tonumber(L, idx));
}

static int32_t read_int32(lua_State *L, int idx, int *ok)
{
    if (!aux_valid_index(L, idx) || lua_type(L, idx) != LUA_TNUMBER) {
        *ok = 0;
        return 0;
    }
    *ok = 1;
    if (lua_isinteger(L, idx))
        return (int32_t)(uint32_t)(uint64_t)lua_tointeger(L, idx); /* wraps, as a 64-to-32-bit cast does */
    return float_to_int32(lua_tonumber(L, idx));
}

LUAAUX_API int32_t luaA_toint32(lua_State *L, int idx)
{
    int ok;
    return read_int32(L, idx, &ok);
}

LUAAUX_API int32_t luaA_toint32x(lua_State *L, int idx, int *isnum)
{
    int ok;
    int32_t v = read_int32(L, idx, &ok);
    if (isnum != NULL)
        *isnum = ok;
    return v;
}

LUAAUX_API int64_t luaA_tointeger(lua_State *L, int idx)
{
    int ok;
    return read_int64(L, idx, &ok);
}

LUAAUX_API int64_t luaA_tointegerx(lua_State *L, int idx, int *isnum)
{
    int ok;
    int64_t v = read_int64(L, idx, &ok);
    if (isnum != NULL)
        *isnum = ok;
    return v;
}

LUAAUX_API float luaA_tofloat(lua_State *L, int idx)
{
    int ok;
    return (float)read_number(L, idx, &ok);
}

LUAAUX_API float luaA_tofloatx(lua_State *L, int idx, int *isnum)
{
    int ok;
    float v = (float)read_number(L, idx, &ok);
    if (isnum != NULL)
        *isnum = ok;
    return v;
}

LUAAUX_API double luaA_tonumber(lua_State *L, int idx)
{
    int ok;
    return read_number(L, idx, &ok);
}

LUAAUX_API double luaA_tonumberx(lua_State *L, int idx, int *isnum)
{
    int ok;
    double v = read_number(L, idx, &ok);
    if (isnum != NULL)
        *isnum = ok;
    return v;
}

/* The pop readers always pop the top value (when there is one), number or not. */
static void pop_one(lua_State *L)
{
    if (lua_gettop(L) > 0)
        lua_pop(L, 1);
}

LUAAUX_API float luaA_popfloatx(lua_State *L, int *isnum)
{
    float v = luaA_tofloatx(L, -1, isnum);
    pop_one(L);
    return v;
}

LUAAUX_API int32_t luaA_popint32x(lua_State *L, int *isnum)
{
    int32_t v = luaA_toint32x(L, -1, isnum);
    pop_one(L);
    return v;
}

LUAAUX_API int64_t luaA_popintegerx(lua_State *L, int *isnum)
{
    int64_t v = luaA_tointegerx(L, -1, isnum);
    pop_one(L);
    return v;
}

LUAAUX_API double luaA_popnumberx(lua_State *L, int *isnum)
{
    double v = luaA_tonumberx(L, -1, isnum);
    pop_one(L);
    return v;
}

LUAAUX_API const char *luaA_tolstring(lua_State *L, int idx, int *len)
{
    if (!aux_valid_index(L, idx) || lua_type(L, idx) != LUA_TSTRING)
        return NULL;
    size_t n = 0;
    const char *s = lua_tolstring(L, idx, &n);
    if (n > INT32_MAX)
        return NULL;
    if (len != NULL)
        *len = (int)n;
    return s;
}

/* Reads up to n consecutive number slots from idx; returns how many leading slots were numbers. Writes only those. */
static int read_floats(lua_State *L, int idx, float *out, int n)
{
    if (out == NULL || !aux_valid_stack(L, idx))
        return 0;
    idx = lua_absindex(L, idx);
    int count = 0;
    while (count < n && idx + count <= lua_gettop(L) && lua_type(L, idx + count) == LUA_TNUMBER)
        count++;
    for (int i = 0; i < count; i++)
        out[i] = (float)lua_tonumber(L, idx + i);
    return count;
}

/* All-or-nothing form: the destination stays as the host filled it unless every slot is a number. */
static int read_floats_all(lua_State *L, int idx, float *out, int n)
{
    float tmp[4];
    if (out == NULL || read_floats(L, idx, tmp, n) != n)
        return 0;
    memcpy(out, tmp, sizeof(float) * (size_t)n);
    return 1;
}

LUAAUX_API int luaA_tovector2(lua_State *L, int idx, luaA_Vector2 *v) { return read_floats_all(L, idx, v ? &v->x : NULL, 2); }
LUAAUX_API int luaA_tovector3(lua_State *L, int idx, luaA_Vector3 *v) { return read_floats_all(L, idx, v ? &v->x : NULL, 3); }
LUAAUX_API int luaA_tovector4(lua_State *L, int idx, luaA_Vector4 *v) { return read_floats_all(L, idx, v ? &v->x : NULL, 4); }
LUAAUX_API int luaA_toquaternion(lua_State *L, int idx, luaA_Quaternion *q) { return read_floats_all(L, idx, q ? &q->x : NULL, 4); }
LUAAUX_API int luaA_tocolor(lua_State *L, int idx, luaA_Color *c) { return read_floats_all(L, idx, c ? &c->r : NULL, 4); }

/* The x forms read as many leading components as are numbers, report that count, and succeed only when all were. */
static int read_floats_count(lua_State *L, int idx, float *out, int n, int *count)
{
    int got = read_floats(L, idx, out, n);
    if (count != NULL)
        *count = got;
    return got == n;
}

LUAAUX_API int luaA_tovector2x(lua_State *L, int idx, luaA_Vector2 *v, int *count)
{
    return read_floats_count(L, idx, v ? &v->x : NULL, 2, count);
}

LUAAUX_API int luaA_tovector3x(lua_State *L, int idx, luaA_Vector3 *v, int *count)
{
    return read_floats_count(L, idx, v ? &v->x : NULL, 3, count);
}

LUAAUX_API int luaA_tovector4x(lua_State *L, int idx, luaA_Vector4 *v, int *count)
{
    return read_floats_count(L, idx, v ? &v->x : NULL, 4, count);
}

LUAAUX_API int luaA_toquaternionx(lua_State *L, int idx, luaA_Quaternion *q, int *count)
{
    return read_floats_count(L, idx, q ? &q->x : NULL, 4, count);
}

LUAAUX_API int luaA_tocolorx(lua_State *L, int idx, luaA_Color *c, int *count)
{
    return read_floats_count(L, idx, c ? &c->r : NULL, 4, count);
}

static int hex_digit(char c)
{
    if (c >= '0' && c <= '9')
        return c - '0';
    if (c >= 'a' && c <= 'f')
        return c - 'a' + 10;
    if (c >= 'A' && c <= 'F')
        return c - 'A' + 10;
    return -1;
}

/* Reads back the form luaA_pushhash128 makes (either letter case). */
LUAAUX_API int luaA_tohash128(lua_State *L, int idx, luaA_Hash128 *h)
{
    int len = 0;
    const char *s = luaA_tolstring(L, idx, &len);
    if (s == NULL || len != 32 || h == NULL)
        return 0;
    unsigned char bytes[16];
    for (int i = 0; i < 16; i++) {
        int hi = hex_digit(s[2 * i]), lo = hex_digit(s[2 * i + 1]);
        if (hi < 0 || lo < 0)
            return 0;
        bytes[i] = (unsigned char)(hi << 4 | lo);
    }
    memcpy(h, bytes, sizeof bytes);
    return 1;
}

LUAAUX_API const void *luaA_topointer(lua_State *L, int idx)
{
    return aux_valid_index(L, idx) ? lua_topointer(L, idx) : NULL;
}

LUAAUX_API const void *luaA_topointerandtype(lua_State *L, int idx, int *type)
{
    int t = aux_valid_index(L, idx) ? lua_type(L, idx) : LUA_TNONE;
    if (type != NULL)
        *type = t;
    switch (t) {
    case LUA_TTABLE:
    case LUA_TFUNCTION:
    case LUA_TUSERDATA:
    case LUA_TTHREAD:
        return lua_topointer(L, idx);
    default:
        return NULL;
    }
}

/* On the path of every instance binding call, so it asks Lua as little as it can. The payload is always written
 * whole, zeros where nothing was read, so the host need not clear it first. */
LUAAUX_API void *luaA_toobjectlayer(lua_State *L, int idx, luaA_ObjectLayer *layer, int sz)
{
    if (layer != NULL)
        memset(layer, 0, sizeof *layer);
    if (sz < 0)
        return NULL;
    if (idx > LUA_REGISTRYINDEX) {
        int top = lua_gettop(L);
        if (idx > 0 ? idx > top : idx == 0 || -idx > top)
            return NULL;
    } else if (!aux_valid_index(L, idx)) {
        return NULL;
    }
    void *block = lua_touserdata(L, idx); /* NULL for everything but userdata */
    if (block == NULL)
        return NULL;
    /* A light userdata has no length; only when a full one has none either does its type need asking. */
    size_t len = lua_rawlen(L, idx);
    if (len < (size_t)sz || (len == 0 && lua_type(L, idx) != LUA_TUSERDATA) || !aux_handle_check(L, idx, block))
        return NULL;
    /* The host's record is a luaA_ObjectLayer; never write past it whatever size it names. */
    size_t n = (size_t)sz < sizeof *layer ? (size_t)sz : sizeof *layer;
    if (layer != NULL && n > 0)
        memcpy(layer, block, n);
    return block;
}

LUAAUX_API void *luaA_touserdata(lua_State *L, int idx) { return aux_valid_index(L, idx) ? lua_touserdata(L, idx) : NULL; }

LUAAUX_API void *luaA_touserdatax(lua_State *L, int idx, int *sz)
{
    if (!aux_valid_index(L, idx))
        return NULL;
    int t = lua_type(L, idx);
    if (t != LUA_TUSERDATA && t != LUA_TLIGHTUSERDATA)
        return NULL;
    if (sz != NULL) {
        size_t n = t == LUA_TUSERDATA ? lua_rawlen(L, idx) : 0;
        *sz = n > INT32_MAX ? INT32_MAX : (int)n;
    }
    return lua_touserdata(L, idx);
}
