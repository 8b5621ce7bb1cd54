using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;
using System.Threading.Tasks;
using BundlePacker;
using Lua4Nimbo;

namespace Nimbo.Desktop;

/// <summary>
/// The watcher's packs: once the folder is quiet a worker packs it beside the install, and keeps a pack that saw a
/// change from being swapped in. A pack is whole when nothing of the folder changed from the moment before it read the
/// folder to the moment before the swap: no change was seen meanwhile, and every file has the length and write time it
/// had before the pack (which catches a save whose change is still on its way to the watcher).
/// </summary>
public sealed partial class ContentWatch
{
    /// <summary>How long the folder must stay unchanged before it is packed: a burst of saves gives one pack.</summary>
    internal const int SettleMilliseconds = 150;

    /// <summary>Set to a folder, a pack waits between its end and its check while that folder holds "hold" (tests).</summary>
    internal const string HoldVariable = "NIMBO_WATCH_HOLD";

    /// <summary>Set to 1, each reload is followed by a line of where its time went.</summary>
    internal const string TimesVariable = "NIMBO_WATCH_TIMES";

    // How long a held pack waits at most.
    private static readonly TimeSpan HoldLimit = TimeSpan.FromSeconds(30);

    private const string NotReloaded = Prefix + "not reloaded, the game goes on as it was: ";

    // Lines of the worker that are no warning, printed by the main thread.
    private readonly ConcurrentQueue<string> notes = new();

    // Main thread only: when the steps of the last reload swapped in happened.
    private Steps? swappedSteps;

    // Set by the main thread under the gate: the folder the game last started from (as the last swap, or the start,
    // found it, with its files' hashes; null when not known).
    private FolderSnapshot? held;

    private static readonly bool ShowTimes = Environment.GetEnvironmentVariable(TimesVariable) == "1";

    /// <summary>
    /// Why the folder as <paramref name="folder"/> found it must not replace the install, or null: the check's refusal
    /// (<see cref="ContentCheck"/>).
    /// </summary>
    /// <exception cref="ContentRefusedException">A link of the folder leads outside it or round in a loop: the packer refuses it.</exception>
    private string? Refusal(FolderSnapshot folder) =>
        folder.Refused is { } refused ? throw new ContentRefusedException(refused) : check.Refusal(folder);

    /// <summary>The timer's call, once the folder has been quiet for the settle time.</summary>
    private void Pack()
    {
        FolderSnapshot? startedFrom;
        lock (gate)
        {
            // A pack under way looks at the folder once it ends.
            if (disposed || burst.Packing || !Present())
                return;
            startedFrom = held;
        }
        if (burst.Take() is not { } taken)
            return;

        var steps = new Steps { Saved = taken.Saved, PackStarted = Stopwatch.GetTimestamp() };
        StagedInstall<(int Localize, int Operator)>? staged = null;
        FolderSnapshot? before = null, after = null;
        // What stops the pack: the folder would not start the game, or the packer refused it.
        string? refusal = null, failure = null;
        try
        {
            before = FolderSnapshot.Of(content);
            if (BeingWritten(before))
            {
                burst.PutOff(taken);
                return;
            }
            refusal = Refusal(before);
            if (refusal == null)
            {
                staged = ContentLayout.Stage(content, install);
                // Read while the folder is as the pack found it, which the snapshot after the pack confirms: only the
                // files of another length or write time than the game started from are read.
                before = before.WithContents(startedFrom);
                Hold();
            }
        }
        // The worker must not take the game down: whatever stops the pack is the author's to mend, and is said so.
        catch (Exception e)
        {
            failure = e.Message;
        }
        // Taken whatever the pack came to: a refusal of the packer is of the folder as saved only if nothing changed
        // while it read.
        try
        {
            after = FolderSnapshot.Of(content);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Gone or unreadable meanwhile: what was read is of no folder as saved.
        }
        steps.Packed = Stopwatch.GetTimestamp();

        // What was read may be half of a save: neither the pack nor what it found wrong is of the folder as saved.
        bool torn = burst.End(taken, whole: before != null && after != null && before.SameAs(after));
        IStuckScriptCall? interrupt = null;
        lock (gate)
        {
            // The main thread swaps the pack in, or prints what is wrong with the save, only once its call is over.
            if (!torn)
            {
                interrupt = TakeStuck();
                if (failure != null)
                    refusals.Enqueue(NotReloaded + "the content could not be packed: " + OneLine(failure));
                else if (refusal != null)
                    refusals.Enqueue(NotReloaded + OneLine(refusal));
            }
            if (staged != null && failure == null && !torn && !disposed)
            {
                // A pack the main thread has not swapped in yet is older than this one, which holds its changes too.
                var all = new SortedSet<string>(taken.Files, StringComparer.Ordinal);
                if (ready != null)
                {
                    all.UnionWith(ready.Files);
                    ready.Install.Dispose();
                }
                ready = new Packed(staged, all, taken.Saved, before!, taken.Since, steps);
                packArrived.Set();
                staged = null;
            }
        }
        staged?.Dispose();
        InterruptStuck(interrupt);
    }

