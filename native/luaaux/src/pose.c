/* Copies of transform poses that the native front ends of pose getters answer from without entering the host.
 *
 * One table per state, entries keyed by the object cache slot of a handle (its payload's Index) and holding the
 * serial (Id) of the record that filled them, so a reused slot or any other handle never matches. Each entry keeps
 * the floats of every pose getter as the host computed them, with one valid bit per getter in a word the engine
 * writes 0 when the pose may have changed. The engine holds a pointer to that word, so entries never move: they
 * sit in fixed chunks, made on first use and freed only with the table.
 *
 * Everything here runs on the thread that owns the script state and the transforms (the main thread); nothing is
 * synchronised. */
#include "aux_internal.h"

#include <stdlib.h>

#define POSE_CHUNK (1u << AUX_POSE_CHUNK_SHIFT)

static aux_pose_entry *entry_at(aux_pose_table *t, int32_t index, int make)
{
    uint32_t c = (uint32_t)index >> AUX_POSE_CHUNK_SHIFT;
    if (index < 0 || c >= AUX_POSE_CHUNKS)
        return NULL;
    if (t->chunks[c] == NULL) {
        if (!make)
            return NULL;
        t->chunks[c] = (aux_pose_entry *)calloc(POSE_CHUNK, sizeof(aux_pose_entry));
        if (t->chunks[c] == NULL)
            return NULL;
    }
    return &t->chunks[c][(uint32_t)index & (POSE_CHUNK - 1)];
}

LUAAUX_API void *luaA_posetable(lua_State *L)
{
    aux_global *g = aux_G(L);
    if (g->poses == NULL)
        g->poses = (aux_pose_table *)calloc(1, sizeof *g->poses);
    return g->poses;
}

LUAAUX_API uint32_t *luaA_posefill(void *table, int32_t index, int32_t id, int slot, const float *values, int n)
{
    aux_pose_table *t = (aux_pose_table *)table;
    if (t == NULL || t->closed || id == 0 || slot < 0 || slot >= AUX_POSE_SLOTS || n < 1 || n > 4 || values == NULL)
        return NULL;
    aux_pose_entry *e = entry_at(t, index, 1);
    if (e == NULL)
        return NULL;
    if (e->id != id) {
        e->valid = 0;
        e->id = id;
    }
    memcpy(e->v[slot], values, (size_t)n * sizeof(float));
    e->valid |= 1u << slot;
    return &e->valid;
}

LUAAUX_API uint32_t *luaA_poserelease(void *table, int32_t index)
{
    aux_pose_table *t = (aux_pose_table *)table;
    aux_pose_entry *e = t != NULL ? entry_at(t, index, 0) : NULL;
    if (e == NULL)
        return NULL;
    e->valid = 0;
    e->id = 0;
    return &e->valid;
}

LUAAUX_API void luaA_poseclose(void *table)
{
    aux_pose_table *t = (aux_pose_table *)table;
    if (t == NULL)
        return;
    for (uint32_t c = 0; c < AUX_POSE_CHUNKS; c++) {
        if (t->chunks[c] != NULL)
            memset(t->chunks[c], 0, POSE_CHUNK * sizeof(aux_pose_entry));
    }
    t->closed = 1;
}

void aux_pose_free(aux_pose_table *t)
{
    if (t == NULL)
        return;
    if (!t->closed) {
        /* The host never said that the engine let go of the words: keeping the memory is the only safe choice. */
        aux_log("luaA_close: pose copies still watched by the engine; their memory is kept");
        return;
    }
    for (uint32_t c = 0; c < AUX_POSE_CHUNKS; c++)
        free(t->chunks[c]);
    free(t);
}
