using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>
/// Script class "NimboEngine.Animator": the state-machine animation component. State and parameter names cross as
/// the scripts' own name hashes.
/// </summary>
[ScriptClass(typeof(Animator))]
public static partial class AnimatorProxy
{
    [ScriptInstance] private static float GetSpeed(Animator? a) => Live(a).speed;

    [ScriptInstance] private static void SetSpeed(Animator? a, float speed) => Live(a).speed = speed;

    /// <summary>Seven values; the two hashes pass through single precision, so large ones come back rounded.</summary>
    [ScriptInstance]
    private static (float, bool, float, float, float, float, float) GetCurrentAnimatorStateInfo(Animator? a, int layerIndex)
    {
        AnimatorStateInfo info = Live(a).GetCurrentAnimatorStateInfo(layerIndex);
        return (info.length, info.loop, info.normalizedTime, info.shortNameHash, info.speed, info.speedMultiplier, info.tagHash);
    }

    [ScriptInstance] private static int GetCullingMode(Animator? a) => (int)Live(a).cullingMode;

    [ScriptInstance] private static void SetCullingMode(Animator? a, int mode) => Live(a).cullingMode = (AnimatorCullingMode)mode;

    [ScriptInstance] private static void Rebind(Animator? a) => Live(a).Rebind();

    [ScriptInstance] private static void Update(Animator? a, float deltaTime) => Live(a).Update(deltaTime);

    [ScriptInstance]
    private static void Play(Animator? a, int stateNameHash, int layer, float normalizedTime) => Live(a).Play(stateNameHash, layer, normalizedTime);

    [ScriptInstance] private static void SetTrigger(Animator? a, int id) => Live(a).SetTrigger(id);

    [ScriptInstance] private static void ResetTrigger(Animator? a, int id) => Live(a).ResetTrigger(id);

    [ScriptInstance("GetCurrentAnimatorStateTime")]
    private static (float, int) GetCurrentAnimatorStateTimeScript(Animator? a, int layerIndex)
    {
        GetCurrentAnimatorStateTime(Live(a), layerIndex, out float normalizedTime, out int shortNameHash);
        return (normalizedTime, shortNameHash);
    }

    [ScriptInstance("PlayInEditor")]
    private static bool PlayInEditorScript(Animator? a, int stateNameHash, int layer, float normalizedTime) =>
        PlayInEditor(a, stateNameHash, layer, normalizedTime);

    /// <summary>The normalized time and exact short name hash of the layer's current state.</summary>
    [CustomMethodWrap]
    public static void GetCurrentAnimatorStateTime(Animator? animator, int layerIndex, out float normalizedTime, out int shortNameHash)
    {
        AnimatorStateInfo info = Live(animator).GetCurrentAnimatorStateInfo(layerIndex);
        normalizedTime = info.normalizedTime;
        shortNameHash = info.shortNameHash;
    }

    /// <summary>Playing in the editor has no meaning in the running game: nothing happens and the answer is false.</summary>
    [CustomMethodWrap]
    public static bool PlayInEditor(Animator? animator, int stateNameHash, int layer, float normalizedTime) => false;
}
