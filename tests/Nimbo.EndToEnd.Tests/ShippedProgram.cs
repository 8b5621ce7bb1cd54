using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Text;
using System.Text.RegularExpressions;
using System.Threading;
using Nimbo.TestSupport;

namespace Nimbo.EndToEnd.Tests;

/// <summary>What a run of the program left behind, read from outside.</summary>
public sealed record ProgramRun(int ExitCode, string Output, string Errors, string DataFolder, IReadOnlyList<RunSample> Samples)
{
    /// <summary>The log files of the run, oldest first.</summary>
    public IReadOnlyList<string> LogFiles =>
        Directory.Exists(DataFolder)
            ? Directory.GetFiles(DataFolder, "logfile.*.txt").OrderBy(f => File.GetLastWriteTimeUtc(f)).ThenBy(f => f, StringComparer.Ordinal).ToList()
            : new List<string>();

    /// <summary>Every line of every log file, oldest file first.</summary>
    public IReadOnlyList<string> LogLines => LogFiles.SelectMany(File.ReadAllLines).ToList();

    public string LogText => string.Join("\n", LogLines);

    /// <summary>
    /// The text of every error, exception and assertion line of the log files, without its time and level.
    /// </summary>
    public IReadOnlyList<string> LogErrors =>
        LogLines.Select(l => ErrorLine.Match(l)).Where(m => m.Success).Select(m => m.Groups["text"].Value).ToList();

    /// <summary>The lines the console shows at the error level, without their "E " mark.</summary>
    public IReadOnlyList<string> ConsoleErrors =>
        Errors.Split('\n').Where(l => l.StartsWith("E ", StringComparison.Ordinal))
            .Select(l => l[2..].TrimEnd('\r')).ToList();

    private static readonly Regex ErrorLine = new(@"^\[[^\]]*\] \[(Error|Exception|Assert)\]\t(?<text>.*)$");

    public IReadOnlyList<string> CrashReports =>
        Directory.Exists(Path.Combine(DataFolder, "crashes")) ? Directory.GetFiles(Path.Combine(DataFolder, "crashes")) : Array.Empty<string>();

    /// <summary>A file the probe wrote into the data folder, or null.</summary>
    public string? Read(string relative)
    {
        string path = Path.Combine(DataFolder, relative);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    public string Describe() =>
        "exit " + ExitCode + "\n--- stdout\n" + Output + "\n--- stderr\n" + Errors + "\n--- log\n" + LogText;
}

/// <summary>The process's resources at the moment the probe reported a step.</summary>
public sealed record RunSample(string Step, long ResidentKiB, int OpenFiles, int Threads);

/// <summary>
/// One install of content for the shipped desktop program: a copy of the repository's content/ (optionally with a
/// probe in front of the first script), packed by the bundle packer, plus a data folder of its own. Runs the real
/// program headless as a child process.
/// </summary>
public sealed class ShippedInstall : IDisposable
{
    // Only a guard against a hung program; a healthy run ends within seconds.
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(1);

    // A watched run's wait for its next line: a pack, a swap and a reload each, on a machine that may be busy.
    private static readonly TimeSpan WatchLimit = TimeSpan.FromMinutes(3);

    private ShippedInstall(string root)
    {
        Root = root;
        Content = Path.Combine(root, "content");
        Install = Path.Combine(root, "install");
        Data = Path.Combine(root, "data");
    }

    public string Root { get; }

    /// <summary>The copy of content/ that was packed.</summary>
    public string Content { get; }

    public string Install { get; }

    public string Data { get; }

    /// <summary>Environment variables handed to the program (the probes read theirs with os.getenv).</summary>
    public Dictionary<string, string> Environment { get; } = new();

    /// <summary>The folder the program runs in; null: the test's own working folder.</summary>
    public string? WorkingFolder { get; set; }

    /// <summary>
    /// The program to run: its assembly, run by dotnet, or its own launcher; null: the desktop program's assembly as
    /// built (a copy of its folder, for a test that removes or replaces its files).
    /// </summary>
    public string? ProgramFile { get; set; }

