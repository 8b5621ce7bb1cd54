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

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
