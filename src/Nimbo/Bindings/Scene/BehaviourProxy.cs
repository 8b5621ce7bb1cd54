using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Behaviour": the enabled flag of every enable-able component.</summary>
[ScriptClass(typeof(Behaviour))]
public static partial class BehaviourProxy
{
    [ScriptInstance] private static bool GetEnabled(Behaviour? b) => Live(b).enabled;

    [ScriptInstance] private static void SetEnabled(Behaviour? b, bool value) => Live(b).enabled = value;
}
