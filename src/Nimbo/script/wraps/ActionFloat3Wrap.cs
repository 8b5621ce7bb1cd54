/*
 * Exposes a script function as a delegate taking three floats, pushed one by one before a single
 * call.
 */
using System;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.System;

/// <summary>A script function called with three numbers.</summary>
[global::Lua4Nimbo.LuaReferWrap(typeof(Action<float, float, float>))]
public class ActionFloat3Wrap : global::Lua4Nimbo.LuaFunctionWrap
{
    public void Value(float x, float y, float z)
    {
        if (!BeginCall(out IntPtr l, out int top, out int errfunc))
            return;
        try
        {
            // Push order is parameter order: Value(1, 2, 3) gives the script 1 first and 3 last.
            // The count passed to EndCall must match these pushes.
            lua.luaA_pushfloat(l, x);
            lua.luaA_pushfloat(l, y);
            lua.luaA_pushfloat(l, z);
            EndCall(l, 3, errfunc);
        }
        catch
        {
            RestoreTop(top);
            throw;
        }
    }

    public static implicit operator Action<float, float, float>?(ActionFloat3Wrap? wrap) => wrap == null ? null : new Action<float, float, float>(wrap.Value);
}
