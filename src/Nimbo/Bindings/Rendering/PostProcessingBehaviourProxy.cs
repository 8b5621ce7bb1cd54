using NimboEngine.PostProcessing;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine.PostProcessing;

/// <summary>
/// Script class "NimboEngine.PostProcessing.PostProcessingBehaviour": a camera's profile and its fight blur. The
/// blur's settings belong to the behaviour from its construction, so they hold from its next rendered frame.
/// </summary>
[ScriptClass(typeof(PostProcessingBehaviour))]
public static partial class PostProcessingBehaviourProxy
{
    [ScriptInstance] private static PostProcessingProfile? GetProfile(PostProcessingBehaviour behaviour) => Live(behaviour).profile;

    [ScriptInstance] private static void SetProfile(PostProcessingBehaviour behaviour, PostProcessingProfile? profile) => Live(behaviour).profile = LiveOrNull(profile);

    [ScriptInstance] private static void SetBlurCenter(PostProcessingBehaviour behaviour, float x, float y) => Live(behaviour).SetBlurCenter(x, y);

    [ScriptInstance] private static void SetBlurSampleDistance(PostProcessingBehaviour behaviour, float distance) => Live(behaviour).SetBlurSampleDistance(distance);

    [ScriptInstance] private static void SetBlurSampleStrength(PostProcessingBehaviour behaviour, float strength) => Live(behaviour).SetBlurSampleStrength(strength);

    [ScriptInstance] private static void SetBlurEnable(PostProcessingBehaviour behaviour, bool enable) => Live(behaviour).SetBlurEnable(enable);
}
