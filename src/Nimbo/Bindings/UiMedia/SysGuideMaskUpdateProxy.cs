using NimboEngine;
using SysGuideMaskUpdateT = global::SysGuideMaskUpdate;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "SysGuideMaskUpdate": the tutorial mask's highlight square and the material it last drew with.</summary>
[ScriptClass(typeof(SysGuideMaskUpdateT))]
public static partial class SysGuideMaskUpdateProxy
{
    /// <summary>The four numbers of the highlight square, as set.</summary>
    [ScriptInstance] private static Vector4 GetSquareInfo(SysGuideMaskUpdateT? mask) => Live(mask).SquareInfo;

    /// <summary>
    /// Handed to the drawing material as `_SysGuideSquareInfo` each time the object's texture widget draws; what they
    /// mean is the mask shader's affair.
    /// </summary>
    [ScriptInstance] private static void SetSquareInfo(SysGuideMaskUpdateT? mask, Vector4 square) => Live(mask).SquareInfo = square;

    /// <summary>
    /// The material the object's texture widget drew with last; nil before its first draw or without a texture widget.
    /// </summary>
    [ScriptInstance] private static Material? GetMaskMat(SysGuideMaskUpdateT? mask) => Live(mask).MaskMat;

    /// <summary>Replaced by the drawing material at the texture widget's next draw.</summary>
    [ScriptInstance] private static void SetMaskMat(SysGuideMaskUpdateT? mask, Material? material) => Live(mask).MaskMat = LiveOrNull(material);
}
