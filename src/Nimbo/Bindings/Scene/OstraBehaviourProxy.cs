using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.OstraBehaviour": the base of behaviour components; stops engine routines.</summary>
[ScriptClass(typeof(OstraBehaviour))]
public static partial class OstraBehaviourProxy
{
    [ScriptInstance]
    private static void StopCoroutine(OstraBehaviour? behaviour, Coroutine? routine) => Live(behaviour).StopCoroutine(routine);
}
