using System;
using RuVev.Lua;

namespace Lua4Nimbo;

/// <summary>The registry behind value wrappers: where they call, how their value is pushed, how it is released.</summary>
public interface ILuaReferWrapManager
{
    LuaState? CurrentState { get; }
    bool PushWrapValue(IntPtr l, LuaReferWrap wrap);

    /// <summary>Queues the release of the wrapper's script value; callable from any thread.</summary>
    void OnWrapFinally(LuaReferWrap wrap);
}
