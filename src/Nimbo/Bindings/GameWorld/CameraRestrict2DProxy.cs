using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;
using NimboEngine;

namespace Lua4Nimbo.NimboClass.Lua4Nimbo;

/// <summary>Script class "CameraRestrict2D": keeps a camera's ground point inside an outline given as x1, y1, x2, y2, ….</summary>
[ScriptClass(typeof(CameraRestrict2D), "CameraRestrict2D")]
public static partial class CameraRestrict2DProxy
{
    /// <summary>
    /// Adds one inward-facing child frame per edge between consecutive points (x, z on the ground, world units); the
    /// inside lies to the left of each edge, and the outline is closed only when the last point repeats the first. A
    /// later call adds its edges after the earlier ones.
    /// </summary>
    [ScriptInstance] private static void SetPoints(CameraRestrict2D restrict, Vector2[] points) => Live(restrict).SetPoints(points);

    /// <summary>
    /// The point (x, z) moved onto the line of every edge it lies outside of, edge by edge in order; a point inside
    /// comes back unchanged. Fails when no outline was set.
    /// </summary>
    [ScriptInstance] private static Vector2 Restrict(CameraRestrict2D restrict, Vector2 current) => Live(restrict).Restrict(current);
}
