/* Shared helpers of the luaaux sources; nothing here is exported. */
#ifndef LUAAUX_INTERNAL_H
#define LUAAUX_INTERNAL_H

#include "luaaux.h"

#include <stdarg.h>
#include <stddef.h>
#include <stdint.h>
#include <stdatomic.h>
#include <string.h>

/* Copies of transform poses for the front ends of pose getters (pose.c). */
#define AUX_POSE_SLOTS 8
#define AUX_POSE_CHUNK_SHIFT 8 /* entries per chunk: 1 << shift */
typedef struct aux_pose_entry {
    uint32_t valid; /* bit k: slot k holds its getter's floats; the engine writes 0 here when the pose may change */
    int32_t id;     /* serial of the object cache record that filled the entry; 0: free */
    float v[AUX_POSE_SLOTS][4];
} aux_pose_entry;

/* Slots past AUX_POSE_CHUNKS << AUX_POSE_CHUNK_SHIFT (about a million) get no copy and always ask the host. */
#define AUX_POSE_CHUNKS 4096
typedef struct aux_pose_table {
    aux_pose_entry *chunks[AUX_POSE_CHUNKS]; /* fixed chunks, made on first use: the engine holds pointers into them */
    int closed; /* the host let go of every watched word; nothing is filled any more */
} aux_pose_table;

void aux_pose_free(aux_pose_table *t);

/* A transform's handle: the payload, then the state's pose table (luaA_posetable), written by the host after the
 * push; the extra bytes of a handle are zeroed by luaA_pushobject and only the host writes them. */
#define AUX_POSE_HANDLE_SIZE (sizeof(luaA_ObjectLayer) + sizeof(aux_pose_table *))

/* Per-state bookkeeping, kept as the user data of the state's allocator so every thread of a state finds it. */
typedef struct aux_global {
    size_t used;              /* bytes the allocator handed out and did not get back */
    unsigned char *liverefs;  /* one bit per registry reference made through luaaux and not yet freed */
    size_t liverefs_bytes;
    aux_pose_table *poses;    /* made on first use, freed after the state closes */
    int watched;              /* luaA_stuck_watch made the state's hooks its own */
    lua_State *running;       /* watched: the thread the script runs on (NULL: the host's); under the watch's gate */
    struct thread_hook *hook_records, *free_hook_records; /* watched: the threads' hook records (stuck.c) */
} aux_global;

aux_global *aux_G(lua_State *L);

/* Reports an internal failure through the host's error log (no-op until the host installs one). */
void aux_log(const char *fmt, ...) __attribute__((format(printf, 1, 2)));

/* Logs the error value on top of the stack with a prefix, then pops it. */
void aux_log_pop(lua_State *L, const char *where);

/* Installs the host's print and the text-only loaders over the standard base functions (baselib.c). */
void aux_open_host_base(lua_State *L);

/* Pops the bundles' entry reader (elp.c) into the place require's bundles searcher reads it from (baselib.c). */
void aux_set_bundle_reader(lua_State *L);

/* Index checks: an index must name a value that exists before anything reads or writes through it. */
int aux_valid_stack(lua_State *L, int idx);   /* 1..top or -top..-1 */
int aux_valid_index(lua_State *L, int idx);   /* a stack slot, the registry or an existing upvalue */
int aux_is_table(lua_State *L, int idx);

/* Runs body protected. The light userdata ud becomes its argument 1, followed by the nargs top values of L, which
 * are consumed. Returns the status; on success nresults values are on top, on failure the error value is. */
int aux_protect(lua_State *L, lua_CFunction body, void *ud, int nargs, int nresults);

/* Truncation toward zero that saturates at the range ends and maps NaN to 0, like the host's own casts. */
int64_t aux_float_to_int64(lua_Number n);

/* Pushes a constant message; safe even when memory is exhausted (falls back to nothing pushed). Returns 1 when
 * something was pushed. */
int aux_push_message(lua_State *L, const char *msg);

