using AtlasT = global::Armature.Atlas;
using AtlasRegionT = global::Armature.AtlasRegion;

namespace Lua4Nimbo.NimboClass.Armature;

/// <summary>Script class "Armature.Atlas": an atlas's pages and named regions.</summary>
[ScriptClass(typeof(AtlasT))]
public static partial class AtlasProxy
{
    /// <summary>The region of exactly that name, or nil.</summary>
    [ScriptInstance] private static AtlasRegionT? FindRegion(AtlasT atlas, string name) => atlas.FindRegion(name);
}