    /// <summary>Packs the shipped content as it stands; <paramref name="edit"/> may change the copy first.</summary>
    public static ShippedInstall Shipped(Action<string>? edit = null) => OfContent(content =>
    {
        CopyTree(Path.Combine(Repository.Root, "content"), content);
        edit?.Invoke(content);
    });

    /// <summary>Packs a content folder of the test's own, which <paramref name="fill"/> writes into an empty folder.</summary>
    public static ShippedInstall OfContent(Action<string> fill) =>
        Made(fill, install => BundlePacker.ContentLayout.Install(install.Content, install.Install));

    /// <summary>
    /// Packs the shipped content as an author packs it with a setting of their own: the packer program, run with
    /// <c>NIMBO_BUNDLE_KEY_SEEDS</c> set to <paramref name="seeds"/>. The program runs without it unless the test
    /// sets it in <see cref="Environment"/>.
    /// </summary>
    public static ShippedInstall ShippedWithKeySeeds(string seeds) =>
        Made(content => CopyTree(Path.Combine(Repository.Root, "content"), content), install => install.Pack(seeds));

    private static ShippedInstall Made(Action<string> fill, Action<ShippedInstall> pack)
    {
        var install = new ShippedInstall(Path.Combine(Path.GetTempPath(), "nimbo-e2e-" + Guid.NewGuid().ToString("N")));
        Directory.CreateDirectory(install.Content);
        fill(install.Content);
        pack(install);
        Directory.CreateDirectory(install.Data);
        install.Environment["NIMBO_PROBE_DIR"] = install.Data;
        return install;
    }

