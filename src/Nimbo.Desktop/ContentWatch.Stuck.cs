using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;
using System.Text.RegularExpressions;
using BundlePacker;
using Lua4Nimbo;

namespace Nimbo.Desktop;

/// <summary>
/// A call into the scripts that does not return: the host's watchdog tells of it (on a thread of its own, as the main
/// thread is in the call and no frame runs), the watcher says so in one line, and the next save it packs interrupts
/// the call. The interrupt is a script error in the call: the host logs its traceback and shows the error screen, holds
/// the old game's scripts (nothing of them runs again), and from the screen the save's pack reloads as any other.
/// <para>
/// A call the interrupt cannot reach (a host function that does not return, a finalizer or a message handler, which
/// run without hooks) has not returned <see cref="InterruptLimit"/> after the interrupt: one line says so and where,
/// the log is written out, and the program starts again as the same process (<see cref="SelfRestart"/>), from the new
/// install, which its start packs.
/// </para>
/// </summary>
public sealed partial class ContentWatch
{
    // Under the gate: the call the watchdog told of, until a save interrupts it.
    private IStuckScriptCall? stuck;

    // A script's place as the library names it: the script's entry (its path in the content folder), a line, and
    // what else it says.
    private static readonly Regex ScriptPlace = new(@"^(?<file>[^:]+):(?<line>\d+)(?<rest>.*)$", RegexOptions.CultureInvariant);

    /// <summary>How long an interrupted call may take to return before the run starts again.</summary>
    internal static readonly TimeSpan InterruptLimit = TimeSpan.FromSeconds(2);

    private const string NoPlace = "inside a host function, a finalizer or a message handler, which do not say where";

    void IContentWatch.ScriptCallStuck(IStuckScriptCall call)
    {
        lock (gate)
        {
            if (disposed)
                return;
            stuck = call;
        }
        // Printed here: the main thread, which prints the worker's lines between frames, is the one in the call.
        string seconds = call.Seconds.ToString(CultureInfo.InvariantCulture);
        // Through the log service from here: the engine's log takes only the main thread's lines into the log file.
        LogInterface.InfoWarning(call.Where is { } where
            ? Prefix + "a script call has not returned for " + seconds + " s: " + InWatchedFolder(where) + "; the next save interrupts it"
            : Prefix + "a script call has not returned for " + seconds + " s, " + NoPlace + "; " +
              "the next save interrupts it, or starts the run again where it cannot");
    }

    // The place with the script's file as the author edits it, where the watched folder holds it.
    private string InWatchedFolder(string where)
    {
        Match m = ScriptPlace.Match(where);
        if (!m.Success)
            return where;
        string file = Path.Combine(content, m.Groups["file"].Value);
        return File.Exists(file) ? file + ":" + m.Groups["line"].Value + m.Groups["rest"].Value : where;
    }

    /// <summary>The call to interrupt now that a save has been packed or refused, once; under the gate.</summary>
    private IStuckScriptCall? TakeStuck()
    {
        IStuckScriptCall? call = stuck;
        stuck = null;
        return call;
    }

    /// <summary>
    /// Interrupts the call a save took (worker side), and watches that it returns: one that has not within
    /// <see cref="InterruptLimit"/> starts the run again.
    /// </summary>
    private void InterruptStuck(IStuckScriptCall? call)
    {
        if (call == null || !call.Interrupt())
            return;
        long since = Stopwatch.GetTimestamp();
        var watch = new Thread(() =>
        {
            while (!call.Returned)
            {
                if (Stopwatch.GetElapsedTime(since) >= InterruptLimit)
                {
                    StartAgain(call);
                    return;
                }
                Thread.Sleep(20);
            }
        })
        { IsBackground = true, Name = "interrupted script call" };
        watch.Start();
    }

