using System;
using System.IO;
using System.Runtime.InteropServices;

namespace NimboEngine;

/// <summary>
/// Whole-file replacement that a crash cannot tear: the bytes go to "&lt;path&gt;.tmp", are synced to disk, and the
/// temporary file is renamed over the target; the folder entry is synced after the rename.
/// </summary>
internal static partial class AtomicFile
{
    internal const string TempSuffix = ".tmp";

    /// <summary>Replaces the file; on failure the old file is left as it was and the temporary file removed.</summary>
    internal static void WriteAllBytes(string path, byte[] bytes)
    {
        string temp = path + TempSuffix;
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes, 0, bytes.Length);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    }

    internal static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void SyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS())
            return;
        int fd = open(directory, 0 /* O_RDONLY */);
        if (fd < 0)
            return;
        // A directory that cannot be synced or closed leaves the rename as durable as the file system does.
        _ = fsync(fd);
        _ = close(fd);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int fsync(int fd);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