/* Registry reference bookkeeping (table.c). */
int aux_refs_live(lua_State *L, int ref);
void aux_refs_free(aux_global *g);

/* Value vectors (lvars.c): plain values that outlive any stack. */
typedef struct lvar {
    int type;    /* LUA_TNIL, LUA_TBOOLEAN, LUA_TNUMBER, LUA_TSTRING or LUA_TLIGHTUSERDATA */
    int isint;   /* numbers: an integer rather than a float */
    int owned;   /* strings: the vector made the copy and frees it */
    size_t len;  /* strings: byte count */
    union {
        int b;
        lua_Integer i;
        lua_Number n;
        void *p;
        const char *s;
    } u;
} lvar;

struct lvars {
    lvar *items;
    int count, cap;
};

/* Appends the value at idx of L (values a vector cannot hold arrive as nil); 0 when memory ran out. */
int aux_lvars_push_from(lvars *v, lua_State *L, int idx);
/* Pushes every value of v onto L, protected; returns the status (the values are on top on success). */
int aux_lvars_push_all(lvars *v, lua_State *L);

/* Profiler hook-up for state close (profiler.c). */
void aux_profiler_detach(lua_State *L);
/* How many instructions apart the profiler samples. */
#define AUX_PROF_PERIOD 1000
/* Whether the profiler runs on the state of thread L; a sample of where L is (it does not raise). */
int aux_profiler_samples(lua_State *L);
void aux_profiler_sample(lua_State *L, lua_Debug *ar);

/* The watchdog's requests on a state that closes (stuck.c). */
void aux_stuck_detach(lua_State *L);
/* The hook records of a closed state go (after lua_close: its finalisers release them). */
void aux_stuck_free(aux_global *g);
/* The profiler starts (on 1) or stops on the state's thread L: in a watched state it joins the one hook of the
 * thread's (returns 1); 0 for a state that is not watched, whose hooks are the caller's. */
int aux_stuck_profile(lua_State *L, int on);

/* MD5 (md5.c): digests of bundle entries and the bundle keystream. */
typedef struct aux_md5 {
    uint32_t h[4];
    size_t length;
    unsigned char buf[64];
    size_t fill;
} aux_md5;
void aux_md5_init(aux_md5 *m);
void aux_md5_update(aux_md5 *m, const void *data, size_t size);
void aux_md5_final(aux_md5 *m, unsigned char digest[16]);
void aux_md5_digest(const void *data, size_t size, unsigned char digest[16]);

/* The marks of the handles made by luaA_pushobject (handle.c). */
typedef struct aux_handle_layout {
    _Atomic int known; /* 0: not probed yet; 1: the offsets below hold; -1: the probe failed, ask the API */
    size_t value_back; /* the user value word starts this many bytes before the block */
    size_t tag_back;   /* its type tag byte sits this many bytes before the block */
} aux_handle_layout;
extern aux_handle_layout aux_handle_fields;
extern const char aux_handle_key;
void aux_handle_probe(lua_State *L);
int aux_handle_check_api(lua_State *L, int idx, const void *block);

static inline void *aux_handle_marker(const void *block)
{
    return (void *)((uintptr_t)block ^ (uintptr_t)&aux_handle_key);
}

/* Whether the full userdata at idx, whose block this is, was made by luaA_pushobject. */
static inline int aux_handle_check(lua_State *L, int idx, const void *block)
{
    /* States on other threads may be probing at the same time; the offsets are set before known says so. */
    if (atomic_load_explicit(&aux_handle_fields.known, memory_order_acquire) == 1) {
        const unsigned char *b = (const unsigned char *)block;
        void *word;
        memcpy(&word, b - aux_handle_fields.value_back, sizeof word);
        return word == aux_handle_marker(block) && *(b - aux_handle_fields.tag_back) == LUA_TLIGHTUSERDATA;
    }
    return aux_handle_check_api(L, idx, block);
}

#define AUX_UNUSED(x) (void)(x)

#endif
