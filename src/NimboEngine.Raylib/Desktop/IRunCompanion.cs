using System;

namespace NimboEngine.Raylib.Desktop;

/// <summary>
/// What the program runs beside the frames of one run, such as a watcher of the content: made from the options once
/// the folders are set and before the start scene loads, told on the main thread before each frame is stepped and
/// after it was drawn, and disposed when the run ends. Its maker refuses options it cannot use by throwing
/// <see cref="UnusableOptionException"/>, which ends the run as a usage error.
/// </summary>
public interface IRunCompanion : IDisposable
{
    /// <summary>Before the engine steps a frame.</summary>
    void BeforeFrame();

    /// <summary>After the frame was stepped and drawn (shown in the window).</summary>
    void AfterFrame();

    /// <summary>
    /// Whether the companion has work under way that the frames serve, asked after each frame: while it has none, a
    /// headless run paces its frames to the fixed step instead of running them back to back.
    /// </summary>
    bool Busy { get; }

    /// <summary>
    /// Waits at most <paramref name="time"/>, the rest of an idle frame, ending early when work for the frames comes
    /// (a pack of the watched folder ready to be swapped in).
    /// </summary>
    void Rest(TimeSpan time);
}

/// <summary>An option the run cannot use, with the one-line reason the usage error prints.</summary>
public sealed class UnusableOptionException(string message) : Exception(message);
