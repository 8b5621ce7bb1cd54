using System.Collections.Generic;

namespace NimboEngine;

/// <summary>One debug line drawn through <see cref="Gizmos"/>.</summary>
public readonly struct GizmoLine
{
    public readonly Vector3 from;
    public readonly Vector3 to;
    public readonly Color color;

    public GizmoLine(Vector3 from, Vector3 to, Color color)
    {
        this.from = from;
        this.to = to;
        this.color = color;
    }
}

/// <summary>
/// Debug drawing. Lines are collected until a back end draws and clears them; past a fixed number the extra lines
/// are dropped, so code that draws every frame with nobody clearing cannot grow memory without bound.
/// </summary>
public static class Gizmos
{
    public const int MaxLines = 16384;

    public static Color color = Color.white;

    public static readonly List<GizmoLine> DrawnLines = new();

    public static void DrawLine(Vector3 from, Vector3 to)
    {
        if (DrawnLines.Count < MaxLines)
            DrawnLines.Add(new GizmoLine(from, to, color));
    }
}
