using System;
using NimboEngine;

/// <summary>
/// What the launch-stage pieces call of the application shell: the in-process reload and quitting. The shell
/// points these at itself; until it does, a reload request is only logged.
/// </summary>
internal static class LauncherLinks
{
    private static readonly Action NoReload = static () => Debug.LogError("A reload was asked for, but the host has no reload entry");

    /// <summary>Starts the in-process reload (deferred by the reload entry itself).</summary>
    public static Action StartReload = NoReload;

    public static Action Quit = static () => Application.Quit();

    public static void Reset()
    {
        StartReload = NoReload;
        Quit = static () => Application.Quit();
    }
}
