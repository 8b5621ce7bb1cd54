using AtlasRegionT = global::Armature.AtlasRegion;

namespace Lua4Nimbo.NimboClass.Armature;

/// <summary>Script class "Armature.AtlasRegion": the record of one region; each setter writes its own field only.</summary>
[ScriptClass(typeof(AtlasRegionT))]
public static partial class AtlasRegionProxy
{
    /// <summary>A blank region: every number 0, no name, on no page.</summary>
    [ScriptStatic] private static AtlasRegionT New() => new AtlasRegionT();

    /// <summary>The region's left edge on its page, in pixels from the page's left.</summary>
    [ScriptInstance] private static int GetX(AtlasRegionT r) => r.x;

    /// <summary>Writes this number only: the region's texture coordinates are not worked out again.</summary>
    [ScriptInstance] private static void SetX(AtlasRegionT r, int x) => r.x = x;

    /// <summary>The region's top edge on its page, in pixels from the page's top.</summary>
    [ScriptInstance] private static int GetY(AtlasRegionT r) => r.y;

    /// <summary>Writes this number only: the region's texture coordinates are not worked out again.</summary>
    [ScriptInstance] private static void SetY(AtlasRegionT r, int y) => r.y = y;

    /// <summary>
    /// The width of the packed image in pixels; a rotated region covers this much of its page's height.
    /// </summary>
    [ScriptInstance] private static int GetWidth(AtlasRegionT r) => r.width;

    /// <summary>Writes this number only: the region's texture coordinates are not worked out again.</summary>
    [ScriptInstance] private static void SetWidth(AtlasRegionT r, int width) => r.width = width;

    /// <summary>
    /// The height of the packed image in pixels; a rotated region covers this much of its page's width.
    /// </summary>
    [ScriptInstance] private static int GetHeight(AtlasRegionT r) => r.height;

    /// <summary>Writes this number only: the region's texture coordinates are not worked out again.</summary>
    [ScriptInstance] private static void SetHeight(AtlasRegionT r, int height) => r.height = height;

    /// <summary>
    /// How far right of the untrimmed image's left edge the packed pixels start, in pixels; 0 when nothing was trimmed
    /// there.
    /// </summary>
    [ScriptInstance] private static float GetOffsetX(AtlasRegionT r) => r.offsetX;

    /// <summary>Writes this number only: the region's texture coordinates are not worked out again.</summary>
    [ScriptInstance] private static void SetOffsetX(AtlasRegionT r, float offset) => r.offsetX = offset;

    /// <summary>
    /// How far above the untrimmed image's bottom edge the packed pixels start, in pixels; 0 when nothing was trimmed
    /// there.
    /// </summary>
    [ScriptInstance] private static float GetOffsetY(AtlasRegionT r) => r.offsetY;

    /// <summary>Writes this number only: the region's texture coordinates are not worked out again.</summary>
    [ScriptInstance] private static void SetOffsetY(AtlasRegionT r, float offset) => r.offsetY = offset;

    /// <summary>The image's width before its transparent border was trimmed, in pixels.</summary>
    [ScriptInstance] private static int GetOriginalWidth(AtlasRegionT r) => r.originalWidth;

    /// <summary>Writes this number only: the region's texture coordinates are not worked out again.</summary>
    [ScriptInstance] private static void SetOriginalWidth(AtlasRegionT r, int width) => r.originalWidth = width;

    /// <summary>The image's height before its transparent border was trimmed, in pixels.</summary>
    [ScriptInstance] private static int GetOriginalHeight(AtlasRegionT r) => r.originalHeight;

    /// <summary>Writes this number only: the region's texture coordinates are not worked out again.</summary>
    [ScriptInstance] private static void SetOriginalHeight(AtlasRegionT r, int height) => r.originalHeight = height;

    /// <summary>True when the region is stored on its page turned a quarter clockwise.</summary>
    [ScriptInstance] private static bool GetRotate(AtlasRegionT r) => r.rotate;

    /// <summary>Writes this number only: the region's texture coordinates are not worked out again.</summary>
    [ScriptInstance] private static void SetRotate(AtlasRegionT r, bool rotate) => r.rotate = rotate;
}
