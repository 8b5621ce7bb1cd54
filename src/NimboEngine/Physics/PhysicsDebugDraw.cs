/*
 * Turns the current physics and navigation state into line segments, with Emit as the entry point
 * and one flag deciding each half. Colliders are read from PhysicsWorld after a sync, and are
 * split into a capsule, mesh triangles or a box; navigation comes from the graph's triangles and
 * from LastPath. All shapes end as Gizmos.DrawLine calls that take their colour from the shared
 * Gizmos.color, so both drawing passes save it first and restore it at the end.
 */
using System;
using System.Collections.Generic;
using NimboEngine.AI;

namespace NimboEngine;

/// <summary>
/// Outlines of the colliders (<see cref="Physics.debugDraw"/>) and of the navigation mesh and the last path
/// planned on it (<see cref="NavMesh.debugDraw"/>) as debug lines, once a frame before LateUpdate; both are off
/// by default. The lines go through <see cref="Gizmos"/> for the window back end to draw.
/// </summary>
internal static class PhysicsDebugDraw
{
    private static readonly Color ColliderColor = new(0.3f, 1f, 0.3f, 1f);
    private static readonly Color TriggerColor = new(1f, 0.8f, 0.2f, 1f);
    private static readonly Color MeshColor = new(0.3f, 0.6f, 1f, 1f);
    private static readonly Color PathColor = new(1f, 0.3f, 0.3f, 1f);

    /// <summary>
    /// Corner points of the path in order, drawn as a chain; the list outlives a frame and
    /// PhysicsWorld.Reset empties it.
    /// </summary>
    internal static readonly List<Vector3> LastPath = new();

    internal static void Emit()
    {
        if (Physics.debugDraw)
            DrawColliders();
        if (NavMesh.debugDraw)
            DrawNavigation();
    }

    private static void DrawColliders()
    {
        // Sync must come before the loop: it refreshes the cached world shapes read below, and its
        // full scan may remove entries from the very list being enumerated.
        PhysicsWorld.Sync();
        Color saved = Gizmos.color;
        foreach (Collider c in PhysicsWorld.Colliders)
        {
            if (!c.IsQueryable)
                continue;
            Gizmos.color = c.isTrigger ? TriggerColor : ColliderColor;
            if (c.TryGetCapsule(out Vector3 a, out Vector3 b, out float r))
                DrawCapsule(a, b, r);
            else if (c is MeshCollider mesh)
            {
                // The line limit is tested once per triangle, so with one place left all three
                // edges are still submitted.
                for (int i = 0; i < mesh.TriangleCount && Gizmos.DrawnLines.Count < Gizmos.MaxLines; i++)
                {
                    mesh.GetWorldTriangle(i, out Vector3 p, out Vector3 q, out Vector3 s);
                    Triangle(p, q, s);
                }
            }
            else if (c is BoxCollider box)
                DrawBox(box);
        }
        Gizmos.color = saved;
    }

    private static void DrawBox(BoxCollider box)
    {
        // Corners go through the full object matrix, so the outline turns and scales with the
        // object, unlike the axis-aligned worldBounds.
        Matrix4x4 m = box.transform.localToWorldMatrix;
        Vector3 h = box.size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        // Bits 0, 1 and 2 of the index choose the sign on x, y and z: corner 5 (binary 101) is +x,
        // -y, +z.
        for (int i = 0; i < 8; i++)
            p[i] = m.MultiplyPoint3x4(box.center + new Vector3((i & 1) != 0 ? h.x : -h.x, (i & 2) != 0 ? h.y : -h.y, (i & 4) != 0 ? h.z : -h.z));
        for (int i = 0; i < 8; i++)
        {
            // Joins a corner only to those with one more bit set, so each of the 12 edges is drawn
            // once; corner 1 links to 3 and 5.
            for (int bit = 1; bit < 8; bit <<= 1)
                if ((i & bit) == 0)
                    Gizmos.DrawLine(p[i], p[i | bit]);
        }
    }

    private static void DrawCapsule(Vector3 a, Vector3 b, float r)
    {
        Vector3 axis = b - a;
        // A sphere arrives with a equal to b and has no axis to normalize, so world up stands in.
        Vector3 up = axis.sqrMagnitude > 1e-10f ? axis.normalized : Vector3.up;
        // The cross product shrinks to nothing when both vectors are parallel, hence the switch to
        // the x axis once the capsule is nearly vertical.
        Vector3 side = Vector3.Cross(up, Mathf.Abs(up.y) < 0.9f ? Vector3.up : Vector3.right).normalized;
        Vector3 side2 = Vector3.Cross(up, side);
        Circle(a, side, side2, r);
        Circle(b, side, side2, r);
        Circle(a, up, side, r);
        Circle(b, up, side, r);
        Circle(a, up, side2, r);
        Circle(b, up, side2, r);
        foreach (Vector3 d in new[] { side, -side, side2, -side2 })
            Gizmos.DrawLine(a + d * r, b + d * r);
    }

    private static void Circle(Vector3 c, Vector3 u, Vector3 v, float r)
    {
        const int Segments = 16;
        Vector3 prev = c + u * r;
        for (int i = 1; i <= Segments; i++)
        {
            // At i = 4 the angle is a quarter turn, giving c + v * r; at 16 it is a full turn,
            // which closes the ring. The ring is round only if u and v are perpendicular unit
            // vectors.
            float t = i * MathF.PI * 2f / Segments;
            Vector3 next = c + (u * MathF.Cos(t) + v * MathF.Sin(t)) * r;
            Gizmos.DrawLine(prev, next);
            prev = next;
        }
    }

    private static void Triangle(Vector3 a, Vector3 b, Vector3 c)
    {
        Gizmos.DrawLine(a, b);
        Gizmos.DrawLine(b, c);
        Gizmos.DrawLine(c, a);
    }

    private static void DrawNavigation()
    {
        Color saved = Gizmos.color;
        if (NavMesh.Graph is { } graph)
        {
            Gizmos.color = MeshColor;
            for (int i = 0; i < graph.TriangleCount && Gizmos.DrawnLines.Count < Gizmos.MaxLines; i++)
            {
                graph.GetTriangle(i, out Vector3 a, out Vector3 b, out Vector3 c);
                Vector3 lift = Vector3.up * 0.02f;
                Triangle(a + lift, b + lift, c + lift);
            }
        }
        Gizmos.color = PathColor;
        // Needs two points for a segment, so an empty or single-point path draws nothing. The 0.05
        // lift keeps the path above the mesh outline, which is raised by 0.02.
        for (int i = 0; i + 1 < LastPath.Count; i++)
            Gizmos.DrawLine(LastPath[i] + Vector3.up * 0.05f, LastPath[i + 1] + Vector3.up * 0.05f);
        Gizmos.color = saved;
    }
}
