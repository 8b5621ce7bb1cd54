using System;
using RuVev.Lua;
using Debug = NimboEngine.Debug;

namespace Lua4Nimbo;

public static class LuaHelper
{
    /// <summary>
    /// Where script errors of host-made calls go: the error-reload entry. The protected call never throws for a
    /// script error, so an entry that cannot serve (no reload proxy yet) is logged and the call goes on.
    /// </summary>
    public static Action<string> ErrorReload = text =>
    {
        try
        {
            RuVev.ReloadProxy.ShowErrorReload(text);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    };

    internal static void ShowErrorReload(string text) => ErrorReload(text);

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
