using NimboEngine;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.EdgeCollider2D": the point list as a flat table x1, y1, x2, y2, ….</summary>
[ScriptClass(typeof(EdgeCollider2D))]
public static partial class EdgeCollider2DProxy
{
    [ScriptInstance] private static Vector2[] GetPoints(EdgeCollider2D? c) => Live(c).points;

    /// <summary>All or nothing: a pair that does not read leaves the points as they were.</summary>
    [ScriptInstance] private static void SetPoints(EdgeCollider2D? c, Vector2[] points) => Live(c).points = points;
}
