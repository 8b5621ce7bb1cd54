/*
 * Lets a Lua function serve as a Func<string, float>: the conversion wraps Value in a delegate,
 * which pushes the text, calls the function and reads one number back.
 */
using System;
using Lua4Nimbo;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.System;

/// <summary>A script function that maps a text to a number (the typewriter's marker delay).</summary>
[global::Lua4Nimbo.LuaReferWrap(typeof(Func<string, float>))]
public class FuncStringFloatWrap : global::Lua4Nimbo.LuaFunctionWrap
{
    public float Value(string? text)
    {
        if (!BeginCall(out IntPtr l, out int top, out int errfunc))
            return 0f;
        try
        {
            // A null text reaches the script as nil, distinct from an empty string.
            if (text == null)
                lua.luaA_pushnil(l);
            else
                lua.luaA_pushstring(l, text);
            // The result is read from the stack top before settop drops it; a failed call gives 0.
            float result = LuaHelper.SCall(l, 1, 1, errfunc, null) ? lua.luaA_tofloat(l, -1) : 0f;
            lua.luaA_settop(l, top);
            return result;
        }
        catch
        {
            RestoreTop(top);
            throw;
        }
    }

    public static implicit operator Func<string, float>?(FuncStringFloatWrap? wrap) => wrap == null ? null : new Func<string, float>(wrap.Value);
}
