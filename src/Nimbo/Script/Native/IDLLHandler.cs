using System;

namespace RuVev.Lua;

/// <summary>A loaded-library handler, for platforms that bind the native entry points at run time.</summary>
public interface IDLLHandler
{
    Delegate? GetDelegate(string functionName, Type delegateType);

    event Action? UnloadEvent;
}
