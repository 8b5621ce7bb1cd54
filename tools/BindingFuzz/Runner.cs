/*
 * Splits the wanted calls into seeds, the seeds into one contiguous range per process, and drives
 * each range from its own task. RunRange starts a worker through RunWorker and, when it dies or
 * stalls, another from the seed that RunWorker returns. Two channels come back from a worker:
 * tab-separated lines on standard output carry findings and their counts, while the status file
 * carries the heartbeat, the current seed and the call totals, which can still be read after a
 * sudden death. Tasks and output handlers share the findings, the counters and the console under
 * one lock, and Run sums up once the tasks have ended.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Threading.Tasks;

namespace BindingFuzz;

/// <summary>
/// Calls is a target, not an exact number: Run rounds it up to whole seeds of CallsPerSeed calls.
/// </summary>
internal sealed record RunOptions(long Calls, int Processes, int FirstSeed, int CallsPerSeed, int CallsPerFrame, double HangSeconds, bool Keep,
    bool Stacks = false);

/// <summary>
/// Runs the fuzz: packs the shipped content into an install, starts worker processes over contiguous seed ranges,
/// watches each through its status file, and prints every crash (the process died), hang (no progress within the
/// time bound; the process is killed) and finding as it comes. A worker that crashed or hung is started again on
/// the rest of its range, from the seed after the one it died in.
/// </summary>
internal sealed class Runner
{
    private readonly RunOptions options;
    /// <summary>
    /// Guards the findings and the counters, and keeps reports of several lines from mixing on the
    /// console.
    /// </summary>
    private readonly object gate = new();
    /// <summary>
    /// Keyed by the finding's key, so the same finding from several workers is one entry. Found
    /// adds it with a count of 0 and Count adds to that.
    /// </summary>
    private readonly Dictionary<string, (string Kind, string Example, string Detail, long Count)> findings = new();
    private long calls, raised, frameErrors;
    private int crashes, hangs;

    public Runner(RunOptions options) => this.options = options;

    public int Run()
    {
        var clock = Stopwatch.StartNew();
        // The random part gives each run its own folder, so two runs at once do not share or
        // delete each other's files.
        string root = Path.Combine(Path.GetTempPath(), "nimbo-fuzz-" + Guid.NewGuid().ToString("N")[..12]);
        string install = Path.Combine(root, "install");
        try
        {
            Directory.CreateDirectory(root);
            BundlePacker.ContentLayout.Install(Path.Combine(RepoRoot(), "content"), install);
            // Rounds up: 101 calls at 50 a seed give (101 + 49) / 50 = 3 seeds, so 150 calls are
            // planned. At least one seed is run.
            int seeds = (int)Math.Max(1, (options.Calls + options.CallsPerSeed - 1) / options.CallsPerSeed);
            // No more processes than seeds, so that no range is empty.
            int processes = Math.Clamp(options.Processes, 1, seeds);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "fuzz: {0} calls in {1} processes, seeds {2}..{3}, {4} calls a seed, {5} a frame, hang bound {6} s",
                (long)seeds * options.CallsPerSeed, processes, options.FirstSeed, options.FirstSeed + seeds - 1, options.CallsPerSeed,
                options.CallsPerFrame, options.HangSeconds));
            var work = new List<Task>();
            for (int p = 0; p < processes; p++)
            {
                // Ranges meet without gap or overlap because each end is computed like the next
                // start: 10 seeds from 1 over 3 processes give [1,4), [4,7) and [7,11). The
                // product is taken as long so that it cannot overflow int.
                int first = options.FirstSeed + (int)((long)seeds * p / processes);
                int end = options.FirstSeed + (int)((long)seeds * (p + 1) / processes);
                // The loop variable is shared by the lambdas, so each task needs its own copy;
                // otherwise tasks could use the same slot and thus the same folders.
                int slot = p;
                work.Add(Task.Run(() => RunRange(slot, first, end, install, root)));
            }
            Task.WaitAll(work.ToArray());
        }
        finally
        {
            // The folder goes even when a task threw. A failed delete is swallowed so that it does
            // not hide the result of the run.
            if (!options.Keep)
            {
                try
                {
                    Directory.Delete(root, recursive: true);
                }
                catch (IOException)
                {
                }
                catch (UnauthorizedAccessException)
                {
                }
            }
        }

        Console.WriteLine();
        // Sorted by key, so the list does not depend on which worker reported first.
        foreach (var (key, f) in findings.OrderBy(k => k.Key, StringComparer.Ordinal))
            Console.WriteLine(f.Kind + " x" + f.Count.ToString(CultureInfo.InvariantCulture) + ": " + key);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "calls {0}, crashes {1}, hangs {2}, raised errors {3}, frame errors {4}, time {5:0.0} s",
            calls, crashes, hangs, raised, frameErrors, clock.Elapsed.TotalSeconds));
        // The exit code rests on the counters from the workers' ends and status files, not on the
        // findings listed above.
        return crashes == 0 && hangs == 0 && raised == 0 && frameErrors == 0 ? 0 : 1;
    }

    private void RunRange(int slot, int first, int end, string install, string root)
    {
        int attempt = 0;
        while (first < end)
        {
            // Each attempt gets a new data folder and status file, so a restarted worker's
            // heartbeat and seed are not confused with those left by the one before.
            string data = Path.Combine(root, "data-" + slot + "-" + attempt);
            string statusPath = Path.Combine(root, "status-" + slot + "-" + attempt);
            attempt++;
            int next = RunWorker(first, end, install, data, statusPath);
            // Guarantees progress: a status file naming a seed before this range would otherwise
            // restart the same seeds without end.
            if (next <= first)
                next = first + 1;
            first = next;
        }
    }

    /// <summary>Runs one worker on seeds [first, end); gives the seed to go on from.</summary>
    private int RunWorker(int first, int end, string install, string data, string statusPath)
    {
        Directory.CreateDirectory(data);
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The worker is this same assembly run by dotnet, so these arguments must match what
        // Program.Main reads in its worker branch.
        psi.ArgumentList.Add(typeof(Runner).Assembly.Location);
        foreach (string a in new[]
                 {
                     "worker", "--seeds", first + ":" + end, "--calls-per-seed", options.CallsPerSeed.ToString(CultureInfo.InvariantCulture),
                     "--calls-per-frame", options.CallsPerFrame.ToString(CultureInfo.InvariantCulture), "--status", statusPath,
                     "--install", install, "--data", data,
                 })
            psi.ArgumentList.Add(a);
        // The child inherits this process's environment, so the desktop session is taken out of
        // it, and the home and data folders are turned to the attempt's own folder.
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment.Remove("NIMBO_CRASH_SERVER");
        psi.Environment["HOME"] = data;
        psi.Environment["XDG_DATA_HOME"] = data;
        if (options.Stacks)
        {
            // Every method compiled at run time and listed, so a hung main thread's stack can be read by name.
            psi.Environment["DOTNET_PerfMapEnabled"] = "1";
            psi.Environment["DOTNET_ReadyToRun"] = "0";
        }

        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("could not start a worker");
        // Holds only the last 30 lines of standard error for the crash report. The handler runs on
        // another thread, hence the lock.
        var errors = new Queue<string>();
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            lock (errors)
            {
                errors.Enqueue(e.Data);
                if (errors.Count > 30)
                    errors.Dequeue();
            }
        };
        // Both are set by lines from the worker: done means that it finished its range, ended
        // picks the wording of a crash report.
        bool ended = false, done = false;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            // The first field names the kind of line. Text fields arrive escaped, so a tab or line
            // break inside them does not split the record; lines of other kinds or with too few
            // fields are ignored.
            string[] f = e.Data.Split('\t');
            switch (f[0])
            {
                case "FINDING" when f.Length >= 5:
                    Found(f[1], Unescape(f[2]), Unescape(f[3]), Unescape(f[4]));
                    break;
                case "COUNT" when f.Length >= 4:
                    Count(Unescape(f[2]), long.Parse(f[3], CultureInfo.InvariantCulture));
                    break;
                case "DONE":
                    done = true;
                    break;
                case "ENDED":
                    ended = true;
                    break;
            }
        };
        // Reading starts only after both handlers are attached. Both streams must be drained, or a
        // worker that fills one pipe would block and look hung.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();

        // Also stands for a missing status file, so the clock simply keeps running until a first
        // heartbeat appears.
        long lastBeat = -1;
        var still = Stopwatch.StartNew();
        StatusFile.Snapshot? s = null;
        bool hung = false;
        string stack = "";
        while (!p.WaitForExit(200))
        {
            s = StatusFile.Read(statusPath);
            long beat = s?.Heartbeat ?? -1;
            // Any change counts as progress, and the clock measures only the time since the last
            // one.
            if (beat != lastBeat)
            {
                lastBeat = beat;
                still.Restart();
            }
            // Start-up (the program, the first script, the warm-up frames) gets a longer bound than a call or a frame.
            double bound = beat <= 0 || s?.Phase == StatusFile.Phase.Starting ? Math.Max(120, options.HangSeconds) : options.HangSeconds;
            if (still.Elapsed.TotalSeconds > bound)
            {
                hung = true;
                // The stack has to be read before the kill, while the process still exists.
                if (options.Stacks)
                    stack = MainThreadStack(p.Id);
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                break;
            }
        }
        // The wait without a time limit also waits for the output handlers to finish, so done,
        // ended and the error lines are complete from here on.
        p.WaitForExit();
        // Takes the final state, or the last one polled if the file cannot be read now.
        s = StatusFile.Read(statusPath) ?? s;
        // Counts that the worker did not report itself (it died) are taken from its status file.
        lock (gate)
        {
            // Added for every attempt, finished or not, and before the return below, so the calls
            // made ahead of a crash are in the totals too.
            calls += s?.Calls ?? 0;
            raised += s?.Raised ?? 0;
            frameErrors += s?.FrameErrors ?? 0;
        }
        // Exiting is not enough: a worker that leaves without its DONE line is a crash even with
        // exit code 0, and one that stalls after DONE is still a hang.
        if (done && !hung)
            return end;

        // With no status at all the first seed of the range takes the blame.
        int seed = s?.Seed ?? first;
        // A death inside a call can be pinned on that call. In a frame any recent call may be the
        // cause, so the last frame's worth of calls and four more lines are shown.
        string where = s == null ? "before the first call" : s.Value.Phase == StatusFile.Phase.InCall
            ? "in call " + s.Value.LastCall
            : "in a frame, after the calls (newest last):\n    " + string.Join("\n    ", s.Value.Text.Split('\n').TakeLast(options.CallsPerFrame + 4));
        string tail;
        lock (errors)
            tail = string.Join("\n      ", errors);
        lock (gate)
        {
            if (hung)
            {
                hangs++;
                Console.WriteLine("HANG (no progress for " + options.HangSeconds.ToString(CultureInfo.InvariantCulture)
                                  + " s) at seed " + seed + " " + where
                                  + (stack.Length > 0 ? "\n    main thread:\n      " + stack.Replace("\n", "\n      ") : ""));
            }
            else
            {
                crashes++;
                Console.WriteLine((ended ? "CRASH (the program quit" : "CRASH (exit code " + p.ExitCode) + ") at seed " + seed + " " + where
                                  + (tail.Length > 0 ? "\n    stderr:\n      " + tail : "") + LogTail(data));
            }
        }
        // Skips the seed that failed: if a worker on [1,11) dies in seed 4, the next one runs
        // [5,11).
        return seed + 1;
    }

    /// <summary>The hung main thread's frames, named from the runtime's map of compiled methods (needs gdb).</summary>
    private static string MainThreadStack(int pid)
    {
        try
        {
            var psi = new ProcessStartInfo("gdb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Compiled managed code keeps its frame chain in rbp; gdb does not know that code, so the chain is walked.
            string walk = Path.Combine(Path.GetTempPath(), "nimbo-fuzz-walk-" + pid + ".py");
            // At each step the return address lies 8 bytes above rbp and the caller's rbp at rbp
            // itself. The walk ends at a zero pointer, unreadable memory or 80 frames. The # marks
            // tell these lines from gdb's other output.
            File.WriteAllText(walk, """
                import gdb
                gdb.execute("thread 1")
                # The native frames by name, as far as gdb can tell them (the script library, the runtime).
                for line in gdb.execute("bt 12", to_string=True).splitlines():
                    if " in " in line and "??" not in line:
                        print("#native " + line.split(" in ", 1)[1])
                pc = int(gdb.parse_and_eval("$pc"))
                bp = int(gdb.parse_and_eval("$rbp"))
                print("#pc 0x%x" % pc)
                for i in range(80):
                    if bp == 0:
                        break
                    try:
                        ret = int(gdb.parse_and_eval("*(unsigned long*)%d" % (bp + 8)))
                        bp = int(gdb.parse_and_eval("*(unsigned long*)%d" % bp))
                    except gdb.error:
                        break
                    print("#ret 0x%x" % ret)
                """);
            foreach (string a in new[] { "-p", pid.ToString(CultureInfo.InvariantCulture), "-batch", "-x", walk })
                psi.ArgumentList.Add(a);
            using Process gdb = Process.Start(psi)!;
            string bt = gdb.StandardOutput.ReadToEnd();
            gdb.WaitForExit(30000);
            // A map line holds start, size and name, the numbers in hex: "7f00 20 Foo" covers
            // 0x7f00 up to but not including 0x7f20. Splitting into at most three parts keeps
            // spaces within the name.
            var map = new List<(ulong Start, ulong End, string Name)>();
            string perf = "/tmp/perf-" + pid + ".map";
            if (File.Exists(perf))
            {
                foreach (string line in File.ReadLines(perf))
                {
                    string[] f = line.Split(' ', 3);
                    if (f.Length == 3 && ulong.TryParse(f[0].Replace("0x", ""), NumberStyles.HexNumber, null, out ulong a)
                        && ulong.TryParse(f[1], NumberStyles.HexNumber, null, out ulong n))
                        map.Add((a, a + n, f[2]));
                }
            }
            var frames = new List<string>();
            foreach (string line in bt.Split('\n'))
            {
                if (!line.StartsWith('#'))
                    continue;
                if (line.StartsWith("#native ", StringComparison.Ordinal))
                {
                    frames.Add("native " + line[8..].Trim());
                    continue;
                }
                if (!line.StartsWith("#pc", StringComparison.Ordinal) && !line.StartsWith("#ret", StringComparison.Ordinal))
                    continue;
                // An address that matches no known method keeps its raw line, so the frame still
                // shows in the report.
                int at = line.IndexOf("0x", StringComparison.Ordinal);
                string name = line;
                if (at >= 0 && ulong.TryParse(line[(at + 2)..].Split(' ')[0], NumberStyles.HexNumber, null, out ulong pc))
                {
                    // Takes the last match, so where entries overlap the one written later wins.
                    // With no match the default tuple comes back and its name is null.
                    var hit = map.FindLast(m => pc >= m.Start && pc < m.End);
                    if (hit.Name != null)
                        name = hit.Name;
                }
                frames.Add(name.Trim());
            }
            // Both files lie outside the run's own folder, so the cleanup in Run would not remove
            // them.
            File.Delete(walk);
            if (File.Exists(perf))
                File.Delete(perf);
            return string.Join("\n", frames.Take(40));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return "";
        }
    }

    /// <summary>The last lines of the worker's newest log file (the program's own account of its end).</summary>
    private static string LogTail(string data)
    {
        try
        {
            string? newest = Directory.GetFiles(data, "logfile.*.txt").OrderBy(File.GetLastWriteTimeUtc).LastOrDefault();
            if (newest == null)
                return "";
            // Keeps only lines that begin with a bracket, the last 12 of them, each cut to 300
            // characters below.
            var lines = File.ReadAllLines(newest).Where(l => l.StartsWith('[')).TakeLast(12);
            return "\n    log:\n      " + string.Join("\n      ", lines.Select(l => l.Length > 300 ? l[..300] : l));
        }
        catch (IOException)
        {
            return "";
        }
    }

    private void Found(string kind, string key, string example, string detail)
    {
        lock (gate)
        {
            // Only the first report of a key is printed and keeps its example; repeats from other
            // workers or seeds are dropped here.
            if (findings.ContainsKey(key))
                return;
            findings[key] = (kind, example, detail, 0);
            Console.WriteLine(kind.ToUpperInvariant() + ": " + key + "\n    first: " + example + "\n    " + detail.Replace("\n", "\n    "));
        }
    }

    private void Count(string key, long n)
    {
        lock (gate)
        {
            // A count for a key not yet found is dropped, so a worker's FINDING line has to come
            // before its COUNT line. The tuple is a value, so the changed copy must be stored
            // back.
            if (findings.TryGetValue(key, out var f))
                findings[key] = f with { Count = f.Count + n };
        }
    }

    private static string Unescape(string s) => s.Replace("\\n", "\n").Replace("\\t", "\t").Replace("\\\\", "\\");

    internal static string RepoRoot()
    {
        // Climbs from the folder of the running assembly to the first one holding the solution
        // file. GetDirectoryName gives null above the root, which ends the search and leads to the
        // exception.
        string? dir = AppContext.BaseDirectory;
        while (dir != null && !File.Exists(Path.Combine(dir, "Nimbo.slnx")))
            dir = Path.GetDirectoryName(dir);
        return dir ?? throw new InvalidOperationException("cannot find the repository root above " + AppContext.BaseDirectory);
    }
}
