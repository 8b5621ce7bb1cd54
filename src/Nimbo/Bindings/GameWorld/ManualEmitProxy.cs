using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "ManualEmit": particles emitted one at a time where the script says.</summary>
[ScriptClass(typeof(ManualEmit), "ManualEmit")]
public static partial class ManualEmitProxy
{
    /// <summary>
    /// The object's emitter, or a new one that prepares, once, the object's particle system and its active descendants
    /// that emit and draw: looping, at most maxParticles each (20 when not positive), emission off, stopped. Fails with
    /// "节点上不存在粒子组件！" when the object has no particle system, "节点上不存在有效粒子组件！" when none qualifies.
    /// </summary>
    [ScriptStatic] private static ManualEmit Bind(GameObject? go, int maxParticles) => ManualEmit.Bind(Live(go), maxParticles);

    /// <summary>
    /// One particle from every prepared system at the target's world position plus offset (world units), each system
    /// keeping its own offset from the first; rotation adds degrees to the start rotation (only z for a 2D one) and
    /// scale multiplies the start size. A nil target fails the call.
    /// </summary>
    [ScriptInstance]
    private static void EmitAtTarget(ManualEmit emit, Transform? target, Vector3 offset, Vector3 rotation, float scale) => Live(emit).EmitAtTarget(Live(target), offset, rotation, scale);
}
