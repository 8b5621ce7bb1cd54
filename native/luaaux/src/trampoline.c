/* Light C front ends of chosen getters and setters of host objects. The handle at argument 1 is read and checked in
 * C and the host half is called with its plain payload and a few floats; whenever the argument is not a verified
 * handle, a number is missing or the host half cannot find the object, the ordinary binding runs instead, on the
 * same stack, so every error stays what it was.
 *
 * Upvalue 1: the host half (a light userdata holding its address). Upvalue 2: the ordinary binding. */
#include "aux_internal.h"

/* > 0: done, the floats hold the results; 0: not found, nothing ran; < 0: the host half failed and made the error
 * return itself (the stack is already what the ordinary binding leaves then). */
typedef int (*aux_host_half)(lua_State *L, int32_t id, int32_t index, float *values);

static int ordinary(lua_State *L)
{
    lua_CFunction f = lua_tocfunction(L, lua_upvalueindex(2));
    return f != NULL ? f(L) : 0;
}

/* What luaA_toobjectlayer accepts at index 1: a full userdata with room for the payload that carries the mark. */
static int read_handle(lua_State *L, luaA_ObjectLayer *layer)
{
    /* No type test: of the values with an address only a full userdata has a length (a light one has 0). */
    void *block = lua_touserdata(L, 1);
    if (block == NULL || lua_rawlen(L, 1) < sizeof *layer || !aux_handle_check(L, 1, block))
        return 0;
    memcpy(layer, block, sizeof *layer);
    return 1;
}

/* The host half's answer for a verified handle; the ordinary binding on a miss. */
static inline int get_from(lua_State *L, const luaA_ObjectLayer *layer, int n)
{
    float v[4];
    aux_host_half half = (aux_host_half)lua_touserdata(L, lua_upvalueindex(1));
    int r = half(L, layer->Id, layer->Index, v);
    if (r == 0)
        return ordinary(L);
    if (r < 0)
        return 0;
    /* A C function always has LUA_MINSTACK free slots. */
    for (int i = 0; i < n; i++)
        lua_pushnumber(L, v[i]);
    return n;
}

static inline int get_n(lua_State *L, int n)
{
    luaA_ObjectLayer layer;
    if (!read_handle(L, &layer))
        return ordinary(L);
    return get_from(L, &layer, n);
}

/* A pose getter: the copy when it is valid for this very record, otherwise the host half, which computes the value,
 * fills the copy and has the engine watch it. The host pushes a transform's handle with the state's pose table
 * right after the payload (see luaaux.h), so the hot path reads nothing through the API beyond the argument itself;
 * a handle without it (shorter) always asks the host half. */
static inline int pose_get(lua_State *L, int slot, int n)
{
    luaA_ObjectLayer layer;
    const unsigned char *block = (const unsigned char *)lua_touserdata(L, 1);
    size_t len = block != NULL ? lua_rawlen(L, 1) : 0;
    if (len < sizeof layer || !aux_handle_check(L, 1, block))
        return ordinary(L);
    memcpy(&layer, block, sizeof layer);
    if (len >= AUX_POSE_HANDLE_SIZE) {
        const aux_pose_table *t;
        memcpy(&t, block + sizeof layer, sizeof t);
        uint32_t c = (uint32_t)layer.Index >> AUX_POSE_CHUNK_SHIFT;
        const aux_pose_entry *chunk = t != NULL && c < AUX_POSE_CHUNKS ? t->chunks[c] : NULL;
        if (chunk != NULL) {
            const aux_pose_entry *e = &chunk[(uint32_t)layer.Index & ((1u << AUX_POSE_CHUNK_SHIFT) - 1)];
            if (e->id == layer.Id && (e->valid & (1u << slot)) != 0) {
                for (int i = 0; i < n; i++)
                    lua_pushnumber(L, e->v[slot][i]);
                return n;
            }
        }
    }
    return get_from(L, &layer, n);
}

static inline int set_n(lua_State *L, int n)
{
    luaA_ObjectLayer layer;
    float v[4];
    if (!read_handle(L, &layer))
        return ordinary(L);
    for (int i = 0; i < n; i++) {
        if (lua_type(L, 2 + i) != LUA_TNUMBER)
            return ordinary(L);
        v[i] = (float)lua_tonumber(L, 2 + i);
    }
    aux_host_half half = (aux_host_half)lua_touserdata(L, lua_upvalueindex(1));
    if (half(L, layer.Id, layer.Index, v) == 0)
        return ordinary(L);
    return 0;
}

static int get1(lua_State *L) { return get_n(L, 1); }
static int get2(lua_State *L) { return get_n(L, 2); }
static int get3(lua_State *L) { return get_n(L, 3); }
static int get4(lua_State *L) { return get_n(L, 4); }
static int set1(lua_State *L) { return set_n(L, 1); }
static int set2(lua_State *L) { return set_n(L, 2); }
static int set3(lua_State *L) { return set_n(L, 3); }
static int set4(lua_State *L) { return set_n(L, 4); }

LUAAUX_API lua_CFunction luaA_trampoline(int kind)
{
    switch (kind) {
    case 1: return get1;
    case 2: return get2;
    case 3: return get3;
    case 4: return get4;
    case -1: return set1;
    case -2: return set2;
    case -3: return set3;
    case -4: return set4;
    default: return NULL;
    }
}

_Static_assert(AUX_POSE_SLOTS == 8, "one pair of pose getters per slot");
#define POSE_GETTERS(X) X(0) X(1) X(2) X(3) X(4) X(5) X(6) X(7)
#define POSE_GETTER(slot) \
    static int pose##slot##_3(lua_State *L) { return pose_get(L, slot, 3); } \
    static int pose##slot##_4(lua_State *L) { return pose_get(L, slot, 4); }
POSE_GETTERS(POSE_GETTER)
#define POSE_CASE(slot) \
    case slot: return n == 3 ? pose##slot##_3 : pose##slot##_4;

LUAAUX_API lua_CFunction luaA_posetrampoline(int slot, int n)
{
    if (n != 3 && n != 4)
        return NULL;
    switch (slot) {
    POSE_GETTERS(POSE_CASE)
    default: return NULL;
    }
}
