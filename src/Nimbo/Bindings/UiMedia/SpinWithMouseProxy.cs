using NimboEngine;
using SpinWithMouseT = global::SpinWithMouse;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "SpinWithMouse": which transform a sideways drag turns.</summary>
[ScriptClass(typeof(SpinWithMouseT))]
public static partial class SpinWithMouseProxy
{
    [ScriptInstance] private static Transform? GetTarget(SpinWithMouseT? spin) => Live(spin).target;

    [ScriptInstance] private static void SetTarget(SpinWithMouseT? spin, Transform? target) => Live(spin).target = target;
}
