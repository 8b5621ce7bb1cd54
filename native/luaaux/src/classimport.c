/* The class import in bulk: one call builds a binding class's whole table from a block the host prepared once per
 * process (names as UTF-8 in one text, functions and values in arrays), instead of three calls per name. The block
 * is read only; the tables come out exactly as the name-by-name build made them, in the same order of writes.
 * Every place in a block is a byte offset from the block's start, so the host may keep it in movable memory. */
#include "aux_internal.h"

#include <limits.h>

typedef struct luaA_ImportFunc {
    int32_t name;        /* byte offset of the name in the class's text */
    int32_t name_len;
    lua_CFunction func;  /* the binding function */
    void *fast_half;     /* with front: the host half, the front end's first upvalue */
    lua_CFunction front; /* NULL, or the native front end that answers before func */
} luaA_ImportFunc;

enum { VALUE_INTEGER = 0, VALUE_NUMBER = 1 };

typedef struct luaA_ImportValue {
    int32_t name;
    int32_t name_len;
    int32_t kind; /* VALUE_INTEGER, VALUE_NUMBER, anything else: a kind the host does not know */
    int32_t unused;
    int64_t i;
    double n;
} luaA_ImportValue;

typedef struct luaA_ImportClass {
    int32_t text;      /* the names, as offsets below; may lie past this class's own block */
    int32_t statics;
    int32_t values;
    int32_t instance;
    int32_t nstatics;
    int32_t nvalues;
    int32_t ninstance;
    int32_t is_enum;   /* an enumeration also maps each number back to its member name */
    int32_t name;      /* the script name, in text */
    int32_t name_len;
    int32_t reserve;   /* spare hash slots of each member table */
    int32_t unused;
} luaA_ImportClass;

#define AT(c, type, offset) ((const type *)((const unsigned char *)(c) + (offset)))

typedef struct import_args {
    const luaA_ImportClass *c;
    int result;
} import_args;

static void push_name(lua_State *L, const char *text, int32_t at, int32_t len)
{
    lua_pushlstring(L, text + at, (size_t)len);
}

static void set_funcs(lua_State *L, const char *text, const luaA_ImportFunc *f, int32_t count)
{
    for (int32_t i = 0; i < count; i++) {
        push_name(L, text, f[i].name, f[i].name_len);
        if (f[i].front != NULL) {
            lua_pushlightuserdata(L, f[i].fast_half);
            lua_pushcfunction(L, f[i].func);
            lua_pushcclosure(L, f[i].front, 2);
        } else {
            lua_pushcfunction(L, f[i].func);
        }
        lua_rawset(L, -3);
    }
}

static void push_value(lua_State *L, const luaA_ImportValue *v)
{
    if (v->kind == VALUE_INTEGER)
        lua_pushinteger(L, (lua_Integer)v->i);
    else
        lua_pushnumber(L, (lua_Number)v->n);
}

/* Arguments: the block, then the table that collects the classes. */
static int import_body(lua_State *L)
{
    import_args *a = (import_args *)lua_touserdata(L, 1);
    const luaA_ImportClass *c = a->c;
    const char *text = AT(c, char, c->text);
    const luaA_ImportFunc *statics = AT(c, luaA_ImportFunc, c->statics);
    const luaA_ImportValue *values = AT(c, luaA_ImportValue, c->values);
    const luaA_ImportFunc *instance = AT(c, luaA_ImportFunc, c->instance);
    luaL_checkstack(L, 8, "class import");

    lua_createtable(L, 0, 8);

    lua_pushliteral(L, "__Static");
    lua_createtable(L, 0, c->nstatics + c->nvalues + c->reserve);
    set_funcs(L, text, statics, c->nstatics);
    for (int32_t i = 0; i < c->nvalues; i++) {
        const luaA_ImportValue *v = &values[i];
        push_name(L, text, v->name, v->name_len);
        int existing = lua_rawget(L, -2);
        lua_pop(L, 1);
        if (existing != LUA_TNIL) {
            a->result = 1 + i;
            return 0;
        }
        if (v->kind != VALUE_INTEGER && v->kind != VALUE_NUMBER) {
            a->result = -(1 + i);
            return 0;
        }
        push_name(L, text, v->name, v->name_len);
        push_value(L, v);
        lua_rawset(L, -3);
        if (c->is_enum) {
            push_value(L, v);
            push_name(L, text, v->name, v->name_len);
            lua_rawset(L, -3);
        }
    }
    lua_rawset(L, -3);

    lua_pushliteral(L, "__Instance");
    lua_createtable(L, 0, c->ninstance + c->reserve);
    set_funcs(L, text, instance, c->ninstance);
    lua_rawset(L, -3);

    push_name(L, text, c->name, c->name_len);
    lua_pushvalue(L, -2);
    lua_rawset(L, 2);
    a->result = 0;
    return 1;
}

/* Builds the class table of one class, enters it under its script name into the table on top, and leaves it on top.
 * Returns 0 then; otherwise nothing is left: 1 + i when value i clashes with a name before it, -(1 + i) when value i
 * is of a kind the host does not know, INT_MIN when the build itself failed (logged). */
LUAAUX_API int luaA_importclass(lua_State *L, const luaA_ImportClass *c)
{
    if (c == NULL || lua_gettop(L) < 1 || !aux_is_table(L, -1))
        return INT_MIN;
    int base = lua_gettop(L);
    import_args a = {c, INT_MIN};
    lua_pushvalue(L, -1);
    if (aux_protect(L, import_body, &a, 1, 1) != LUA_OK) {
        if (lua_gettop(L) > base)
            aux_log_pop(L, "luaA_importclass");
        return INT_MIN;
    }
    if (a.result != 0)
        lua_settop(L, base);
    return a.result;
}
