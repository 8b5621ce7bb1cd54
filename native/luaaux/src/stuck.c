/* A script call that does not return: the host's watchdog, on a thread of its own, asks the running code where it is
 * and, later, interrupts it. Both go through Lua's instruction-count hook, which lua_sethook may install from any
 * thread (it only writes a few fields the virtual machine reads at every instruction); the hook itself runs on the
 * Lua thread, where reading debug information and raising are safe.
 *
 * The host marks its calls into Lua with a counter it keeps in memory of its own (one more at each outermost entry
 * and at each return); a request names the count of the call it is for, and the hook does nothing
 * but take itself away once the counter has moved on. An interrupt raises at every instruction until then, so a pcall
 * of the script's own cannot swallow it: the message handler of the pcall the error reaches runs without hooks (Lua
 * turns them off while a hook runs, and the error is raised from the hook), and the next instruction after a script's
 * pcall raises again. Whatever hook was installed before (the profiler's) is put back when the request is done.
 * A request is installed on the thread the host's call entered; the coroutines the scripts make run on threads of their
 * own, which a watched run follows from their start (luaA_stuck_follow_coroutines). */
#include "aux_internal.h"

#include <pthread.h>
#include <stdatomic.h>
#include <stdio.h>
#include <string.h>

#define STUCK_LOCATE 1
#define STUCK_INTERRUPT 2

/* A coroutine made by the scripts runs on a Lua thread of its own, which a request on the state does not reach: in a
 * watched run each one is followed from its start by a hook this many instructions apart (see
 * luaA_stuck_follow_coroutines). */
#define STUCK_FOLLOW_PERIOD 16384

static pthread_mutex_t stuck_gate = PTHREAD_MUTEX_INITIALIZER;

static struct {
    lua_State *L;       /* the state a request is installed on; NULL when none is */
    lua_Hook saved;     /* the hook it replaced, with its mask and count */
    int saved_mask, saved_count;
    const volatile int32_t *calls; /* the host's counter of its calls */
    int32_t call;       /* the count of the call the request is for */
    atomic_int mode;    /* STUCK_LOCATE or STUCK_INTERRUPT */
    char where[LUA_IDSIZE + 96];
    atomic_int located; /* where holds the place of the call asked for */
} stuck;

/* Puts back the hook the request replaced. On the Lua thread, in the hook. */
static void put_back(lua_State *L)
{
    pthread_mutex_lock(&stuck_gate);
    if (stuck.L == L) {
        lua_sethook(L, stuck.saved, stuck.saved_mask, stuck.saved_count);
        stuck.L = NULL;
    } else {
        lua_sethook(L, NULL, 0, 0);
    }
    pthread_mutex_unlock(&stuck_gate);
}

/* "file:line" of the running function, and its name where the caller's code tells it. */
static void describe(lua_State *L, lua_Debug *ar, char *out, size_t size, int with_name)
{
    if (!lua_getinfo(L, with_name ? "Sln" : "Sl", ar)) {
        snprintf(out, size, "?");
        return;
    }
    int n = ar->currentline > 0 ? snprintf(out, size, "%s:%d", ar->short_src, ar->currentline)
                                : snprintf(out, size, "%s", ar->short_src);
    if (!with_name || n < 0 || (size_t)n >= size)
        return;
    if (ar->namewhat != NULL && ar->namewhat[0] != '\0' && ar->name != NULL)
        snprintf(out + n, size - (size_t)n, " (in function '%s')", ar->name);
    else if (ar->what != NULL && strcmp(ar->what, "main") == 0)
        snprintf(out + n, size - (size_t)n, " (in the main chunk)");
    else if (ar->linedefined > 0)
        snprintf(out + n, size - (size_t)n, " (in the function defined at line %d)", ar->linedefined);
}

static void stuck_hook(lua_State *L, lua_Debug *ar)
{
    /* What the requesting thread wrote before it installed the hook. */
    atomic_thread_fence(memory_order_acquire);
    if (ar->event != LUA_HOOKCOUNT)
        return;
    /* A coroutine followed from its start keeps its hook: it only looks whether a request is for the running call. */
    int followed = L != stuck.L && lua_gethookcount(L) == STUCK_FOLLOW_PERIOD;
    const volatile int32_t *calls = stuck.calls;
    int mode = atomic_load(&stuck.mode);
    if (calls == NULL || mode == 0 || *calls != stuck.call) {
        /* The call asked about has returned: nothing of this request is for the code running now. */
        if (!followed)
            put_back(L);
        return;
    }
    if (mode == STUCK_LOCATE) {
        if (!atomic_load(&stuck.located)) {
            describe(L, ar, stuck.where, sizeof stuck.where, 1);
            atomic_store(&stuck.located, 1);
        }
        if (!followed)
            put_back(L);
        return;
    }
    char where[LUA_IDSIZE + 32];
    describe(L, ar, where, sizeof where, 0);
    /* Only a watched run asks, when a save is to reload the game. */
    lua_pushfstring(L, "%s: interrupted: this script call had not returned when a save asked for a reload", where);
    lua_error(L);
}

