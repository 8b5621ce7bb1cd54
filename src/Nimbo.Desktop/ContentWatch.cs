using System;
using System.Collections.Generic;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using BundlePacker;
using Lua4Nimbo;
using NimboEngine;
using NimboEngine.Raylib.Desktop;
using Debug = NimboEngine.Debug;

namespace Nimbo.Desktop;

/// <summary>
/// The program's <c>--watch DIR</c>: watches the content folder the install was packed from. Once a burst of changes
/// has settled, a worker packs the folder beside the install as the bundle packer does; between two frames the main
/// thread swaps the new install in and asks the host for an in-process reload, which starts the game again from the
/// start scene. A folder that does not pack (no first script, a first script that does not compile, a scene file
/// that does not read) is not swapped in: the game goes on as it was, and one line says which file and what is wrong.
/// <para>
/// The host tells the watcher how each start ends (<see cref="IContentWatch"/>, attached through the host's wiring):
/// a game that came up gets one line with the files changed and the time from the last save to the new game's first
/// frame; the error screen, or a start that failed without one, gets a line of its own, and the next save reloads from
/// there. Once the run quits nothing more is printed.
/// </para>
/// </summary>
public sealed partial class ContentWatch : IRunCompanion, IContentWatch
{
    private const string Prefix = "[watch] ";

    // A checkout of many files lists this many by name, then counts the rest.
    private const int NamedFiles = 8;

    private readonly string content;
    private readonly string install;
    private readonly ContentCheck check;

    // The saves since the last pack, and the timer that packs them once quiet.
    private readonly SaveBurst burst;

    // The install's note of the folder it holds.
    private readonly InstallStamp installStamp;

    // Under the gate: the newest install written and not yet swapped in, and whether the watcher is disposed.
    private readonly object gate = new();
    private Packed? ready;
    private bool disposed;

    // Set when a pack is ready: it ends the rest of an idle frame, so that waiting for saves costs a save no time.
    private readonly AutoResetEvent packArrived = new(false);

    // Lines of the worker, printed by the main thread.
    private readonly ConcurrentQueue<string> refusals = new();

    // Main thread only: where the game is as the host told, the reload asked for until its game's first frame (or
    // the screen or failure it ended in), whether it was asked and has not started yet, and the frames drawn.
    private Game game = Game.Starting;
    private Reloading? reloading;
    private bool asked;
    private int frame;
    private IDisposable? attached;

