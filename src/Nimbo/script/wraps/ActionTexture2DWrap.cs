/*
 * Lets a Lua function serve as an Action<Texture2D>: the conversion wraps Value in a delegate, and
 * Value pushes the texture between BeginCall and EndCall.
 */
using System;
using NimboEngine;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.System;

/// <summary>A script function called with one texture (nil when there is none).</summary>
[global::Lua4Nimbo.LuaReferWrap(typeof(Action<Texture2D>))]
public class ActionTexture2DWrap : global::Lua4Nimbo.LuaFunctionWrap
{
    public void Value(Texture2D? texture)
    {
        if (!BeginCall(out IntPtr l, out int top, out int errfunc))
            return;
        try
        {
            PushNimboObjectArg(l, texture);
            // The 1 counts the argument pushed above and must change with it.
            EndCall(l, 1, errfunc);
        }
        catch
        {
            RestoreTop(top);
            throw;
        }
    }

    public static implicit operator Action<Texture2D>?(ActionTexture2DWrap? wrap) => wrap == null ? null : new Action<Texture2D>(wrap.Value);
}
