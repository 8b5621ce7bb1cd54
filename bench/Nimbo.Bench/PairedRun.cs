using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Linq;
using System.Reflection;
using System.Threading;
using BenchmarkDotNet.Attributes;

namespace Nimbo.Bench;

/// <summary>
/// Runs the benchmarks of one class in turn, a short batch each, round after round, so that a figure and its
/// reference see the same load; BenchmarkDotNet runs them one after the other, and on a shared machine a burst of
/// load that lands on one of them alone moves their ratio more than the difference being measured. Prints each
/// one's median and lowest time per operation over the rounds and the median over the rounds of its ratio to the
/// reference's batch of the same round.
/// </summary>
internal static class PairedRun
{
    private const int Rounds = 100;
    private const int WarmCalls = 60;
    private static readonly TimeSpan Batch = TimeSpan.FromMilliseconds(10);

    /// <summary>
    /// <paramref name="args"/>: the class name, then words of which the benchmarks to run must contain one (none: all);
    /// "against=word" makes the first benchmark whose name contains the word the reference instead of the baseline.
    /// </summary>
    public static void Run(string[] args)
    {
        string? against = args.Skip(1).FirstOrDefault(a => a.StartsWith("against=", StringComparison.Ordinal))?["against=".Length..];
        args = args.Where(a => !a.StartsWith("against=", StringComparison.Ordinal)).ToArray();
        Type type = typeof(PairedRun).Assembly.GetTypes().SingleOrDefault(t => t.Name == args[0])
                    ?? throw new ArgumentException("no such benchmark class: " + args[0]);
        var words = args.Skip(1).ToArray();
        var benches = type.GetMethods()
            .Select(m => (Method: m, Info: m.GetCustomAttribute<BenchmarkAttribute>()))
            .Where(b => b.Info != null)
            .Select(b => (b.Method, Info: b.Info!, Name: b.Info!.Description ?? b.Method.Name))
            .Where(b => b.Info.Baseline || words.Length == 0 || words.Any(w => b.Name.Contains(w, StringComparison.Ordinal)) ||
                        (against != null && b.Name.Contains(against, StringComparison.Ordinal)))
            .ToList();
        object bench = Activator.CreateInstance(type)!;
        Call<GlobalSetupAttribute>(type, bench);

        var bodies = benches.Select(b => (Action)(() => b.Method.Invoke(bench, null))).ToArray();
        // Warm up: enough calls for the tiered JIT to replace every body with its optimised code (a body that runs
        // tens of milliseconds a call would otherwise be timed in the code it got on the stack), then a pause for the
        // background compiles and a second pass that sizes each batch to about Batch.
        foreach (Action body in bodies)
        {
            var clock = Stopwatch.StartNew();
            for (int n = 0; n < WarmCalls || clock.Elapsed < Batch * 8; n++)
                body();
        }

        Thread.Sleep(500);
        var perBatch = new int[bodies.Length];
        for (int i = 0; i < bodies.Length; i++)
        {
            var clock = Stopwatch.StartNew();
            int n = 0;
            while (clock.Elapsed < Batch * 8)
            {
                bodies[i]();
                n++;
            }

            perBatch[i] = Math.Max(1, n / 8);
        }

        var times = bodies.Select(_ => new List<double>()).ToArray();
        for (int round = 0; round < Rounds; round++)
        {
            for (int i = 0; i < bodies.Length; i++)
            {
                long start = Stopwatch.GetTimestamp();
                for (int k = 0; k < perBatch[i]; k++)
                    bodies[i]();
                double ns = Stopwatch.GetElapsedTime(start).TotalNanoseconds;
                times[i].Add(ns / perBatch[i] / benches[i].Info.OperationsPerInvoke);
            }
        }

        Call<GlobalCleanupAttribute>(type, bench);
        int reference = against != null
            ? benches.FindIndex(b => b.Name.Contains(against, StringComparison.Ordinal))
            : Math.Max(0, benches.FindIndex(b => b.Info.Baseline));
        Console.WriteLine(FormattableString.Invariant($"{type.Name}, {Rounds} rounds, ratios to \"{benches[reference].Name}\" in the same round"));
        for (int i = 0; i < bodies.Length; i++)
        {
            var ratios = times[i].Zip(times[reference], (t, r) => t / r).ToList();
            Console.WriteLine(FormattableString.Invariant(
                $"{Median(times[i]),14:F2} ns median {times[i].Min(),14:F2} ns lowest {Median(ratios),6:F2}x  {benches[i].Name}"));
        }
    }

    private static void Call<T>(Type type, object bench) where T : Attribute
    {
        foreach (MethodInfo m in type.GetMethods().Where(m => m.GetCustomAttribute<T>() != null))
            m.Invoke(bench, null);
    }

    private static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
