using System;
using System.Collections.Generic;
using System.IO;
using System.Text;
using NimboEngine;
using RuVev;
using SystemExt;

namespace Lua4Nimbo;

/// <summary>
/// Files that scripts keep between runs, one plain file per entry under <see cref="CachePath"/>. There is no index
/// and no stored digest: every read names the digest it expects, and a file that does not match is a miss. The file
/// work runs on thread-pool workers; results come back to the main thread through the dispatcher.
/// </summary>
public static class DataCache
{
    public const string FolderName = "DataCache";

    /// <summary>Said when a cache call comes before the dispatcher exists; no worker could hand a result back.</summary>
    public const string NoDispatcherMessage = "数据缓存需要主线程调度器！";

    /// <summary>Said for an entry name that names no file (empty, or the cache folder itself); the name follows.</summary>
    public const string BadNameMessage = "数据缓存文件名无效！";

    private static readonly object InitLock = new();
    private static string? cachePath;

    // Work items of one entry run one after another, in the order the calls were made: a read never meets a write
    // of the same entry half done, and never deletes what a write just put there. Different entries run in parallel.
    private static readonly Dictionary<string, Queue<Action>> Pending = new(StringComparer.Ordinal);

    /// <summary>The persistent data folder combined with "DataCache", fixed at the first use.</summary>
    public static string CachePath
    {
        get
        {
            string? path = cachePath;
            return path ?? Init();
        }
    }

    /// <summary>
    /// Reads the entry on a worker; <paramref name="done"/> runs once on the main thread, with the bytes when the file
    /// exists and its digest equals <paramref name="md5"/> exactly, otherwise with null. A file of another digest is
    /// deleted unless <paramref name="reserved"/>.
    /// </summary>
    public static void Get(string filename, string md5, Action<byte[]?> done, bool reserved)
    {
        ArgumentNullException.ThrowIfNull(md5);
        ArgumentNullException.ThrowIfNull(done);
        Routine routine = RequireDispatcher();
        if (ResolveEntry(filename) is not { } path)
        {
            // No file can have such a name: a miss, told on the main thread as a failed read is.
            routine.AddThreadResult(() =>
            {
                Debug.LogError(Unstorable(filename, write: false));
                done(null);
            });
            return;
        }
        Enqueue(routine, path, () => ReadEntry(routine, path, md5, done, reserved));
    }

    /// <summary>Writes the entry on a worker, replacing it whole; a failure is logged on the main thread.</summary>
    public static void Set(string filename, byte[] bytes) => Set(filename, bytes, null);

