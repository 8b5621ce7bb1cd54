/*
 * Captures what native code prints by pointing file descriptor 1 at a temporary file while an
 * action runs. Of keeps the old descriptor with Dup, swaps the file in with Dup2, swaps back in a
 * finally block, then reads and deletes the file. The descriptor belongs to the whole process, so
 * what other threads print meanwhile lands in the file too.
 */
using System;
using System.IO;
using System.Runtime.InteropServices;

namespace NimboEngine.Raylib.Tests.Fonts;

/// <summary>
/// What native code writes to the process's standard output (file descriptor 1) while an action runs: the window
/// library prints its own lines there, past .NET's console.
/// </summary>
internal static class ConsoleCapture
{
    public static string Of(Action action)
    {
        string path = Path.Combine(Path.GetTempPath(), "nimbo-stdout-" + Guid.NewGuid().ToString("N"));
        using (FileStream file = new(path, FileMode.CreateNew, FileAccess.Write))
        {
            int fd = (int)file.SafeFileHandle.DangerousGetHandle();
            // A null stream makes fflush flush all open output streams, so text buffered before
            // the swap still goes to the old output.
            Flush(IntPtr.Zero);
            int saved = Dup(1);
            Assert(saved >= 0 && Dup2(fd, 1) >= 0);
            try
            {
                action();
            }
            finally
            {
                // Text left in the C library's buffer must reach the file before descriptor 1
                // points back.
                Flush(IntPtr.Zero);
                Dup2(saved, 1);
                Close(saved);
            }
        }
        try
        {
            return File.ReadAllText(path);
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static void Assert(bool ok)
    {
        if (!ok)
            throw new IOException("the standard output cannot be redirected: " + Marshal.GetLastPInvokeError());
    }

    [DllImport("libc", EntryPoint = "dup", SetLastError = true)]
    private static extern int Dup(int fd);

    [DllImport("libc", EntryPoint = "dup2", SetLastError = true)]
    private static extern int Dup2(int from, int to);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "fflush")]
    private static extern int Flush(IntPtr stream);
}
