/*
 * Exposes a script function as a delegate taking an int, pushed as a 32-bit value.
 */
using System;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.System;

/// <summary>A script function called with one integer.</summary>
[global::Lua4Nimbo.LuaReferWrap(typeof(Action<int>))]
public class ActionIntWrap : global::Lua4Nimbo.LuaFunctionWrap
{
    public void Value(int value)
    {
        if (!BeginCall(out IntPtr l, out int top, out int errfunc))
            return;
        try
        {
            lua.luaA_pushint32(l, value);
            EndCall(l, 1, errfunc);
        }
        catch
        {
            // The top saved by BeginCall is restored first, then the same exception continues to
            // the caller.
            RestoreTop(top);
            throw;
        }
    }

    public static implicit operator Action<int>?(ActionIntWrap? wrap) => wrap == null ? null : new Action<int>(wrap.Value);
}
