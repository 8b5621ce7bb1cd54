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
        if (!CallDepth.TryEnter(l, out CallDepth depth))
        {
            lua.luaA_settop(l, -nargs - 2);
            return false;
        }
        using var guard = depth;
        if (ScriptCall(l, depth, nargs, nresults, errfunc) == ThreadStatus.LUA_OK)
            return true;
        ReportFailure(l);
        return false;
    }

    /// <summary>
    /// The same call for a function without arguments or results kept at t[slot] of a table reference, made in one
    /// native call under the standard handler. False when nothing was called (no table or no function there): the
    /// caller then takes the ordinary path, which reports what is wrong.
    /// </summary>
    internal static bool SCallRef(IntPtr l, int reference, int slot)
    {
        // Held: nothing is called, and nothing is wrong that the ordinary path should report.
        if (!CallDepth.TryEnter(l, out CallDepth depth))
            return true;
        // Two guards, as an outer call and its protected call count: the script runs at depth two, the report at one.
        using var guard = depth;
        int status;
        using (depth.Within(l))
            status = lua.luaA_scallref(l, lua.LuaErrorHandler, reference, slot);
        if (status == (int)BasicType.LUA_TNONE)
            return false;
        if (status != (int)ThreadStatus.LUA_OK)
            ReportFailure(l);
        return true;
    }

    // The error value is on top: it is logged, handed to the error-reload entry and popped.
    internal static void ReportFailure(IntPtr l)
    {
        string text = lua.ToStringSafe(l, -1);
        lua.luaA_settop(l, -2);
        Debug.LogError(text);
        ShowErrorReload(text);
    }

    // A second depth guard for the call itself, as a separate protected call would count it.
    private static ThreadStatus ScriptCall(IntPtr l, CallDepth outer, int nargs, int nresults, int errfunc)
    {
        using var depth = outer.Within(l);
        return (ThreadStatus)lua.luaA_scall(l, nargs, nresults, errfunc);
    }
}
