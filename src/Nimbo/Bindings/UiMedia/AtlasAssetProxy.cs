using AtlasT = global::Armature.Atlas;
using AtlasAssetT = global::Armature.Nimbo.AtlasAsset;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.Armature.Nimbo;

/// <summary>Script class "Armature.Nimbo.AtlasAsset": an atlas text with the materials of its pages.</summary>
[ScriptClass(typeof(AtlasAssetT))]
public static partial class AtlasAssetProxy
{
    /// <summary>
    /// Built from the atlas text on first use and kept. Nil, with an error in the log, when the asset has no atlas text
    /// or the text does not read.
    /// </summary>
    [ScriptInstance] private static AtlasT? GetAtlas(AtlasAssetT? asset) => Live(asset).GetAtlas();
}
