using System;

namespace NimboEngine;

/// <summary>
/// The screen as the game sees it. A window back end reports the real window and monitor; without one (headless
/// runs, tests) the screen is a 1280×720 window on a monitor of the same size, and a resolution change simply
/// takes effect.
/// </summary>
public static class Screen
{
    internal const int DefaultWidth = 1280;
    internal const int DefaultHeight = 720;

    private static int currentWidth = DefaultWidth;
    private static int currentHeight = DefaultHeight;
    private static bool isFullScreen;
    private static Resolution monitor = new(DefaultWidth, DefaultHeight, 60);

    /// <summary>Width of the window's drawing area in pixels.</summary>
    public static int width => currentWidth;

    public static int height => currentHeight;

    /// <summary>Pixels per inch; desktop monitors are taken as 96 unless the back end knows better.</summary>
    public static float dpi { get; internal set; } = 96f;

    /// <summary>Seconds of idleness before the screen dims, or a <see cref="SleepTimeout"/> value.</summary>
    public static int sleepTimeout { get; set; } = SleepTimeout.SystemSetting;

    /// <summary>A desktop window never turns; the value is kept for the game to read back.</summary>
    public static ScreenOrientation orientation { get; set; } = ScreenOrientation.LandscapeLeft;

    public static bool autorotateToPortrait { get; set; }
    public static bool autorotateToPortraitUpsideDown { get; set; }
    public static bool autorotateToLandscapeLeft { get; set; } = true;
    public static bool autorotateToLandscapeRight { get; set; } = true;

    /// <summary>The monitor's mode when windowed, the window's when full screen.</summary>
    public static Resolution currentResolution =>
        isFullScreen ? new Resolution(currentWidth, currentHeight, monitor.refreshRate) : monitor;

    public static Resolution[] resolutions => new[] { monitor };

    /// <summary>The part of the screen free of notches and rounded corners: all of it on a desktop.</summary>
    public static Rect safeArea => new(0f, 0f, currentWidth, currentHeight);

    /// <summary>Areas of the screen that do not show anything; a desktop window has none.</summary>
    public static Rect[] cutouts => System.Array.Empty<Rect>();

    public static bool fullScreen
    {
        get => isFullScreen;
        set => SetResolution(currentWidth, currentHeight, value);
    }

    public static void SetResolution(int width, int height, bool fullscreen) => SetResolution(width, height, fullscreen, 0);

    public static void SetResolution(int width, int height, bool fullscreen, int preferredRefreshRate)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), "A resolution needs a positive width and height: " + width + " x " + height);
        // The window carries the change out and reports the size it got; without one the new size is taken at once.
        if (PlatformServices.Current.ChangeResolution is { } change)
        {
            change(width, height, fullscreen);
            return;
        }
        currentWidth = width;
        currentHeight = height;
        isFullScreen = fullscreen;
    }

    /// <summary>The back end reports the window's drawing area, e.g. after the user resized it.</summary>
    internal static void SetSize(int width, int height, bool fullscreen)
    {
        currentWidth = Math.Max(1, width);
        currentHeight = Math.Max(1, height);
        isFullScreen = fullscreen;
    }

    internal static void SetMonitor(Resolution resolution) => monitor = resolution;

    /// <summary>Back to the headless defaults.</summary>
    internal static void Reset()
    {
        SetSize(DefaultWidth, DefaultHeight, false);
        monitor = new Resolution(DefaultWidth, DefaultHeight, 60);
        dpi = 96f;
        sleepTimeout = SleepTimeout.SystemSetting;
        orientation = ScreenOrientation.LandscapeLeft;
    }
}
