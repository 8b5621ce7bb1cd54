using System;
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

        if (args.Length is 2 or 3 && args[0] == "spin")
        {
            Spin.Run(args[1], args.Length == 3 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 0);
            return;
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
