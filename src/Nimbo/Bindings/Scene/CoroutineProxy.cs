using NimboEngine;
using NimboExt;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Coroutine": the handle of a running engine routine, carried by scripts.</summary>
[ScriptClass(typeof(Coroutine))]
public static partial class CoroutineProxy;
