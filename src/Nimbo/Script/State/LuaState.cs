using System;

namespace RuVev.Lua;

/// <summary>The host's handle of one native script state.</summary>
public abstract class LuaState
{
    /// <summary>The native state; zero once the state is closed or forgotten.</summary>
    public IntPtr L;

    /// <summary>The factory of new states; only the state importer installs it.</summary>
    public static Func<LuaState>? Create { get; protected set; }

    public bool IsNonZero => L != IntPtr.Zero;

    public abstract void Close();
}
