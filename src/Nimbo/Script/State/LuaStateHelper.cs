using System;
using System.Diagnostics.CodeAnalysis;

namespace RuVev.Lua;

public static class LuaStateHelper
{
    /// <summary>A state that exists and has not been closed.</summary>
    public static bool IsValid([NotNullWhen(true)] LuaState? state) => state is not null && state.L != IntPtr.Zero;
}
