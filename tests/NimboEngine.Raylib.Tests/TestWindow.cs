using System;
using System.IO;
using NimboEngine.Raylib.Rendering;
using NimboEngine.Rendering;
using StbImageSharp;
using Xunit;

namespace NimboEngine.Raylib.Tests;

/// <summary>
/// The one window of the window tests. It opens once per test process and stays open: closing the window library
/// and opening it again in the same process re-creates the GL context under a loader that may still hold the old
/// one's entry points, which crashed the test host now and then. A test that wants another size gets the same
/// window resized.
/// </summary>
internal static class TestWindow
{
    private static bool open;

    public static void Open(int width, int height, string title)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("This test opens a window and needs a display: run it under xvfb-run (make test does).");
        if (!open)
        {
            Raylib_cs.Raylib.InitWindow(width, height, title);
            Assert.True(Raylib_cs.Raylib.IsWindowReady(), "the window did not open");
            open = true;
            return;
        }
        Raylib_cs.Raylib.SetWindowTitle(title);
        if (Raylib_cs.Raylib.GetScreenWidth() != width || Raylib_cs.Raylib.GetScreenHeight() != height)
            Raylib_cs.Raylib.SetWindowSize(width, height);
        Raylib_cs.Raylib.PollInputEvents();
    }

    /// <summary>
    /// Runs body with the window open at width × height and the engine drawing through a fresh back end of that
    /// size. Afterwards, whatever the body did: the engine stops drawing through the back end, cleanup runs (the
    /// test's own switches back), the engine is reset and the back end released.
    /// </summary>
    public static void Run(int width, int height, string title, Action<RaylibRenderBackend> body, Action? cleanup = null)
    {
        Engine.Reset();
        NimboEngine.Raylib.RaylibLog.Show(Raylib_cs.TraceLogLevel.Warning);
        Open(width, height, title);
        var backend = new RaylibRenderBackend();
        try
        {
            PlatformServices.Install(backend.DrawingServices());
            Screen.SetResolution(width, height, false);
            body(backend);
        }
        finally
        {
            PlatformServices.Remove();
            cleanup?.Invoke();
            Engine.Reset();
            backend.Dispose();
        }
    }

    /// <summary>Steps the engine a frame of 1/60 s at a time, drawing each frame.</summary>
    public static void Step(RaylibRenderBackend backend, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(1f / 60f);
            backend.Present();
        }
    }

    /// <summary>The last drawn frame, read back through a screenshot file that is gone again afterwards.</summary>
    public static ImageResult Capture(RaylibRenderBackend backend)
    {
        string shot = Path.Combine(Path.GetTempPath(), "nimbo-window-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            Assert.True(backend.SaveScreenshot(shot), "no screenshot");
            return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        }
        finally
        {
            if (File.Exists(shot))
                File.Delete(shot);
        }
    }

    /// <summary>The last drawn frame, read at pixel (x, y) counted from the top left.</summary>
    public static Func<int, int, (int r, int g, int b)> Snap(RaylibRenderBackend backend)
    {
        ImageResult image = Capture(backend);
        return (x, y) =>
        {
            int i = (y * image.Width + x) * 4;
            return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        };
    }

    /// <summary>Checks pixel (x, y) of the frame, counted from the top left, against expected, each channel within tolerance.</summary>
    public static void AssertPixel(ImageResult image, int x, int y, Color32 expected, string what, int tolerance) =>
        AssertPixelAt(image, x, y, x, y, expected, what, tolerance);

    /// <summary>
    /// Checks the pixel at (x, y) of a 1280 × 720 frame in the UI's own coordinates (from the middle, y up), each
    /// channel within tolerance.
    /// </summary>
    public static void AssertUiPixel(ImageResult image, int x, int y, Color32 expected, string what, int tolerance) =>
        AssertPixelAt(image, 640 + x, 360 - y, x, y, expected, what, tolerance);

    private static void AssertPixelAt(ImageResult image, int px, int py, int x, int y, Color32 expected, string what, int tolerance)
    {
        int i = (py * image.Width + px) * 4;
        var got = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
        bool ok = Math.Abs(got.Item1 - expected.r) <= tolerance && Math.Abs(got.Item2 - expected.g) <= tolerance
            && Math.Abs(got.Item3 - expected.b) <= tolerance;
        Assert.True(ok, what + ": pixel (" + x + ", " + y + ") is " + got + ", expected " + (expected.r, expected.g, expected.b));
    }

    /// <summary>
    /// How many pixels of the box x0..x1, y0..y1 (UI coordinates of a 1280 × 720 frame) stand clearly off the
    /// background in red or green: the ink of text drawn there.
    /// </summary>
    public static int InkPixels(ImageResult image, int x0, int y0, int x1, int y1, Color32 background)
    {
        int count = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                int i = ((360 - y) * image.Width + 640 + x) * 4;
                if (Math.Abs(image.Data[i] - background.r) > 40 || Math.Abs(image.Data[i + 1] - background.g) > 40)
                    count++;
            }
        return count;
    }

    /// <summary>
    /// A UI root 720 units high on layer 5, seen by an orthographic UI camera that clears to background; the root's
    /// object is returned.
    /// </summary>
    public static GameObject UiRoot(Color background)
    {
        var rootGo = new GameObject("UI Root") { layer = 5 };
        UIRoot root = rootGo.AddComponent<UIRoot>();
        root.scalingStyle = UIRoot.Scaling.Constrained;
        root.manualHeight = 720;
        var camGo = new GameObject("UI Camera") { layer = 5 };
        camGo.transform.position = new Vector3(0f, 0f, -5f);
        Camera cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 1f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 20f;
        cam.cullingMask = 1 << 5;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        camGo.AddComponent<UICamera>();
        return rootGo;
    }
}
