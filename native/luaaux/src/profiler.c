/* The script profiler. This build has no sampler yet: starting it says so through the error log, and the other
 * calls do nothing, so hosts may tick and shut it down whether or not it ever started. */
#include "aux_internal.h"

LUAAUX_API void profiler2_start(lua_State *L, int flag, const char *path)
{
    AUX_UNUSED(L);
    aux_log("profiler2_start: the script profiler is not available in this build (mode %d, folder '%s')", flag,
            path != NULL ? path : "");
}

LUAAUX_API void profiler2_tick(float frameTime) { AUX_UNUSED(frameTime); }

LUAAUX_API void profiler2_shutdown(void) {}

void aux_profiler_detach(lua_State *L) { AUX_UNUSED(L); }
