using System;
using System.Globalization;
using NimboEngine;

namespace RuVev.Lua.Helper;

/// <summary>Logs when the stack moved by other than the expected amount over a scope; it corrects nothing.</summary>
public struct StackGrowthCheck : IDisposable
{
    public int Index;
    public int Growth;
    public LuaState? State;

    public StackGrowthCheck(LuaState state, int growth)
    {
        ArgumentNullException.ThrowIfNull(state);
        State = state;
        Index = state.L != IntPtr.Zero ? lua.luaA_gettop(state.L) : 0;
        Growth = growth;
    }

    public void Dispose()
    {
        LuaState? state = State;
        if (state is null || state.L == IntPtr.Zero)
            return;
        State = null;
        int top = lua.luaA_gettop(state.L);
        if (top - Index != Growth)
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "栈增长超过预期！{0} - {1} > {2}", top, Index, Growth));
    }
}