    /// <summary>
    /// Writes the entry on a worker, replacing it whole; <paramref name="written"/>, when given, runs once on the main
    /// thread with whether the entry now holds the bytes. The array must not change until then.
    /// </summary>
    public static void Set(string filename, byte[] bytes, Action<bool>? written)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Routine routine = RequireDispatcher();
        if (ResolveEntry(filename) is not { } path)
        {
            // Nothing can be written under such a name: a failed write, told later on the main thread as any is.
            routine.AddThreadResult(() =>
            {
                Debug.LogError(Unstorable(filename, write: true));
                written?.Invoke(false);
            });
            return;
        }
        Enqueue(routine, path, () => WriteEntry(routine, path, bytes, written));
    }

    /// <summary>Starts <see cref="Set(string, byte[])"/> and returns the digest of the bytes at once.</summary>
    public static string SetEx(string filename, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        string digest = MD5Helper.ComputeHash(bytes);
        Set(filename, bytes);
        return digest;
    }

    /// <summary>
    /// Deletes every file under the cache folder (<paramref name="directory"/> empty or null) or under its subfolder
    /// <paramref name="directory"/>, at every depth; folders stay, a missing folder is no error, and a file that
    /// cannot be deleted is skipped.
    /// </summary>
    public static void Clear(string? directory)
    {
        string root = string.IsNullOrEmpty(directory) ? CachePath : PathGuard.Resolve(CachePath, directory);
        DeleteFilesUnder(new DirectoryInfo(root));
    }

    /// <summary>Forgets the folder so that the next use fixes it afresh; tests move the persistent data folder.</summary>
    internal static void Forget()
    {
        lock (InitLock)
            cachePath = null;
    }

    private static string Init()
    {
        lock (InitLock)
        {
            if (cachePath is not null)
                return cachePath;
            string path = Path.Combine(Application.persistentDataPath, FolderName);
            Debug.LogFormat("cache: {0}", path);
            Directory.CreateDirectory(path);
            cachePath = path;
            return path;
        }
    }

    private static Routine RequireDispatcher() =>
        HostWiring.Current.Dispatcher ?? throw new InvalidOperationException(NoDispatcherMessage);

    /// <summary>
    /// The file an entry name stands for, or null for a name the file system cannot store (a part or the whole path
    /// too long), whose calls fail as a read or write of it would. A name that leads out of the cache folder, or that
    /// names the folder itself, is refused here, at the call.
    /// </summary>
    private static string? ResolveEntry(string filename)
    {
        ArgumentNullException.ThrowIfNull(filename);
        string root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(CachePath));
        // The name as the path it spells, before any link is followed: enough to tell a name no file can have, and
        // one that leads out (which the guard below refuses in its own words). Following the links of such a name
        // would ask the file system about parts it cannot hold.
        if (!filename.Contains('\0'))
        {
            string spelt = Path.GetFullPath(Path.Combine(root, filename));
            if (PathGuard.IsInside(root, spelt) && !Storable(spelt))
                return null;
        }
        string full = PathGuard.Resolve(root, filename);
        if (string.Equals(Path.TrimEndingDirectorySeparator(full), root, StringComparison.Ordinal))
            throw new ArgumentException(BadNameMessage + filename, nameof(filename));
        return full;
    }

    // What the file systems the cache lives on store: a name part of 255 bytes (UTF-16 units on Windows), and a whole
    // path of 4,095 bytes on the others.
    private const int MaxPartLength = 255;
    private const int MaxPathBytes = 4095;

    private static bool Storable(string full)
    {
        bool windows = OperatingSystem.IsWindows();
        if (!windows && Encoding.UTF8.GetByteCount(full) > MaxPathBytes)
            return false;
        foreach (string part in full.Split(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar))
        {
            if ((windows ? part.Length : Encoding.UTF8.GetByteCount(part)) > MaxPartLength)
                return false;
        }
        return true;
    }

    // The name as the log shows it: a long one cut short, so that one bad call does not fill the log.
    private const int ShownLength = 80;

    /// <summary>The log line of a call on a name no file can have, in the words of a write or of a read.</summary>
    private static string Unstorable(string filename, bool write)
    {
        string shown = filename;
        if (shown.Length > ShownLength)
        {
            int cut = char.IsHighSurrogate(shown[ShownLength - 1]) ? ShownLength - 1 : ShownLength;
            shown = shown[..cut] + "… (" + filename.Length + " characters)";
        }
        string why = "the data cache cannot keep the entry \"" + shown + "\": a file name holds at most 255 bytes and a path at most 4095";
        return write ? why + "; nothing was written" : why + "; it reads as missing";
    }

    private static void Enqueue(Routine routine, string path, Action work)
    {
        lock (Pending)
        {
            if (Pending.TryGetValue(path, out Queue<Action>? queue))
            {
                queue.Enqueue(work);
                return;
            }
            Pending.Add(path, new Queue<Action>());
        }
        routine.AddThreadTask(_ => Drain(path, work));
    }

    private static void Drain(string path, Action first)
    {
        Action? next = first;
        while (next is not null)
        {
            try
            {
                next();
            }
            catch (Exception)
            {
                // Each item reports its own failures; this only keeps the entry's later items from being stranded.
            }
            lock (Pending)
            {
                Queue<Action> queue = Pending[path];
                if (queue.Count == 0)
                {
                    Pending.Remove(path);
                    next = null;
                }
                else
                {
                    next = queue.Dequeue();
                }
            }
        }
    }

    private static void ReadEntry(Routine routine, string path, string md5, Action<byte[]?> done, bool reserved)
    {
        try
        {
            if (!File.Exists(path))
            {
                routine.AddThreadResult(() => done(null));
                return;
            }
            byte[] bytes = File.ReadAllBytes(path);
            // Ordinal on purpose: the digest is upper-case hexadecimal, and any other spelling is a miss.
            if (string.Equals(MD5Helper.ComputeHash(bytes), md5, StringComparison.Ordinal))
            {
                routine.AddThreadResult(() => done(bytes));
                return;
            }
            if (!reserved)
                File.Delete(path);
            routine.AddThreadResult(() => done(null));
        }
        catch (Exception ex)
        {
            routine.AddThreadResult(() => Debug.LogException(ex));
            routine.AddThreadResult(() => done(null));
        }
    }

    private static void WriteEntry(Routine routine, string path, byte[] bytes, Action<bool>? written)
    {
        bool ok;
        try
        {
            // A fresh file beside the entry renamed over it: a reader, or a crash, meets the old entry or the new one.
            IOEx.WriteAllBytes(path, bytes);
            ok = true;
        }
        catch (Exception ex)
        {
            ok = false;
            routine.AddThreadResult(() => Debug.LogException(ex));
        }
        if (written is not null)
            routine.AddThreadResult(() => written(ok));
    }

    private static void DeleteFilesUnder(DirectoryInfo folder)
    {
        FileSystemInfo[] entries;
        try
        {
            if (!folder.Exists)
                return;
            entries = folder.GetFileSystemInfos();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return;
        }
        foreach (FileSystemInfo entry in entries)
        {
            // A linked folder is left alone: following it could reach files outside the cache.
            if (entry is DirectoryInfo sub)
            {
                if (sub.LinkTarget is null)
                    DeleteFilesUnder(sub);
                continue;
            }
            try
            {
                entry.Delete();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }
    }
}
