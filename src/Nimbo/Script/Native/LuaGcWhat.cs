/*
 * Selects the collector operation that luaA_gc passes to the native library by number.
 */
namespace RuVev.Lua;

/// <summary>Options of the script collector.</summary>
public enum LuaGcWhat
{
    LUA_GCSTOP = 0,
    LUA_GCRESTART = 1,
    LUA_GCCOLLECT = 2,
    LUA_GCCOUNT = 3,
    LUA_GCCOUNTB = 4,
    LUA_GCSTEP = 5,
    LUA_GCSETPAUSE = 6,
    LUA_GCSETSTEPMUL = 7,
    /// <summary>
    /// The numbering skips 8, so this value must stay explicit.
    /// </summary>
    LUA_GCISRUNNING = 9,
}
