using AtlasRegionT = global::Armature.AtlasRegion;

namespace Lua4Nimbo.NimboClass.Armature;

/// <summary>Script class "Armature.AtlasRegion": the record of one region; each setter writes its own field only.</summary>
[ScriptClass(typeof(AtlasRegionT))]
public static partial class AtlasRegionProxy
{
    [ScriptStatic] private static AtlasRegionT New() => new AtlasRegionT();

    [ScriptInstance] private static int GetX(AtlasRegionT? r) => r!.x;

    [ScriptInstance] private static void SetX(AtlasRegionT? r, int x) => r!.x = x;

    [ScriptInstance] private static int GetY(AtlasRegionT? r) => r!.y;

    [ScriptInstance] private static void SetY(AtlasRegionT? r, int y) => r!.y = y;

    [ScriptInstance] private static int GetWidth(AtlasRegionT? r) => r!.width;

    [ScriptInstance] private static void SetWidth(AtlasRegionT? r, int width) => r!.width = width;

    [ScriptInstance] private static int GetHeight(AtlasRegionT? r) => r!.height;

    [ScriptInstance] private static void SetHeight(AtlasRegionT? r, int height) => r!.height = height;

    [ScriptInstance] private static float GetOffsetX(AtlasRegionT? r) => r!.offsetX;

    [ScriptInstance] private static void SetOffsetX(AtlasRegionT? r, float offset) => r!.offsetX = offset;

    [ScriptInstance] private static float GetOffsetY(AtlasRegionT? r) => r!.offsetY;

    [ScriptInstance] private static void SetOffsetY(AtlasRegionT? r, float offset) => r!.offsetY = offset;

    [ScriptInstance] private static int GetOriginalWidth(AtlasRegionT? r) => r!.originalWidth;

    [ScriptInstance] private static void SetOriginalWidth(AtlasRegionT? r, int width) => r!.originalWidth = width;

    [ScriptInstance] private static int GetOriginalHeight(AtlasRegionT? r) => r!.originalHeight;

    [ScriptInstance] private static void SetOriginalHeight(AtlasRegionT? r, int height) => r!.originalHeight = height;

    [ScriptInstance] private static bool GetRotate(AtlasRegionT? r) => r!.rotate;

    [ScriptInstance] private static void SetRotate(AtlasRegionT? r, bool rotate) => r!.rotate = rotate;
}
