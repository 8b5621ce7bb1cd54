using System;
using AtlasAssetT = global::Armature.Nimbo.AtlasAsset;
using SkeletonDataAssetT = global::Armature.Nimbo.SkeletonDataAsset;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Armature.Nimbo;

/// <summary>Script class "Armature.Nimbo.SkeletonDataAsset": skeleton data and the atlas assets it draws from.</summary>
[ScriptClass(typeof(SkeletonDataAssetT))]
public static partial class SkeletonDataAssetProxy
{
    /// <summary>The count and a table; empty entries leave their keys empty. An asset without a list pushes nothing.</summary>
    [ScriptInstance]
    private static AtlasAssetT?[] GetAtlasAssets(SkeletonDataAssetT? asset) =>
#pragma warning disable CA2201 // scripts see a null-reference error here, as the failure a missing object makes
        Live(asset).atlasAssets ?? throw new NullReferenceException("the skeleton data asset has no atlas-asset list");
#pragma warning restore CA2201

    /// <summary>The new list is stored only once every element has read, so a bad element leaves the old one.</summary>
    [ScriptSignature("table of Armature.Nimbo.AtlasAsset assets", "0")]
    [ScriptInstance, HandWritten]
    private static int SetAtlasAssets(IntPtr l)
    {
        SkeletonDataAssetT? asset = ProxyHelper.CheckObject<SkeletonDataAssetT>(l, 1);
        AtlasAssetT?[] assets = ObjectListArgument.Read<AtlasAssetT>(l, 2);
        Live(asset).atlasAssets = assets;
        return 0;
    }
}
