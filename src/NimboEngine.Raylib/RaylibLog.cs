using System;
using Raylib_cs;

namespace NimboEngine.Raylib;

/// <summary>
/// The window library's own console lines ("INFO: …", "WARNING: …", "ERROR: …"), which its native code prints
/// straight to the console, not through the engine's log: the level the program shows, and a way to keep the notices
/// of one call off the console.
/// </summary>
public static class RaylibLog
{
    // The library's own default until the program chooses.
    private static TraceLogLevel shown = TraceLogLevel.Info;

    /// <summary>Shows the library's lines of <paramref name="level"/> and above from now on.</summary>
    public static void Show(TraceLogLevel level)
    {
        shown = level;
        Raylib_cs.Raylib.SetTraceLogLevel(level);
    }

    /// <summary>
    /// Until the result is disposed, only the library's errors are shown; then the chosen level again. For calls whose
    /// warnings say nothing a user could act on. Main thread only, as every call of the library.
    /// </summary>
    public static Quiet ErrorsOnly()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        return default;
    }

    /// <summary>The span of <see cref="ErrorsOnly"/>.</summary>
    public readonly struct Quiet : IDisposable
    {
        public void Dispose() => Raylib_cs.Raylib.SetTraceLogLevel(shown);
    }
}
