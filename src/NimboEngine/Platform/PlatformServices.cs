using System;
using NimboEngine.Rendering;

namespace NimboEngine;

/// <summary>
/// What the engine asks of the machine it runs on, as one table: a back end (the window, or the headless run)
/// fills in what it can do and installs the table with <see cref="Install"/>; <see cref="Remove"/> takes it away
/// again. A service left empty falls back to what the engine does without a machine behind it, as each entry says.
/// </summary>
public sealed record PlatformServices
{
    /// <summary>The empty table: what the engine does on its own.</summary>
    public static PlatformServices None { get; } = new();

    // After None: static initialisers run in the order they are written.
    private static PlatformServices current = None;

    /// <summary>The installed table; <see cref="None"/> when no back end installed one.</summary>
    public static PlatformServices Current => current;

    /// <summary>Draws the frames; without one nothing is drawn and the render phase does not run.</summary>
    public IRenderBackend? Renderer { get; init; }

    /// <summary>
    /// Opens the sound device when the table is installed (the output goes back to silence when it is removed);
    /// without one, or when it fails, sound runs silently.
    /// </summary>
    public Func<IAudioBackend?>? OpenAudio { get; init; }

    /// <summary>The system clipboard; without one a buffer inside the process stands in.</summary>
    public IClipboard? Clipboard { get; init; }

    /// <summary>
    /// Carries out a resolution change (width, height, full screen) and reports the size it got through the screen;
    /// without one the new size is taken at once.
    /// </summary>
    public Action<int, int, bool>? ChangeResolution { get; init; }

    /// <summary>Writes the last drawn frame as a PNG to the full path given, true on success; without one there is
    /// no frame to capture, and that is logged.</summary>
    public Func<string, bool>? SaveScreenshot { get; init; }

    /// <summary>
    /// Opens an address that <see cref="Application.OpenURL"/> accepted; it must start the program with the address
    /// as one argument, never through a shell's command line. Without one the address is only logged.
    /// </summary>
    public Action<Uri>? OpenUrl { get; init; }

    /// <summary>
    /// Reads a block (x, y from the bottom left, width, height) of the frame being drawn, rows bottom-up; without
    /// one the frame reads as opaque black.
    /// </summary>
    public Func<int, int, int, int, Color32[]?>? ReadFrame { get; init; }

    /// <summary>
    /// The machine without a window: frames are recorded but not kept (nobody reads them, and keeping them would
    /// make garbage every frame); everything else is what the engine does on its own.
    /// </summary>
    public static PlatformServices Headless() => new() { Renderer = new HeadlessRenderBackend { historyLength = 0 } };

    /// <summary>Makes <paramref name="services"/> the machine's table, in place of the one installed before.</summary>
    public static void Install(PlatformServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        Remove();
        current = services;
        if (services.OpenAudio is { } open)
            AudioSettings.Open(open);
    }

    /// <summary>Takes the installed table away; the sound device it opened is closed.</summary>
    public static void Remove()
    {
        PlatformServices removed = current;
        current = None;
        if (removed.OpenAudio != null)
            AudioSettings.Close();
    }
}
