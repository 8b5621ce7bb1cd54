using AnimationStateT = global::Armature.AnimationState;
using SkeletonAnimationT = global::Armature.Nimbo.SkeletonAnimation;
using SkeletonDataAssetT = global::Armature.Nimbo.SkeletonDataAsset;

namespace Lua4Nimbo.NimboClass.Armature.Nimbo;

/// <summary>Script class "Armature.Nimbo.SkeletonAnimation": animates and draws a skeleton on a scene object.</summary>
[ScriptClass(typeof(SkeletonAnimationT))]
public static partial class SkeletonAnimationProxy
{
    [ScriptStatic]
    private static SkeletonAnimationT NewSkeletonAnimationGameObject(SkeletonDataAssetT? asset) =>
        SkeletonAnimationT.NewSkeletonAnimationGameObject(asset!);

    [ScriptInstance] private static string? GetAnimationName(SkeletonAnimationT? anim) => anim!.AnimationName;

    [ScriptInstance] private static void SetAnimationName(SkeletonAnimationT? anim, string name) => anim!.AnimationName = name;

    [ScriptInstance] private static bool GetLoop(SkeletonAnimationT? anim) => anim!.loop;

    [ScriptInstance] private static void SetLoop(SkeletonAnimationT? anim, bool loop) => anim!.loop = loop;

    [ScriptInstance] private static float GetTimeScale(SkeletonAnimationT? anim) => anim!.timeScale;

    [ScriptInstance] private static void SetTimeScale(SkeletonAnimationT? anim, float scale) => anim!.timeScale = scale;

    [ScriptInstance] private static AnimationStateT? GetAnimationState(SkeletonAnimationT? anim) => anim!.state;
}
