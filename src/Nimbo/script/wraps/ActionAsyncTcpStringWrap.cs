using System;
using Lua4Nimbo;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.System;

/// <summary>A script function as the TCP client's done callback: called with the client's handle and the text.</summary>
[global::Lua4Nimbo.LuaReferWrap(typeof(Action<AsyncTcp, string>))]
public class ActionAsyncTcpStringWrap : global::Lua4Nimbo.LuaFunctionWrap
{
    public void Value(AsyncTcp? client, string? text)
    {
        if (!BeginCall(out IntPtr l, out int top, out int errfunc))
            return;
        try
        {
            PushObjectArg(l, client);
            ProxyHelper.PushString(l, text);
            EndCall(l, 2, errfunc);
        }
        catch
        {
            RestoreTop(top);
            throw;
        }
    }

    public static implicit operator Action<AsyncTcp, string>?(ActionAsyncTcpStringWrap? wrap) =>
        wrap == null ? null : new Action<AsyncTcp, string>(wrap.Value);
}
