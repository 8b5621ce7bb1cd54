/*
 * Drives one pass through the window back end: the services table is installed, a resolution
 * change is requested through the engine, three frames are stepped and presented, and a screenshot
 * is read back from disk. The window comes from TestWindow and stays open afterwards, while the
 * back end, the installed services and the data folder belong to this test alone. Engine settings
 * are static, so the finally block puts them back whether or not an assertion failed.
 */
using System;
using System.IO;
using NimboEngine.Raylib.Desktop;
using NimboEngine.Raylib.Rendering;
using NimboEngine.Rendering;
using StbImageSharp;
using Xunit;

namespace NimboEngine.Raylib.Tests;

/// <summary>The engine's resolution and screenshot requests carried out on a real window.</summary>
[Collection(WindowCollection.Name)]
public class WindowServicesTests
{
    [Fact]
    public void A_resolution_change_resizes_the_window_and_a_screenshot_saves_its_frame()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Assert.Fail("This test opens a window and needs a display: run it under xvfb-run (make test does).");
        Engine.Reset();
        string data = Path.Combine(Path.GetTempPath(), "nimbo-window-" + Guid.NewGuid().ToString("N"));
        Application.SetPersistentDataPath(data);
        NimboEngine.Raylib.RaylibLog.Show(Raylib_cs.TraceLogLevel.Warning);
        TestWindow.Open(1280, 720, "window services test");
        var backend = new RaylibRenderBackend();
        var services = new WindowServices();
        try
        {
            // The window's own table, less the sound device: this test has nothing to play.
            PlatformServices.Install(WindowServices.For(backend) with { OpenAudio = null });
            // Works only after Install, since the installed table carries the request to the
            // window. The window opened at 1280 × 720, so 800 × 600 proves a real resize, checked
            // on both the library's side and the engine's.
            Screen.SetResolution(800, 600, false);
            Assert.Equal((800, 600), (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()));
            Assert.Equal((800, 600), (Screen.width, Screen.height));
            Application.targetFrameRate = 30;
            for (int i = 0; i < 3; i++)
            {
                services.BeforeFrame();
                Engine.Step(1f / 30f);
                backend.Present();
            }

            // The relative name lands under the persistent data path set above, and the file is
            // read at once, so it must be complete when the call returns.
            Application.CaptureScreenshot("shots/frame.png");
            ImageResult image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(data, "shots", "frame.png")), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((800, 600), (image.Width, image.Height));
        }
        finally
        {
            Application.targetFrameRate = -1;
            PlatformServices.Remove();
            Engine.Reset();
            backend.Dispose();
            Application.SetPersistentDataPath(null);
            Directory.Delete(data, true);
        }

        Assert.Same(PlatformServices.None, PlatformServices.Current);
    }
}
