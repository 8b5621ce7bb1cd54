using System;
using System.IO;

/// <summary>
/// Keeps old files within nine files and about 50 MiB: the log files before the service opens a new one, and the
/// crash reports before the reporter writes a new one.
/// </summary>
internal static class LogFilePruning
{
    internal const int KeptFiles = 9;
    internal const long KeptBytes = 50L * 1024 * 1024;

    /// <summary>Deletes the oldest files beyond nine, then, newest first, the files past the point where the
    /// newer kept ones exceed 50 MiB (the file that crosses the limit stays).</summary>
    internal static void Prune(string folder, string pattern)
    {
        if (!Directory.Exists(folder))
            return;
        string[] files = Directory.GetFiles(folder, pattern, SearchOption.TopDirectoryOnly);
        // The time stamp in the name (log files and crash reports alike) sorts oldest first.
        Array.Sort(files, StringComparer.Ordinal);
        int extra = Math.Max(0, files.Length - KeptFiles);
        for (int i = 0; i < extra; i++)
            File.Delete(files[i]);

        long total = 0;
        for (int i = files.Length - 1; i >= extra; i--)
        {
            if (total <= KeptBytes)
            {
                total += new FileInfo(files[i]).Length;
                continue;
            }

            File.Delete(files[i]);
        }
    }
}
