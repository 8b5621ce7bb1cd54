using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using System.Threading;

namespace Nimbo.EndToEnd.Tests;

/// <summary>
/// A watched run of the program (<see cref="ShippedInstall.Watch"/>) while it goes on: the console's lines as they
/// come, a wait for the line the test expects next, and the end of the run, which the probe <c>watch.lua</c> brings
/// about when the test asks.
/// </summary>
public sealed class WatchedRun : IDisposable
{
    private readonly Process process;
    private readonly string data;
    private readonly TimeSpan limit;
    private readonly List<string> lines = new();
    private readonly List<string> output = new();
    private readonly List<string> errors = new();

    internal WatchedRun(ProcessStartInfo psi, string data, TimeSpan limit)
    {
        this.data = data;
        this.limit = limit;
        Directory.CreateDirectory(Path.Combine(data, "probe"));
        process = new Process { StartInfo = psi };
        process.OutputDataReceived += (_, e) => Take(e.Data, output);
        process.ErrorDataReceived += (_, e) => Take(e.Data, errors);
        if (!process.Start())
            throw new InvalidOperationException("could not start the program");
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Every console line so far, standard output and error as they came.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (lines)
                return lines.ToList();
        }
    }

    /// <summary>Whether the program still runs.</summary>
    public bool Running => !process.HasExited;

    /// <summary>The lines of the watcher that say a reload was done.</summary>
    public IReadOnlyList<string> Reloads => Lines.Where(l => l.StartsWith("I [watch] reloaded: ", StringComparison.Ordinal)).ToList();

    /// <summary>The lines of the watcher that say a change was not packed.</summary>
    public IReadOnlyList<string> Refusals => Lines.Where(l => l.StartsWith("W [watch] not reloaded", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Waits until <paramref name="count"/> console lines match <paramref name="pattern"/>; fails, with what the run
    /// said, when the program ends first or the guard's time is over (a healthy run takes well under a second).
    /// </summary>
    public void WaitFor(string pattern, int count = 1)
    {
        var regex = new Regex(pattern);
        var clock = Stopwatch.StartNew();
        lock (lines)
        {
            while (lines.Count(l => regex.IsMatch(l)) < count)
            {
                if (process.HasExited || clock.Elapsed > limit)
                    throw new TimeoutException("no " + count + " lines matching '" + pattern + "'" +
                                               (process.HasExited ? " before the program ended" : "") + "\n" + string.Join("\n", lines));
                Monitor.Wait(lines, 50);
            }
        }
    }

    /// <summary>
    /// Waits until the console's lines so far satisfy <paramref name="condition"/> (<paramref name="what"/> says what it
    /// waits for); fails as <see cref="WaitFor"/> does.
    /// </summary>
    public void WaitUntil(Func<IReadOnlyList<string>, bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        lock (lines)
        {
            while (!condition(lines))
            {
                if (process.HasExited || clock.Elapsed > limit)
                    throw new TimeoutException("not " + what + (process.HasExited ? " before the program ended" : "") + "\n" + string.Join("\n", lines));
                Monitor.Wait(lines, 50);
            }
        }
    }

    /// <summary>
    /// Waits until <paramref name="path"/> exists; fails, with what the run said, when the program ends first or the
    /// guard's time is over.
    /// </summary>
    public void WaitForFile(string path)
    {
        var clock = Stopwatch.StartNew();
        lock (lines)
        {
            while (!File.Exists(path))
            {
                if (process.HasExited || clock.Elapsed > limit)
                    throw new TimeoutException("no file " + path + (process.HasExited ? " before the program ended" : "") + "\n" +
                                               string.Join("\n", lines));
                Monitor.Wait(lines, 50);
            }
        }
    }

    /// <summary>
    /// Changes a file of the watched content: replaces <paramref name="from"/> by <paramref name="to"/> in it, saved
    /// whole in one step (<see cref="Save"/>).
    /// </summary>
    public static void Edit(string file, string from, string to)
    {
        string text = File.ReadAllText(file);
        if (!text.Contains(from, StringComparison.Ordinal))
            throw new InvalidOperationException(file + " does not hold '" + from + "'");
        Save(file, text.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes <paramref name="text"/> as the whole of <paramref name="file"/> in one step, as an editor that writes a
    /// hidden file beside it and renames that over it: the watcher never finds the file half written, however long
    /// the scheduler holds the writer. The saves written in place, a truncate and then the text, have tests of their
    /// own.
    /// </summary>
    public static void Save(string file, string text)
    {
        string temporary = Temporary(file);
        File.WriteAllText(temporary, text);
        File.Move(temporary, file, overwrite: true);
    }

    /// <summary>Copies <paramref name="from"/> over <paramref name="file"/> in one step, as <see cref="Save"/> does.</summary>
    public static void CopyOver(string from, string file)
    {
        string temporary = Temporary(file);
        File.Copy(from, temporary, overwrite: true);
        File.Move(temporary, file, overwrite: true);
    }

    // Hidden, so neither the watcher nor the packer takes it for content.
    private static string Temporary(string file) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(file))!, "." + Path.GetFileName(file) + ".saving");

    /// <summary>
    /// Runs <paramref name="command"/> with sh in <paramref name="folder"/>: for what .NET cannot make, such as a named
    /// pipe (<c>mkfifo</c>) or a name of bytes that are not UTF-8 (<c>printf x &gt; "$(printf 'a\377')"</c>), or for an
    /// editor's own way of saving (<c>sed -i</c>).
    /// </summary>
    public static void Shell(string folder, string command)
    {
        using Process shell = Process.Start(new ProcessStartInfo("sh") { ArgumentList = { "-c", command }, WorkingDirectory = folder })!;
        if (!shell.WaitForExit(60_000))
            throw new TimeoutException("sh did not end: " + command);
        if (shell.ExitCode != 0)
            throw new InvalidOperationException("sh failed (" + shell.ExitCode + "): " + command);
    }

    /// <summary>Asks the probe to quit the program, waits for its end and gives what it left.</summary>
    public ProgramRun End()
    {
        File.WriteAllText(Path.Combine(data, "probe", "quit"), "");
        return Ended();
    }

    /// <summary>Waits for the end of a run that ends by itself and gives what it left.</summary>
    public ProgramRun Ended()
    {
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not end");
        }
        process.WaitForExit();
        lock (lines)
            return new ProgramRun(process.ExitCode, string.Join("\n", output), string.Join("\n", errors), data, Array.Empty<RunSample>());
    }

    public void Dispose()
    {
        if (!process.HasExited)
            process.Kill(entireProcessTree: true);
        process.Dispose();
    }

    private void Take(string? line, List<string> into)
    {
        if (line == null)
            return;
        lock (lines)
        {
            lines.Add(line);
            into.Add(line);
            Monitor.PulseAll(lines);
        }
    }
}
