using SkeletonT = global::Armature.Skeleton;
using SkeletonDataAssetT = global::Armature.Nimbo.SkeletonDataAsset;
using SkeletonRendererT = global::Armature.Nimbo.SkeletonRenderer;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Armature.Nimbo;

/// <summary>Script class "Armature.Nimbo.SkeletonRenderer": the component's fields, read and written directly.</summary>
[ScriptClass(typeof(SkeletonRendererT))]
public static partial class SkeletonRendererProxy
{
    /// <summary>The posed skeleton; nil until the component is set up from valid skeleton data.</summary>
    [ScriptInstance] private static SkeletonT? GetSkeleton(SkeletonRendererT? renderer) => Live(renderer).skeleton;

    /// <summary>
    /// Drawn from the next frame on. A skeleton of other data is drawn but not posed by the animation.
    /// </summary>
    [ScriptInstance] private static void SetSkeleton(SkeletonRendererT? renderer, SkeletonT? skeleton) => Live(renderer).skeleton = skeleton;

    /// <summary>The asset the component builds its skeleton from.</summary>
    [ScriptInstance] private static SkeletonDataAssetT? GetSkeletonDataAsset(SkeletonRendererT? renderer) => Live(renderer).skeletonDataAsset;

    /// <summary>
    /// Only stored: the skeleton is built from the asset when the component wakes, so a later change does not rebuild
    /// it.
    /// </summary>
    [ScriptInstance]
    private static void SetSkeletonDataAsset(SkeletonRendererT? renderer, SkeletonDataAssetT? asset) => Live(renderer).skeletonDataAsset = LiveOrNull(asset);
}
