using System;
using NimboEngine;
using RuVev.Lua;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo.NimboFirstComponent;

/// <summary>
/// A script function as a first-update handler: called once per frame with frame time, smoothed frame time, time,
/// fixed time and real time since start-up. A script error never reaches the hook; it goes to the error-reload entry.
/// </summary>
[global::Lua4Nimbo.LuaReferWrap(typeof(global::Lua4Nimbo.NimboFirstComponent.FirstUpdateDelegate))]
public class FirstUpdateDelegateWrap : global::Lua4Nimbo.LuaFunctionWrap
{
    public void Value()
    {
        var state = Manager?.CurrentState;
        if (!LuaStateHelper.IsValid(state))
            return;
        IntPtr l = state.L;
        int top = lua.luaA_gettop(l);
        try
        {
            int errfunc = lua.PushCClosure(l, lua.LuaErrorHandler, 0);
            if (Manager!.PushWrapValue(l, this))
            {
                lua.luaA_pushfloat(l, Time.deltaTime);
                lua.luaA_pushfloat(l, Time.smoothDeltaTime);
                lua.luaA_pushfloat(l, Time.time);
                lua.luaA_pushfloat(l, Time.fixedTime);
                lua.luaA_pushfloat(l, Time.realtimeSinceStartup);
                // A refused call (held scripts) runs nothing; the stack is set back all the same.
                _ = lua.Call(l, 5, 0, errfunc, null);
            }

            lua.luaA_settop(l, top);
        }
        catch (Exception e)
        {
            global::Lua4Nimbo.LuaEnv.LogException(e);
            if (LuaStateHelper.IsValid(state))
                lua.luaA_settop(l, top);
            global::Lua4Nimbo.LuaHelper.ShowErrorReload(e.ToString());
        }
    }

    public static implicit operator global::Lua4Nimbo.NimboFirstComponent.FirstUpdateDelegate?(FirstUpdateDelegateWrap? wrap) =>
        wrap == null ? null : new global::Lua4Nimbo.NimboFirstComponent.FirstUpdateDelegate(wrap.Value);
}
