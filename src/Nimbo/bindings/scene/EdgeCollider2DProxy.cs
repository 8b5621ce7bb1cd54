using System;
using System.Collections.Generic;
using NimboEngine;
using RuVev.Lua;
using static Lua4Nimbo.NimboClass.NimboEngine.SceneGuard;

namespace Lua4Nimbo.NimboClass.NimboEngine;

/// <summary>Script class "NimboEngine.EdgeCollider2D": the point list as a flat table x1, y1, x2, y2, ….</summary>
[ScriptClass(typeof(EdgeCollider2D))]
public static partial class EdgeCollider2DProxy
{
    [ScriptInstance] private static Vector2[] GetPoints(EdgeCollider2D? c) => Live(c).points;

    // Hand-written: the points are read as far as the table really holds them, so a table whose length claims
    // more than it holds cannot make the call reserve room for the claim.
    [ScriptInstance, HandWritten]
    private static int SetPoints(IntPtr l)
    {
        if (!ObjectHelper.ToObject(l, 1, out EdgeCollider2D? c))
            throw new Exception(ObjectHelper.StackTypeError(l, 1, typeof(EdgeCollider2D)));
        Vector2[] points = SceneLists.ReadFlatVector2(l, 2);
        Live(c).points = points;
        return 0;
    }
}
