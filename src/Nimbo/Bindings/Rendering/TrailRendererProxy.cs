/*
 * Lets scripts wipe a trail renderer's trail through one guarded call.
 */
using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.TrailRenderer".</summary>
[ScriptClass(typeof(TrailRenderer))]
public static partial class TrailRendererProxy
{
    /// <summary>
    /// Live refuses nil before the engine's Clear is reached.
    /// </summary>
    [ScriptInstance] private static void Clear(TrailRenderer trail) => Live(trail).Clear();
}
