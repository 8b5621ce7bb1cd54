using System;
using System.Diagnostics;
using System.IO;
using NimboEngine.Raylib.Rendering;
using NimboEngine.SceneManagement;

namespace NimboEngine.Raylib.Desktop;

/// <summary>
/// Runs the engine on the desktop: in a window drawn by the Raylib back end, or headless with nothing drawn and
/// no window system needed at all.
/// </summary>
public static class DesktopHost
{
    public const int WindowWidth = 1280;
    public const int WindowHeight = 720;

    /// <summary>
    /// Set to "WIDTHxHEIGHT" (each 1 to 16384), the window opens at that size instead of
    /// <see cref="WindowWidth"/>×<see cref="WindowHeight"/>: how a program that starts itself again keeps the size its
    /// window had. Anything else is the default size.
    /// </summary>
    public const string WindowSizeVariable = "NIMBO_WINDOW_SIZE";
    private const string WindowTitle = "Nimbo";

    // A stall (a debugger, a slow load) must not turn into one huge simulation step.
    private const float MaxMeasuredDeltaTime = 0.25f;

    /// <summary>The scene a run starts with; the program names it.</summary>
    private static string startScene = "";

    /// <summary>
    /// Parses the command line and runs from <paramref name="scene"/>; returns the process exit code.
    /// <paramref name="companion"/>, when given, makes what the program runs beside the frames (see
    /// <see cref="IRunCompanion"/>) from the options.
    /// </summary>
    public static int Main(string[] args, string scene, Func<DesktopOptions, IRunCompanion?>? companion = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(scene);
        startScene = scene;
        DesktopOptions? options = DesktopOptions.TryParse(args, out string? error);
        if (options is null)
        {
            Console.Error.WriteLine("nimbo: " + error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return DesktopOptions.UsageExitCode;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        return Run(options, companion);
    }

    public static int Run(DesktopOptions options, Func<DesktopOptions, IRunCompanion?>? companion = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        Application.BindMainThread();
        // Glyphs are drawn on the CPU, so text lays out and draws the same headless and in the window.
        Font.rasterizer ??= new Fonts.RaylibGlyphRasterizer();
        string? unusable = CheckFolders(options);
        if (unusable != null)
        {
            Console.Error.WriteLine("nimbo: " + unusable);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return DesktopOptions.UsageExitCode;
        }
        if (options.InstallDirectory != null)
            Application.InstallPath = options.InstallDirectory;
        if (options.DataDirectory != null)
            Application.SetPersistentDataPath(options.DataDirectory);

        InputScript? inputScript = null;
        if (options.InputScriptPath is { } inputPath)
        {
            try
            {
                inputScript = InputScript.Load(inputPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine("nimbo: the input script cannot be used: " + e.Message);
                Console.Error.WriteLine(DesktopOptions.Usage);
                return DesktopOptions.UsageExitCode;
            }
        }

        FrameStats? stats = null;
        if (options.StatsPath is { } statsPath)
        {
            try
            {
                stats = FrameStats.Open(statsPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine("nimbo: the stats file cannot be written: " + statsPath + " (" + e.Message + ")");
                Console.Error.WriteLine(DesktopOptions.Usage);
                return DesktopOptions.UsageExitCode;
            }
        }

        IRunCompanion? beside;
        try
        {
            beside = companion?.Invoke(options);
        }
        catch (UnusableOptionException e)
        {
            stats?.Dispose();
            Console.Error.WriteLine("nimbo: " + e.Message);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return DesktopOptions.UsageExitCode;
        }

        int code;
        using (stats)
        using (beside)
            code = options.Headless ? RunHeadless(options, inputScript, stats, beside) : RunWindow(options, inputScript, stats, beside);
        // A run that ended on an error screen must not look like a clean one to whoever started it, and a run that
        // could not start the game says so before anything that failed for that reason (a screenshot never drawn).
        return Application.ExitStatus != 0 ? Application.ExitStatus : code;
    }

    /// <summary>
    /// The folders the options name must be usable before anything starts: a run that only warns would look
    /// like a good one to an automated caller. Returns the reason, or null.
    /// </summary>
    internal static string? CheckFolders(DesktopOptions options)
    {
        if (options.InstallDirectory is { } install)
        {
            if (File.Exists(install))
                return "the install folder is a file, not a folder: " + install;
            if (!Directory.Exists(install))
                return "the install folder does not exist: " + install;
        }
        if (options.DataDirectory is { } data)
        {
            if (File.Exists(data))
                return "the data folder is a file, not a folder: " + data;
            try
            {
                Directory.CreateDirectory(data);
                string probe = Path.Combine(data, ".nimbo-write-check-" + Environment.ProcessId);
                File.WriteAllBytes(probe, Array.Empty<byte>());
                File.Delete(probe);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return "the data folder cannot be written: " + data + " (" + e.Message + ")";
            }
        }
        if (options.WatchDirectory is { } watched)
        {
            if (File.Exists(watched))
                return "the watched folder is a file, not a folder: " + watched;
            if (!Directory.Exists(watched))
                return "the watched folder does not exist: " + watched;
        }
        if (options.ScreenshotPath is { } shot)
        {
            string full = Path.GetFullPath(shot);
            if (Directory.Exists(full))
                return "the screenshot path is a folder: " + shot;
            // The nearest existing ancestor must be a folder; a regular file there can never hold the picture.
            for (string? dir = Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
            {
                if (File.Exists(dir))
                    return "the screenshot cannot be written under a file: " + dir;
                if (Directory.Exists(dir))
                    break;
            }
        }
        return null;
    }

    private static int RunHeadless(DesktopOptions options, InputScript? inputScript, FrameStats? stats, IRunCompanion? beside)
    {
        Screen.SetSize(WindowWidth, WindowHeight, false);
        PlatformServices.Install(PlatformServices.Headless());
        try
        {
            if (!LoadStartScene())
                return 1;
            var clock = Stopwatch.StartNew();
            double last = 0;
            for (int frame = 0; options.Frames is null || frame < options.Frames; frame++)
            {
                stats?.BeginFrame();
                double now = clock.Elapsed.TotalSeconds;
                float dt = options.FixedDeltaTime ?? (float)Math.Min(now - last, MaxMeasuredDeltaTime);
                last = now;
                inputScript?.Play(frame, Input.Queue, Screen.height);
                beside?.BeforeFrame();
                Engine.Step(dt);
                beside?.AfterFrame();
                stats?.EndFrame(frame);
                if (Application.QuitRequested)
                    break;
                if (beside is { Busy: false })
                    PaceFrame(beside, clock, now, options.FixedDeltaTime ?? Time.fixedDeltaTime);
            }
            Quit();
            return 0;
        }
        finally
        {
            PlatformServices.Remove();
        }
    }

    /// <summary>
    /// Rests the rest of a frame that began at <paramref name="began"/> seconds of <paramref name="clock"/> and
    /// lasts <paramref name="step"/>, or until <paramref name="beside"/> has work: a run that only waits (for a save of
    /// its watched folder) must not take a whole core running frames back to back. A run without a companion, or one
    /// that is busy, is never paced.
    /// </summary>
    private static void PaceFrame(IRunCompanion beside, Stopwatch clock, double began, float step)
    {
        double rest = step - (clock.Elapsed.TotalSeconds - began);
        if (rest > 0)
            beside.Rest(TimeSpan.FromSeconds(rest));
    }

    private static int RunWindow(DesktopOptions options, InputScript? inputScript, FrameStats? stats, IRunCompanion? beside)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // The window library cannot fail gracefully without a display; it would take the process down.
            Console.Error.WriteLine("nimbo: no display to open a window on (DISPLAY is not set); use --headless");
            return 1;
        }

        RaylibLog.Show(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.VSyncHint);
        string? size = Environment.GetEnvironmentVariable(WindowSizeVariable);
        string? unusable = UnusableWindowSize(size);
        if (unusable != null)
            Debug.LogWarning(unusable);
        (int width, int height) = WindowSize(size);
        Raylib_cs.Raylib.InitWindow(width, height, WindowTitle);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("nimbo: the window could not be opened");
            return 1;
        }
        // Escape is the game's back key, not a way out of the program.
        Raylib_cs.Raylib.SetExitKey(Raylib_cs.KeyboardKey.Null);
        Raylib_cs.Raylib.SetTargetFPS(60);

        RaylibRenderBackend? backend = null;
        try
        {
            backend = new RaylibRenderBackend { DrawGizmos = options.Gizmos };
            if (options.Gizmos)
            {
                // The window draws the debug lines the engine makes; asking for them asks for the outlines too.
                Physics.debugDraw = true;
                AI.NavMesh.debugDraw = true;
            }
            var services = new WindowServices();
            PlatformServices.Install(WindowServices.For(backend));
            var input = new RaylibInput(Input.Queue);
            UpdateScreenSize();
            if (!LoadStartScene())
                return 1;

            for (int frame = 0; options.Frames is null || frame < options.Frames; frame++)
            {
                // The close button asks; a component may refuse, and then the window stays.
                if (Raylib_cs.Raylib.WindowShouldClose())
                    Application.Quit();
                if (Application.QuitRequested)
                    break;
                stats?.BeginFrame();
                UpdateScreenSize();
                services.BeforeFrame();
                input.Poll();
                inputScript?.Play(frame, Input.Queue, Screen.height);
                float dt = options.FixedDeltaTime ?? Math.Min(Raylib_cs.Raylib.GetFrameTime(), MaxMeasuredDeltaTime);
                beside?.BeforeFrame();
                Engine.Step(dt);
                backend.Present();
                beside?.AfterFrame();
                stats?.EndFrame(frame);
            }

            int code = 0;
            if (options.ScreenshotPath != null && !backend.SaveScreenshot(options.ScreenshotPath))
                code = 1;
            Quit();
            return code;
        }
        finally
        {
            PlatformServices.Remove();
            backend?.Dispose();
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    /// <summary>The window's first size as <see cref="WindowSizeVariable"/> gives it, else the default.</summary>
    internal static (int Width, int Height) WindowSize(string? given) =>
        TryWindowSize(given, out int w, out int h) ? (w, h) : (WindowWidth, WindowHeight);

    /// <summary>
    /// The warning for a <see cref="WindowSizeVariable"/> that is set but gives no size, or null: unset or empty is
    /// the default size without a word.
    /// </summary>
    internal static string? UnusableWindowSize(string? given) =>
        string.IsNullOrEmpty(given) || TryWindowSize(given, out _, out _)
            ? null
            : WindowSizeVariable + " is \"" + given + "\", not WIDTHxHEIGHT with each from 1 to 16384; the window opens at 1280x720";

    private static bool TryWindowSize(string? given, out int w, out int h)
    {
        w = h = 0;
        string[] parts = (given ?? string.Empty).Split('x');
        if (parts.Length != 2 ||
            !int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int width) ||
            !int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int height) ||
            width is < 1 or > 16384 || height is < 1 or > 16384)
            return false;
        (w, h) = (width, height);
        return true;
    }

    private static void UpdateScreenSize()
    {
        int w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
        if (w > 0 && h > 0 && (w != Screen.width || h != Screen.height))
            Screen.SetSize(w, h, false);
    }

    private static bool LoadStartScene()
    {
        try
        {
            SceneManager.LoadScene(startScene);
            return true;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("nimbo: could not load the start scene: " + e.Message);
            return false;
        }
    }

    /// <summary>Ends the run the way the application ends: quit calls to components, preferences written.</summary>
    private static void Quit()
    {
        if (!Application.QuitRequested)
            Application.Quit();
    }
}
