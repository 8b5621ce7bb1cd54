using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using NimboEngine;

namespace BundlePacker;

/// <summary>
/// The folder an install is written into. An install consists of its parts (the packaged assets, the content and the
/// packer's marker); a folder counts as an install when it holds the marker, or when it is the desktop program's own
/// folder, where the build installs the sample content beside the program. Only the parts of such a folder are ever
/// replaced; a folder that is neither empty nor an install is refused before anything is written, since it may be
/// anybody's. The new install is written beside the old one and swapped in, so a pack that fails leaves the old one
/// whole.
/// </summary>
public static class InstallFolder
{
    /// <summary>The file every install holds, by which the packer knows the folder for one of its own.</summary>
    public const string Marker = ".nimbo-install";

    /// <summary>The desktop program, whose folder is its default install folder.</summary>
    public const string ProgramFile = "Nimbo.Desktop.dll";

    private const string MarkerText =
        "An install written by the bundle packer. Installing into this folder again replaces its assets/ and content/.\n";

    // The folders of a pack beside the install, named ".NAME.new-PID-ID" (the new install) and ".NAME.old-PID-ID" (the
    // old one once swapped out): PID is the packing process's id, ID one of its own.
    private const string NewFolder = "new";
    private const string OldFolder = "old";

    /// <summary>What an install consists of; everything else of the folder is left as it is.</summary>
    public static readonly IReadOnlyList<string> Parts = new[] { ContentLayout.AssetsFolder, ContentLayout.InstallContentFolder, Marker };

