using System;
using System.Diagnostics;
using NimboEngine.Raylib.Rendering;

namespace NimboEngine.Raylib.Desktop;

/// <summary>
/// Carries the engine's window-related requests out on the open window: resolution and full-screen changes,
/// screenshots, the target frame rate, and opening addresses in the desktop's own programs.
/// </summary>
internal sealed class WindowServices : IDisposable
{
    private const int DefaultFrameRate = 60;

    private int appliedFrameRate = int.MinValue;

    internal WindowServices(RaylibRenderBackend backend)
    {
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        int mw = Raylib_cs.Raylib.GetMonitorWidth(monitor), mh = Raylib_cs.Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0)
            Screen.SetMonitor(new Resolution(mw, mh, Math.Max(1, Raylib_cs.Raylib.GetMonitorRefreshRate(monitor))));
        Screen.ResolutionRequested = Resize;
        Application.ScreenshotWriter = backend.SaveScreenshot;
        Application.UrlOpener = Open;
    }

    /// <summary>Once per frame, before the engine steps: applies a changed target frame rate.</summary>
    internal void BeforeFrame()
    {
        int wanted = Application.targetFrameRate;
        if (wanted == appliedFrameRate)
            return;
        appliedFrameRate = wanted;
        Raylib_cs.Raylib.SetTargetFPS(wanted > 0 ? wanted : DefaultFrameRate);
    }

    public void Dispose()
    {
        Screen.ResolutionRequested = null;
        Application.ScreenshotWriter = null;
        Application.UrlOpener = null;
    }

    private static void Resize(int width, int height, bool fullscreen)
    {
        if (Raylib_cs.Raylib.IsWindowFullscreen() != fullscreen)
            Raylib_cs.Raylib.ToggleFullscreen();
        if (!fullscreen)
            Raylib_cs.Raylib.SetWindowSize(width, height);
        Screen.SetSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), fullscreen);
    }

    // The address goes to the opener as one argument of its own; no shell ever sees it.
    private static void Open(Uri address)
    {
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using Process? opened = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning("OpenURL: no program to open " + address.AbsoluteUri + " (" + e.Message + ")");
        }
    }
}
