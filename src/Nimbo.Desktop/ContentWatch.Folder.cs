using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Threading;
using BundlePacker;

namespace Nimbo.Desktop;

/// <summary>
/// The watcher's follow of the folder: its changes as they come, and its removal, renaming and return.
/// </summary>
public sealed partial class ContentWatch
{
    // How often a watched folder that is gone is looked for.
    private const int GoneMilliseconds = 500;

    // Under the gate: whether the folder is gone, whether it moved since the last look, and its watchers.
    private bool gone;
    private bool moved;
    private FileSystemWatcher? folderWatcher;
    private FileSystemWatcher? parentWatcher;

    /// <summary>Watches the folder, and its parent for the folder's removal and return.</summary>
    private void StartWatching()
    {
        FileSystemWatcher folder = WatchFolder();
        FileSystemWatcher? parent = null;
        try
        {
            parent = WatchParent();
        }
        // Without the parent's watch the folder's return is still found by looking for it.
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
        }
        lock (gate)
        {
            folderWatcher = folder;
            parentWatcher = parent;
        }
    }

    private void StopWatching()
    {
        FileSystemWatcher? folder, parent;
        lock (gate)
        {
            (folder, parent) = (folderWatcher, parentWatcher);
            folderWatcher = parentWatcher = null;
        }
        // Outside the gate: a watcher's event waiting for it must not wait for the watcher's end as well.
        folder?.Dispose();
        parent?.Dispose();
    }

    /// <summary>Ends a watch on a worker (called under the gate, which its events may be waiting for).</summary>
    private static void EndLater(FileSystemWatcher? watcher)
    {
        if (watcher != null)
            ThreadPool.QueueUserWorkItem(_ => watcher.Dispose());
    }

    private FileSystemWatcher WatchFolder()
    {
        var watcher = new FileSystemWatcher(content)
        {
            IncludeSubdirectories = true,
            NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size,
        };
        watcher.Changed += (_, e) => Seen(e.FullPath, SaveBurst.Change.Written);
        watcher.Created += (_, e) => Seen(e.FullPath, SaveBurst.Change.Created);
        watcher.Deleted += (_, e) => Seen(e.FullPath, SaveBurst.Change.Gone);
        watcher.Renamed += (_, e) =>
        {
            Seen(e.OldFullPath, SaveBurst.Change.Gone);
            Seen(e.FullPath, SaveBurst.Change.Created);
        };
        // Events were lost (too many at once), or the folder itself went: the pack takes the whole folder.
        watcher.Error += (_, _) => Seen(null, SaveBurst.Change.Written);
        try
        {
            watcher.EnableRaisingEvents = true;
        }
        catch
        {
            watcher.Dispose();
            throw;
        }
        return watcher;
    }

    /// <summary>The folder's own removal, renaming and return show only in its parent.</summary>
    private FileSystemWatcher? WatchParent()
    {
        if (Path.GetDirectoryName(content) is not { Length: > 0 } parent)
            return null;
        var watcher = new FileSystemWatcher(parent, Path.GetFileName(content))
        {
            IncludeSubdirectories = false,
            NotifyFilter = NotifyFilters.DirectoryName,
        };
        watcher.Created += (_, _) => Moved();
        watcher.Deleted += (_, _) => Moved();
        watcher.Renamed += (_, _) => Moved();
        watcher.EnableRaisingEvents = true;
        return watcher;
    }

    private void Seen(string? path, SaveBurst.Change change)
    {
        string relative = LostEvents;
        if (path != null)
        {
            relative = Path.GetRelativePath(content, path).Replace('\\', '/');
            // Hidden files (an editor's swap and lock files) are no content: the packer leaves them out.
            if (relative == "." || ContentLayout.IsHidden(relative))
                return;
        }
        burst.Seen(relative, change);
    }

    /// <summary>The folder itself went, came or was renamed: the timer looks at it once quiet.</summary>
    private void Moved()
    {
        lock (gate)
        {
            if (disposed)
                return;
            moved = true;
        }
        burst.Touch();
    }

    /// <summary>
    /// Whether the folder is there (under the gate). The first look that finds it gone says so and looks again on the
    /// timer until it is back; the look that finds it back watches it again and packs it whole once quiet.
    /// </summary>
    private bool Present()
    {
        if (!Directory.Exists(content))
        {
            if (!gone)
            {
                gone = true;
                EndLater(folderWatcher);
                folderWatcher = null;
                burst.Clear();
                refusals.Enqueue(Prefix + "the watched folder is gone: " + LineText.Quote(content) + "; watching goes on once it is back");
            }
            burst.LookAgainIn(GoneMilliseconds);
            return false;
        }
        if (!gone && !moved)
            return true;
        // Back, or a folder of that name put in its place at once: the old watch may follow a folder that is gone.
        moved = false;
        FileSystemWatcher? old = folderWatcher;
        try
        {
            folderWatcher = WatchFolder();
        }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
        {
            // Gone again at once, or not yet readable.
            burst.LookAgainIn(GoneMilliseconds);
            return false;
        }
        EndLater(old);
        if (gone)
            notes.Enqueue(Prefix + "the watched folder is back: " + LineText.Quote(content) + "; watching goes on");
        gone = false;
        // What came back with it was never seen one by one.
        burst.Seen(Returned, SaveBurst.Change.Written);
        return false;
    }

    /// <summary>How long a pack waits at most for the writer of a new file to close it.</summary>
    private static readonly TimeSpan WriterLimit = TimeSpan.FromSeconds(5);

    // Worker side: since when packs have waited for a new file's writer (0: none waits).
    private long writersSince;

    /// <summary>
    /// Whether a file that is new since the install was swapped in is still open for writing (worker side): a tool
    /// that writes a file aside and then renames it over the one it saves (<c>sed -i</c>) and was held up past the
    /// quiet period, whose file of the moment a pack would take and name. The pack waits for it, at most
    /// <see cref="WriterLimit"/>: a file that stays open longer is packed as it is.
    /// </summary>
    private bool BeingWritten(FolderSnapshot folder)
    {
        FolderSnapshot? installed;
        lock (gate)
            installed = held;
        if (installed is not { Refused: null } || !OpenForWriting(folder.NewSince(installed)))
        {
            writersSince = 0;
            return false;
        }
        if (writersSince == 0)
            writersSince = Stopwatch.GetTimestamp();
        if (Stopwatch.GetElapsedTime(writersSince) <= WriterLimit)
            return true;
        writersSince = 0;
        return false;
    }

    /// <summary>
    /// Whether a process has one of <paramref name="files"/> (real paths) open for writing, as the system shows it
    /// (Linux: the open files of the processes this user may look into; elsewhere none is known).
    /// </summary>
    private static bool OpenForWriting(List<string> files)
    {
        if (files.Count == 0 || !OperatingSystem.IsLinux())
            return false;
        var wanted = new HashSet<string>(files, StringComparer.Ordinal);
        string self = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        foreach (string process in Directory.EnumerateDirectories("/proc"))
        {
            string id = Path.GetFileName(process);
            if (id == self || !char.IsAsciiDigit(id[0]))
                continue;
            try
            {
                foreach (string open in Directory.EnumerateFileSystemEntries(Path.Combine(process, "fd")))
                {
                    if (new FileInfo(open).LinkTarget is { } target && wanted.Contains(target) &&
                        Writes(Path.Combine(process, "fdinfo", Path.GetFileName(open))))
                        return true;
                }
            }
            // Ended meanwhile, or another user's.
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
            }
        }
        return false;
    }

    /// <summary>Whether the open file that <paramref name="info"/> (a /proc fdinfo file) describes was opened to write.</summary>
    private static bool Writes(string info)
    {
        foreach (string line in File.ReadLines(info))
        {
            // The open's flags, in octal: the access mode is the lowest two bits (1 write only, 2 read and write).
            if (line.StartsWith("flags:", StringComparison.Ordinal))
                return (Convert.ToInt32(line["flags:".Length..].Trim(), 8) & 3) != 0;
        }
        return false;
    }

    private const string LostEvents = "(more files than the watcher could follow)";

    private const string Returned = "(the whole folder, back again)";
}
