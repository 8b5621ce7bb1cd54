#include "luaaux.h"

LUAAUX_API int luaA_gettop(lua_State *L) { return lua_gettop(L); }
