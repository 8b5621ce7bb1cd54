namespace RuVev.Lua;

/// <summary>Statuses of loads and protected calls.</summary>
public enum ThreadStatus
{
    LUA_OK = 0,
    LUA_YIELD = 1,
    LUA_ERRRUN = 2,
    LUA_ERRSYNTAX = 3,
    LUA_ERRMEM = 4,
    LUA_ERRGCMM = 5,
    LUA_ERRERR = 6,

    /// <summary>The host's, not the library's: the call was refused, as the state's scripts are held; nothing ran.</summary>
    Refused = -1,
}
