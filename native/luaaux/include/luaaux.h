/*
 * luaaux: the auxiliary interface between the game host and its Lua 5.3 virtual machine.
 *
 * Every entry point here is safe to call from managed code: none of them lets a Lua error unwind out of it.
 * Whatever can raise runs inside a protected call and reports failure through the return value
 * (see README.md next to this header for the conventions).
 */
#ifndef LUAAUX_H
#define LUAAUX_H

#include <lua.h>
#include <lauxlib.h>
#include <lualib.h>
#include <stddef.h>
#include <stdint.h>

#define LUAAUX_API __attribute__((visibility("default")))

#ifdef __cplusplus
extern "C" {
#endif

/* Plain records that cross the boundary by pointer: 32-bit fields, in this order, no gaps. */
typedef struct luaA_Vector2 { float x, y; } luaA_Vector2;
typedef struct luaA_Vector3 { float x, y, z; } luaA_Vector3;
typedef struct luaA_Vector4 { float x, y, z, w; } luaA_Vector4;
typedef struct luaA_Quaternion { float x, y, z, w; } luaA_Quaternion;
typedef struct luaA_Color { float r, g, b, a; } luaA_Color;
typedef struct luaA_Hash128 { uint32_t m_u32_0, m_u32_1, m_u32_2, m_u32_3; } luaA_Hash128;
typedef struct luaA_ObjectLayer { int32_t Id; int32_t Index; } luaA_ObjectLayer;

/* Callbacks the host hands in. */
typedef void (*luaA_LogFunction)(const char *text);
/* One print line: its bytes and their count, which ends it (the bytes may hold NULs). */
typedef void (*luaA_PrintFunction)(const char *bytes, int32_t length);
typedef void (*lua_HFunction)(lua_State *L, int a, int b, void *p);

/* A growable vector of plain values (see lvars.c). */
typedef struct lvars lvars;

/* ---- state and library-wide ---- */
LUAAUX_API lua_State *luaA_newstate(lua_CFunction panic, int luaIntegerSize, int luaNumberSize, int vector4Size,
                                    int hash128Size);
LUAAUX_API int luaA_openlibs(lua_State *L);
LUAAUX_API void luaA_close(lua_State *L);
LUAAUX_API void luaA_seterrlog(luaA_LogFunction log);
/* Where print writes its lines; without one, standard output. */
LUAAUX_API void luaA_setprintlog(luaA_PrintFunction log);
LUAAUX_API int luaA_alloc_info(lua_State *L);
LUAAUX_API uint64_t luaA_set_alloc_limit(uint64_t limit);
LUAAUX_API int luaA_checkstack(lua_State *L, int n);
LUAAUX_API int luaA_checkstackquick(lua_State *L, int n);
LUAAUX_API int luaA_gc(lua_State *L, int what, int data);
LUAAUX_API int64_t luaA_get_lua_ridx_globals(void);
LUAAUX_API int64_t luaA_get_lua_ridx_mainthread(void);
LUAAUX_API int luaA_set_new_table_event(lua_HFunction event);
LUAAUX_API void luaA_clear_new_table_event(void);

/* ---- stack ---- */
LUAAUX_API int luaA_gettop(lua_State *L);
LUAAUX_API void luaA_settop(lua_State *L, int idx);
LUAAUX_API int luaA_pushvalue(lua_State *L, int idx);
LUAAUX_API int luaA_pushvaluex(lua_State *L, int idx);
LUAAUX_API void luaA_remove(lua_State *L, int idx);
LUAAUX_API void luaA_replace(lua_State *L, int idx);
LUAAUX_API int luaA_copy(lua_State *L, int fromidx, int toidx);
LUAAUX_API int luaA_type(lua_State *L, int idx);

/* ---- pushing values ---- */
LUAAUX_API void luaA_pushnil(lua_State *L);
LUAAUX_API void luaA_pushboolean(lua_State *L, int b);
LUAAUX_API void luaA_pushint32(lua_State *L, int32_t n);
LUAAUX_API void luaA_pushinteger(lua_State *L, int64_t n);
LUAAUX_API void luaA_pushfloat(lua_State *L, float n);
LUAAUX_API void luaA_pushnumber(lua_State *L, double n);
LUAAUX_API const char *luaA_pushstring(lua_State *L, const char *s);
LUAAUX_API const char *luaA_pushbytes(lua_State *L, const void *bytes, int len);
LUAAUX_API void luaA_pushvector2(lua_State *L, const luaA_Vector2 *v);
LUAAUX_API void luaA_pushvector3(lua_State *L, const luaA_Vector3 *v);
LUAAUX_API void luaA_pushvector4(lua_State *L, const luaA_Vector4 *v);
LUAAUX_API void luaA_pushquaternion(lua_State *L, const luaA_Quaternion *q);
LUAAUX_API void luaA_pushcolor(lua_State *L, const luaA_Color *c);
LUAAUX_API void luaA_pushhash128(lua_State *L, const luaA_Hash128 *h);
LUAAUX_API void luaA_createtable(lua_State *L, int narr, int nrec);
LUAAUX_API int luaA_pushcclosure(lua_State *L, lua_CFunction fn, int n);
LUAAUX_API void luaA_pushglobals(lua_State *L);
LUAAUX_API void luaA_pushthread(lua_State *L);
LUAAUX_API void *luaA_pushobject(lua_State *L, const luaA_ObjectLayer *layer, int sz, int extSize, int globalMTRef);
LUAAUX_API int luaA_pushlightuserdata(lua_State *L, void *p);
LUAAUX_API void *luaA_newuserdata(lua_State *L, int sz);

/* ---- reading values (nothing is popped unless the name says pop) ---- */
LUAAUX_API int luaA_toboolean(lua_State *L, int idx);
LUAAUX_API int32_t luaA_toint32(lua_State *L, int idx);
LUAAUX_API int32_t luaA_toint32x(lua_State *L, int idx, int *isnum);
LUAAUX_API int64_t luaA_tointeger(lua_State *L, int idx);
LUAAUX_API int64_t luaA_tointegerx(lua_State *L, int idx, int *isnum);
LUAAUX_API float luaA_tofloat(lua_State *L, int idx);
LUAAUX_API float luaA_tofloatx(lua_State *L, int idx, int *isnum);
LUAAUX_API double luaA_tonumber(lua_State *L, int idx);
LUAAUX_API double luaA_tonumberx(lua_State *L, int idx, int *isnum);
LUAAUX_API float luaA_popfloatx(lua_State *L, int *isnum);
LUAAUX_API int32_t luaA_popint32x(lua_State *L, int *isnum);
LUAAUX_API int64_t luaA_popintegerx(lua_State *L, int *isnum);
LUAAUX_API double luaA_popnumberx(lua_State *L, int *isnum);
LUAAUX_API const char *luaA_tolstring(lua_State *L, int idx, int *len);
LUAAUX_API int luaA_tovector2(lua_State *L, int idx, luaA_Vector2 *v);
LUAAUX_API int luaA_tovector3(lua_State *L, int idx, luaA_Vector3 *v);
LUAAUX_API int luaA_tovector4(lua_State *L, int idx, luaA_Vector4 *v);
LUAAUX_API int luaA_toquaternion(lua_State *L, int idx, luaA_Quaternion *q);
LUAAUX_API int luaA_tocolor(lua_State *L, int idx, luaA_Color *c);
LUAAUX_API int luaA_tovector2x(lua_State *L, int idx, luaA_Vector2 *v, int *count);
LUAAUX_API int luaA_tovector3x(lua_State *L, int idx, luaA_Vector3 *v, int *count);
LUAAUX_API int luaA_tovector4x(lua_State *L, int idx, luaA_Vector4 *v, int *count);
LUAAUX_API int luaA_toquaternionx(lua_State *L, int idx, luaA_Quaternion *q, int *count);
LUAAUX_API int luaA_tocolorx(lua_State *L, int idx, luaA_Color *c, int *count);
LUAAUX_API int luaA_tohash128(lua_State *L, int idx, luaA_Hash128 *h);
LUAAUX_API const void *luaA_topointer(lua_State *L, int idx);
LUAAUX_API const void *luaA_topointerandtype(lua_State *L, int idx, int *type);
LUAAUX_API void *luaA_toobjectlayer(lua_State *L, int idx, luaA_ObjectLayer *layer, int sz);
LUAAUX_API void *luaA_touserdata(lua_State *L, int idx);
LUAAUX_API void *luaA_touserdatax(lua_State *L, int idx, int *sz);

/* ---- tables ---- */
LUAAUX_API int luaA_rawget(lua_State *L, int idx);
LUAAUX_API int luaA_rawgeti32(lua_State *L, int idx, int32_t n);
LUAAUX_API int luaA_rawgeti(lua_State *L, int idx, int64_t n);
LUAAUX_API int luaA_rawgetp(lua_State *L, int idx, const void *p);
LUAAUX_API void luaA_rawset(lua_State *L, int idx);
LUAAUX_API int luaA_rawseti32(lua_State *L, int idx, int32_t n);
LUAAUX_API int luaA_rawseti(lua_State *L, int idx, int64_t n);
LUAAUX_API int luaA_rawsetp(lua_State *L, int idx, const void *p);
LUAAUX_API int luaA_rawlen(lua_State *L, int idx);
LUAAUX_API void luaA_setmetatable(lua_State *L, int idx);
LUAAUX_API int luaA_rawi32_pushvector2(lua_State *L, int idx, int32_t n, const luaA_Vector2 *v);
LUAAUX_API int luaA_rawi32_pushvector3(lua_State *L, int idx, int32_t n, const luaA_Vector3 *v);
LUAAUX_API int luaA_rawi32_tovector2(lua_State *L, int idx, int32_t n, luaA_Vector2 *v);

/* ---- globals and registry references ---- */
LUAAUX_API int luaA_getglobal(lua_State *L, const char *name);
LUAAUX_API void luaA_setglobal(lua_State *L, const char *name);
LUAAUX_API int luaA_globalref(lua_State *L);
LUAAUX_API int luaA_globalunref(lua_State *L, int ref);
LUAAUX_API int luaA_pushglobalref(lua_State *L, int ref);
LUAAUX_API int luaA_pushglobalrefref(lua_State *L, int globalRef, int secondRef);
LUAAUX_API int luaA_globalref_rawgeti32(lua_State *L, int refer, int32_t n);
LUAAUX_API int luaA_globalref_rawseti32(lua_State *L, int refer, int idx, int32_t n);
LUAAUX_API int luaA_globalref_rawsetnili32(lua_State *L, int refer, int32_t n);
LUAAUX_API int luaA_ref(lua_State *L, int t);
LUAAUX_API int luaA_unref(lua_State *L, int t, int ref);

/* ---- fast front ends of host getters and setters (trampoline.c) ----
 * kind n > 0: a getter of n floats; -n: a setter of n floats (arguments 2..n+1). The result is a C function to be
 * pushed as a closure with two upvalues: the host half (light userdata) and the ordinary binding. NULL for other
 * kinds. */
LUAAUX_API lua_CFunction luaA_trampoline(int kind);

/* ---- copies of transform poses (pose.c) ----
 * A pose getter's front end (slot 0..7, n 3 or 4 floats) is pushed like the others, over the host half and the
 * ordinary binding. A handle pushed with one pointer of extra bytes holding the state's pose table (written by the
 * host right after luaA_pushobject) is answered from the entry of the handle's slot when that entry holds the
 * handle's serial and the slot's valid bit; the host half fills entries through luaA_posefill and hands the
 * returned word to the engine, which writes 0 there when the pose may change. Main thread only. */
LUAAUX_API lua_CFunction luaA_posetrampoline(int slot, int n);
/* The state's table, made on first use and freed after luaA_close (kept when never closed by luaA_poseclose). */
LUAAUX_API void *luaA_posetable(lua_State *L);
/* Stores n floats of a slot for the record (index, id); the entry's valid word, or NULL when nothing was stored. */
LUAAUX_API uint32_t *luaA_posefill(void *table, int32_t index, int32_t id, int slot, const float *values, int n);
/* Forgets the entry of an object cache slot; its valid word (for the engine to forget too), or NULL when none. */
LUAAUX_API uint32_t *luaA_poserelease(void *table, int32_t index);
/* Forgets every entry and refuses fills from now on: the host has had the engine let go of every word. */
LUAAUX_API void luaA_poseclose(void *table);

/* ---- loading, calling, tracebacks ---- */
LUAAUX_API int luaA_loadbuffer(lua_State *L, const void *bytes, int size, const char *name);
LUAAUX_API int luaA_loadstring(lua_State *L, const char *s, const char *name);
LUAAUX_API int luaA_pcall(lua_State *L, int nargs, int nresults, int errfunc);
/* luaA_pcall with the global __err_msg_handler, when it is a function, in place of the handler at errfunc. */
LUAAUX_API int luaA_scall(lua_State *L, int nargs, int nresults, int errfunc);
/* Calls the function t[slot] of the table held by registry reference ref with no arguments and no results, under
 * handler (or the scripts' __err_msg_handler as luaA_scall). LUA_OK leaves the stack as it was; a failure status
 * leaves only the error value on top; LUA_TNONE (nothing called, stack unchanged) when the reference holds no table
 * or the slot no function. */
LUAAUX_API int luaA_scallref(lua_State *L, lua_CFunction handler, int ref, int32_t slot);
/* luaA_scallref for a run of functions t[slots[i]], i = from .. count-1, in order. marks[i] 0: skip it; 1: call it;
 * anything else: the host's to call. Marks are read just before each call, so the host may clear them while the run
 * is under way. Returns the index at which the run stopped, with *status: LUA_OK, the host's member (stack as it
 * was); LUA_TNONE, nothing callable there; a failure status, only the error value on top. count when all ran. */
LUAAUX_API int luaA_scallrefs(lua_State *L, lua_CFunction handler, int ref, const int32_t *slots,
                              const volatile uint8_t *marks, int from, int count, int *status);
LUAAUX_API int luaA_traceback(lua_State *L, lua_State *L1, const char *msg, int level);
LUAAUX_API int luaA_tracebackx(lua_State *L, lua_State *L1, int idx, int level);
LUAAUX_API int luaA_elp_run(lua_State *L);
LUAAUX_API void luaA_elp_setinstall(const char *folder);
/* The cause of the last failed luaA_elp_run, for causes the host tells its user how to mend: LUAA_ELP_WRONG_KEY
 * when a bundle was made with other key material; LUAA_ELP_OTHER for any other failure and after a success. */
#define LUAA_ELP_OTHER 0
#define LUAA_ELP_WRONG_KEY 1
LUAAUX_API int luaA_elp_failure(void);
LUAAUX_API int luaB_bcall(lua_State *L);
LUAAUX_API int luaB_pcall(lua_State *L, lvars *args, int nresults, lvars *results, int errfunc, lua_CFunction func);

/* ---- script profiler ---- */
LUAAUX_API void profiler2_start(lua_State *L, int flag, const char *path);
LUAAUX_API void profiler2_tick(float frameTime);
LUAAUX_API void profiler2_shutdown(void);

/* ---- a script call that does not return (stuck.c) ----
 * Any thread. `calls` is the host's counter of its calls into Lua (one more at each outermost entry and return) and
 * `call` its count in the call asked about: each returns 0 when the counter has moved on. luaA_stuck_locate asks the
 * running code where it is, which luaA_stuck_where copies once noted (1; 0 before); luaA_stuck_interrupt raises
 * "file:line: interrupted: …" in the running code at every instruction until the call has returned. */
LUAAUX_API int luaA_stuck_locate(lua_State *L, const volatile int32_t *calls, int32_t call);
LUAAUX_API int luaA_stuck_where(char *buffer, int32_t size);
LUAAUX_API int luaA_stuck_interrupt(lua_State *L, const volatile int32_t *calls, int32_t call);
/* Main thread, once for a new state of a watched run, before its scripts run: the state's requests reach the thread the
 * script runs on and every thread resumed after them (its coroutine.resume and coroutine.wrap keep that thread), no
 * hook is on until one, and a script's own hook and the profiler's share one hook per thread with the watch's
 * (debug.sethook and debug.gethook replaced; gethook answers as plain Lua) (1; 0 failed). */
LUAAUX_API int luaA_stuck_watch(lua_State *L);

/* ---- value vectors ---- */
LUAAUX_API lvars *lvars_new(void);
LUAAUX_API void lvars_delete(lvars *v);
LUAAUX_API void lvars_clear(lvars *v);
LUAAUX_API int lvars_pushnil(lvars *v);
LUAAUX_API int lvars_pushboolean(lvars *v, int b);
LUAAUX_API int lvars_pushinteger(lvars *v, int64_t n);
LUAAUX_API int lvars_pushnumber(lvars *v, double n);
LUAAUX_API int lvars_pushstring(lvars *v, const char *s);
LUAAUX_API int lvars_pushbytes(lvars *v, const void *bytes, int sz);
LUAAUX_API int lvars_pushbytes_unsafe(lvars *v, const void *bytes, int sz);
LUAAUX_API int lvars_pushlightuserdata(lvars *v, void *p);
LUAAUX_API int lvars_pushbyindex(lvars *v, int idx);
LUAAUX_API int lvars_type(lvars *v, int idx);
LUAAUX_API int lvars_toboolean(lvars *v, int idx);
LUAAUX_API int64_t lvars_tointeger(lvars *v, int idx);
LUAAUX_API double lvars_tonumber(lvars *v, int idx);
LUAAUX_API const char *lvars_tolstring(lvars *v, int idx, int *sz);
LUAAUX_API const char *lvars_tostring(lvars *v, int idx);
LUAAUX_API void *lvars_touserdata(lvars *v, int idx);

/* ---- benchmark only: a getter written in C, to compare host functions against ---- */
LUAAUX_API int luaaux_bench_getvector3(lua_State *L);

#ifdef __cplusplus
}
#endif

#endif
