namespace RuVev.Lua;

/// <summary>What host and native script library agree on before any call.</summary>
public static class lua_define
{
    public const string LuaAuxDllName = "luaaux";

    /// <summary>Bytes of a script integer as it crosses the boundary (a script number crosses as a double).</summary>
    public const int lua_Integer_size = 8;
}