/* Installs a request for the host's call counted `call` on L, under the gate; 0 when that call is over. */
static int request(lua_State *L, const volatile int32_t *calls, int32_t call, int mode)
{
    if (L == NULL || calls == NULL)
        return 0;
    pthread_mutex_lock(&stuck_gate);
    int ok = *calls == call;
    if (ok) {
        /* A request still installed keeps the hook it replaced; any other hook is the one to put back. */
        if (stuck.L != L || lua_gethook(L) != stuck_hook) {
            stuck.saved = lua_gethook(L);
            stuck.saved_mask = lua_gethookmask(L);
            stuck.saved_count = lua_gethookcount(L);
        }
        stuck.L = L;
        stuck.calls = calls;
        stuck.call = call;
        if (mode == STUCK_LOCATE)
            atomic_store(&stuck.located, 0);
        atomic_store(&stuck.mode, mode);
        lua_sethook(L, stuck_hook, LUA_MASKCOUNT, 1);
    }
    pthread_mutex_unlock(&stuck_gate);
    return ok;
}

LUAAUX_API int luaA_stuck_locate(lua_State *L, const volatile int32_t *calls, int32_t call)
{
    return request(L, calls, call, STUCK_LOCATE);
}

LUAAUX_API int luaA_stuck_where(char *buffer, int32_t size)
{
    if (buffer == NULL || size <= 0 || !atomic_load(&stuck.located))
        return 0;
    snprintf(buffer, (size_t)size, "%s", stuck.where);
    return 1;
}

LUAAUX_API int luaA_stuck_interrupt(lua_State *L, const volatile int32_t *calls, int32_t call)
{
    return request(L, calls, call, STUCK_INTERRUPT);
}

/* A state that closes forgets its request; the gate keeps a request from being installed on it as it goes. */
void aux_stuck_detach(lua_State *L)
{
    pthread_mutex_lock(&stuck_gate);
    if (stuck.L == L)
        stuck.L = NULL;
    pthread_mutex_unlock(&stuck_gate);
}

/* The thread a coroutine function made runs under the following hook, unless another hook (the profiler's) is on it. */
static void follow(lua_State *co)
{
    if (co != NULL && (lua_gethook(co) == NULL || lua_gethook(co) == stuck_hook))
        lua_sethook(co, stuck_hook, LUA_MASKCOUNT, STUCK_FOLLOW_PERIOD);
}

/* coroutine.create and coroutine.wrap as the library has them (upvalue 1), with the new thread followed. */
static int follow_create(lua_State *L)
{
    lua_pushvalue(L, lua_upvalueindex(1));
    lua_insert(L, 1);
    lua_call(L, lua_gettop(L) - 1, 1);
    follow(lua_tothread(L, 1));
    return 1;
}

static int follow_wrap(lua_State *L)
{
    lua_pushvalue(L, lua_upvalueindex(1));
    lua_insert(L, 1);
    lua_call(L, lua_gettop(L) - 1, 1);
    /* The function wrap returns keeps its coroutine as its one upvalue. */
    if (lua_getupvalue(L, 1, 1) != NULL) {
        follow(lua_tothread(L, -1));
        lua_pop(L, 1);
    }
    return 1;
}

static int follow_body(lua_State *L)
{
    if (lua_getglobal(L, "coroutine") != LUA_TTABLE)
        return 0;
    static const struct {
        const char *name;
        lua_CFunction f;
    } fs[] = {{"create", follow_create}, {"wrap", follow_wrap}};
    for (size_t i = 0; i < sizeof fs / sizeof fs[0]; i++) {
        if (lua_getfield(L, -1, fs[i].name) != LUA_TFUNCTION) {
            lua_pop(L, 1);
            continue;
        }
        lua_pushcclosure(L, fs[i].f, 1);
        lua_setfield(L, -2, fs[i].name);
    }
    return 0;
}

LUAAUX_API int luaA_stuck_follow_coroutines(lua_State *L)
{
    if (L == NULL)
        return 0;
    int top = lua_gettop(L);
    int status = aux_protect(L, follow_body, NULL, 0, 0);
    if (status != LUA_OK && lua_gettop(L) > top)
        aux_log_pop(L, "luaA_stuck_follow_coroutines");
    lua_settop(L, top);
    return status == LUA_OK;
}
