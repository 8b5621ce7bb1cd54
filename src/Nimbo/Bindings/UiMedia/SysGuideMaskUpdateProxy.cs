using NimboEngine;
using SysGuideMaskUpdateT = global::SysGuideMaskUpdate;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "SysGuideMaskUpdate": the tutorial mask's highlight square and the material it last drew with.</summary>
[ScriptClass(typeof(SysGuideMaskUpdateT))]
public static partial class SysGuideMaskUpdateProxy
{
    [ScriptInstance] private static Vector4 GetSquareInfo(SysGuideMaskUpdateT? mask) => Live(mask).SquareInfo;

    [ScriptInstance] private static void SetSquareInfo(SysGuideMaskUpdateT? mask, Vector4 square) => Live(mask).SquareInfo = square;

    [ScriptInstance] private static Material? GetMaskMat(SysGuideMaskUpdateT? mask) => Live(mask).MaskMat;

    [ScriptInstance] private static void SetMaskMat(SysGuideMaskUpdateT? mask, Material? material) => Live(mask).MaskMat = material;
}
