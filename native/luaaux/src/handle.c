/* Telling object handles from every other userdata, cheaply: this runs on every instance binding call.
 *
 * A handle's user value is a light userdata whose address is the block's own address mixed with the address of a
 * static inside luaaux. Only luaA_pushobject sets it. A script can copy a light userdata (the debug library moves
 * user values), but it cannot make one, and a marker copied from one handle onto another userdata names the wrong
 * block there. Numbers and other values in the user value never match, because the type tag is checked too.
 *
 * Fetching the user value through the API pushes and pops a slot on every read. Instead the first handle made finds
 * where its user value word and type tag sit in front of its block (Lua keeps both in the userdata header, the
 * bytes just before the block) by writing two known values through the API and looking for them; later reads load
 * those two fields directly. When the probe does not find exactly one place for each, reads keep using the API. */
#include "aux_internal.h"

#include <string.h>

const char aux_handle_key = 0;

/* How far in front of the block the probe looks: never further than the smallest header Lua can have there
 * (next object, three tag bytes, metatable, length and the user value itself). */
#define PROBE_SPAN (3 * sizeof(void *) + sizeof(lua_Number))

aux_handle_layout aux_handle_fields;

/* Called with the fresh handle on top of the stack, its marker just set as its user value. */
void aux_handle_probe(lua_State *L)
{
    if (atomic_load_explicit(&aux_handle_fields.known, memory_order_acquire) != 0)
        return;
    const unsigned char *block = (const unsigned char *)lua_touserdata(L, -1);
    void *marker = aux_handle_marker(block);
    const unsigned char *front = block - PROBE_SPAN;

    size_t found_value = 0, values = 0;
    for (size_t back = sizeof(void *); back <= PROBE_SPAN; back += sizeof(void *)) {
        void *word;
        memcpy(&word, block - back, sizeof word);
        if (word == marker) {
            found_value = back;
            values++;
        }
    }

    unsigned char before[PROBE_SPAN];
    memcpy(before, front, PROBE_SPAN);
    lua_pushboolean(L, 1);
    lua_setuservalue(L, -2);
    size_t found_tag = 0, tags = 0;
    for (size_t i = 0; i < PROBE_SPAN; i++) {
        size_t back = PROBE_SPAN - i;
        int in_word = values == 1 && back <= found_value && back + sizeof(void *) > found_value;
        if (!in_word && before[i] == LUA_TLIGHTUSERDATA && front[i] == LUA_TBOOLEAN) {
            found_tag = back;
            tags++;
        }
    }
    lua_pushlightuserdata(L, marker);
    lua_setuservalue(L, -2);

    if (values == 1 && tags == 1) {
        aux_handle_fields.value_back = found_value;
        aux_handle_fields.tag_back = found_tag;
        atomic_store_explicit(&aux_handle_fields.known, 1, memory_order_release);
    } else {
        atomic_store_explicit(&aux_handle_fields.known, -1, memory_order_release);
    }
}

int aux_handle_check_api(lua_State *L, int idx, const void *block)
{
    if (!lua_checkstack(L, 1))
        return 0;
    int ours = lua_getuservalue(L, idx) == LUA_TLIGHTUSERDATA && lua_touserdata(L, -1) == aux_handle_marker(block);
    lua_pop(L, 1);
    return ours;
}
