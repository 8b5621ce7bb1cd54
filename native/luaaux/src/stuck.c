/* A script call that does not return: the host's watchdog, on a thread of its own, asks the running code where it is
 * and, later, interrupts it. Both go through Lua's instruction-count hook, which lua_sethook may install from any
 * thread (it only writes a few fields the virtual machine reads at every instruction); the hook itself runs on the
 * Lua thread, where reading debug information and raising are safe.
 *
 * The host marks its calls into Lua with a counter it keeps in memory of its own (one more at each outermost entry
 * and at each return); a request names the count of the call it is for, and the hook does nothing for it once the
 * counter has moved on. An interrupt raises at every instruction until then, so a pcall of the script's own cannot
 * swallow it: the message handler of the pcall the error reaches runs without hooks (Lua turns them off while a hook
 * runs, and the error is raised from the hook), and the next instruction after a script's pcall raises again.
 *
 * A watched state (luaA_stuck_watch) carries no hook of the watch's until a request: the request's hook goes on the
 * thread of the host's call and on the thread the script runs on, which the state's coroutine.resume and
 * coroutine.wrap keep (switched under the gate the watchdog takes, so it never writes into a thread that is gone), and
 * those put it on every thread they resume, and on the resumer again when the resumed thread gives back, while the
 * request is on. A thread whose request is over puts its own hook back the next time it fires.
 *
 * A thread's own hook is one C hook that serves, in turn, the script's hook (debug.sethook), the profiler's samples
 * and, while a request is on, the watch: its events are the union of theirs, its count the nearest that is due.
 * debug.sethook and debug.gethook are replaced: the script's hook is kept beside the others, and debug.gethook answers
 * from the hook plain Lua would have on the thread (the watch is invisible; the profiler is an external hook). */
#include "aux_internal.h"

#include <limits.h>
#include <stdlib.h>
#include <pthread.h>
#include <stdatomic.h>
#include <stdio.h>
#include <string.h>

#include <lauxlib.h>

#define STUCK_LOCATE 1
#define STUCK_INTERRUPT 2

static pthread_mutex_t stuck_gate = PTHREAD_MUTEX_INITIALIZER;

static struct {
    aux_global *g;      /* the state a request is for; NULL when none is */
    lua_State *L;       /* the thread of the host's call it is for */
    lua_Hook saved;     /* a state that is not watched: the hook the request replaced on L, with its mask and count */
    int saved_mask, saved_count;
    const volatile int32_t *calls; /* the host's counter of its calls */
    int32_t call;       /* the count of the call the request is for */
    atomic_int mode;    /* STUCK_LOCATE or STUCK_INTERRUPT */
    char where[LUA_IDSIZE + 96];
    atomic_int located; /* where holds the place of the call asked for */
    /* Lua thread only: the interrupt's text, fixed at its first raise (the loop's place and, raised on another
     * thread than the host's call, the traceback of the loop's thread), and the count of the call it is for. */
    char raised[LUA_IDSIZE + 128];
    char trace[4096];
    lua_State *traced;
    int32_t raised_for;
    int has_raised;
} stuck;

/* The registry's tables of a watched state, both with weak keys: thread -> the keeper of its hook record (a full
 * userdata whose finaliser lets the record go), and thread -> the script's hook function on it (as the debug library
 * keeps it, so that a call of the script's hook costs what the library's does); and the keepers' metatable. The
 * records themselves are the state's own memory, reused and freed with the state, which the threads' extra spaces
 * point to: a keeper a script takes out of the registry early leaves its thread without a record, never a pointer to
 * memory that is gone. */
static const char records_key = 'h';
static const char functions_key = 'f';
static const char keeper_key = 'k';

/* What debug.gethook answers: the hook plain Lua would have on the thread. */
#define VIEW_NONE 0
#define VIEW_SCRIPT 1   /* the debug library's (the function may be missing: a thread that inherited it) */
#define VIEW_EXTERNAL 2 /* a hook of the host's (the profiler's) */

