/*
 * Exposes a script function as a delegate taking one scene object, which is pushed through the
 * engine-object helper.
 */
using System;
using RuVev.Lua;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.System;

/// <summary>A script function called with one scene object.</summary>
[global::Lua4Nimbo.LuaReferWrap(typeof(Action<GameObject>))]
public class ActionGameObjectWrap : global::Lua4Nimbo.LuaFunctionWrap
{
    public void Value(GameObject? go)
    {
        if (!BeginCall(out IntPtr l, out int top, out int errfunc))
            return;
        try
        {
            PushNimboObjectArg(l, go);
            EndCall(l, 1, errfunc);
        }
        catch
        {
            RestoreTop(top);
            throw;
        }
    }

    /// <summary>
    /// A null wrap converts to a null delegate, so callers can test for a missing callback instead
    /// of invoking an empty one.
    /// </summary>
    public static implicit operator Action<GameObject>?(ActionGameObjectWrap? wrap) => wrap == null ? null : new Action<GameObject>(wrap.Value);
}
