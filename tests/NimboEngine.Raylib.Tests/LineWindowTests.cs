/*
 * Draws a red-to-blue LineRenderer in a window and checks its colour along its length, the black
 * around it, and its new place after the camera moves. At a distance of 10 one unit is about 15.6
 * pixels, so the line spans columns 66 to 254 around the middle row. A snapshot shows the frames
 * stepped so far, so a new one is taken after the move.
 */
using System;
using Xunit;

namespace NimboEngine.Raylib.Tests;

/// <summary>A line drawn in a real window, checked at pixels.</summary>
[Collection(WindowCollection.Name)]
public class LineWindowTests
{
    private const int W = 320, H = 180;

    [Fact]
    public void A_line_shows_its_colour_ramp_where_it_runs_and_follows_the_camera_when_it_moves()
    {
        TestWindow.Run(W, H, "line test", backend =>
        {
            // Fog is static state and would tint the line's colours, so a value left by another
            // test must not count.
            RenderSettings.fog = false;
            var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
            camGo.transform.position = new Vector3(0f, 0f, -10f);
            Camera cam = camGo.AddComponent<Camera>();
            cam.clearFlags = CameraClearFlags.SolidColor;
            cam.backgroundColor = Color.black;
            // Twelve units across the middle of the view, one unit wide: about 187 by 16 pixels.
            LineRenderer line = new GameObject("Line").AddComponent<LineRenderer>();
            line.SetPositions(new[] { new Vector3(-6f, 0f, 0f), new Vector3(6f, 0f, 0f) });
            line.SetWidth(1f, 1f);
            line.SetColors(Color.red, Color.blue);

            TestWindow.Step(backend, 2);
            Func<int, int, (int r, int g, int b)> shot = TestWindow.Snap(backend);
            // Column 75 is about 5% along the line: red is near 243 and blue near 12.
            Assert.True(shot(75, H / 2) is { r: > 220, g: < 10, b: < 35 }, "near the start: " + shot(75, H / 2));
            // Half way the ramp is near 127 for both red and blue; the range leaves room for
            // rounding.
            Assert.True(shot(W / 2, H / 2) is { r: > 110 and < 145, g: < 10, b: > 110 and < 145 }, "half way: " + shot(W / 2, H / 2));
            Assert.True(shot(245, H / 2) is { r: < 35, g: < 10, b: > 220 }, "near the end: " + shot(245, H / 2));
            // The line reaches about 8 rows either side of the middle, so 14 rows off is outside
            // it, as are columns 40 and 280 beyond its ends.
            foreach ((int x, int y) in new[] { (W / 2, H / 2 - 14), (W / 2, H / 2 + 14), (40, H / 2), (280, H / 2) })
                Assert.True(shot(x, y) == (0, 0, 0), "off the line at " + (x, y) + ": " + shot(x, y));

            // Two units up, the line shows about 31 pixels lower: its strip was rebuilt for the camera's new place.
            camGo.transform.position = new Vector3(0f, 2f, -10f);
            // A single step, so the strip has to follow the camera in the very next frame.
            TestWindow.Step(backend, 1);
            shot = TestWindow.Snap(backend);
            Assert.True(shot(W / 2, H / 2) == (0, 0, 0), "where the line was: " + shot(W / 2, H / 2));
            Assert.True(shot(W / 2, H / 2 + 31) is { r: > 110 and < 145, b: > 110 and < 145 }, "where it went: " + shot(W / 2, H / 2 + 31));
        });
    }
}
