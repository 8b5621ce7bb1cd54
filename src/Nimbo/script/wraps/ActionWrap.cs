/*
 * Lets a Lua function serve as an Action: the conversion wraps Value in a delegate, which makes
 * one call without arguments.
 */
using System;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.System;

/// <summary>A script function as a parameterless callback.</summary>
[global::Lua4Nimbo.LuaReferWrap(typeof(Action))]
public class ActionWrap : global::Lua4Nimbo.LuaFunctionWrap
{
    public void Value()
    {
        if (!BeginCall(out IntPtr l, out int top, out int errfunc))
            return;
        try
        {
            EndCall(l, 0, errfunc);
        }
        catch
        {
            // Resets the Lua stack to the top BeginCall gave before the exception goes on.
            RestoreTop(top);
            throw;
        }
    }

    public static implicit operator Action?(ActionWrap? wrap) => wrap == null ? null : new Action(wrap.Value);
}
