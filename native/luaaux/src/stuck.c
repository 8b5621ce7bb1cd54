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
 * A watched run (luaA_stuck_watch) keeps the hook on every thread of the state for good: on the main thread from the
 * start, a count hook this many instructions apart, which every thread made afterwards inherits (lua_newthread copies
 * the hook of the thread that makes it), however it is made. debug.sethook and debug.gethook are replaced: a script's
 * own hook is kept beside the host's and called from it, with the events, mask and count the script asked for, and
 * debug.gethook answers as the script set it; nothing a script does takes the host's hook off a thread. A hook of the
 * host's own (the profiler's) on the thread a request is for is put back when the request is done. */
#include "aux_internal.h"

#include <pthread.h>
#include <stdatomic.h>
#include <stdio.h>
#include <string.h>

#include <lauxlib.h>

#define STUCK_LOCATE 1
#define STUCK_INTERRUPT 2

/* How many instructions apart the watched run's hook looks at a thread that has no request for it. */
#define STUCK_FOLLOW_PERIOD 16384

static pthread_mutex_t stuck_gate = PTHREAD_MUTEX_INITIALIZER;

static struct {
    lua_State *L;       /* the state a request is installed on; NULL when none is */
    lua_Hook saved;     /* the hook it replaced (a host hook that is not the watch's), with its mask and count */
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

/* The registry's table of the scripts' own hooks in a watched state: thread -> hook record (a full userdata whose
 * user value is the script's function); weak keys. Its presence marks the state as watched. */
static const char script_hooks_key = 'h';

typedef struct script_hook {
    int mask;      /* LUA_MASKCALL, LUA_MASKRET, LUA_MASKLINE as the script asked */
    int count;     /* the script's count; 0 for none */
    int remaining; /* instructions until the script's next count event */
} script_hook;

static void stuck_hook(lua_State *L, lua_Debug *ar);

/* The script's hook record of L, left on the stack (nil when it has none); NULL when none. */
static script_hook *script_hook_of(lua_State *L)
{
    if (lua_rawgetp(L, LUA_REGISTRYINDEX, &script_hooks_key) != LUA_TTABLE) {
        lua_pop(L, 1);
        lua_pushnil(L);
        return NULL;
    }
    lua_pushthread(L);
    lua_rawget(L, -2);
    lua_remove(L, -2);
    return (script_hook *)lua_touserdata(L, -1);
}

/* Whether the requests of the state are on L: an interrupt whose call has not returned. */
static int interrupting(void)
{
    const volatile int32_t *calls = stuck.calls;
    return calls != NULL && atomic_load(&stuck.mode) == STUCK_INTERRUPT && *calls == stuck.call;
}

/* The watch's hook on L1 as it is to be between requests: the follow period, or sooner for the script's own count,
 * with the script's other events. A period of exactly STUCK_FOLLOW_PERIOD with the count alone is a thread without a
 * hook of the script's. */
static void watch_hook(lua_State *L1, const script_hook *h)
{
    if (h == NULL) {
        lua_sethook(L1, stuck_hook, LUA_MASKCOUNT, STUCK_FOLLOW_PERIOD);
        return;
    }
    int period = STUCK_FOLLOW_PERIOD - 1;
    if (h->count > 0 && h->remaining < period)
        period = h->remaining > 0 ? h->remaining : 1;
    lua_sethook(L1, stuck_hook, LUA_MASKCOUNT | h->mask, period);
}

/* Puts back what a request changed on the thread it was for. On the Lua thread, in the hook. */
static void put_back(lua_State *L)
{
    pthread_mutex_lock(&stuck_gate);
    int mine = stuck.L == L;
    if (mine)
        stuck.L = NULL;
    lua_Hook saved = stuck.saved;
    int saved_mask = stuck.saved_mask, saved_count = stuck.saved_count;
    pthread_mutex_unlock(&stuck_gate);
    if (mine && saved != NULL && saved != stuck_hook) {
        lua_sethook(L, saved, saved_mask, saved_count);
        return;
    }
    if (lua_rawgetp(L, LUA_REGISTRYINDEX, &script_hooks_key) != LUA_TTABLE) {
        /* An unwatched state: the request's hook goes with it. */
        lua_pop(L, 1);
        lua_sethook(L, mine ? saved : NULL, mine ? saved_mask : 0, mine ? saved_count : 0);
        return;
    }
    lua_pop(L, 1);
    script_hook *h = script_hook_of(L);
    watch_hook(L, h);
    lua_pop(L, 1);
}

/* For the profiler's hook as it stops on L: the watch's hook where the state is watched, else none. */
void aux_stuck_rehook(lua_State *L)
{
    if (lua_rawgetp(L, LUA_REGISTRYINDEX, &script_hooks_key) != LUA_TTABLE) {
        lua_pop(L, 1);
        lua_sethook(L, NULL, 0, 0);
        return;
    }
    lua_pop(L, 1);
    watch_hook(L, script_hook_of(L));
    lua_pop(L, 1);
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

static void stuck_hook(lua_State *L, lua_Debug *ar)
{
    /* What the requesting thread wrote before it installed the hook. */
    atomic_thread_fence(memory_order_acquire);
    if (ar->event == LUA_HOOKCOUNT) {
        int period = lua_gethookcount(L);
        const volatile int32_t *calls = stuck.calls;
        int mode = atomic_load(&stuck.mode);
        if (calls != NULL && mode != 0 && *calls == stuck.call) {
            if (mode == STUCK_INTERRUPT) {
                if (period != 1)
                    lua_sethook(L, stuck_hook, LUA_MASKCOUNT, 1);
                raise_interrupt(L, ar);
            }
            if (!atomic_load(&stuck.located)) {
                describe(L, ar, stuck.where, sizeof stuck.where, 1);
                atomic_store(&stuck.located, 1);
            }
        }
        /* A thread set to look at once for a request goes back to its period. */
        if (period == 1) {
            put_back(L);
            return;
        }
        if (period == STUCK_FOLLOW_PERIOD && lua_gethookmask(L) == LUA_MASKCOUNT)
            return;
    }
    /* A hook of the script's own, called as the debug library calls it. */
    script_hook *h = script_hook_of(L);
    int top = lua_gettop(L);
    if (h == NULL) {
        /* A thread that inherited the events of its maker's script hook, but not the hook. */
        lua_settop(L, top - 1);
        watch_hook(L, NULL);
        return;
    }
    static const char *const names[] = {"call", "return", "line", "count", "tail call"};
    if (ar->event == LUA_HOOKCOUNT) {
        h->remaining -= lua_gethookcount(L);
        int due = h->count > 0 && h->remaining <= 0;
        if (due)
            h->remaining = h->count;
        watch_hook(L, h);
        if (!due) {
            lua_settop(L, top - 1);
            return;
        }
    } else if (!(h->mask & (ar->event == LUA_HOOKTAILCALL ? LUA_MASKCALL : 1 << ar->event))) {
        lua_settop(L, top - 1);
        return;
    }
    lua_getuservalue(L, -1);
    lua_remove(L, -2);
    if (lua_type(L, -1) != LUA_TFUNCTION) {
        lua_settop(L, top - 1);
        return;
    }
    lua_pushstring(L, names[ar->event]);
    if (ar->currentline >= 0)
        lua_pushinteger(L, ar->currentline);
    else
        lua_pushnil(L);
    lua_getinfo(L, "lS", ar);
    lua_call(L, 2, 0);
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

/* debug.sethook([thread,] hook, mask [, count]) of a watched state: the script's hook is kept beside the host's. */
static int watched_sethook(lua_State *L)
{
    int arg = 0;
    lua_State *L1 = L;
    if (lua_isthread(L, 1)) {
        L1 = lua_tothread(L, 1);
        arg = 1;
    }
    int mask = 0, count = 0;
    if (!lua_isnoneornil(L, arg + 1)) {
        const char *smask = luaL_checkstring(L, arg + 2);
        luaL_checktype(L, arg + 1, LUA_TFUNCTION);
        count = (int)luaL_optinteger(L, arg + 3, 0);
        if (strchr(smask, 'c'))
            mask |= LUA_MASKCALL;
        if (strchr(smask, 'r'))
            mask |= LUA_MASKRET;
        if (strchr(smask, 'l'))
            mask |= LUA_MASKLINE;
        if (count < 0)
            count = 0;
    }
    if (lua_rawgetp(L, LUA_REGISTRYINDEX, &script_hooks_key) != LUA_TTABLE)
        return luaL_error(L, "the table of script hooks is gone");
    lua_pushthread(L1);
    lua_xmove(L1, L, 1);
    script_hook *h = NULL;
    if (mask == 0 && count == 0) {
        lua_pushnil(L);
    } else {
        h = (script_hook *)lua_newuserdata(L, sizeof *h);
        h->mask = mask;
        h->count = count;
        h->remaining = count;
        lua_pushvalue(L, arg + 1);
        lua_setuservalue(L, -2);
    }
    lua_rawset(L, -3);
    /* An interrupt under way keeps the thread at every instruction: its next step takes the new period. */
    if (!interrupting() || lua_gethookcount(L1) != 1)
        watch_hook(L1, h);
    return 0;
}

/* debug.gethook([thread]) of a watched state: the script's own hook as it set it; nothing when it set none. */
static int watched_gethook(lua_State *L)
{
    lua_State *L1 = lua_isthread(L, 1) ? lua_tothread(L, 1) : L;
    if (lua_rawgetp(L, LUA_REGISTRYINDEX, &script_hooks_key) != LUA_TTABLE)
        return 0;
    lua_pushthread(L1);
    lua_xmove(L1, L, 1);
    lua_rawget(L, -2);
    script_hook *h = (script_hook *)lua_touserdata(L, -1);
    if (h == NULL)
        return 0;
    lua_getuservalue(L, -1);
    char smask[4];
    int n = 0;
    if (h->mask & LUA_MASKCALL)
        smask[n++] = 'c';
    if (h->mask & LUA_MASKRET)
        smask[n++] = 'r';
    if (h->mask & LUA_MASKLINE)
        smask[n++] = 'l';
    smask[n] = '\0';
    lua_pushstring(L, smask);
    lua_pushinteger(L, h->count);
    return 3;
}

static int watch_body(lua_State *L)
{
    lua_newtable(L);
    lua_createtable(L, 0, 1);
    lua_pushliteral(L, "k");
    lua_setfield(L, -2, "__mode");
    lua_setmetatable(L, -2);
    lua_rawsetp(L, LUA_REGISTRYINDEX, &script_hooks_key);
    if (lua_getglobal(L, "debug") == LUA_TTABLE) {
        lua_pushcfunction(L, watched_sethook);
        lua_setfield(L, -2, "sethook");
        lua_pushcfunction(L, watched_gethook);
        lua_setfield(L, -2, "gethook");
    }
    lua_pop(L, 1);
    return 0;
}

LUAAUX_API int luaA_stuck_watch(lua_State *L)
{
    if (L == NULL)
        return 0;
    int top = lua_gettop(L);
    int status = aux_protect(L, watch_body, NULL, 0, 0);
    if (status != LUA_OK && lua_gettop(L) > top)
        aux_log_pop(L, "luaA_stuck_watch");
    lua_settop(L, top);
    if (status != LUA_OK)
        return 0;
    /* Every thread made from now on inherits it; a hook of the host's own already on (the profiler's) stays. */
    if (lua_gethook(L) == NULL)
        watch_hook(L, NULL);
    return 1;
}
