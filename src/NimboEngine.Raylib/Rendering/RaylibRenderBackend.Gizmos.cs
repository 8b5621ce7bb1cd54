using System.Collections.Generic;
using NimboEngine.Rendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace NimboEngine.Raylib.Rendering;

public sealed partial class RaylibRenderBackend
{
    /// <summary>
    /// Whether the frame's debug lines (<see cref="Gizmos.DrawnLines"/>: the collider and navigation outlines
    /// among them) are drawn over the screen and then cleared. Off by default: a player never sees them, and
    /// with it off the lines are left to whoever else reads them.
    /// </summary>
    public bool DrawGizmos { get; set; }

    /// <summary>
    /// Draws the lines through the main camera's view (else the first camera drawing to the screen), after every
    /// camera and without the depth test, so an outline inside a wall still shows.
    /// </summary>
    private void DrawGizmoLines(RenderFrame frame)
    {
        List<GizmoLine> lines = Gizmos.DrawnLines;
        CameraView? view = GizmoView(frame);
        if (view != null && lines.Count > 0 && hasScreen)
        {
            Rect r = view.pixelRect;
            int w = (int)System.MathF.Round(r.width), h = (int)System.MathF.Round(r.height);
            if (w > 0 && h > 0)
            {
                Raylib_cs.Raylib.BeginTextureMode(screen);
                try
                {
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.Viewport((int)System.MathF.Round(r.x), (int)System.MathF.Round(r.y), w, h);
                    Rlgl.SetMatrixProjection(ToRaylib(view.projectionMatrix));
                    Rlgl.SetMatrixModelView(ToRaylib(view.worldToCameraMatrix));
                    Rlgl.DisableDepthTest();
                    Rlgl.Begin(DrawMode.Lines);
                    foreach (GizmoLine line in lines)
                    {
                        RlColor c = ToRaylib(line.color);
                        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                        Rlgl.Vertex3f(line.from.x, line.from.y, line.from.z);
                        Rlgl.Vertex3f(line.to.x, line.to.y, line.to.z);
                    }
                    Rlgl.End();
                }
                finally
                {
                    RestoreState();
                    Raylib_cs.Raylib.EndTextureMode();
                }
            }
        }
        lines.Clear();
    }

    private static CameraView? GizmoView(RenderFrame frame)
    {
        Camera? main = Camera.main;
        CameraView? first = null;
        foreach (CameraView v in frame.cameras)
        {
            if (v.targetTexture != null)
                continue;
            if (main != null && ReferenceEquals(v.camera, main))
                return v;
            first ??= v;
        }
        return first;
    }
}
