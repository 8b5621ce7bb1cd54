using NimboEngine.Events;

namespace Lua4Nimbo.NimboClass.NimboEngine.Events;

/// <summary>A script function as the engine's parameterless callback (the built-in button's listeners).</summary>
[LuaReferWrap(typeof(NimboAction))]
public partial class NimboActionWrap : LuaFunctionWrap;
