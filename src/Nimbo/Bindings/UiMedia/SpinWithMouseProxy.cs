using NimboEngine;
using SpinWithMouseT = global::SpinWithMouse;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "SpinWithMouse": which transform a sideways drag turns.</summary>
[ScriptClass(typeof(SpinWithMouseT))]
public static partial class SpinWithMouseProxy
{
    [ScriptInstance] private static Transform? GetTarget(SpinWithMouseT? spin) => spin!.target;

    [ScriptInstance] private static void SetTarget(SpinWithMouseT? spin, Transform? target) => spin!.target = target;
}
