using System;

namespace RuVev.Lua;

/// <summary>A Lua error that left a protected call, or a state that could not be made; the message is the error
/// value's text.</summary>
public sealed class LuaException : Exception
{
    public LuaException(string message)
        : base(message)
    {
    }
}
