using System;
using RuVev.Lua;

namespace Lua4Nimbo;

/// <summary>One script function of a binding class: the name scripts call and the host function behind it.</summary>
public unsafe struct MethodInfo
{
    public string Name;
    public lua_CFunction Func;

    public MethodInfo(string name, lua_CFunction func)
    {
        Name = name;
        Func = func;
    }

    /// <summary>Lets a binding name its host function directly: <c>new MethodInfo("GetName", &amp;GetName)</c>.</summary>
    public MethodInfo(string name, delegate* unmanaged[Cdecl]<IntPtr, int> func) : this(name, new lua_CFunction(func))
    {
    }
}
