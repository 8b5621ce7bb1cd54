using System;
using System.Diagnostics;
using System.IO;
using System.Linq;
using System.Threading.Tasks;
using Nimbo.Bench;
using Nimbo.TestSupport;
using Xunit;

namespace Nimbo.Bench.Tests;

/// <summary>
/// Every benchmark of the bench program runs: each case of each benchmark class (setups, one call of the body,
/// cleanups) and each spin body once, untimed, in a process of its own as the benchmark runner gives each case.
/// </summary>
public sealed class BenchmarkSmokeTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(5);

    // The download benchmark has a test of its own: it needs programs that `make test` does not install.
    public static TheoryData<string> Classes => new(SmokeRun.BenchmarkClasses()
        .Select(t => t.Name)
        .Where(n => n != nameof(DownloadBenchmarks)));

    public static TheoryData<string> SpinBodies => new(Spin.Names);

    [Theory]
    [MemberData(nameof(Classes))]
    public void Every_case_of_a_benchmark_class_runs_once(string name) => RunBench("smoke", name);

    [InstalledFact("curl", "python3")]
    public void The_download_benchmarks_run_once_where_curl_and_python3_are_installed() =>
        RunBench("smoke", nameof(DownloadBenchmarks));

    [Theory]
    [MemberData(nameof(SpinBodies))]
    public void Every_spin_body_runs_once(string name) => RunBench("smoke", "spin", name);

    /// <summary>Runs the built bench program with <paramref name="args"/>; fails with its output unless it ends well.
    /// </summary>
    private static void RunBench(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Repository.Built(Path.Combine("bench", "Nimbo.Bench"), "Nimbo.Bench"));
        foreach (string arg in args)
            start.ArgumentList.Add(arg);
        using Process bench = Process.Start(start)!;
        Task<string> output = bench.StandardOutput.ReadToEndAsync();
        Task<string> errors = bench.StandardError.ReadToEndAsync();
        bool ended = bench.WaitForExit(Limit);
        if (!ended)
        {
            bench.Kill(entireProcessTree: true);
            bench.WaitForExit();
        }

        Assert.True(ended && bench.ExitCode == 0, "bench " + string.Join(" ", args)
            + (ended ? " failed" : " did not end within " + Limit) + ":\n" + output.Result + errors.Result);
    }
}

/// <summary>A fact that is skipped, naming them, where one of the programs is not on the path.</summary>
public sealed class InstalledFactAttribute : FactAttribute
{
    public InstalledFactAttribute(params string[] programs)
    {
        string[] folders = (Environment.GetEnvironmentVariable("PATH") ?? "")
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries);
        string[] missing = programs.Where(p => !folders.Any(f => File.Exists(Path.Combine(f, p)))).ToArray();
        if (missing.Length > 0)
            Skip = string.Join(" and ", missing) + " not installed on this machine (make test does not install them), "
                   + "so this benchmark cannot run";
    }
}
