/*
 * Exposes a script function as a delegate taking any engine object, so one callback type serves
 * every subclass.
 */
using System;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.System;

/// <summary>A script function called with one engine object.</summary>
[global::Lua4Nimbo.LuaReferWrap(typeof(Action<NimboEngine.Object>))]
public class ActionNimboEngineObjectWrap : global::Lua4Nimbo.LuaFunctionWrap
{
    public void Value(NimboEngine.Object? obj)
    {
        if (!BeginCall(out IntPtr l, out int top, out int errfunc))
            return;
        try
        {
            PushNimboObjectArg(l, obj);
            // The 1 is the argument count and must equal the number of values pushed since
            // BeginCall.
            EndCall(l, 1, errfunc);
        }
        catch
        {
            RestoreTop(top);
            throw;
        }
    }

    public static implicit operator Action<NimboEngine.Object>?(ActionNimboEngineObjectWrap? wrap) => wrap == null ? null : new Action<NimboEngine.Object>(wrap.Value);
}
