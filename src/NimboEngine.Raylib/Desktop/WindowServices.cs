using System;
using System.Diagnostics;
using NimboEngine.Raylib.Audio;
using NimboEngine.Raylib.Rendering;

namespace NimboEngine.Raylib.Desktop;

/// <summary>
/// What the open window does for the engine: its table of platform services (the frames drawn and read back, the
/// sound device, the clipboard, resolution and full-screen changes, screenshots, and opening addresses in the
/// desktop's own programs), the monitor it opened on, and once per frame the target frame rate.
/// </summary>
internal sealed class WindowServices
{
    private const int DefaultFrameRate = 60;

    private int appliedFrameRate = int.MinValue;

    /// <summary>Tells the engine the monitor the window is on.</summary>
    internal WindowServices()
    {
        int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        int mw = Raylib_cs.Raylib.GetMonitorWidth(monitor), mh = Raylib_cs.Raylib.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0)
            Screen.SetMonitor(new Resolution(mw, mh, Math.Max(1, Raylib_cs.Raylib.GetMonitorRefreshRate(monitor))));
    }

    /// <summary>The window's table of platform services, its frames drawn by <paramref name="backend"/>.</summary>
    internal static PlatformServices For(RaylibRenderBackend backend) => backend.DrawingServices() with
    {
        OpenAudio = RaylibAudioBackend.TryOpen,
        Clipboard = new RaylibClipboard(),
        ChangeResolution = Resize,
        SaveScreenshot = backend.SaveScreenshot,
        OpenUrl = Open,
    };

    /// <summary>Once per frame, before the engine steps: applies a changed target frame rate.</summary>
    internal void BeforeFrame()
    {
        int wanted = Application.targetFrameRate;
        if (wanted == appliedFrameRate)
            return;
        appliedFrameRate = wanted;
        Raylib_cs.Raylib.SetTargetFPS(wanted > 0 ? wanted : DefaultFrameRate);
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
