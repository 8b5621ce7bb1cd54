using System;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using NimboEngine;

namespace RuVev.Lua;

public abstract partial class lua
{
    private static readonly Regex NonBlank = new(@"\S+", RegexOptions.CultureInvariant);

    /// <summary>
    /// The standard error handler: turns the error value in slot 1 into a text with the script traceback.
    /// Nothing but its result leaves it.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    [OstraPInvokeCallback(typeof(lua_CFunction))]
    public static int OnLuaError(IntPtr L)
    {
        try
        {
            var type = (BasicType)luaA_type(L, 1);
            switch (type)
            {
                case BasicType.LUA_TSTRING:
                    if (NonBlank.IsMatch(ToStringSafe(L, 1)))
                        // Without a traceback the message stays on top and the handler returns it as it is.
                        _ = luaA_tracebackx(L, L, 1, 1);
                    else
                        luaA_traceback(L, L, "msg[Unreadable!]", 1);
                    break;
                case BasicType.LUA_TNUMBER:
                    // Without a traceback the message stays on top and the handler returns it as it is.
                    _ = luaA_tracebackx(L, L, 1, 1);
                    break;
                default:
                    luaA_traceback(L, L, string.Format(CultureInfo.InvariantCulture, "msg[Type Error!{0}]", type), 1);
                    break;
            }
        }
        catch (Exception e)
        {
            LogSafely(e);
        }
        return 1;
    }

    // Used by every host function's last line of defence: even a failing log must not escape into the library.
    internal static void LogSafely(Exception e)
    {
        try
        {
            Debug.LogException(e);
        }
        catch
        {
            // nothing more can be done without letting the failure reach native code
        }
    }
}
