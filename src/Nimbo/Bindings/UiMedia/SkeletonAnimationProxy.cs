using AnimationStateT = global::Armature.AnimationState;
using SkeletonAnimationT = global::Armature.Nimbo.SkeletonAnimation;
using SkeletonDataAssetT = global::Armature.Nimbo.SkeletonDataAsset;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Armature.Nimbo;

/// <summary>Script class "Armature.Nimbo.SkeletonAnimation": animates and draws a skeleton on a scene object.</summary>
[ScriptClass(typeof(SkeletonAnimationT))]
public static partial class SkeletonAnimationProxy
{
    /// <summary>
    /// A new object "New Armature" at the top of the scene, with a skeleton animation set up from the asset; nil is an
    /// error. It is seen only once placed under a UI root.
    /// </summary>
    [ScriptStatic]
    private static SkeletonAnimationT NewSkeletonAnimationGameObject(SkeletonDataAssetT? asset) =>
        SkeletonAnimationT.NewSkeletonAnimationGameObject(Live(asset));

    /// <summary>The animation playing on track 0; nil when none.</summary>
    [ScriptInstance] private static string? GetAnimationName(SkeletonAnimationT? anim) => Live(anim).AnimationName;

    /// <summary>
    /// Plays the named animation on track 0 with the loop flag; an empty name clears the track, and the name set last
    /// changes nothing. An unknown name is an error and changes nothing; without valid skeleton data the name is only
    /// kept.
    /// </summary>
    [ScriptInstance] private static void SetAnimationName(SkeletonAnimationT? anim, string name) => Live(anim).AnimationName = name;

    /// <summary>Whether animations set by name loop; false by default.</summary>
    [ScriptInstance] private static bool GetLoop(SkeletonAnimationT? anim) => Live(anim).loop;

    /// <summary>Counts for the next animation set by name; the one playing keeps its own looping.</summary>
    [ScriptInstance] private static void SetLoop(SkeletonAnimationT? anim, bool loop) => Live(anim).loop = loop;

    /// <summary>The animation's speed factor; 1 by default.</summary>
    [ScriptInstance] private static float GetTimeScale(SkeletonAnimationT? anim) => Live(anim).timeScale;

    /// <summary>
    /// Each frame the animation advances by the frame time times this: 0 holds it, 2 plays it twice as fast.
    /// </summary>
    [ScriptInstance] private static void SetTimeScale(SkeletonAnimationT? anim, float scale) => Live(anim).timeScale = scale;

    /// <summary>The state that plays the tracks; nil while the component has no valid skeleton data.</summary>
    [ScriptInstance] private static AnimationStateT? GetAnimationState(SkeletonAnimationT? anim) => Live(anim).state;
}
