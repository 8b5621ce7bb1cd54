using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "CameraRestrict2D": keeps a camera's ground point inside an outline given as x1, y1, x2, y2, ….</summary>
[ScriptClass(typeof(CameraRestrict2D), "CameraRestrict2D")]
public static partial class CameraRestrict2DProxy
{
    [ScriptInstance] private static void SetPoints(CameraRestrict2D restrict, Vector2[] points) => Live(restrict).SetPoints(points);

    [ScriptInstance] private static Vector2 Restrict(CameraRestrict2D restrict, Vector2 current) => Live(restrict).Restrict(current);
}
