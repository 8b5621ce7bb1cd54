using System;
using RuVev.Lua;
using Debug = NimboEngine.Debug;

namespace Lua4Nimbo;

public static class LuaHelper
{
    /// <summary>Where script errors of host-made calls go: the wiring's error-reload entry, which never throws.</summary>
    internal static void ShowErrorReload(string text) => HostWiring.Current.ShowErrorReload(text);

    /// <summary>
    /// The protected call of a script callback. The caller has pushed the standard error handler (at errfunc), the
    /// function and nargs arguments. A script error is logged, handed to the error-reload entry and popped, leaving
    /// only the handler slot.
    /// </summary>
    public static bool SCall(IntPtr l, int nargs, int nresults, int errfunc, string? name)
    {
        using var depth = new CallDepth(l);
        var handlerType = (BasicType)lua.luaA_getglobal(l, "__err_msg_handler");
        if (handlerType == BasicType.LUA_TFUNCTION)
            lua.luaA_replace(l, errfunc);
        else if (handlerType != BasicType.LUA_TNONE)
            lua.luaA_settop(l, -2);

        if (lua.PCall(l, nargs, nresults, errfunc, null) == ThreadStatus.LUA_OK)
            return true;

        string text = lua.ToStringSafe(l, -1);
        lua.luaA_settop(l, -2);
        Debug.LogError(text);
        ShowErrorReload(text);
        return false;
    }
}