typedef struct thread_hook {
    lua_State *thread; /* whose record it is (NULL: free); a thread made by the host copies the main thread's extra space */
    struct thread_hook *next, *next_free; /* all the state's records; the free ones */
    int view, view_mask, view_count; /* plain Lua's hook, mask and count on the thread */
    int mask;       /* LUA_MASKCALL, LUA_MASKRET, LUA_MASKLINE the script's function is called for */
    int count;      /* the script's count; 0 for none */
    int count_left; /* instructions until the script's next count event */
    int profiled;   /* the profiler samples the thread (the main thread, and the threads it made meanwhile) */
    int prof_left;  /* instructions until the next sample */
} thread_hook;

static void owner_hook(lua_State *L, lua_Debug *ar);
static void request_hook(lua_State *L, lua_Debug *ar);

/* The record of thread T of a watched state; NULL when it has none. */
static thread_hook *record_of(lua_State *T)
{
    thread_hook *h = *(thread_hook **)lua_getextraspace(T);
    return h != NULL && h->thread == T ? h : NULL;
}

/* Pushes thread T onto L's stack; raises in L when T's stack cannot take it. */
static void push_thread(lua_State *L, lua_State *T)
{
    if (T != L && !lua_checkstack(T, 1))
        luaL_error(L, "stack overflow");
    lua_pushthread(T);
    if (T != L)
        lua_xmove(T, L, 1);
}

/* Pushes the watched state's table at key; raises when a script took it out of the registry. */
static void hook_table(lua_State *L, const void *key)
{
    if (lua_rawgetp(L, LUA_REGISTRYINDEX, key) != LUA_TTABLE)
        luaL_error(L, "the table of script hooks is gone");
}

/* The finaliser of a record's keeper: the record is free again. */
static int release_record(lua_State *L)
{
    thread_hook **keeper = (thread_hook **)lua_touserdata(L, 1);
    if (keeper != NULL && *keeper != NULL && (*keeper)->thread != NULL) {
        aux_global *g = aux_G(L);
        (*keeper)->thread = NULL;
        (*keeper)->next_free = g->free_hook_records;
        g->free_hook_records = *keeper;
    }
    if (keeper != NULL)
        *keeper = NULL;
    return 0;
}

/* A new record for T, kept as long as T is; raises when memory runs out. */
static thread_hook *new_record(lua_State *L, lua_State *T)
{
    hook_table(L, &records_key);
    push_thread(L, T);
    thread_hook **keeper = (thread_hook **)lua_newuserdata(L, sizeof *keeper);
    *keeper = NULL;
    hook_table(L, &keeper_key);
    lua_setmetatable(L, -2);
    aux_global *g = aux_G(L);
    thread_hook *h = g->free_hook_records;
    if (h != NULL) {
        g->free_hook_records = h->next_free;
    } else {
        h = (thread_hook *)malloc(sizeof *h);
        if (h == NULL)
            luaL_error(L, "not enough memory");
        h->next = g->hook_records;
        g->hook_records = h;
    }
    thread_hook *next = h->next;
    memset(h, 0, sizeof *h);
    h->next = next;
    h->thread = T;
    *keeper = h;
    *(thread_hook **)lua_getextraspace(T) = h;
    lua_rawset(L, -3);
    lua_pop(L, 1);
    return h;
}

void aux_stuck_free(aux_global *g)
{
    thread_hook *h = g->hook_records;
    while (h != NULL) {
        thread_hook *next = h->next;
        free(h);
        h = next;
    }
    g->hook_records = g->free_hook_records = NULL;
}

/* Whether a request for the state g is on: its call has not returned. */
static int request_on(const aux_global *g)
{
    const volatile int32_t *calls = stuck.calls;
    return g != NULL && stuck.g == g && calls != NULL && atomic_load(&stuck.mode) != 0 && *calls == stuck.call;
}

/* The hook T is to carry for its record h (NULL: none): the union of the events, the nearest count due. */
static void base_of(const thread_hook *h, int *mask, int *count)
{
    *mask = 0;
    *count = 0;
    if (h == NULL)
        return;
    int due = INT_MAX;
    if (h->count > 0)
        due = h->count_left;
    if (h->profiled && h->prof_left < due)
        due = h->prof_left;
    *mask = h->mask;
    if (due != INT_MAX) {
        *mask |= LUA_MASKCOUNT;
        *count = due > 0 ? due : 1;
    }
}

