using System;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;

namespace NimboEngine;

/// <summary>
/// The lock of an install folder, shared between the processes that use it: whoever replaces the install's parts
/// holds it alone, whoever reads them holds it with other readers, so no read sees an install half swapped. It is an
/// advisory lock on the file ".NAME.lock" beside the install folder NAME (beside it, so that the install folder itself
/// holds nothing but the install), taken through the system's file share modes: a lock on the whole file on Unix, the
/// file's share mode on Windows. Every program that swaps or reads installs through this class honours it; nothing else
/// has to. (.NET's setting DOTNET_SYSTEM_IO_DISABLEFILELOCKING, and file systems it does not lock on, such as NFS,
/// leave the share modes without a lock on Unix: there two programs on one install are not kept apart.)
/// <para>
/// A lock is never waited for without a bound: <see cref="TryTake"/> answers at once, <see cref="Take"/> tries again
/// until its bound is over. A folder where the lock file cannot be made (not there, or not writable) cannot be swapped
/// by anybody either, since a swap writes beside the install: there the lock counts as held, without a file.
/// </para>
/// <para>
/// The process's own reads: with <see cref="LocksReads"/> set, each read of its install
/// (<see cref="Reading"/>) and each span of reads (<see cref="HoldReads"/>) holds the shared lock; nested ones take it
/// once.
/// </para>
/// </summary>
public sealed class InstallLock : IDisposable
{
    /// <summary>How long a read waits for another program's swap before it reads the install as it is.</summary>
    public static readonly TimeSpan ReadWait = TimeSpan.FromSeconds(10);

    private const int RetryMilliseconds = 5;

    private static readonly object Gate = new();
    private static bool locksReads;
    private static int readDepth;
    private static InstallLock? readLock;
    private static bool warnedTorn;
    private static string? readsInstall;
    private static string? readsFile;

    private FileStream? file;

    private InstallLock(FileStream? file) => this.file = file;

    /// <summary>The lock file of the install folder <paramref name="install"/> (a link to it: of the folder it leads to).</summary>
    public static string FileOf(string install)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(install));
        var info = new DirectoryInfo(full);
        if (info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { } real)
            full = Path.TrimEndingDirectorySeparator(real.FullName);
        string parent = Path.GetDirectoryName(full) ?? full;
        return Path.Combine(parent, "." + Path.GetFileName(full) + ".lock");
    }

    /// <summary>
    /// The lock of <paramref name="install"/>, alone (<paramref name="exclusive"/>, to swap the install) or shared (to
    /// read it), if no other holder keeps it from being taken now; null when one does.
    /// </summary>
    public static InstallLock? TryTake(string install, bool exclusive) => TryOpen(FileOf(install), exclusive);

    /// <summary>
    /// <see cref="TryTake"/> again and again until it is taken or <paramref name="bound"/> is over (null then);
    /// <paramref name="waiting"/> is called once when the first try did not take it.
    /// </summary>
    public static InstallLock? Take(string install, bool exclusive, TimeSpan bound, Action? waiting = null) =>
        Wait(FileOf(install), exclusive, bound, waiting);

    private static InstallLock? TryOpen(string path, bool exclusive)
    {
        try
        {
            // The share mode is the lock: alone, no other handle may be open; shared, only readers'.
            var stream = exclusive
                ? new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None)
                : new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.Read);
            return new InstallLock(stream);
        }
        catch (Exception e) when (e is DirectoryNotFoundException or UnauthorizedAccessException or PathTooLongException)
        {
            return new InstallLock(null);
        }
        catch (IOException)
        {
            // The share mode refused: another holder has it.
            return null;
        }
    }

    private static InstallLock? Wait(string path, bool exclusive, TimeSpan bound, Action? waiting)
    {
        InstallLock? taken = TryOpen(path, exclusive);
        if (taken != null)
            return taken;
        waiting?.Invoke();
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < bound)
        {
            Thread.Sleep(RetryMilliseconds);
            if (TryOpen(path, exclusive) is { } later)
                return later;
        }
        return null;
    }

    /// <summary>Whether the lock is held through a file (not so where no lock file can be made).</summary>
    public bool HasFile => file != null;

    /// <summary>Lets the lock go.</summary>
    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }

    /// <summary>
    /// Whether this process's reads of its install (<see cref="Application.InstallPath"/>) hold the install's shared
    /// lock; the desktop program sets it, the engine alone reads without.
    /// </summary>
    public static bool LocksReads
    {
        get
        {
            lock (Gate)
                return locksReads;
        }
        set
        {
            lock (Gate)
            {
                locksReads = value;
                warnedTorn = false;
            }
        }
    }

    /// <summary>
    /// One read of the install (with <see cref="LocksReads"/>): holds its shared lock until disposed, unless this process holds
    /// it already. Waits at most <see cref="ReadWait"/> for another program's swap; past that it reads the install as it
    /// is, and says so once.
    /// </summary>
    public static Read Reading()
    {
        lock (Gate)
        {
            if (!locksReads)
                return default;
            if (readDepth++ == 0)
                readLock = TakeForReads();
            return new Read(true);
        }
    }

    /// <summary>A span of reads, such as a game's start from its first script to its first frame: <see cref="Reading"/> until disposed.</summary>
    public static IDisposable HoldReads() => new Span(Reading());

    // Under the gate: a swap of another program takes a few renames, so the wait is short unless that program hangs.
    private static InstallLock? TakeForReads()
    {
        string install = Application.InstallPath;
        if (!string.Equals(install, readsInstall, StringComparison.Ordinal))
        {
            readsFile = FileOf(install);
            readsInstall = install;
        }
        InstallLock? taken = Wait(readsFile!, exclusive: false, ReadWait, null);
        if (taken == null && !warnedTorn)
        {
            warnedTorn = true;
            Debug.LogWarning("install: another program has been swapping the install " + install + " for " + ReadWait.TotalSeconds.ToString(CultureInfo.InvariantCulture) +
                             " s; it is read as it is (this line comes once)");
        }
        return taken;
    }

    private static void EndRead()
    {
        lock (Gate)
        {
            if (readDepth == 0 || --readDepth > 0)
                return;
            readLock?.Dispose();
            readLock = null;
        }
    }

    /// <summary>One read's hold of the lock; disposing ends it (a default one holds nothing).</summary>
    public readonly struct Read : IDisposable
    {
        private readonly bool counted;

        internal Read(bool counted) => this.counted = counted;

        public void Dispose()
        {
            if (counted)
                EndRead();
        }
    }

    private sealed class Span(Read read) : IDisposable
    {
        private Read? held = read;

        public void Dispose()
        {
            held?.Dispose();
            held = null;
        }
    }
}
