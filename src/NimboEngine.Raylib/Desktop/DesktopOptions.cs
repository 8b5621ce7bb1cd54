using System;
using System.Globalization;

namespace NimboEngine.Raylib.Desktop;

/// <summary>
/// Command-line options of the desktop program. Automated runs (tests, CI, screenshots) depend on them, so every
/// mistake is reported as a usage error instead of being guessed around.
/// </summary>
public sealed class DesktopOptions
{
    public const string Usage =
        "usage: Nimbo.Desktop [options]\n" +
        "  --headless          run without a window (no display needed)\n" +
        "  --frames N          quit after N frames\n" +
        "  --fixed-dt S        step every frame by S seconds instead of the measured frame time\n" +
        "  --data DIR          folder for persistent data (preferences, logs)\n" +
        "  --install DIR       folder holding the installed content (default: the program's folder)\n" +
        "  --screenshot FILE   save the last frame as a PNG file before quitting (needs a window)\n" +
        "  --input FILE        play the input script FILE: lines 'FRAME click X Y', 'FRAME press X Y',\n" +
        "                      'FRAME move X Y', 'FRAME release [X Y]', 'FRAME down KEY', 'FRAME up KEY'\n" +
        "  --gizmos            draw the debug lines (collider and navigation outlines) over the window\n" +
        "  --stats FILE        write each frame's number, time in ms and managed bytes allocated to FILE\n" +
        "  --watch DIR         watch the content folder DIR: pack each change into the install and reload the game\n" +
        "  --help              show this text";

    /// <summary>Exit code of a run that was given options it cannot use.</summary>
    public const int UsageExitCode = 2;

    // A frame time beyond this is no longer a frame: it would only make the simulation jump.
    private const float MaxFixedDeltaTime = 10f;

    public bool Headless { get; private set; }

    /// <summary>Frames to run before quitting; null runs until the application quits.</summary>
    public int? Frames { get; private set; }

    /// <summary>Frame time to step with; null steps with the measured time.</summary>
    public float? FixedDeltaTime { get; private set; }

    public string? DataDirectory { get; private set; }

    public string? InstallDirectory { get; private set; }

    public string? ScreenshotPath { get; private set; }

    /// <summary>An input script to play into the engine's input queue, for automated runs.</summary>
    public string? InputScriptPath { get; private set; }

    /// <summary>A file to write one line of frame statistics per frame into; null writes none.</summary>
    public string? StatsPath { get; private set; }

    /// <summary>A content folder whose changes the program packs into its install and reloads; null watches nothing.</summary>
    public string? WatchDirectory { get; private set; }

    /// <summary>Whether the window draws the debug lines; off unless asked for.</summary>
    public bool Gizmos { get; private set; }

    /// <summary>True when only the usage text was asked for.</summary>
    public bool ShowHelp { get; private set; }

    /// <summary>
    /// Parses the arguments. Returns null and sets <paramref name="error"/> to a one-line reason when they are not
    /// usable. Both "--name value" and "--name=value" are accepted; a repeated option keeps its last value.
    /// </summary>
    public static DesktopOptions? TryParse(string[] args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var options = new DesktopOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i] ?? string.Empty;
            string name = arg;
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg.Substring(0, eq);
                inlineValue = arg.Substring(eq + 1);
            }

            switch (name)
            {
                case "--help":
                case "-h":
                    if (inlineValue != null)
                        return Fail(out error, "option " + name + " takes no value");
                    options.ShowHelp = true;
                    break;
                case "--headless":
                    if (inlineValue != null)
                        return Fail(out error, "option --headless takes no value");
                    options.Headless = true;
                    break;
                case "--gizmos":
                    if (inlineValue != null)
                        return Fail(out error, "option --gizmos takes no value");
                    options.Gizmos = true;
                    break;
                case "--frames":
                {
                    if (!TakeValue(args, ref i, name, inlineValue, out string value, out error))
                        return null;
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        bool digits = value.Length > 0 && value.AsSpan().IndexOfAnyExceptInRange('0', '9') < 0;
                        return Fail(out error, digits && frames == 0 && value.TrimStart('0').Length > 0
                            ? "--frames is too large: at most " + int.MaxValue.ToString(CultureInfo.InvariantCulture) + ", not '" + value + "'"
                            : "--frames needs a whole number of at least 1, not '" + value + "'");
                    }
                    options.Frames = frames;
                    break;
                }
                case "--fixed-dt":
                {
                    if (!TakeValue(args, ref i, name, inlineValue, out string value, out error))
                        return null;
                    if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) ||
                        !float.IsFinite(dt) || dt <= 0f || dt > MaxFixedDeltaTime)
                        return Fail(out error, "--fixed-dt needs seconds above 0 and at most 10, not '" + value + "'");
                    options.FixedDeltaTime = dt;
                    break;
                }
                case "--data":
                case "--install":
                case "--screenshot":
                case "--input":
                case "--stats":
                case "--watch":
                {
                    if (!TakeValue(args, ref i, name, inlineValue, out string value, out error))
                        return null;
                    if (name == "--data")
                        options.DataDirectory = value;
                    else if (name == "--install")
                        options.InstallDirectory = value;
                    else if (name == "--input")
                        options.InputScriptPath = value;
                    else if (name == "--stats")
                        options.StatsPath = value;
                    else if (name == "--watch")
                        options.WatchDirectory = value;
                    else
                        options.ScreenshotPath = value;
                    break;
                }
                default:
                    return Fail(out error, arg.StartsWith("-", StringComparison.Ordinal)
                        ? "unknown option '" + arg + "'"
                        : "unexpected argument '" + arg + "'");
            }
        }

        if (options.Headless && options.ScreenshotPath != null)
            return Fail(out error, "--screenshot needs a window and cannot be used with --headless");
        return options;
    }

    private static bool TakeValue(string[] args, ref int i, string name, string? inlineValue, out string value, out string? error)
    {
        error = null;
        if (inlineValue != null)
        {
            value = inlineValue;
        }
        else if (i + 1 < args.Length && !(args[i + 1] ?? string.Empty).StartsWith("--", StringComparison.Ordinal))
        {
            value = args[++i] ?? string.Empty;
        }
        else
        {
            value = string.Empty;
            error = "option " + name + " needs a value";
            return false;
        }

        if (value.Trim().Length == 0)
        {
            error = "option " + name + " needs a value";
            return false;
        }
        return true;
    }

    private static DesktopOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }
}
