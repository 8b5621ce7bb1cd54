/*
 * Starts the built desktop program as a child process, once headless and once under a virtual
 * display, and explains its allocating frames. Run installs the content into a temporary directory
 * shared by both runs, while each run has its own data directory. RunOnce joins two outputs by
 * frame number: the stats table gives time and bytes, the log files tell which frames logged
 * something. Report drops the warm-up and sorts the allocating frames by cause.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;

namespace Nimbo.Bench;

/// <summary>
/// Runs the shipped desktop program (as <c>make build</c> built it) over the sample's arena walked by
/// <c>bench/arena-walk.txt</c>, headless and in a window on a virtual display, with <c>--stats</c>, and reports what the
/// frames after the warm-up allocated: how many allocated nothing, and of the others how many were frames of a hit
/// (the role bumped into the box: a new text for the hits label, sparks, a sound and a camera shake), how many
/// logged some other line and how many did neither.
/// </summary>
internal static class FrameStatsProbe
{
    private const int Frames = 1000;
    /// <summary>
    /// Frames are numbered from zero in the stats as counted here, so 400 to 999 remain: 600
    /// frames.
    /// </summary>
    private const int Warm = 400;

    public static void Run(string configuration)
    {
        string repo = RepoRoot();
        string program = Path.Combine(repo, "src", "Nimbo.Desktop", "bin", configuration, "net10.0", "Nimbo.Desktop.dll");
        if (!File.Exists(program))
            throw new InvalidOperationException("build the desktop program first (make build): " + program);
        string root = Path.Combine(Path.GetTempPath(), "nimbo-frames-" + Guid.NewGuid().ToString("N"));
        try
        {
            string install = Path.Combine(root, "install");
            BundlePacker.ContentLayout.Install(Path.Combine(repo, "content"), install);
            Console.WriteLine($"{Frames} frames of the walked arena, frames {Warm}-{Frames - 1} counted ({configuration} program)");
            foreach (bool window in new[] { false, true })
                Report(window ? "window" : "headless", RunOnce(repo, program, install, Path.Combine(root, window ? "window" : "headless"), window));
        }
        finally
        {
            // An IOException while deleting is swallowed, so that it does not replace the result
            // or an earlier exception.
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// One row of the stats file: frame number, milliseconds and allocated bytes.
    /// </summary>
    private sealed record Frame(int Number, double Ms, long Bytes);

    private static (List<Frame> frames, HashSet<int> logged, HashSet<int> hits) RunOnce(string repo, string program, string install, string data, bool window)
    {
        Directory.CreateDirectory(data);
        string stats = Path.Combine(data, "stats.tsv");
        var args = new List<string>();
        // In a window the started program is xvfb-run, so dotnet becomes an argument ahead of the
        // program's path. Its -a picks a free display number, and -s passes the screen size to the
        // virtual server.
        if (window)
            args.AddRange(new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet" });
        args.Add(program);
        if (!window)
            args.Add("--headless");
        // The fixed time step and the recorded input keep the walk independent of how fast the
        // machine draws. Numbers are written in the invariant culture, so that a local decimal
        // comma cannot get into the arguments.
        args.AddRange(new[] { "--install", install, "--data", data, "--frames", Frames.ToString(CultureInfo.InvariantCulture),
            "--fixed-dt", (1f / 60).ToString(CultureInfo.InvariantCulture), "--input", Path.Combine(repo, "bench", "arena-walk.txt"), "--stats", stats });
        var psi = new ProcessStartInfo(window ? "xvfb-run" : "dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in args)
            psi.ArgumentList.Add(a);
        if (!window)
        {
            // Without these variables the headless run cannot reach a display of the desktop it is
            // started from.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("could not start " + psi.FileName);
        // Both pipes are read while the program runs. If they were read only after the wait, a
        // full pipe would block the child and the wait would time out.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the program did not end");
        }
        if (p.ExitCode != 0 || !File.Exists(stats))
            throw new InvalidOperationException("the program ended with " + p.ExitCode + ":\n" + output.Result + errors.Result);

        // The first line holds the column names; the columns used are number, milliseconds and
        // bytes, in that order.
        var frames = File.ReadLines(stats).Skip(1).Select(l => l.Split('\t'))
            .Select(r => new Frame(int.Parse(r[0], CultureInfo.InvariantCulture), double.Parse(r[1], CultureInfo.InvariantCulture),
                long.Parse(r[2], CultureInfo.InvariantCulture))).ToList();
        // A log line carries the engine's frame count, one above the program's frame number.
        var logged = new HashSet<int>();
        var hits = new HashSet<int>();
        foreach (string file in Directory.GetFiles(data, "logfile.*.txt"))
        {
            foreach (string line in File.ReadLines(file))
            {
                // The frame count is the number after the first hyphen inside the leading bracket:
                // a line starting with [x-431] belongs to frame 430. Lines without such a prefix,
                // such as the further lines of a longer message, are passed over.
                Match m = Regex.Match(line, @"^\[[^\]-]*-(\d+)\]");
                if (!m.Success)
                    continue;
                int frame = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) - 1;
                (line.Contains("[sample] hit the box", StringComparison.Ordinal) ? hits : logged).Add(frame);
            }
        }
        return (frames, logged, hits);
    }

    private static void Report(string name, (List<Frame> frames, HashSet<int> logged, HashSet<int> hits) run)
    {
        // Selected by the frame's own number, not by its position in the list.
        var warm = run.frames.Where(f => f.Number >= Warm).ToList();
        var allocating = warm.Where(f => f.Bytes != 0).ToList();
        // The three lists share out the allocating frames without overlap. A frame can be in both
        // sets, when it logged a hit and another line; it then counts as a hit only.
        var hit = allocating.Where(f => run.hits.Contains(f.Number)).ToList();
        var logging = allocating.Where(f => !run.hits.Contains(f.Number) && run.logged.Contains(f.Number)).ToList();
        var other = allocating.Where(f => !run.hits.Contains(f.Number) && !run.logged.Contains(f.Number)).ToList();
        // Counts hit frames whether or not they allocated, so the report can say, for example, 5
        // of 7.
        int hitFrames = warm.Count(f => run.hits.Contains(f.Number));
        // Sorted for the median, which is the element at half the count: index 300 of 600, the
        // upper of the two middle values.
        var ms = warm.Select(f => f.Ms).OrderBy(x => x).ToList();
        Console.WriteLine($"{name,-9} {warm.Count - allocating.Count}/{warm.Count} frames 0 B; allocating: {hit.Count} of {hitFrames} hit frames " +
                          $"({Sum(hit)} B, {Min(hit)}-{Max(hit)} B each), {logging.Count} other frames that logged a line ({Sum(logging)} B), " +
                          $"{other.Count} frames without either ({Sum(other)} B); frame time median {ms[ms.Count / 2]:F3} ms");
    }

    private static long Sum(List<Frame> frames) => frames.Sum(f => f.Bytes);

    /// <summary>
    /// Max and Min of an empty sequence throw, so a group without frames reports 0.
    /// </summary>
    private static long Max(List<Frame> frames) => frames.Count == 0 ? 0 : frames.Max(f => f.Bytes);

    private static long Min(List<Frame> frames) => frames.Count == 0 ? 0 : frames.Min(f => f.Bytes);

    private static string RepoRoot()
    {
        string? dir = AppContext.BaseDirectory;
        // Climbs from the directory of the running assembly until one holds the solution file.
        // Above the file system's root GetDirectoryName returns null, which ends the search.
        while (dir != null && !File.Exists(Path.Combine(dir, "Nimbo.slnx")))
            dir = Path.GetDirectoryName(dir);
        return dir ?? throw new InvalidOperationException("run from within the repository");
    }
}
