using System;

namespace RuVev.Lua.Helper;

/// <summary>Puts the stack top of a state back where it was when the scope began, unless the state was closed.</summary>
public struct StackRestore : IDisposable
{
    public int Index;
    public LuaState? State;

    public StackRestore(LuaState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        State = state;
        Index = state.L != IntPtr.Zero ? lua.luaA_gettop(state.L) : 0;
    }

    public void Dispose()
    {
        LuaState? state = State;
        if (state is null || state.L == IntPtr.Zero)
            return;
        State = null;
        lua.luaA_settop(state.L, Index);
    }
}
