/*
 * Draws a box collider's outline in a window and looks for green at one point of its edge in three
 * states: collider outlines on but the backend's gizmos off, both on, then collider outlines off
 * again. Each state is stepped before it is snapped. Physics.debugDraw and Gizmos.DrawnLines are
 * static, so the clean-up passed to TestWindow.Run resets both.
 */
using System;
using NimboEngine.Rendering;
using Xunit;

namespace NimboEngine.Raylib.Tests;

/// <summary>The collider outlines reach the window only when its debug lines are switched on.</summary>
[Collection(WindowCollection.Name)]
public class GizmoWindowTests
{
    private const int W = 320, H = 180;

    [Fact]
    public void Collider_outline_is_drawn_when_switched_on_and_the_lines_are_cleared_each_frame()
    {
        TestWindow.Run(W, H, "gizmo test", backend =>
        {
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            camGo.transform.position = new Vector3(0f, 0f, -10f);
            Camera cam = camGo.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.black;
            // A collider with nothing drawn for it: the only thing on screen can be its outline.
            var box = new GameObject("Box");
            box.AddComponent<BoxCollider>().size = new Vector3(4f, 4f, 4f);
            Physics.debugDraw = true;
            // The middle of the box's near left edge.
            Vector3 edge = cam.WorldToScreenPoint(new Vector3(-2f, 0f, -2f));
            // World-to-screen y counts up from the bottom while the snapshot's rows count down
            // from the top: with H = 180, y 90 becomes row 89.
            int x = (int)MathF.Round(edge.x), y = H - 1 - (int)MathF.Round(edge.y);

            TestWindow.Step(backend, 2);
            Assert.False(GreenNear(TestWindow.Snap(backend), x, y), "outline drawn while the window's debug lines are off");

            backend.DrawGizmos = true;
            TestWindow.Step(backend, 2);
            Assert.True(GreenNear(TestWindow.Snap(backend), x, y), "no outline at the box's edge");
            // The lines must be gone once the frame is over, or they would pile up from frame to
            // frame.
            Assert.Empty(Gizmos.DrawnLines);

            Physics.debugDraw = false;
            TestWindow.Step(backend, 2);
            Assert.False(GreenNear(TestWindow.Snap(backend), x, y), "the outline stays after the collider outlines were switched off");
        }, () =>
        {
            Physics.debugDraw = false;
            Gizmos.DrawnLines.Clear();
        });
    }

    /// <summary>
    /// Searches the 5 by 5 pixels around the point, because a thin line may land a pixel or two off
    /// the rounded position. Clamping keeps the reads inside the window.
    /// </summary>
    private static bool GreenNear(Func<int, int, (int r, int g, int b)> pixel, int x, int y)
    {
        for (int dy = -2; dy <= 2; dy++)
            for (int dx = -2; dx <= 2; dx++)
            {
                (int r, int g, int b) p = pixel(Math.Clamp(x + dx, 0, W - 1), Math.Clamp(y + dy, 0, H - 1));
                if (p.g > 200 && p.r < 120 && p.b < 120)
                    return true;
            }
        return false;
    }
}