    /// <summary>The interrupted call has not returned: the run starts again, from the new install.</summary>
    private void StartAgain(IStuckScriptCall call)
    {
        if (!DropStaged())
            return;
        string where = call.Where is { } w ? InWatchedFolder(w) : NoPlace;
        if (!SelfRestart.Possible)
        {
            LogInterface.InfoError(Prefix + "the script call could not be interrupted (" + where + "), and this system cannot start the run again; " +
                                   "end the run and start it again");
            return;
        }
        string what = "the script call could not be interrupted within " + Seconds(InterruptLimit) + " s (" + where + ")";
        if (SelfRestart.MissingFile() is { } gone)
        {
            LogInterface.InfoError(Prefix + what + ", and the run cannot start again: the program's file " + LineText.Quote(gone) +
                                   " is gone; build or install the program and start the run again");
            EndWithoutProgram();
        }
        LogInterface.InfoWarning(Prefix + what + ": the run starts again, from the new install");
        Exec();
    }

    /// <summary>The old game's close has not ended: the run starts again, from the new install.</summary>
    private void StartAgainAfterClose()
    {
        if (!DropStaged())
            return;
        if (!SelfRestart.Possible)
        {
            LogInterface.InfoError(Prefix + "the old game's close did not end (a finalizer that does not return), and this system cannot start the run again; " +
                                   "end the run and start it again");
            return;
        }
        string what = "the old game's close did not end within " + Seconds(InterruptLimit) + " s (a finalizer that does not return)";
        if (SelfRestart.MissingFile() is { } gone)
        {
            LogInterface.InfoError(Prefix + what + ", and the run cannot start again: the program's file " + LineText.Quote(gone) +
                                   " is gone; build or install the program and start the run again");
            EndWithoutProgram();
        }
        LogInterface.InfoWarning(Prefix + what + ": the run starts again, from the new install");
        Exec();
    }

    // False once the watcher is disposed: the run ends, and starts nothing.
    private bool DropStaged()
    {
        lock (gate)
        {
            if (disposed)
                return false;
            // The new run packs the folder at its start; a staged install left beside the install would stay there.
            ready?.Install.Dispose();
            ready = null;
            return true;
        }
    }

    // Without its files the program's fresh start would end at once, saying nothing the author could act on: the
    // run ends instead, its line (said before) written out.
    private static void EndWithoutProgram()
    {
        HostWiring.Current.Log?.Flush();
        Environment.Exit(SelfRestart.ProgramGoneExitCode);
    }

    // The log written out, the program starts again as the same process; returns only when it could not.
    private static void Exec()
    {
        HostWiring.Current.Log?.Flush();
        // The window opens again at the size it had (headless, the size is the screen's and goes unused).
        string size = NimboEngine.Screen.width.ToString(CultureInfo.InvariantCulture) + "x" +
                      NimboEngine.Screen.height.ToString(CultureInfo.InvariantCulture);
        string failed = SelfRestart.Exec(new[] { (NimboEngine.Raylib.Desktop.DesktopHost.WindowSizeVariable, size) });
        LogInterface.InfoError(Prefix + failed + "; end the run and start it again");
    }

    private static string Seconds(TimeSpan span) => span.TotalSeconds.ToString(CultureInfo.InvariantCulture);

    // Main thread: the end of the old game's close in progress, set once it has ended.
    private ManualResetEventSlim? closing;

    /// <summary>
    /// The old state's close runs its finalizers without hooks: the interrupt cannot reach one that does not return,
    /// so a close that has not ended within <see cref="InterruptLimit"/> starts the run again, as a call out of the
    /// interrupt's reach does.
    /// </summary>
    void IContentWatch.OldGameClosing()
    {
        if (game == Game.Quit)
            return;
        var ended = new ManualResetEventSlim();
        closing = ended;
        var watch = new Thread(() =>
        {
            if (!ended.Wait(InterruptLimit))
                StartAgainAfterClose();
        })
        { IsBackground = true, Name = "old game's close" };
        watch.Start();
    }

    void IContentWatch.OldGameClosed()
    {
        closing?.Set();
        closing = null;
    }
}
