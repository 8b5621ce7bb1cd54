using NimboEngine;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Coroutine": the handle of a running engine routine, carried by scripts.</summary>
[ScriptClass(typeof(Coroutine))]
public static partial class CoroutineProxy;
