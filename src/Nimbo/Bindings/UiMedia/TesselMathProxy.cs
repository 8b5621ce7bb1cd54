using NimboEngine;
using TesselMathT = global::TesselMath;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass;

/// <summary>Script class "TesselMath": a screen position as a position local to a UI transform.</summary>
[ScriptClass(typeof(TesselMathT))]
public static partial class TesselMathProxy
{
    /// <summary>
    /// A screen position (pixels, origin bottom left) in the local space of `relativeTo`, through the UI camera that
    /// draws its layer; without such a camera the position comes back as it is. A nil transform is an error.
    /// </summary>
    [ScriptStatic] private static Vector2 ScreenToPixels(Vector2 pos, Transform? relativeTo) => TesselMathT.ScreenToPixels(pos, Live(relativeTo));
}
