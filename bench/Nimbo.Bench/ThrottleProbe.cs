using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using Valtoro.Update;

namespace Nimbo.Bench;

/// <summary>
/// How close the downloader keeps to its bandwidth limit: packages sized for a few seconds at each limit, fetched
/// from a loopback server; prints the achieved rate over the limit. Run with the argument "throttle".
/// </summary>
/// <remarks>
/// Two figures: over the whole transfer, and over the whole throttle windows only. The bytes after the last window
/// are never held back, so the first figure runs above the limit by that remainder, less the longer the transfer.
/// </remarks>
/// <remarks>A ratio, not a timing, so it runs outside the benchmark harness.</remarks>
public static class ThrottleProbe
{
    private static readonly int[] Limits = { 256 << 10, 1 << 20, 4 << 20 };
    private const int Seconds = 6;

    public static void Run()
    {
        string root = Path.Combine(Path.GetTempPath(), "nimbo-throttle-" + Environment.ProcessId);
        try
        {
            Console.WriteLine("limit (B/s)  bytes       seconds  whole/limit  windows  windowed/limit");
            foreach (int limit in Limits)
                Probe(root, limit);
        }
        finally
        {
            if (Directory.Exists(root))
                Directory.Delete(root, true);
        }
    }

    private static void Probe(string root, int limit)
    {
        string source = Path.Combine(root, "source-" + limit);
        string served = Path.Combine(root, "served-" + limit);
        string target = Path.Combine(root, "target-" + limit);
        Directory.CreateDirectory(source);
        Directory.CreateDirectory(served);
        var bytes = new byte[limit * Seconds];
        new System.Random(limit).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(source, "data.bin"), bytes);
        string package = Path.Combine(served, "package.bin");
        PackageManager.PackDirectory(source, package);
        long length = new FileInfo(package).Length;

        using var server = new LoopbackFileServer(served);
        var clock = Stopwatch.StartNew();
        var request = new UpdatePackageRequest(server.UrlOf("package.bin"), target, limit);
        // Samples of (seconds, bytes); a throttle sleep shows as a flat stretch, and the sample just before growth
        // resumes marks the start of the next window.
        var samples = new List<(double Time, long Bytes)>();
        while (!request.WaitForEnd(TimeSpan.FromMilliseconds(1)))
            samples.Add((clock.Elapsed.TotalSeconds, request.downloadedLength));
        double seconds = clock.Elapsed.TotalSeconds;
        if (request.exception != null)
            throw new InvalidOperationException("download failed", request.exception);

        var restarts = new List<(double Time, long Bytes)>();
        double flatSince = 0;
        for (int i = 1; i < samples.Count; i++)
        {
            if (samples[i].Bytes == samples[i - 1].Bytes)
                continue;
            if (samples[i - 1].Time - flatSince > 0.05)
                restarts.Add(samples[i - 1]);
            flatSince = samples[i].Time;
        }

        string windowed = "-";
        if (restarts.Count >= 2)
        {
            (double t0, long b0) = restarts[0];
            (double t1, long b1) = restarts[^1];
            windowed = ((b1 - b0) / (t1 - t0) / limit).ToString("F3");
        }

        Console.WriteLine($"{limit,-12} {length,-11} {seconds,-8:F3} {length / seconds / limit,-12:F3} {restarts.Count - 1,-8} {windowed}");
    }
}
