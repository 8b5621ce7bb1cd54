/* Shared helpers of the luaaux sources; nothing here is exported. */
#ifndef LUAAUX_INTERNAL_H
#define LUAAUX_INTERNAL_H

#include "luaaux.h"

#include <stdarg.h>
#include <stddef.h>
#include <stdint.h>

/* Per-state bookkeeping, kept as the user data of the state's allocator so every thread of a state finds it. */
typedef struct aux_global {
    size_t used;              /* bytes the allocator handed out and did not get back */
    unsigned char *liverefs;  /* one bit per registry reference made through luaaux and not yet freed */
    size_t liverefs_bytes;
} aux_global;

aux_global *aux_G(lua_State *L);

/* Reports an internal failure through the host's error log (no-op until the host installs one). */
void aux_log(const char *fmt, ...) __attribute__((format(printf, 1, 2)));

/* Logs the error value on top of the stack with a prefix, then pops it. */
void aux_log_pop(lua_State *L, const char *where);

/* Index checks: an index must name a value that exists before anything reads or writes through it. */
int aux_valid_stack(lua_State *L, int idx);   /* 1..top or -top..-1 */
int aux_valid_index(lua_State *L, int idx);   /* a stack slot, the registry or an existing upvalue */
int aux_is_table(lua_State *L, int idx);

/* Runs body protected. The light userdata ud becomes its argument 1, followed by the nargs top values of L, which
 * are consumed. Returns the status; on success nresults values are on top, on failure the error value is. */
int aux_protect(lua_State *L, lua_CFunction body, void *ud, int nargs, int nresults);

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

/* Sentinel whose address marks the handles made by luaA_pushobject (push.c). */
extern const char aux_handle_sentinel;

#define AUX_UNUSED(x) (void)(x)

#endif
