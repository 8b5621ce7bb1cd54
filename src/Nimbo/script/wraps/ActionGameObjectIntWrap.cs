/*
 * Exposes a script function as a delegate taking a scene object and an integer, pushed in that
 * order.
 */
using System;
using RuVev.Lua;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.System;

/// <summary>A script function called with a scene object and an integer.</summary>
[global::Lua4Nimbo.LuaReferWrap(typeof(Action<GameObject, int>))]
public class ActionGameObjectIntWrap : global::Lua4Nimbo.LuaFunctionWrap
{
    public void Value(GameObject? go, int value)
    {
        if (!BeginCall(out IntPtr l, out int top, out int errfunc))
            return;
        try
        {
            PushNimboObjectArg(l, go);
            lua.luaA_pushint32(l, value);
            EndCall(l, 2, errfunc);
        }
        catch
        {
            // An exception may leave one or both arguments on the Lua stack; going back to the
            // saved top removes them before rethrowing.
            RestoreTop(top);
            throw;
        }
    }

    public static implicit operator Action<GameObject, int>?(ActionGameObjectIntWrap? wrap) => wrap == null ? null : new Action<GameObject, int>(wrap.Value);
}
