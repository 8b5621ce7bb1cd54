using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;

namespace Nimbo.Desktop;

/// <summary>
/// The program's fresh start of itself as the same process: on Linux an <c>execve</c> of the program the process runs
/// (the dotnet host, or the program's own launcher) with the arguments and the environment the process was started
/// with, as <c>/proc/self</c> gives them. Every descriptor but the standard three is closed by the exec, so the new
/// run holds no file, lock, socket or window of the old; the process id, its console and its parent stay, and a
/// terminal or <c>make run</c> keeps the run.
/// </summary>
internal static unsafe partial class SelfRestart
{
    private const int FGetFd = 1;
    private const int FSetFd = 2;
    private const int FdCloExec = 1;
    private const int SigSetMask = 2;

    /// <summary>
    /// The run's status when the program's own files are gone before a fresh start of it (a rebuild that removed them,
    /// a deleted install): the start cannot be made, and the run ends.
    /// </summary>
    internal const int ProgramGoneExitCode = 9;

    /// <summary>Whether this system can start the program again as the same process.</summary>
    internal static bool Possible => OperatingSystem.IsLinux() && File.Exists("/proc/self/cmdline");

    // What the kernel's link of a running program whose file was removed ends in.
    private const string Deleted = " (deleted)";

    /// <summary>
    /// A file the fresh start needs that is gone, or null: the program the process runs (the dotnet host, or the
    /// program's own launcher), the program's assembly and its runtime settings, which the launcher reads. A launcher
    /// started on a file that is gone cannot even tell where it is, and ends without a word of its own.
    /// </summary>
    internal static string? MissingFile()
    {
        if (Program() is { } program && !File.Exists(program))
            return program;
        if (Assembly.GetEntryAssembly()?.Location is not { Length: > 0 } entry)
            return null;
        if (!File.Exists(entry))
            return entry;
        string settings = Path.ChangeExtension(entry, ".runtimeconfig.json");
        return File.Exists(settings) ? null : settings;
    }

    /// <summary>
    /// The path of the program the process runs, as <c>/proc/self/exe</c> leads to it (without the kernel's mark of
    /// a removed file: a rebuild may have put a new one in its place, which is the one to start), or null.
    /// </summary>
    private static string? Program()
    {
        string? target;
        try
        {
            target = new FileInfo("/proc/self/exe").LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (target == null || File.Exists(target))
            return target;
        return target.EndsWith(Deleted, StringComparison.Ordinal) ? target[..^Deleted.Length] : target;
    }

    /// <summary>
    /// Replaces the process by a fresh start of the same command, its environment with the variables of
    /// <paramref name="set"/> set (added, or in place of the process's own). Returns only when it could not, with why.
    /// </summary>
    internal static string Exec(IReadOnlyList<(string Name, string Value)> set)
    {
        if (!Possible)
            return "this system cannot start a program again as the same process";
        List<byte[]> args, environment;
        try
        {
            args = Split(File.ReadAllBytes("/proc/self/cmdline"));
            environment = Split(File.ReadAllBytes("/proc/self/environ"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the command line of the run cannot be read: " + e.Message;
        }
        if (args.Count == 0)
            return "the command line of the run is empty";
        foreach ((string name, string value) in set)
        {
            byte[] prefix = Encoding.UTF8.GetBytes(name + "=");
            environment.RemoveAll(e => e.AsSpan().StartsWith(prefix));
            environment.Add(Encoding.UTF8.GetBytes(name + "=" + value));
        }
        CloseOnExec();
        // Threads of the runtime block signals of their own; the new run starts with none blocked, as from a shell.
        byte* none = stackalloc byte[128];
        new Span<byte>(none, 128).Clear();
        _ = sigprocmask(SigSetMask, none, null);
        byte** argv = Block(args);
        byte** envp = Block(environment);
        // The program by its path: a file replaced since the start is the new one, which the launcher can find itself in.
        string path = Program() is { } p && File.Exists(p) ? p : "/proc/self/exe";
        fixed (byte* program = Encoding.UTF8.GetBytes(path + "\0"))
            _ = execve(program, argv, envp);
        return "the program could not be started again: " + Marshal.GetLastPInvokeErrorMessage();
    }

    // The parts of a /proc file of NUL-ended strings.
    private static List<byte[]> Split(byte[] text)
    {
        var parts = new List<byte[]>();
        int from = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != 0)
                continue;
            parts.Add(text[from..i]);
            from = i + 1;
        }
        if (from < text.Length)
            parts.Add(text[from..]);
        return parts;
    }

    // Every open descriptor past the standard three is closed by the exec.
    private static void CloseOnExec()
    {
        foreach (string entry in Directory.GetFileSystemEntries("/proc/self/fd"))
        {
            if (!int.TryParse(Path.GetFileName(entry), NumberStyles.None, CultureInfo.InvariantCulture, out int fd) || fd <= 2)
                continue;
            int flags = fcntl(fd, FGetFd, 0);
            if (flags >= 0)
                _ = fcntl(fd, FSetFd, flags | FdCloExec);
        }
    }

    // A NULL-ended array of NUL-ended strings in native memory; never freed: the exec replaces the process, and a
    // failed exec leaves a few bytes behind once.
    private static byte** Block(List<byte[]> strings)
    {
        var block = (byte**)NativeMemory.Alloc((nuint)(strings.Count + 1), (nuint)sizeof(byte*));
        for (int i = 0; i < strings.Count; i++)
        {
            byte[] s = strings[i];
            var p = (byte*)NativeMemory.Alloc((nuint)s.Length + 1);
            s.AsSpan().CopyTo(new Span<byte>(p, s.Length));
            p[s.Length] = 0;
            block[i] = p;
        }
        block[strings.Count] = null;
        return block;
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int execve(byte* path, byte** argv, byte** envp);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fcntl(int fd, int cmd, int arg);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int sigprocmask(int how, byte* set, byte* old);
}
