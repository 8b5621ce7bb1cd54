/*
 * Exposes a script function as a delegate taking one string, with null passed on as nil.
 */
using System;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.System;

/// <summary>A script function called with one string.</summary>
[global::Lua4Nimbo.LuaReferWrap(typeof(Action<string>))]
public class ActionStringWrap : global::Lua4Nimbo.LuaFunctionWrap
{
    public void Value(string? text)
    {
        if (!BeginCall(out IntPtr l, out int top, out int errfunc))
            return;
        try
        {
            // Only null becomes nil; an empty string is still pushed as a string, which Lua treats
            // as true in a condition.
            if (text == null)
                lua.luaA_pushnil(l);
            else
                lua.luaA_pushstring(l, text);
            EndCall(l, 1, errfunc);
        }
        catch
        {
            RestoreTop(top);
            throw;
        }
    }

    public static implicit operator Action<string>?(ActionStringWrap? wrap) => wrap == null ? null : new Action<string>(wrap.Value);
}
