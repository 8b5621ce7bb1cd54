/*
 * Compares fetching one package through UpdatePackageRequest with fetching it through a curl
 * process. Setup packs random files into a served directory and starts a loopback server; both
 * benchmarks then use the same URL and an emptied target directory. Only the request unpacks and
 * checks what it receives, so its time covers more work than curl's.
 */
using System;
using System.Diagnostics;
using System.IO;
using BenchmarkDotNet.Attributes;
using Valtoro.Update;

namespace Nimbo.Bench;

/// <summary>
/// A 200 MB update package fetched from a loopback server by the package downloader (download, unpack and digest
/// checks) and, as the baseline, by curl from the same server into a file.
/// </summary>
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class DownloadBenchmarks
{
    private const int FileCount = 8;
    private const int FileSize = 25_000_000;

    private string root = "";
    private string target = "";
    private LoopbackFileServer server = null!;
    private string url = "";

    [GlobalSetup]
    public void Setup()
    {
        // The process ID keeps benchmark processes running at the same time out of each other's
        // directories.
        root = Path.Combine(Path.GetTempPath(), "nimbo-bench-" + Environment.ProcessId);
        string source = Path.Combine(root, "source");
        string served = Path.Combine(root, "served");
        Directory.CreateDirectory(source);
        Directory.CreateDirectory(served);
        // The fixed seed repeats the same content in every run, and random bytes hardly compress,
        // so about 8 × 25,000,000 bytes really travel.
        var rng = new System.Random(3);
        var bytes = new byte[FileSize];
        for (int i = 0; i < FileCount; i++)
        {
            rng.NextBytes(bytes);
            File.WriteAllBytes(Path.Combine(source, $"file{i}.bin"), bytes);
        }

        string package = Path.Combine(served, "package.bin");
        PackageManager.PackDirectory(source, package);
        Directory.Delete(source, true);
        server = new LoopbackFileServer(served);
        url = server.UrlOf("package.bin");
        target = Path.Combine(root, "target");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server.Dispose();
        Directory.Delete(root, true);
    }

    /// <summary>
    /// Runs outside the measured time before each iteration, so that no download finds the files of
    /// the previous one.
    /// </summary>
    [IterationSetup]
    public void Clean()
    {
        if (Directory.Exists(target))
            Directory.Delete(target, true);
        Directory.CreateDirectory(target);
    }

    [Benchmark(Baseline = true)]
    public void Curl()
    {
        using Process curl = Process.Start(new ProcessStartInfo("curl", $"-sS -f -o {Path.Combine(target, "package.bin")} {url}")
        {
            UseShellExecute = false,
        })!;
        curl.WaitForExit();
        // With -f curl turns an HTTP error into a non-zero exit code, so a failed fetch cannot
        // pass as a quick one.
        if (curl.ExitCode != 0)
            throw new InvalidOperationException("curl failed: " + curl.ExitCode);
    }

    [Benchmark]
    public void UpdatePackageRequest()
    {
        var request = new UpdatePackageRequest(url, target, 0);
        // A request can end by failing: the wait only tells that it ended in time, and the
        // exception tells how.
        if (!request.WaitForEnd(TimeSpan.FromMinutes(5)))
            throw new TimeoutException("the download did not end");
        if (request.exception != null)
            throw new InvalidOperationException("download failed", request.exception);
    }
}
