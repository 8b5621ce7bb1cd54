using System;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Running;
namespace Nimbo.Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length == 1 && args[0] == "throttle")
        {
            ThrottleProbe.Run();
            return;
        }

        if (args.Length is >= 1 and <= 3 && args[0] == "webget")
        {
            WebDownloadProbe.Run(args.Length >= 2 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 9, args.Length == 3 ? args[2] : null);
            return;
        }

        if (args.Length >= 1 && args[0] == "frames")
        {
            FrameStatsProbe.Run(args.Length > 1 ? args[1] : "Debug");
            return;
        }

        if (args.Length is 2 or 3 && args[0] == "spin")
        {
            Spin.Run(args[1], args.Length == 3 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 0);
            return;
        }

        // One untimed run of each case of a benchmark class, or of a spin body: the check `make test` makes.
        if (args.Length == 2 && args[0] == "smoke")
        {
            Environment.ExitCode = SmokeRun.Run(args[1]) == 0 ? 0 : 1;
            return;
        }

        if (args.Length == 3 && args[0] == "smoke" && args[1] == "spin")
        {
            Spin.Run(args[2], 0, once: true);
            return;
        }

        if (args.Length >= 2 && args[0] == "paired")
        {
            PairedRun.Run(args[1..]);
            return;
        }

        // The median beside the mean: on a shared machine a burst of load moves the mean of a few iterations more.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, DefaultConfig.Instance.AddColumn(StatisticColumn.Median));
    }
}
