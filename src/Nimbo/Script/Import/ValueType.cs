namespace Lua4Nimbo;

/// <summary>How a constant of a binding class is pushed when its class table is built.</summary>
public enum ValueType
{
    None = 0,
    Int32 = 1,
    LuaInteger = 2,
    Float = 3,
    LuaNumber = 4,
}
