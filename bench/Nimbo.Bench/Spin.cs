using System;
using System.Diagnostics;

namespace Nimbo.Bench;

/// <summary>Runs one benchmark body for a few seconds, for a sampling profiler to watch.</summary>
internal static class Spin
{
    public static void Run(string name)
    {
        Action body;
        Action cleanup;
        switch (name)
        {
            case "behaviour":
            {
                var b = new BehaviourCallBenchmarks();
                b.Setup();
                body = b.BehaviourUpdates;
                cleanup = b.Cleanup;
                break;
            }
            case "binding":
            {
                var b = new BindingCallBenchmarks();
                b.Setup();
                body = b.BindingGetPosition;
                cleanup = b.Cleanup;
                break;
            }
            case "pose":
            {
                var b = new BindingCallBenchmarks();
                b.Setup();
                body = b.PoseCopyGetPosition;
                cleanup = b.Cleanup;
                break;
            }
            case "push":
            {
                var b = new ObjectPushBenchmarks();
                b.Setup();
                body = b.PushCachedEngineObject;
                cleanup = b.Cleanup;
                break;
            }
            case "firststart":
            {
                // The first start in a process pays for loading and compiling the start-up code; the second does not.
                var watch = Stopwatch.StartNew();
                var first = new BridgeBenchHost();
                double firstMs = watch.Elapsed.TotalMilliseconds;
                int classes = new Lua4Nimbo.ClassCollection().Collections.Count;
                first.Dispose();
                watch.Restart();
                var second = new BridgeBenchHost();
                double secondMs = watch.Elapsed.TotalMilliseconds;
                second.Dispose();
                Console.WriteLine(FormattableString.Invariant($"first start {firstMs:F1} ms, second {secondMs:F1} ms, {classes} classes"));
                return;
            }
            case "recycled":
            case "recycled-text":
            {
                var b = new RecycledListBenchmarks { FillText = name == "recycled-text" };
                b.Setup();
                AllocationProbe.Run(b.ScrollFrame, 20);
                b.Cleanup();
                return;
            }
            default:
                throw new ArgumentException("no such body: " + name);
        }

        var clock = Stopwatch.StartNew();
        long rounds = 0;
        while (clock.Elapsed.TotalSeconds < 5)
        {
            body();
            rounds++;
        }
        Console.WriteLine(rounds + " rounds");
        cleanup();
    }
}
