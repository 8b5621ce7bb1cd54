/* Benchmark support only: a getter written in C, the yardstick for host functions that do the same work. */
#include "aux_internal.h"

static const luaA_Vector3 bench_value = {1.0f, 2.0f, 3.0f};

LUAAUX_API int luaaux_bench_getvector3(lua_State *L)
{
    luaA_pushvector3(L, &bench_value);
    return 3;
}


/* The same getter as a C function that hands the work to the host through a function pointer set once, and pushes
 * what the host wrote: it measures whether moving the pushes out of the host side pays for the extra hop. */
typedef void (*bench_host_getter)(luaA_Vector3 *out);
static bench_host_getter bench_host;

LUAAUX_API void luaaux_bench_sethost(bench_host_getter getter) { bench_host = getter; }

LUAAUX_API int luaaux_bench_trampoline(lua_State *L)
{
    luaA_Vector3 v;
    bench_host(&v);
    luaA_pushvector3(L, &v);
    return 3;
}
