/*
 * Exposes a script function as a delegate taking a bool: Value opens the call, pushes the flag and
 * runs it.
 */
using System;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.System;

/// <summary>A script function called with one boolean.</summary>
[global::Lua4Nimbo.LuaReferWrap(typeof(Action<bool>))]
public class ActionBoolWrap : global::Lua4Nimbo.LuaFunctionWrap
{
    public void Value(bool flag)
    {
        // When the call can't begin, the method returns quietly and the caller gets no sign of it.
        if (!BeginCall(out IntPtr l, out int top, out int errfunc))
            return;
        try
        {
            lua.luaA_pushboolean(l, flag ? lua.LUA_BOOL_TRUE : lua.LUA_BOOL_FALSE);
            EndCall(l, 1, errfunc);
        }
        catch
        {
            RestoreTop(top);
            throw;
        }
    }

    public static implicit operator Action<bool>?(ActionBoolWrap? wrap) => wrap == null ? null : new Action<bool>(wrap.Value);
}
