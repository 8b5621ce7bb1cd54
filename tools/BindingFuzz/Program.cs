/*
 * Reads the command line into a dictionary of options, then picks the job by the first argument.
 * The run branch builds RunOptions and hands over to Runner, which starts this same assembly again
 * in the worker branch for each share of the seeds. What Runner.Run or Worker.Run returns becomes
 * the exit code; a missing or unknown command prints the usage and gives 2.
 */
using System;
using System.Collections.Generic;
using System.Globalization;

namespace BindingFuzz;

/// <summary>
/// The binding fuzzer. <c>run</c> fuzzes the class import of the shipped program over worker processes and prints
/// calls, crashes, hangs and errors raised out of a binding (exit code 0 only when there are none); <c>worker</c> is
/// what each of those processes runs.
/// </summary>
public static class Program
{
    private const string Usage = """
        usage: BindingFuzz run [--calls N] [--processes P] [--first-seed S] [--calls-per-seed K] [--calls-per-frame B]
                               [--hang-seconds H] [--keep] [--stacks]
               BindingFuzz worker --seeds FIRST:END --calls-per-seed K --calls-per-frame B --status FILE --install DIR --data DIR
        """;

    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        var o = new Dictionary<string, string>();
        // Options start after the command. The two switches stand alone; any other word takes the
        // next argument as its value, so "--calls 500" stores "500" under "--calls", and a last
        // word with no value ends in the usage text.
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] is "--keep" or "--stacks")
                o[args[i]] = "1";
            else if (i + 1 < args.Length)
                o[args[i]] = args[++i];
            else
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        int Int(string key, int fallback) => o.TryGetValue(key, out string? v) ? int.Parse(v, CultureInfo.InvariantCulture) : fallback;
        switch (args[0])
        {
            case "run":
                return new Runner(new RunOptions(
                    o.TryGetValue("--calls", out string? c) ? long.Parse(c, CultureInfo.InvariantCulture) : 1_000_000,
                    Int("--processes", Math.Max(2, Environment.ProcessorCount / 2)), Int("--first-seed", 1),
                    Int("--calls-per-seed", 50), Int("--calls-per-frame", 25),
                    o.TryGetValue("--hang-seconds", out string? h) ? double.Parse(h, CultureInfo.InvariantCulture) : 10,
                    o.ContainsKey("--keep"), o.ContainsKey("--stacks"))).Run();
            case "worker":
                // The range is half-open: 1:4 means seeds 1, 2 and 3. Options read through the
                // indexer here have no fallback, so leaving one out throws KeyNotFoundException.
                string[] range = o["--seeds"].Split(':');
                return Worker.Run(new WorkerOptions(int.Parse(range[0], CultureInfo.InvariantCulture), int.Parse(range[1], CultureInfo.InvariantCulture),
                    Int("--calls-per-seed", 50), Int("--calls-per-frame", 25), o["--status"]), o["--install"], o["--data"]);
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }
}
