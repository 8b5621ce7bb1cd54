using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.ParticleSystem". The emission shape's renderers are set through the shape module,
/// which is a view of the system: setting one there changes the system itself.
/// </summary>
[ScriptClass(typeof(ParticleSystem))]
public static partial class ParticleSystemProxy
{
    [ScriptInstance] private static bool GetIsStopped(ParticleSystem? p) => Live(p).isStopped;

    [ScriptInstance] private static bool GetLoop(ParticleSystem? p) => Live(p).loop;

    [ScriptInstance] private static void SetLoop(ParticleSystem? p, bool loop) => Live(p).loop = loop;

    [ScriptInstance] private static float GetDuration(ParticleSystem? p) => Live(p).duration;

    [ScriptInstance] private static MeshRenderer? GetMeshRenderer(ParticleSystem? p) => Live(p).shape.meshRenderer;

    [ScriptInstance]
    private static void SetMeshRenderer(ParticleSystem? p, MeshRenderer? renderer) => Live(p).shape.meshRenderer = LiveOrNull(renderer);

    [ScriptInstance] private static SkinnedMeshRenderer? GetSkinnedMeshRenderer(ParticleSystem? p) => Live(p).shape.skinnedMeshRenderer;

    [ScriptInstance]
    private static void SetSkinnedMeshRenderer(ParticleSystem? p, SkinnedMeshRenderer? renderer) =>
        Live(p).shape.skinnedMeshRenderer = LiveOrNull(renderer);

    [ScriptInstance] private static float GetPlaybackSpeed(ParticleSystem? p) => Live(p).playbackSpeed;

    [ScriptInstance] private static void SetPlaybackSpeed(ParticleSystem? p, float speed) => Live(p).playbackSpeed = speed;

    // A missing flag reads as false: without it these act on the system alone.
    [ScriptInstance] private static void Pause(ParticleSystem? p, bool withChildren) => Live(p).Pause(withChildren);

    [ScriptInstance] private static void Play(ParticleSystem? p, bool withChildren) => Live(p).Play(withChildren);

    [ScriptInstance] private static void Stop(ParticleSystem? p, bool withChildren) => Live(p).Stop(withChildren);

    [ScriptInstance]
    private static void Simulate(ParticleSystem? p, float t, bool withChildren, bool restart) => Live(p).Simulate(t, withChildren, restart);
}
