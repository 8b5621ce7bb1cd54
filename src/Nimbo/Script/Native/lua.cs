using System.Runtime.CompilerServices;

// Every value this assembly hands to native code is blittable (numbers, pointers, the engine's value structs), and
// the generated stubs convert its strings themselves: nothing needs the runtime's marshalling, so the stubs may pass
// the engine's structs by address as they do this assembly's own.
[assembly: DisableRuntimeMarshalling]

namespace RuVev.Lua;

/// <summary>
/// The host's only way into the native script library: its entry points, the functions built on them and the
/// standard error handler pushed below every protected call.
/// </summary>
public abstract unsafe partial class lua
{
    public const int LUA_STACK_TOP_INDEX = -1;
    public const int LUA_MULTRET = -1;
    public const int LUA_BOOL_FALSE = 0;
    public const int LUA_BOOL_TRUE = 1;
    public const int LUA_NOREF = -2;
    public const int LUA_REFNIL = -1;
    public const string LUA_METATABLE_CALL = "__call";

    private const string Dll = lua_define.LuaAuxDllName;

    /// <summary>The standard error handler <see cref="OnLuaError"/>, fixed for the life of the process.</summary>
    public static readonly lua_CFunction LuaErrorHandler = new(&OnLuaError);
}
