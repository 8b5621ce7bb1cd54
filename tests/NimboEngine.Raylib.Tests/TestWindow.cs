using System;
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

}
