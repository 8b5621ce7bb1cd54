using AnimationStateT = global::Armature.AnimationState;
using SkeletonAnimationT = global::Armature.Nimbo.SkeletonAnimation;
using SkeletonDataAssetT = global::Armature.Nimbo.SkeletonDataAsset;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Armature.Nimbo;

/// <summary>Script class "Armature.Nimbo.SkeletonAnimation": animates and draws a skeleton on a scene object.</summary>
[ScriptClass(typeof(SkeletonAnimationT))]
public static partial class SkeletonAnimationProxy
{
    [ScriptStatic]
    private static SkeletonAnimationT NewSkeletonAnimationGameObject(SkeletonDataAssetT? asset) =>
        SkeletonAnimationT.NewSkeletonAnimationGameObject(asset!);

    [ScriptInstance] private static string? GetAnimationName(SkeletonAnimationT? anim) => Live(anim).AnimationName;

    [ScriptInstance] private static void SetAnimationName(SkeletonAnimationT? anim, string name) => Live(anim).AnimationName = name;

    [ScriptInstance] private static bool GetLoop(SkeletonAnimationT? anim) => Live(anim).loop;

    [ScriptInstance] private static void SetLoop(SkeletonAnimationT? anim, bool loop) => Live(anim).loop = loop;

    [ScriptInstance] private static float GetTimeScale(SkeletonAnimationT? anim) => Live(anim).timeScale;

    [ScriptInstance] private static void SetTimeScale(SkeletonAnimationT? anim, float scale) => Live(anim).timeScale = scale;

    [ScriptInstance] private static AnimationStateT? GetAnimationState(SkeletonAnimationT? anim) => Live(anim).state;
}
