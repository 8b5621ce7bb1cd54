/* The script profiler: a sampler on Lua's instruction-count hook (in a watched state, on the thread's one hook). Every ELP_PROF_PERIOD virtual-machine instructions
 * it records where the running script is (its function, or its line in line mode); the host's per-frame tick counts
 * frames and frame time; shutdown writes a plain-text report into the folder given at start. One profiler per
 * process, on the main thread: tick without a start and a second shutdown do nothing. */
#include "aux_internal.h"

#include <stdio.h>
#include <stdlib.h>
#include <string.h>
#include <sys/stat.h>
#include <time.h>

#define PROF_PERIOD AUX_PROF_PERIOD
#define PROF_MODE_LINES 1

typedef struct prof_site {
    char *where; /* "source:line" */
    unsigned long samples;
    struct prof_site *next;
} prof_site;

#define PROF_BUCKETS 1024

static struct {
    lua_State *L; /* the state started on; NULL when not running */
    int flag;
    char *folder;
    prof_site *buckets[PROF_BUCKETS];
    unsigned long samples, dropped, frames;
    double frame_time, longest_frame;
    time_t started;
} prof;

static unsigned hash_text(const char *s)
{
    unsigned h = 2166136261u;
    for (; *s != '\0'; s++)
        h = (h ^ (unsigned char)*s) * 16777619u;
    return h;
}

static void record(const char *where)
{
    unsigned b = hash_text(where) % PROF_BUCKETS;
    for (prof_site *s = prof.buckets[b]; s != NULL; s = s->next) {
        if (strcmp(s->where, where) == 0) {
            s->samples++;
            prof.samples++;
            return;
        }
    }
    prof_site *s = (prof_site *)malloc(sizeof *s);
    char *copy = s != NULL ? strdup(where) : NULL;
    if (copy == NULL) {
        free(s);
        prof.dropped++;
        return;
    }
    s->where = copy;
    s->samples = 1;
    s->next = prof.buckets[b];
    prof.buckets[b] = s;
    prof.samples++;
}

int aux_profiler_samples(lua_State *L)
{
    return prof.L != NULL && aux_G(prof.L) == aux_G(L);
}

/* Runs inside the virtual machine: it must not raise, so it only reads debug information that needs no memory. */
void aux_profiler_sample(lua_State *L, lua_Debug *ar)
{
    if (!lua_getinfo(L, "Sl", ar))
        return;
    char where[LUA_IDSIZE + 32];
    int line = (prof.flag & PROF_MODE_LINES) ? ar->currentline : ar->linedefined;
    if (ar->what != NULL && strcmp(ar->what, "main") == 0 && !(prof.flag & PROF_MODE_LINES))
        snprintf(where, sizeof where, "%s:main chunk", ar->short_src);
    else
        snprintf(where, sizeof where, "%s:%d", ar->short_src, line);
    record(where);
}

/* The profiler's hook in a state that is not watched (a watched one samples from the thread's one hook). */
static void prof_hook(lua_State *L, lua_Debug *ar)
{
    if (prof.L == NULL) {
        /* A thread made while profiling inherited the hook; it stops here. */
        lua_sethook(L, NULL, 0, 0);
        return;
    }
    if (ar->event == LUA_HOOKCOUNT)
        aux_profiler_sample(L, ar);
}

static void clear_sites(void)
{
    for (int b = 0; b < PROF_BUCKETS; b++) {
        prof_site *s = prof.buckets[b];
        while (s != NULL) {
            prof_site *next = s->next;
            free(s->where);
            free(s);
            s = next;
        }
        prof.buckets[b] = NULL;
    }
}

static int by_samples(const void *a, const void *b)
{
    const prof_site *x = *(prof_site *const *)a, *y = *(prof_site *const *)b;
    if (x->samples != y->samples)
        return x->samples < y->samples ? 1 : -1;
    return strcmp(x->where, y->where);
}