/* Puts T's own hook on, under the gate; with keep, a request's hook on T stays while the request is on. */
static void apply(lua_State *T, const thread_hook *h, int keep)
{
    int mask, count;
    base_of(h, &mask, &count);
    aux_global *g = aux_G(T);
    pthread_mutex_lock(&stuck_gate);
    if (keep && lua_gethook(T) == request_hook && request_on(g))
        lua_sethook(T, request_hook, LUA_MASKCOUNT | mask, 1);
    else if (g != NULL && !g->watched)
        /* A state that is not watched: the request's thread gets back the hook it replaced, any other none. */
        lua_sethook(T, stuck.g == g && stuck.L == T ? stuck.saved : NULL, stuck.saved_mask, stuck.saved_count);
    else
        lua_sethook(T, mask != 0 ? owner_hook : NULL, mask, count);
    pthread_mutex_unlock(&stuck_gate);
}

/* Puts the request's hook on T, keeping the events of its own; under the gate. */
static void hook_request(lua_State *T)
{
    if (lua_gethook(T) != request_hook)
        lua_sethook(T, request_hook, LUA_MASKCOUNT | (lua_gethookmask(T) & ~LUA_MASKCOUNT), 1);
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

/* Raises the interrupt in L. Its text is the one of its first raise, wherever the loop was: a coroutine's error
 * caught by the script's own resume and raised again on the thread that resumed it still names the loop, and the
 * traceback of the loop's thread, which the handler of that thread cannot see, comes with it. */
static void raise_interrupt(lua_State *L, lua_Debug *ar)
{
    if (!stuck.has_raised || stuck.raised_for != stuck.call) {
        char where[LUA_IDSIZE + 32];
        describe(L, ar, where, sizeof where, 0);
        const char *text =
            lua_pushfstring(L, "%s: interrupted: this script call had not returned when a save asked for a reload", where);
        snprintf(stuck.raised, sizeof stuck.raised, "%s", text);
        lua_pop(L, 1);
        stuck.has_raised = 1;
        stuck.raised_for = stuck.call;
        stuck.trace[0] = '\0';
        stuck.traced = L;
        if (L != stuck.L) {
            luaL_traceback(L, L, NULL, 0);
            const char *trace = lua_tostring(L, -1);
            snprintf(stuck.trace, sizeof stuck.trace, "%s", trace != NULL ? trace : "");
            lua_pop(L, 1);
        }
    }
    if (L != stuck.traced && stuck.trace[0] != '\0')
        lua_pushfstring(L, "%s\n%s", stuck.raised, stuck.trace);
    else
        lua_pushstring(L, stuck.raised);
    lua_error(L);
}

/* The script's hook function on L, called as the debug library calls it (which, as built, asks for no debug
 * information first: its lua_getinfo is inside an assertion). */
static void call_script(lua_State *L, lua_Debug *ar, int line)
{
    static const char *const names[] = {"call", "return", "line", "count", "tail call"};
    if (lua_rawgetp(L, LUA_REGISTRYINDEX, &functions_key) != LUA_TTABLE)
        return;
    lua_pushthread(L);
    if (lua_rawget(L, -2) != LUA_TFUNCTION)
        return;
    lua_pushstring(L, names[ar->event]);
    if (line >= 0)
        lua_pushinteger(L, line);
    else
        lua_pushnil(L);
    lua_call(L, 2, 0);
}

/* A thread's own hook: the script's events, its count and the profiler's samples, in turn. */
static void owner_hook(lua_State *L, lua_Debug *ar)
{
    thread_hook *h = record_of(L);
    if (h == NULL) {
        /* A thread that inherited its maker's hook, not its record: it has no hook of its own. */
        apply(L, NULL, 1);
        return;
    }
    if (ar->event != LUA_HOOKCOUNT) {
        if (h->mask & (ar->event == LUA_HOOKTAILCALL ? LUA_MASKCALL : 1 << ar->event))
            call_script(L, ar, ar->currentline);
        return;
    }
    int line = ar->currentline, elapsed = lua_gethookcount(L), due = 0;
    if (h->profiled && (h->prof_left -= elapsed) <= 0) {
        h->prof_left = AUX_PROF_PERIOD;
        if (aux_profiler_samples(L)) {
            aux_profiler_sample(L, ar);
        } else {
            /* The profiler stopped since: the thread's hook is no longer its. */
            h->profiled = 0;
            if (h->view == VIEW_EXTERNAL)
                h->view = h->view_mask = h->view_count = 0;
        }
    }
    if (h->count > 0 && (h->count_left -= elapsed) <= 0) {
        h->count_left = h->count;
        due = 1;
    }
    int mask, count;
    base_of(h, &mask, &count);
    if (mask != lua_gethookmask(L) || count != elapsed)
        apply(L, h, 1);
    if (due)
        call_script(L, ar, line);
}

/* The watch's hook, put on by a request; the thread's own events meanwhile go on to its own hook. */
static void request_hook(lua_State *L, lua_Debug *ar)
{
    /* What the requesting thread wrote before it installed the hook. */
    atomic_thread_fence(memory_order_acquire);
    aux_global *g = aux_G(L);
    int watched = g != NULL && g->watched;
    if (ar->event != LUA_HOOKCOUNT) {
        if (watched)
            owner_hook(L, ar);
        return;
    }
    if (request_on(g)) {
        if (atomic_load(&stuck.mode) == STUCK_INTERRUPT)
            raise_interrupt(L, ar);
        if (!atomic_load(&stuck.located)) {
            describe(L, ar, stuck.where, sizeof stuck.where, 1);
            atomic_store(&stuck.located, 1);
        }
    }
    /* Located, or the request is over: the thread's own hook again. */
    apply(L, watched ? record_of(L) : NULL, 0);
}

/* Installs a request for the host's call counted `call` on L, under the gate; 0 when that call is over. */
static int request(lua_State *L, const volatile int32_t *calls, int32_t call, int mode)
{
    if (L == NULL || calls == NULL)
        return 0;
    aux_global *g = aux_G(L);
    pthread_mutex_lock(&stuck_gate);
    int ok = *calls == call;
    if (ok) {
        if (g != NULL && !g->watched && lua_gethook(L) != request_hook) {
            stuck.saved = lua_gethook(L);
            stuck.saved_mask = lua_gethookmask(L);
            stuck.saved_count = lua_gethookcount(L);
        }
        stuck.g = g;
        stuck.L = L;
        stuck.calls = calls;
        stuck.call = call;
        if (mode == STUCK_LOCATE)
            atomic_store(&stuck.located, 0);
        atomic_store(&stuck.mode, mode);
        hook_request(L);
        if (g != NULL && g->running != NULL && g->running != L)
            hook_request(g->running);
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
    aux_global *g = aux_G(L);
    pthread_mutex_lock(&stuck_gate);
    if (stuck.g == g) {
        stuck.g = NULL;
        stuck.L = NULL;
    }
    if (g != NULL)
        g->running = NULL;
    pthread_mutex_unlock(&stuck_gate);
}

static int profile_body(lua_State *L)
{
    int on = *(const int *)lua_touserdata(L, 1);
    thread_hook *h = record_of(L);
    if (h == NULL) {
        if (!on)
            return 0;
        h = new_record(L, L);
    }
    h->profiled = on;
    h->prof_left = AUX_PROF_PERIOD;
    /* As plain Lua: the profiler's start sets the thread's hook, its stop clears it (unless the script set its own). */
    if (on) {
        h->view = VIEW_EXTERNAL;
        h->view_mask = LUA_MASKCOUNT;
        h->view_count = AUX_PROF_PERIOD;
    } else if (h->view == VIEW_EXTERNAL) {
        h->view = h->view_mask = h->view_count = 0;
    }
    apply(L, h, 1);
    return 0;
}

int aux_stuck_profile(lua_State *L, int on)
{
    aux_global *g = aux_G(L);
    if (g == NULL || !g->watched)
        return 0;
    int top = lua_gettop(L);
    if (aux_protect(L, profile_body, &on, 0, 0) != LUA_OK && lua_gettop(L) > top)
        aux_log_pop(L, on ? "profiler2_start" : "profiler2_shutdown");
    lua_settop(L, top);
    return 1;
}

/* debug.sethook([thread,] hook, mask [, count]) of a watched state: the script's hook joins the thread's own. */
static int watched_sethook(lua_State *L)
{
    int arg = 0;
    lua_State *L1 = L;
    if (lua_isthread(L, 1)) {
        L1 = lua_tothread(L, 1);
        arg = 1;
    }
    int mask = 0, count = 0, on = 0;
    if (lua_isnoneornil(L, arg + 1)) {
        lua_settop(L, arg + 1);
    } else {
        const char *smask = luaL_checkstring(L, arg + 2);
        luaL_checktype(L, arg + 1, LUA_TFUNCTION);
        count = (int)luaL_optinteger(L, arg + 3, 0);
        if (strchr(smask, 'c'))
            mask |= LUA_MASKCALL;
        if (strchr(smask, 'r'))
            mask |= LUA_MASKRET;
        if (strchr(smask, 'l'))
            mask |= LUA_MASKLINE;
        if (count > 0)
            mask |= LUA_MASKCOUNT;
        on = mask != 0;
    }
    thread_hook *h = record_of(L1);
    if (h == NULL)
        h = new_record(L, L1);
    hook_table(L, &functions_key);
    push_thread(L, L1);
    lua_pushvalue(L, arg + 1);
    lua_rawset(L, -3);
    /* lua_sethook's rules: no function or no events is no hook, the count kept as given. */
    h->view = on ? VIEW_SCRIPT : VIEW_NONE;
    h->view_mask = on ? mask : 0;
    h->view_count = count;
    h->mask = on ? mask & ~LUA_MASKCOUNT : 0;
    h->count = on && (mask & LUA_MASKCOUNT) ? count : 0;
    h->count_left = h->count;
    apply(L1, h, 1);
    return 0;
}

/* debug.gethook([thread]) of a watched state: what plain Lua answers for the hook it would have on the thread. */
static int watched_gethook(lua_State *L)
{
    lua_State *L1 = lua_isthread(L, 1) ? lua_tothread(L, 1) : L;
    thread_hook *h = record_of(L1);
    int view = h != NULL ? h->view : VIEW_NONE;
    if (view == VIEW_NONE) {
        lua_pushnil(L);
    } else if (view == VIEW_EXTERNAL) {
        lua_pushliteral(L, "external hook");
    } else {
        hook_table(L, &functions_key);
        push_thread(L, L1);
        lua_rawget(L, -2);
    }
    char smask[4];
    int n = 0, mask = h != NULL ? h->view_mask : 0;
    if (mask & LUA_MASKCALL)
        smask[n++] = 'c';
    if (mask & LUA_MASKRET)
        smask[n++] = 'r';
    if (mask & LUA_MASKLINE)
        smask[n++] = 'l';
    smask[n] = '\0';
    lua_pushstring(L, smask);
    lua_pushinteger(L, h != NULL ? h->view_count : 0);
    return 3;
}

/* The thread the script runs on becomes T, under the gate; a request on puts its hook on T. */
static void run_on(lua_State *L, lua_State *T)
{
    aux_global *g = aux_G(L);
    pthread_mutex_lock(&stuck_gate);
    g->running = T;
    if (request_on(g))
        hook_request(T);
    pthread_mutex_unlock(&stuck_gate);
}

/* coroutine.create's thread, on top of L; it inherits its maker's hook as plain Lua has it, not the function. */
static lua_State *create(lua_State *L)
{
    luaL_checktype(L, 1, LUA_TFUNCTION);
    lua_State *NL = lua_newthread(L);
    lua_pushvalue(L, 1);
    lua_xmove(L, NL, 1);
    thread_hook *maker = record_of(L);
    *(thread_hook **)lua_getextraspace(NL) = NULL;
    if (maker == NULL || (maker->view == VIEW_NONE && maker->view_count == 0 && !maker->profiled)) {
        lua_sethook(NL, NULL, 0, 0);
        return NL;
    }
    thread_hook *h = new_record(L, NL);
    h->view = maker->view;
    h->view_mask = maker->view_mask;
    h->view_count = maker->view_count;
    h->profiled = maker->profiled;
    h->prof_left = AUX_PROF_PERIOD;
    apply(NL, h, 0);
    return NL;
}

static int watched_create(lua_State *L)
{
    create(L);
    return 1;
}

/* lcorolib's auxresume, with the thread the script runs on kept. */
static int resume(lua_State *L, lua_State *co, int narg)
{
    if (!lua_checkstack(co, narg)) {
        lua_pushliteral(L, "too many arguments to resume");
        return -1;
    }
    if (lua_status(co) == LUA_OK && lua_gettop(co) == 0) {
        lua_pushliteral(L, "cannot resume dead coroutine");
        return -1;
    }
    lua_xmove(L, co, narg);
    run_on(L, co);
    int status = lua_resume(co, L, narg);
    run_on(L, L);
    if (status == LUA_OK || status == LUA_YIELD) {
        int nres = lua_gettop(co);
        if (!lua_checkstack(L, nres + 1)) {
            lua_pop(co, nres);
            lua_pushliteral(L, "too many results to resume");
            return -1;
        }
        lua_xmove(co, L, nres);
        return nres;
    }
    lua_xmove(co, L, 1);
    return -1;
}

static int watched_resume(lua_State *L)
{
    lua_State *co = lua_tothread(L, 1);
    luaL_argcheck(L, co, 1, "coroutine expected");
    int r = resume(L, co, lua_gettop(L) - 1);
    if (r < 0) {
        lua_pushboolean(L, 0);
        lua_insert(L, -2);
        return 2;
    }
    lua_pushboolean(L, 1);
    lua_insert(L, -(r + 1));
    return r + 1;
}

static int wrapped(lua_State *L)
{
    lua_State *co = lua_tothread(L, lua_upvalueindex(1));
    int r = resume(L, co, lua_gettop(L));
    if (r < 0) {
        if (lua_type(L, -1) == LUA_TSTRING) {
            luaL_where(L, 1);
            lua_insert(L, -2);
            lua_concat(L, 2);
        }
        return lua_error(L);
    }
    return r;
}

static int watched_wrap(lua_State *L)
{
    create(L);
    lua_pushcclosure(L, wrapped, 1);
    return 1;
}

static void replace(lua_State *L, const char *library, const luaL_Reg *functions)
{
    if (lua_getglobal(L, library) == LUA_TTABLE)
        luaL_setfuncs(L, functions, 0);
    lua_pop(L, 1);
}

static void weak_table(lua_State *L, const void *key)
{
    lua_newtable(L);
    lua_createtable(L, 0, 1);
    lua_pushliteral(L, "k");
    lua_setfield(L, -2, "__mode");
    lua_setmetatable(L, -2);
    lua_rawsetp(L, LUA_REGISTRYINDEX, key);
}

static int watch_body(lua_State *L)
{
    weak_table(L, &records_key);
    weak_table(L, &functions_key);
    lua_createtable(L, 0, 1);
    lua_pushcfunction(L, release_record);
    lua_setfield(L, -2, "__gc");
    lua_rawsetp(L, LUA_REGISTRYINDEX, &keeper_key);
    static const luaL_Reg debug_functions[] = {{"sethook", watched_sethook}, {"gethook", watched_gethook}, {NULL, NULL}};
    static const luaL_Reg coroutine_functions[] = {
        {"create", watched_create}, {"resume", watched_resume}, {"wrap", watched_wrap}, {NULL, NULL}};
    replace(L, "debug", debug_functions);
    replace(L, "coroutine", coroutine_functions);
    return 0;
}

LUAAUX_API int luaA_stuck_watch(lua_State *L)
{
    aux_global *g = L != NULL ? aux_G(L) : NULL;
    if (g == NULL)
        return 0;
    /* The main thread's extra space is not cleared by Lua; every thread made from now on copies it. */
    *(thread_hook **)lua_getextraspace(L) = NULL;
    int top = lua_gettop(L);
    int status = aux_protect(L, watch_body, NULL, 0, 0);
    if (status != LUA_OK && lua_gettop(L) > top)
        aux_log_pop(L, "luaA_stuck_watch");
    lua_settop(L, top);
    if (status != LUA_OK)
        return 0;
    g->watched = 1;
    /* A profiler already running on the state joins the thread's one hook. */
    if (aux_profiler_samples(L))
        aux_stuck_profile(L, 1);
    return 1;
}
