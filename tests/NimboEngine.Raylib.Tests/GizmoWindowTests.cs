using System;
using System.IO;
using NimboEngine.Raylib.Rendering;
using NimboEngine.Rendering;
using StbImageSharp;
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
        Engine.Reset();
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        TestWindow.Open(W, H, "gizmo test");
        var backend = new RaylibRenderBackend();
        try
        {
            RenderPipeline.backend = backend;
            Screen.SetResolution(W, H, false);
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
            int x = (int)MathF.Round(edge.x), y = H - 1 - (int)MathF.Round(edge.y);

            Step(backend, 2);
            Assert.False(GreenNear(Snap(backend), x, y), "outline drawn while the window's debug lines are off");

            backend.DrawGizmos = true;
            Step(backend, 2);
            Assert.True(GreenNear(Snap(backend), x, y), "no outline at the box's edge");
            Assert.Empty(Gizmos.DrawnLines);

            Physics.debugDraw = false;
            Step(backend, 2);
            Assert.False(GreenNear(Snap(backend), x, y), "the outline stays after the collider outlines were switched off");
        }
        finally
        {
            RenderPipeline.backend = null;
            Physics.debugDraw = false;
            Gizmos.DrawnLines.Clear();
            Engine.Reset();
            backend.Dispose();
        }
    }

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

    private static void Step(RaylibRenderBackend backend, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(1f / 60f);
            backend.Present();
        }
    }

    private static Func<int, int, (int r, int g, int b)> Snap(RaylibRenderBackend backend)
    {
        string shot = Path.Combine(Path.GetTempPath(), "nimbo-gizmo-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            Assert.True(backend.SaveScreenshot(shot), "no screenshot");
            ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            return (x, y) =>
            {
                int i = (y * image.Width + x) * 4;
                return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            };
        }
        finally
        {
            File.Delete(shot);
        }
    }
}
