using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "ManualEmit": particles emitted one at a time where the script says.</summary>
[ScriptClass(typeof(ManualEmit), "ManualEmit")]
public static partial class ManualEmitProxy
{
    [ScriptStatic] private static ManualEmit Bind(GameObject? go, int maxParticles) => ManualEmit.Bind(go!, maxParticles);

    [ScriptInstance]
    private static void EmitAtTarget(ManualEmit emit, Transform? target, Vector3 offset, Vector3 rotation, float scale) => Live(emit).EmitAtTarget(target!, offset, rotation, scale);
}
