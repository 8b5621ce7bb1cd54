using RuVev.Lua;

namespace Lua4Nimbo;

/// <summary>One script function of a binding class: the name scripts call and the host function behind it.</summary>
public struct MethodInfo
{
    public string Name;
    public lua_CFunction Func;

    public MethodInfo(string name, lua_CFunction func)
    {
        Name = name;
        Func = func;
    }
}
