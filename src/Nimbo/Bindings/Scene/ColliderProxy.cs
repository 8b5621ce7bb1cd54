using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.Collider": the switch of every 3D collider.</summary>
[ScriptClass(typeof(Collider))]
public static partial class ColliderProxy
{
    [ScriptInstance] private static bool GetEnabled(Collider? c) => Live(c).enabled;

    [ScriptInstance] private static void SetEnabled(Collider? c, bool value) => Live(c).enabled = value;
}
