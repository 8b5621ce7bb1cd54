using NimboEngine;
using SpinWithMouseT = global::SpinWithMouse;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "SpinWithMouse": which transform a sideways drag turns.</summary>
[ScriptClass(typeof(SpinWithMouseT))]
public static partial class SpinWithMouseProxy
{
    /// <summary>The transform a drag turns; nil means the component's own object.</summary>
    [ScriptInstance] private static Transform? GetTarget(SpinWithMouseT? spin) => Live(spin).target;

    /// <summary>
    /// Nil turns the component's own object. A sideways drag turns the target about its vertical axis, half a degree
    /// per pixel times the speed.
    /// </summary>
    [ScriptInstance] private static void SetTarget(SpinWithMouseT? spin, Transform? target) => Live(spin).target = LiveOrNull(target);
}
