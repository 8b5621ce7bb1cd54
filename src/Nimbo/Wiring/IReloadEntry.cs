using System;

namespace Lua4Nimbo;

/// <summary>
/// The reload entry as the rest of the host uses it: an in-process reload, the error screen of a failed script
/// call, and the handlers the reload screen runs when it wakes and a reload runs when it starts. The reload proxy serves it; a test may stand in.
/// </summary>
public interface IReloadEntry
{
    /// <summary>Starts an in-process reload a frame later.</summary>
    void StartReload();

    /// <summary>Shows the error screen for <paramref name="error"/> and reports it.</summary>
    void ShowErrorReload(string error);

    /// <summary>Reports <paramref name="error"/> as the error screen does, without the screen.</summary>
    void ReportError(string error);

    /// <summary>
    /// Why an in-process reload cannot run at all, in words that end a line ("the content needs …": the content may
    /// lack the reload screen); null when it can.
    /// </summary>
    string? CannotReload { get; }

    /// <summary>What the reload screen shows now: none, the error screen, or a reload running.</summary>
    ReloadScreenState Screen { get; }

    void AddPreReloadHandler(Action handler);

    void RemovePreReloadHandler(Action handler);

    /// <summary>Adds a handler to the event a reload raises when it starts.</summary>
    void AddReloadHandler(Action handler);

    void RemoveReloadHandler(Action handler);
}