    private void Pack(string seeds)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "BundlePacker.dll"), "install", Content, Install })
            psi.ArgumentList.Add(a);
        psi.Environment["NIMBO_BUNDLE_KEY_SEEDS"] = seeds;
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the bundle packer");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the bundle packer did not end");
        }
        if (p.ExitCode != 0)
            throw new InvalidOperationException("the bundle packer failed: exit " + p.ExitCode + "\n" + output.Result + errors.Result);
    }

    /// <summary>
    /// Packs the shipped content with the probe script <paramref name="probe"/> (a file of Probes/) run first: it gets
    /// the first script's arguments, then the real first script runs. <paramref name="edit"/> may change the copy.
    /// </summary>
    public static ShippedInstall WithProbe(string probe, Action<string>? edit = null) => Shipped(content =>
    {
        string lua = Path.Combine(content, "lua");
        Directory.CreateDirectory(Path.Combine(lua, "E2E"));
        File.Move(Path.Combine(lua, "the_first_cause.bytes"), Path.Combine(lua, "E2E", "real_first_cause.lua"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Probes", probe), Path.Combine(lua, "E2E", "probe.lua"));
        File.WriteAllText(Path.Combine(lua, "the_first_cause.bytes"), HandOver, new UTF8Encoding(false));
        edit?.Invoke(content);
    });

    /// <summary>
    /// <see cref="WithProbe"/> with a prefab the probe loads: written as resources/E2E/<paramref name="prefabName"/>.json
    /// of the packed copy.
    /// </summary>
    public static ShippedInstall WithProbeAndPrefab(string probe, string prefabName, string prefabJson) => WithProbe(probe, content =>
    {
        Directory.CreateDirectory(Path.Combine(content, "resources", "E2E"));
        File.WriteAllText(Path.Combine(content, "resources", "E2E", prefabName + ".json"), prefabJson, new UTF8Encoding(false));
    });

    private const string HandOver = """
        local startup, read_entry = ...
        local probe = assert(read_entry("lua/E2E/probe.lua"))
        probe(startup, read_entry)
        local real = assert(read_entry("lua/E2E/real_first_cause.lua"))
        return real(startup, read_entry)
        """;

    /// <summary>
    /// Runs the program headless on this install for <paramref name="frames"/> frames of <paramref name="dt"/> seconds
    /// (with null, without <c>--frames</c>: until the program ends by itself, or the guard's minute has passed).
    /// Each time the probe writes a new step name into "probe/step" of the data folder, the process's resident
    /// memory, open files and threads are sampled.
    /// </summary>
    public ProgramRun Run(int? frames, float dt = 0.02f, params string[] extra)
    {
        ProcessStartInfo psi = Headless(frames, dt, extra);
        var samples = new List<RunSample>();
        string stepFile = Path.Combine(Data, "probe", "step");
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("could not start the program");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        string last = string.Empty;
        while (!p.WaitForExit(5))
        {
            if (clock.Elapsed > Limit)
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException("the program did not end");
            }
            string step = ReadQuietly(stepFile);
            if (step.Length > 0 && step != last)
            {
                last = step;
                RunSample? sample = Sample(p.Id, step);
                if (sample != null)
                    samples.Add(sample);
            }
        }
        p.WaitForExit();
        return new ProgramRun(p.ExitCode, output.Result, errors.Result, Data, samples);
    }

    /// <summary>
    /// Starts the program headless on this install, watching <see cref="Content"/> (<c>--watch</c>), until the test ends
    /// it: the test changes the content meanwhile and reads the console as it goes. The probe <c>watch.lua</c> must be
    /// in front of the first script (<see cref="WithProbe"/>): it quits the program when the test asks.
    /// </summary>
    public WatchedRun Watch(params string[] extra) => WatchWith(Data, extra);

    /// <summary>
    /// <see cref="Watch"/> with the data folder <paramref name="data"/> (made here), where the probe also looks: a
    /// second run on this install and this content beside the first, ended on its own.
    /// </summary>
    public WatchedRun WatchWith(string data, params string[] extra)
    {
        Directory.CreateDirectory(data);
        ProcessStartInfo psi = Headless(null, 0.02f, new[] { "--watch", Content }.Concat(extra).ToArray(), data);
        if (Environment.ContainsKey("NIMBO_PROBE_DIR"))
            psi.Environment["NIMBO_PROBE_DIR"] = data;
        return new(psi, data, WatchLimit);
    }

    /// <summary>The program headless on this install with its data folder (or <paramref name="data"/>), and the test's environment.</summary>
    private ProcessStartInfo Headless(int? frames, float dt, string[] extra, string? data = null)
    {
        string program = ProgramFile ?? Repository.DesktopProgram;
        bool assembly = program.EndsWith(".dll", StringComparison.Ordinal);
        var psi = new ProcessStartInfo(assembly ? "dotnet" : program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (assembly)
            psi.ArgumentList.Add(program);
        foreach (string a in new[] { "--headless", "--install", Install, "--data", data ?? Data, "--fixed-dt", dt.ToString(System.Globalization.CultureInfo.InvariantCulture) }
                     .Concat(FramesOption(frames)).Concat(extra))
            psi.ArgumentList.Add(a);
        if (WorkingFolder != null)
            psi.WorkingDirectory = WorkingFolder;
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (k, v) in Environment)
            psi.Environment[k] = v;
        return psi;
    }

    /// <summary>The command line's <c>--frames</c> option for <paramref name="frames"/>; none for null.</summary>
    internal static string[] FramesOption(int? frames) =>
        frames is { } n ? new[] { "--frames", n.ToString(System.Globalization.CultureInfo.InvariantCulture) } : Array.Empty<string>();

    private static RunSample? Sample(int pid, string step)
    {
        try
        {
            long rss = 0;
            foreach (string line in File.ReadLines("/proc/" + pid + "/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    rss = long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1]);
            }
            int files = Directory.GetFileSystemEntries("/proc/" + pid + "/fd").Length;
            int threads = Directory.GetDirectories("/proc/" + pid + "/task").Length;
            return new RunSample(step, rss, files, threads);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null; // the process ended meanwhile
        }
    }

    private static string ReadQuietly(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllText(path).Trim() : string.Empty;
        }
        catch (IOException)
        {
            return string.Empty;
        }
    }

    public void Dispose()
    {
        // NIMBO_E2E_KEEP=1 keeps the folders for a look after a failure.
        if (System.Environment.GetEnvironmentVariable("NIMBO_E2E_KEEP") == "1")
            return;
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>Copies the files of <paramref name="from"/> into <paramref name="to"/>, made as needed.</summary>
    internal static void CopyTree(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
