using System;

namespace NimboEngine;

// Quitting. The program's loop asks Quit() when the window's close button is pressed, after its frame budget, or
// when the game itself quits; it stops as soon as QuitRequested is true.
public static partial class Application
{
    private static bool quitInProgress;

    /// <summary>
    /// Asked before the application quits; a handler that returns false keeps it running. Handlers are asked in
    /// the order they were added; the first refusal ends the asking.
    /// </summary>
    public static event Func<bool>? wantsToQuit;

    /// <summary>Raised once the quit is certain, before the components hear of it.</summary>
    public static event Action? quitting;

    /// <summary>True once a quit went through: the program's loop ends its run.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>The exit code that the quit asked for.</summary>
    public static int ExitCode { get; private set; }

    public static void Quit() => Quit(0);

    /// <summary>
    /// Quits unless a <see cref="wantsToQuit"/> handler refuses (a handler that throws refuses too; its exception is
    /// logged). Then <see cref="quitting"/> is raised, every script component hears OnApplicationQuit, the
    /// preferences are written and <see cref="QuitRequested"/> tells the loop to stop. A second quit does nothing.
    /// </summary>
    public static void Quit(int exitCode)
    {
        if (QuitRequested || quitInProgress)
            return;
        Func<bool>? askers = wantsToQuit;
        if (askers != null)
        {
            foreach (Delegate asker in askers.GetInvocationList())
            {
                bool agreed;
                try
                {
                    agreed = ((Func<bool>)asker)();
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                    agreed = false;
                }
                if (!agreed)
                    return;
            }
        }
        quitInProgress = true;
        try
        {
            ExitCode = exitCode;
            Action? handlers = Application.quitting;
            if (handlers != null)
            {
                try
                {
                    handlers();
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
            Engine.RaiseApplicationQuit();
            PlayerPrefs.Save();
            QuitRequested = true;
        }
        finally
        {
            quitInProgress = false;
        }
    }

    /// <summary>Makes a new run possible after a quit (tests, and a program that starts over).</summary>
    internal static void ResetQuit()
    {
        QuitRequested = false;
        ExitCode = 0;
    }
}
