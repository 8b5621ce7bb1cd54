using SkeletonT = global::Armature.Skeleton;
using SkeletonDataAssetT = global::Armature.Nimbo.SkeletonDataAsset;
using SkeletonRendererT = global::Armature.Nimbo.SkeletonRenderer;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Armature.Nimbo;

/// <summary>Script class "Armature.Nimbo.SkeletonRenderer": the component's fields, read and written directly.</summary>
[ScriptClass(typeof(SkeletonRendererT))]
public static partial class SkeletonRendererProxy
{
    [ScriptInstance] private static SkeletonT? GetSkeleton(SkeletonRendererT? renderer) => Live(renderer).skeleton;

    [ScriptInstance] private static void SetSkeleton(SkeletonRendererT? renderer, SkeletonT? skeleton) => Live(renderer).skeleton = skeleton;

    [ScriptInstance] private static SkeletonDataAssetT? GetSkeletonDataAsset(SkeletonRendererT? renderer) => Live(renderer).skeletonDataAsset;

    [ScriptInstance]
    private static void SetSkeletonDataAsset(SkeletonRendererT? renderer, SkeletonDataAssetT? asset) => Live(renderer).skeletonDataAsset = asset;
}
