using NimboEngine;
using TesselMathT = global::TesselMath;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TesselMath": a screen position as a position local to a UI transform.</summary>
[ScriptClass(typeof(TesselMathT))]
public static partial class TesselMathProxy
{
    [ScriptStatic] private static Vector2 ScreenToPixels(Vector2 pos, Transform? relativeTo) => TesselMathT.ScreenToPixels(pos, relativeTo!);
}