    /// <summary>
    /// The newest pack if it is still whole (main thread, right before its swap): the folder saw no change since the
    /// pack began and every file is as the pack left it. A pack that is not is dropped, and the folder packed again
    /// once quiet.
    /// </summary>
    private Packed? TakeReady()
    {
        Packed? packed;
        bool changed;
        lock (gate)
        {
            packed = ready;
            ready = null;
            if (packed == null)
                return null;
        }
        changed = burst.SeenSince(packed.Since);
        if (!changed)
        {
            try
            {
                changed = !packed.Snapshot.SameAs(FolderSnapshot.Of(content));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                changed = true;
            }
        }
        if (!changed)
            return packed;
        Task.Run(packed.Install.Dispose);
        burst.Retake(packed.Files);
        return null;
    }

    /// <summary>
    /// The swap of <paramref name="packed"/> was done, or was not needed (main thread, under the install's lock): with
    /// <paramref name="stamp"/> the install notes the folder it now holds, so that the next start, and other runs on
    /// the install, pack or swap only when the folder changed; the reload's steps are kept for its times line.
    /// </summary>
    /// <returns>
    /// The files changed since the install was last swapped in (or the watch began): those that differ between the two
    /// folders, whatever packs were refused or dropped between them; the names the watch saw when the folder's files
    /// at the last swap are not known.
    /// </returns>
    private IReadOnlyCollection<string> Swapped(Packed packed, int atFrame, bool stamp)
    {
        packed.Steps.Swapped = Stopwatch.GetTimestamp();
        packed.Steps.SwapFrame = atFrame;
        swappedSteps = packed.Steps;
        if (stamp)
            installStamp.Write(packed.Snapshot);
        IReadOnlyCollection<string> changed = held is { Refused: null } before ? before.ChangedIn(packed.Snapshot) : packed.Files;
        lock (gate)
            held = packed.Snapshot;
        return changed;
    }

    /// <summary>With <see cref="TimesVariable"/> set, the line of where the reload's time went (main thread, at its first frame).</summary>
    private void LogTimes(int atFrame)
    {
        if (!ShowTimes || swappedSteps is not { } s)
            return;
        swappedSteps = null;
        long now = Stopwatch.GetTimestamp();
        NimboEngine.Debug.Log(Prefix + "times: quiet " + Ms(s.Saved, s.PackStarted) + ", pack " + Ms(s.PackStarted, s.Packed) +
                              ", to the swap " + Ms(s.Packed, s.Swapped) + ", reload " + Ms(s.Swapped, now) + " over " +
                              (atFrame - s.SwapFrame).ToString(CultureInfo.InvariantCulture) + " frames");
    }

    private static string Ms(long from, long to) =>
        Stopwatch.GetElapsedTime(from, to).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture) + " ms";

    /// <summary>
    /// Before the first frame: packs the folder into the install when the install does not hold it as it is now (a
    /// save while the program was not running, or one refused last time), as a watched reload would, so that the game
    /// starts from the folder.
    /// </summary>
    private void PackAtStart()
    {
        FolderSnapshot now;
        try
        {
            // Read whole once: later packs read only the files of another length or write time.
            now = FolderSnapshot.Of(content).WithContents(null);
            // What the game starts from, as far as a reload line goes: packed now, held already, or refused and kept.
            lock (gate)
                held = now;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        if (installStamp.Holds(now))
            return;
        try
        {
            if (Refusal(now) is { } refusal)
            {
                refusals.Enqueue(Prefix + "not packed at start, the game starts from the install as it was: " + OneLine(refusal));
                return;
            }
            using StagedInstall<(int Localize, int Operator)> staged = ContentLayout.Stage(content, install);
            // Saved while it was packed: the watcher, already watching, packs it again once quiet.
            if (!now.SameAs(FolderSnapshot.Of(content)))
                return;
            // Before the first frame, so the wait for another run's start on the install has a bound and no frame.
            using (InstallFolder.LockForSwap(install, () => notes.Enqueue(Prefix + "packed at start, waited for another program using the install to let it go")))
            {
                // Another run on the install packed the same folder meanwhile.
                if (installStamp.Holds(now))
                    return;
                staged.SwapIn();
                installStamp.Write(now);
            }
            notes.Enqueue(Prefix + "packed at start: the install did not hold the watched folder as it is");
        }
        catch (Exception e)
        {
            refusals.Enqueue(Prefix + "not packed at start, the game starts from the install as it was: the content could not be packed: " +
                             OneLine(e.Message));
        }
    }

    /// <summary>With <see cref="HoldVariable"/> set and "hold" in that folder: notes "held" there and waits for "hold" to go.</summary>
    private static void Hold()
    {
        if (Environment.GetEnvironmentVariable(HoldVariable) is not { Length: > 0 } folder || !File.Exists(Path.Combine(folder, "hold")))
            return;
        File.WriteAllText(Path.Combine(folder, "held"), "");
        var clock = Stopwatch.StartNew();
        while (File.Exists(Path.Combine(folder, "hold")) && clock.Elapsed < HoldLimit)
            Thread.Sleep(10);
        File.Delete(Path.Combine(folder, "held"));
    }

    /// <summary>
    /// A new install written beside the old, with the changes it holds, the time of the last of them, the folder as the
    /// pack left it, the count of changes seen when it began, and when its steps happened.
    /// </summary>
    private sealed record Packed(
        StagedInstall<(int Localize, int Operator)> Install, IReadOnlyCollection<string> Files, long Saved, FolderSnapshot Snapshot, long Since, Steps Steps);

    /// <summary>When the steps of a reload happened (time stamps), and the frame of its swap.</summary>
    private sealed class Steps
    {
        public long Saved { get; init; }

        public long PackStarted { get; init; }

        public long Packed { get; set; }

        public long Swapped { get; set; }

        public int SwapFrame { get; set; }
    }
}