static void write_report(void)
{
    size_t count = 0;
    for (int b = 0; b < PROF_BUCKETS; b++)
        for (prof_site *s = prof.buckets[b]; s != NULL; s = s->next)
            count++;
    prof_site **sites = (prof_site **)malloc((count > 0 ? count : 1) * sizeof *sites);
    if (sites == NULL) {
        aux_log("profiler2_shutdown: not enough memory for the report");
        return;
    }
    size_t i = 0;
    for (int b = 0; b < PROF_BUCKETS; b++)
        for (prof_site *s = prof.buckets[b]; s != NULL; s = s->next)
            sites[i++] = s;
    qsort(sites, count, sizeof *sites, by_samples);

    char stamp[32];
    struct tm tmv;
    localtime_r(&prof.started, &tmv);
    strftime(stamp, sizeof stamp, "%Y%m%d-%H%M%S", &tmv);
    mkdir(prof.folder, 0777);
    size_t n = strlen(prof.folder) + 64;
    char *file = (char *)malloc(n);
    FILE *f = NULL;
    if (file != NULL) {
        /* A second run within the same second gets its own file. */
        for (int k = 0; k < 100 && f == NULL; k++) {
            snprintf(file, n, k == 0 ? "%s/luaprofile.%s.txt" : "%s/luaprofile.%s-%d.txt", prof.folder, stamp, k);
            f = fopen(file, "wx");
        }
    }
    if (f == NULL) {
        aux_log("profiler2_shutdown: cannot write the report into '%s'", prof.folder);
    } else {
        fprintf(f, "script profile\n");
        fprintf(f, "mode: %s, one sample every %d instructions\n",
                (prof.flag & PROF_MODE_LINES) ? "lines" : "functions", PROF_PERIOD);
        fprintf(f, "frames: %lu, frame time: %.3f s in all, %.3f ms on average, %.3f ms at most\n", prof.frames,
                prof.frame_time, prof.frames > 0 ? prof.frame_time * 1000.0 / (double)prof.frames : 0.0,
                prof.longest_frame * 1000.0);
        fprintf(f, "samples: %lu", prof.samples);
        if (prof.dropped > 0)
            fprintf(f, " (%lu more lost for lack of memory)", prof.dropped);
        fprintf(f, "\n\n%10s %7s  %s\n", "samples", "share", "where");
        for (i = 0; i < count; i++)
            fprintf(f, "%10lu %6.2f%%  %s\n", sites[i]->samples,
                    100.0 * (double)sites[i]->samples / (double)(prof.samples > 0 ? prof.samples : 1),
                    sites[i]->where);
        if (fclose(f) != 0)
            aux_log("profiler2_shutdown: cannot write the report '%s'", file);
    }
    free(file);
    free(sites);
}

LUAAUX_API void profiler2_start(lua_State *L, int flag, const char *path)
{
    if (L == NULL || path == NULL || path[0] == '\0') {
        aux_log("profiler2_start: needs a state and a report folder");
        return;
    }
    if (prof.L != NULL) {
        aux_log("profiler2_start: the profiler is already running");
        return;
    }
    size_t n = strlen(path);
    char *folder = (char *)malloc(n + 1);
    if (folder == NULL) {
        aux_log("profiler2_start: not enough memory");
        return;
    }
    memcpy(folder, path, n + 1);
    while (n > 1 && folder[n - 1] == '/')
        folder[--n] = '\0';
    prof.folder = folder;
    prof.flag = flag;
    prof.samples = prof.dropped = prof.frames = 0;
    prof.frame_time = prof.longest_frame = 0;
    prof.started = time(NULL);
    prof.L = L;
    if (!aux_stuck_profile(L, 1))
        lua_sethook(L, prof_hook, LUA_MASKCOUNT, PROF_PERIOD);
}

LUAAUX_API void profiler2_tick(float frameTime)
{
    if (prof.L == NULL)
        return;
    double t = frameTime > 0 ? (double)frameTime : 0.0;
    prof.frames++;
    prof.frame_time += t;
    if (t > prof.longest_frame)
        prof.longest_frame = t;
}

LUAAUX_API void profiler2_shutdown(void)
{
    if (prof.L == NULL)
        return;
    lua_State *L = prof.L;
    prof.L = NULL;
    /* A state that is not watched: the profiler's hook goes. */
    if (!aux_stuck_profile(L, 0))
        lua_sethook(L, NULL, 0, 0);
    write_report();
    clear_sites();
    free(prof.folder);
    prof.folder = NULL;
}

/* A state that closes while profiled ends the run with its report, so the hook never outlives the state. */
void aux_profiler_detach(lua_State *L)
{
    if (prof.L != NULL && prof.L == L)
        profiler2_shutdown();
}
