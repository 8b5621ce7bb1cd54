/* Benchmark support only: a getter written in C, the yardstick for host functions that do the same work. */
#include "aux_internal.h"

static const luaA_Vector3 bench_value = {1.0f, 2.0f, 3.0f};

LUAAUX_API int luaaux_bench_getvector3(lua_State *L)
{
    luaA_pushvector3(L, &bench_value);
    return 3;
}

