/*
 * Exposes a script function as a byte-array delegate, passing the array's contents as one
 * argument.
 */
using System;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.System;

/// <summary>A script function called with one string holding the bytes, or nil.</summary>
[global::Lua4Nimbo.LuaReferWrap(typeof(Action<byte[]>))]
public class ActionBytesWrap : global::Lua4Nimbo.LuaFunctionWrap
{
    public void Value(byte[]? bytes)
    {
        if (!BeginCall(out IntPtr l, out int top, out int errfunc))
            return;
        try
        {
            // Null arrives as nil, while an empty array takes the other branch with length 0, so
            // the two cases stay separate.
            if (bytes == null)
                lua.luaA_pushnil(l);
            else
                lua.luaA_pushbytes(l, bytes, bytes.Length);
            EndCall(l, 1, errfunc);
        }
        catch
        {
            RestoreTop(top);
            throw;
        }
    }

    public static implicit operator Action<byte[]>?(ActionBytesWrap? wrap) => wrap == null ? null : new Action<byte[]>(wrap.Value);
}