    /// <summary>
    /// Writes a new install with <paramref name="write"/> beside <paramref name="target"/>, without touching the install
    /// there: <see cref="StagedInstall{T}.SwapIn"/> puts it in place, disposing removes what is left (the new install
    /// when it was never swapped in, the old one when it was). A program that runs on the install swaps between its
    /// frames, and writes and removes at any time. Writing takes no lock; the swap is made holding the install's lock
    /// alone (<see cref="LockForSwap"/>), so that no other pack swaps and no program reads meanwhile.
    /// </summary>
    /// <exception cref="InstallRefusedException">The folder is not empty and holds no install.</exception>
    public static StagedInstall<T> Stage<T>(string target, Func<string, T> write)
    {
        string full = Check(target);
        string parent = Path.GetDirectoryName(full) ?? throw new InstallRefusedException("cannot install into the root folder " + LineText.Quote(full));
        string name = Path.GetFileName(full);
        RemoveLeftovers(parent, name);
        string id = Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..12];
        string staging = Path.Combine(parent, "." + name + "." + NewFolder + "-" + id);
        Directory.CreateDirectory(staging);
        try
        {
            T result = write(staging);
            File.WriteAllText(Path.Combine(staging, Marker), MarkerText);
            return new StagedInstall<T>(result, staging, full, Path.Combine(parent, "." + name + "." + OldFolder + "-" + id));
        }
        catch
        {
            DeleteQuietly(staging);
            throw;
        }
    }

    /// <summary>
    /// Removes the folders that packs of the install <paramref name="name"/> in <paramref name="parent"/> left when
    /// they were killed. A pack removes its own folders when it ends, and names them with its process's id: a folder
    /// named exactly as a pack names them whose process no longer runs is nobody's work. One whose process runs is left
    /// alone, whatever that process is now (an id given to a new process errs on keeping): it may be a pack in another
    /// program writing it at this moment, or a watched run's new install waiting for its swap. This takes every process
    /// that packs into the folder to see the others' ids, as processes of one machine do (not across containers).
    /// </summary>
    /// <remarks>
    /// Packs before the process id was in the name named their folders ".NAME.new-ID" and ".NAME.old-ID". Whose such a
    /// folder is cannot be told, so it is removed only once nothing in it was written for <see cref="UnnamedIdle"/>: a
    /// pack writes its folder without a pause and swaps it in between two frames.
    /// </remarks>
    private static void RemoveLeftovers(string parent, string name)
    {
        string stem = "^" + Regex.Escape("." + name + ".") + "(?:" + NewFolder + "|" + OldFolder + ")-";
        var ours = new Regex(stem + @"([0-9]{1,10})-[0-9a-f]{12}\z", RegexOptions.CultureInvariant);
        var unnamed = new Regex(stem + @"[0-9a-f]{12}\z", RegexOptions.CultureInvariant);
        try
        {
            foreach (string folder in Directory.EnumerateDirectories(parent, "." + name + ".*"))
            {
                string leaf = Path.GetFileName(folder);
                Match match = ours.Match(leaf);
                if (match.Success && int.TryParse(match.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int owner) &&
                    !Runs(owner))
                    DeleteQuietly(folder);
                else if (unnamed.IsMatch(leaf) && DateTime.UtcNow - LastWritten(folder) > UnnamedIdle)
                    DeleteQuietly(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed keeps what it holds; the pack goes on, and fails only if it cannot write.
        }
    }

    /// <summary>How long a staging folder of an older packer must have gone unwritten before a pack removes it.</summary>
    public static readonly TimeSpan UnnamedIdle = TimeSpan.FromHours(1);

    /// <summary>The latest write to <paramref name="folder"/> or to anything in it (links are not followed).</summary>
    private static DateTime LastWritten(string folder)
    {
        DateTime latest = Directory.GetLastWriteTimeUtc(folder);
        foreach (FileSystemInfo entry in new DirectoryInfo(folder).EnumerateFileSystemInfos("*", SearchOption.AllDirectories))
        {
            if (entry.LastWriteTimeUtc > latest)
                latest = entry.LastWriteTimeUtc;
        }
        return latest;
    }

    private static bool Runs(int process)
    {
        if (process == Environment.ProcessId)
            return true;
        try
        {
            using Process running = Process.GetProcessById(process);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            // Not known to have ended: kept.
            return true;
        }
    }

    /// <summary>How long a swap waits for the programs reading the install before it gives up.</summary>
    public static readonly TimeSpan SwapWait = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Takes the lock of the install <paramref name="target"/> alone, for a swap (see <see cref="InstallLock"/>): other
    /// packs into it, and programs reading it, go on once it is let go. Waits at most <see cref="SwapWait"/>, calling
    /// <paramref name="waiting"/> once when it has to wait at all.
    /// </summary>
    /// <exception cref="InstallRefusedException">Other programs held the lock for all of that time.</exception>
    public static InstallLock LockForSwap(string target, Action? waiting = null) =>
        InstallLock.Take(target, exclusive: true, SwapWait, waiting) ??
        throw new InstallRefusedException("the install folder " + LineText.Quote(target) + " stayed in use by another program for " +
                                          SwapWait.TotalSeconds.ToString(CultureInfo.InvariantCulture) +
                                          " s; the new install was not swapped in, the old one is whole");

    /// <summary>
    /// Puts the install written in <paramref name="staging"/> in the place of <paramref name="full"/>'s; the old one
    /// goes to <paramref name="aside"/>.
    /// </summary>
    internal static void SwapIn(string staging, string full, string aside)
    {
        if (Directory.Exists(full))
            Swap(staging, full, aside);
        else
            Directory.Move(staging, full);
    }

    /// <summary>Whether <paramref name="folder"/> is one of the packer's installs or the desktop program's folder.</summary>
    public static bool IsInstall(string folder) =>
        File.Exists(Path.Combine(folder, Marker)) || File.Exists(Path.Combine(folder, ProgramFile));

    private static string Resolve(string target)
    {
        string full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(target));
        // A link to the install: the new one is written beside the folder itself, on its file system.
        var info = new DirectoryInfo(full);
        return info.LinkTarget != null && info.ResolveLinkTarget(returnFinalTarget: true) is { } real
            ? Path.TrimEndingDirectorySeparator(real.FullName)
            : full;
    }

    /// <summary>Refuses a folder that is a file, or neither empty nor an install; returns its full path (links resolved).</summary>
    /// <exception cref="InstallRefusedException">The folder cannot take an install.</exception>
    public static string Check(string target)
    {
        string full = Resolve(target);
        if (File.Exists(full))
            throw new InstallRefusedException("the install folder is a file: " + LineText.Quote(target) + "; nothing was written");
        if (Directory.Exists(full) && Directory.EnumerateFileSystemEntries(full).Any() && !IsInstall(full))
            throw new InstallRefusedException(
                "the install folder " + LineText.Quote(target) + " is not empty and holds no install (an install holds the file " + Marker +
                "); nothing was written: install into a new or empty folder, or into an earlier install");
        return full;
    }

    /// <summary>
    /// Moves each part of the old install aside and the new one's in; a move that fails puts back what was moved, so the
    /// folder holds either install whole.
    /// </summary>
    private static void Swap(string staging, string target, string aside)
    {
        Directory.CreateDirectory(aside);
        var movedAside = new List<string>();
        var movedIn = new List<string>();
        try
        {
            foreach (string part in Parts)
            {
                // The marker, last, is renamed over the old one in one step: a pack killed at any point of the swap
                // leaves a folder that is still an install, so the next pack may replace it.
                if (part == Marker)
                {
                    File.Move(Path.Combine(staging, part), Path.Combine(target, part), overwrite: true);
                    continue;
                }
                if (Move(Path.Combine(target, part), Path.Combine(aside, part)))
                    movedAside.Add(part);
                if (Move(Path.Combine(staging, part), Path.Combine(target, part)))
                    movedIn.Add(part);
            }
        }
        catch
        {
            foreach (string part in Enumerable.Reverse(movedIn))
                Move(Path.Combine(target, part), Path.Combine(staging, part));
            foreach (string part in Enumerable.Reverse(movedAside))
                Move(Path.Combine(aside, part), Path.Combine(target, part));
            // Emptied by the moves back; were it not, what it holds is the old install's and stays.
            Directory.Delete(aside);
            throw;
        }
    }

    /// <summary>Renames a file or folder, when it exists.</summary>
    private static bool Move(string from, string to)
    {
        if (File.Exists(from))
            File.Move(from, to);
        else if (Directory.Exists(from))
            Directory.Move(from, to);
        else
            return false;
        return true;
    }

    internal static void DeleteQuietly(string folder)
    {
        try
        {
            if (Directory.Exists(folder))
                Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a hidden folder beside the install stays behind; the install itself is whole.
        }
    }
}
