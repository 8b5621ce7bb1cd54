namespace RuVev.Lua;

/// <summary>A registry reference and the script type of the value it holds; −2 means no reference.</summary>
public struct LuaGlobalRef
{
    public static readonly LuaGlobalRef Default = new LuaGlobalRef(lua.LUA_NOREF, BasicType.LUA_TNONE);

    public int Value;
    public BasicType Type;

    public LuaGlobalRef(int value, BasicType type)
    {
        Value = value;
        Type = type;
    }
}