    private ContentWatch(string content, string install)
    {
        this.content = content;
        this.install = install;
        check = new ContentCheck(content);
        installStamp = new InstallStamp(install);
        burst = new SaveBurst(Pack, SettleMilliseconds);
        try
        {
            StartWatching();
        }
        catch
        {
            burst.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The watcher the options ask for, or null without <c>--watch</c> (then nothing is watched and no thread runs).
    /// Refuses a folder without the first script, and an install the packer may not replace.
    /// </summary>
    public static IRunCompanion? For(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.WatchDirectory is not { } watched)
            return null;
        string content = Path.GetFullPath(watched);
        if (!ContentLayout.HasFirstScript(content))
            throw new UnusableOptionException("the watched folder holds no first script " + TheFirstCauseLua.FirstLuaPath +
                                              ": " + watched);
        try
        {
            ContentLayout.CheckInstall(content, Application.InstallPath);
        }
        catch (IOException e)
        {
            throw new UnusableOptionException("the watched folder cannot be packed into the install: " + e.Message);
        }
        ContentWatch watch;
        try
        {
            watch = new ContentWatch(content, Application.InstallPath);
        }
        // The system's limit of watches or watchers is reached.
        catch (IOException e)
        {
            throw new UnusableOptionException("the watched folder cannot be watched: " + e.Message);
        }
        // The engine's lines name the file of the watched folder that an install's file was packed from.
        LinePaths.MapWith(path => ContentLayout.LaidOutFrom(watch.content, watch.install, path));
        watch.PackAtStart();
        // The game's start reads one install, whatever another run on it swaps meanwhile.
        watch.HoldReads();
        // What breaks the start is the author's to mend while the game runs: the host hears the run is watched, and
        // waits for the save instead of ending the run.
        watch.attached = HostWiring.AttachWatch(watch);
        return watch;
    }

    public void BeforeFrame()
    {
        if (game == Game.Quit)
            return;
        while (refusals.TryDequeue(out string? line))
            Debug.LogWarning(line);
        while (notes.TryDequeue(out string? note))
            Debug.Log(note);
        if (!CanAskForReload() || !HasReady())
            return;
        Packed? packed;
        IReadOnlyCollection<string> files;
        // Another program reading the install (another run's start) or swapping it keeps the lock: next frame, again.
        using (InstallLock? swapping = InstallLock.TryTake(install, exclusive: true))
        {
            if (swapping == null)
            {
                InstallInUse();
                return;
            }
            installBusySince = 0;
            packed = TakeReady();
            if (packed == null || SwapIn(packed) is not { } changed)
                return;
            files = changed;
        }
        AskForReload(packed, files);
    }

    /// <summary>
    /// A start or a reload is under way (its frames run at once, so the save shows as soon as it can), or a pack
    /// waits to be swapped in; otherwise the run only waits for a save.
    /// </summary>
    public bool Busy
    {
        get
        {
            if (game == Game.Quit)
                return false;
            if (game == Game.Starting || asked || reloading != null)
                return true;
            lock (gate)
                return ready != null;
        }
    }

    public void Rest(TimeSpan time) => packArrived.WaitOne(time);

    public void AfterFrame()
    {
        frame++;
        // The frame after the one the new game came up in: its objects have started and it has been drawn.
        if (game == Game.Up && reloading is { UpAtFrame: { } up } r && frame > up + 1)
            Report(r);
    }

    public void Dispose()
    {
        attached?.Dispose();
        attached = null;
        LinePaths.MapWith(null);
        lock (gate)
        {
            disposed = true;
            ready?.Install.Dispose();
            ready = null;
        }
        ReadsDone();
        StopWatching();
        burst.Dispose();
        packArrived.Dispose();
    }

    // ---- the main thread's side ----

    /// <summary>
    /// Whether a reload may be asked for now: the game has come up, or stopped on the error screen or a failed start
    /// (never while a start or a reload runs: a request then would be lost with the entry it went to), and the last
    /// reload asked for has ended. How the game starts again is the host's to decide (<see cref="HostWiring.Restart"/>).
    /// </summary>
    private bool CanAskForReload() =>
        !asked && reloading == null && (game is Game.Up or Game.ErrorScreen or Game.Failed);

    /// <summary>
    /// Puts <paramref name="packed"/> in place of the install (holding the install's lock alone), and gives the files
    /// changed since the last swap; null, with its line, when it cannot be. An install that holds the folder's contents
    /// as the pack saw them already (another run on it swapped the same save in, or a refused change was taken back) is
    /// kept: the pack is dropped and the game reloads from it.
    /// </summary>
    private IReadOnlyCollection<string>? SwapIn(Packed packed)
    {
        // Without what reloads need the new install could not reload again, nor show an error: it would be the last one.
        if (HostWiring.Current.CannotRestartFrom(content) is { } lacks)
        {
            packed.Install.Dispose();
            Debug.LogWarning(Prefix + "not reloaded, the game goes on as it was: " + lacks);
            return null;
        }
        if (installStamp.Holds(packed.Snapshot))
        {
            IReadOnlyCollection<string> kept = Swapped(packed, frame, stamp: false);
            Task.Run(packed.Install.Dispose);
            return kept;
        }
        try
        {
            packed.Install.SwapIn();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            packed.Install.Dispose();
            Debug.LogWarning(Prefix + "not reloaded, the game goes on as it was: the new install could not be swapped in: " + OneLine(e.Message));
            return null;
        }
        IReadOnlyCollection<string> changed = Swapped(packed, frame, stamp: true);
        // The old install goes on a worker: deleting a folder tree is no work for a frame.
        Task.Run(packed.Install.Dispose);
        return changed;
    }

    /// <summary>Asks for the reload of the install just swapped in, which holds the install's reads until its game is up.</summary>
    private void AskForReload(Packed packed, IReadOnlyCollection<string> changed)
    {
        HoldReads();
        // Assets loaded from the old install would come back from memory in place of the new files.
        Resources.UnloadUnusedAssets();
        // Asked before the host is: a start the host runs at once tells of itself within the call.
        reloading = new Reloading(changed, packed.Saved);
        asked = true;
        if (HostWiring.Current.Restart() is not { } refused)
            return;
        reloading = null;
        asked = false;
        ReadsDone();
        Debug.LogWarning(Prefix + "packed, but the game cannot reload in process: " + refused);
    }

    void IContentWatch.ReloadStarted()
    {
        if (game == Game.Quit)
            return;
        asked = false;
        game = Game.Starting;
        if (reloading != null)
            reloading.Started = true;
    }

    void IContentWatch.GameUp()
    {
        if (game == Game.Quit)
            return;
        game = Game.Up;
        ReadsDone();
        if (reloading is { Started: true } r)
            r.UpAtFrame = frame;
    }

    void IContentWatch.ErrorScreenUp()
    {
        if (game == Game.Quit)
            return;
        game = Game.ErrorScreen;
        ReadsDone();
        if (reloading is not { Started: true } r)
            return;
        reloading = null;
        // A save packed meanwhile reloads from the screen at the next frame, with a line of its own: the save whose
        // interrupt brought the screen up (its pack is ready before the interrupt), or one more. No save is needed.
        if (HasReady())
            return;
        Debug.LogWarning(Prefix + "reloaded onto the error screen: " + Describe(r.Files) + "; the next save reloads from it");
    }

    void IContentWatch.StartFailed(string message)
    {
        if (game == Game.Quit)
            return;
        game = Game.Failed;
        reloading = null;
        ReadsDone();
        Debug.LogError(Prefix + OneLine(message) + "; the next save that mends it reloads");
    }

    // After the quit nothing is said: a reload the quit cut short has no game to report.
    void IContentWatch.Quitting()
    {
        game = Game.Quit;
        reloading = null;
        ReadsDone();
    }

    private void Report(Reloading r)
    {
        reloading = null;
        double ms = Stopwatch.GetElapsedTime(r.Saved).TotalMilliseconds;
        Debug.Log(Prefix + "reloaded: " + Describe(r.Files) + "; " + ms.ToString("0", CultureInfo.InvariantCulture) +
                  " ms from the save to the new game's first frame");
        LogTimes(frame);
    }

    private static string Describe(IReadOnlyCollection<string> files)
    {
        // Files made and removed again, or put back as they were (the save that mends a refused one).
        if (files.Count == 0)
            return "no file changed (the folder is as the game last started from it)";
        var named = new List<string>(NamedFiles);
        foreach (string file in files)
        {
            if (named.Count == NamedFiles)
                break;
            named.Add(LineText.Quote(file));
        }
        string list = string.Join(", ", named);
        if (files.Count > named.Count)
            list += " and " + (files.Count - named.Count).ToString(CultureInfo.InvariantCulture) + " more";
        return files.Count.ToString(CultureInfo.InvariantCulture) + (files.Count == 1 ? " file" : " files") + " changed (" + list + ")";
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");

    /// <summary>Where the game is, as the host told.</summary>
    private enum Game
    {
        /// <summary>Starting, at launch or in a reload.</summary>
        Starting,
        Up,
        ErrorScreen,

        /// <summary>The start failed without a screen.</summary>
        Failed,
        Quit,
    }

    /// <summary>A reload asked for, and how far the new game has come.</summary>
    private sealed class Reloading(IReadOnlyCollection<string> files, long saved)
    {
        public IReadOnlyCollection<string> Files { get; } = files;

        public long Saved { get; } = saved;

        /// <summary>The host began it: what it tells from now on is of the new game.</summary>
        public bool Started { get; set; }

        /// <summary>The frame the new game came up in.</summary>
        public int? UpAtFrame { get; set; }
    }
}
