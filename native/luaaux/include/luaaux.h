#ifndef LUAAUX_H
#define LUAAUX_H
#include <lua.h>
#include <lauxlib.h>
#include <lualib.h>
#include <stdint.h>
#define LUAAUX_API __attribute__((visibility("default")))
#endif
