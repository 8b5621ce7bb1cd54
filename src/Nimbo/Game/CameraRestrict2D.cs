using System;
using System.Collections.Generic;
using Misc.Pool;
using NimboEngine;

namespace Lua4Nimbo;

/// <summary>
/// Keeps a ground point inside a convex outline: one child frame per edge, facing inwards, and a point behind a
/// frame is moved onto that edge's line. The inside lies to the left of every edge.
/// </summary>
public class CameraRestrict2D : OstraBehaviour
{
    public List<Transform>? Centers;

    /// <summary>Adds a frame per edge of the outline; frames of earlier outlines stay in front of them.</summary>
    public void SetPoints(Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        Centers ??= Pool<Transform>.List.New(Math.Max(points.Length - 1, 0));
        for (int i = 0; i + 1 < points.Length; i++)
        {
            Vector2 a = points[i], b = points[i + 1];
            var frame = new GameObject("center " + (i + 1)).transform;
            frame.parent = transform;
            Vector2 mid = (a + b) * 0.5f;
            frame.position = new Vector3(mid.x, 0f, mid.y);
            Vector2 edge = b - a;
            frame.rotation = Quaternion.Euler(0f, CornersMove.YawOf(new Vector3(edge.x, 0f, edge.y)) - 90f, 0f);
            Centers.Add(frame);
        }
    }

    public Vector2 Restrict(Vector2 current)
    {
        List<Transform> frames = Centers ?? throw new InvalidOperationException("CameraRestrict2D has no outline: " + name);
        var p = new Vector3(current.x, 0f, current.y);
        for (int i = 0; i < frames.Count; i++)
        {
            Transform frame = frames[i];
            Vector3 local = frame.InverseTransformPoint(p);
            if (local.z < 0f)
                p = frame.TransformPoint(new Vector3(local.x, local.y, 0f));
        }
        return new Vector2(p.x, p.z);
    }

    protected override void OnDestroy()
    {
        if (Centers != null)
            Pool<Transform>.List.Free(ref Centers);
    }
}
