/*
 * Picks one benchmark body by name and runs it outside the benchmark harness. Cases that break out
 * of the switch have built and set up their own object and leave behind a body and a cleanup,
 * which the shared loop at the end repeats for about five seconds and averages. The other cases
 * measure in their own way, print or hand over to a probe, release what they made and return, so
 * they never reach that loop. No state is kept between calls.
 */
using System;
using System.Diagnostics;
using System.Linq;

namespace Nimbo.Bench;

/// <summary>Runs one benchmark body for a few seconds, for a sampling profiler to watch.</summary>
internal static class Spin
{
    /// <summary>The bodies, by the name <see cref="Run"/> takes: each one a case below.</summary>
    public static readonly string[] Names =
    {
        "behaviour", "behaviour-frame", "behaviour-plain", "behaviour-ratio", "binding", "pose", "push", "firststart",
        "firststart-ahead", "startparts", "start", "recycled", "recycled-text", "raycast-sorted", "raycast", "fill",
    };

    /// <param name="count">How many behaviours the behaviour bodies make (1,000 when 0).</param>
    /// <param name="once">
    /// Run each body once and each measuring loop for one round, untimed: the smoke run's check that it still runs.
    /// </param>
    public static void Run(string name, int count, bool once = false)
    {
        // Only cases that break must assign these two; the rest return or throw, which is what
        // lets the compiler accept their use after the switch.
        Action body;
        Action cleanup;
        switch (name)
        {
            case "behaviour":
            {
                // The count argument is not read here; the object keeps the size it is constructed
                // with.
                var b = new BehaviourCallBenchmarks();
                b.Setup();
                body = b.BehaviourUpdates;
                cleanup = b.Cleanup;
                break;
            }
            case "behaviour-frame":
            case "behaviour-plain":
            {
                // A zero or negative count falls back to 1000, and the size is set before Setup
                // runs.
                var b = new BehaviourCallBenchmarks { Behaviours = count > 0 ? count : 1000 };
                b.Setup();
                body = name == "behaviour-frame" ? b.Frame : b.PlainCalls;
                cleanup = b.Cleanup;
                break;
            }
            case "behaviour-ratio":
            {
                foreach (int behaviours in count > 0 ? new[] { count } : new[] { 100, 1000, 10000 })
                {
                    var b = new BehaviourCallBenchmarks { Behaviours = behaviours };
                    b.Setup();
                    // Short blocks of each in turn, the median of their ratios: the machine is shared.
                    int frames = once ? 1 : Math.Max(1, 20000 / behaviours);
                    // Frames times behaviours stays at 20,000 for the default sizes: 200 frames
                    // for 100, 20 for 1,000, 2 for 10,000, and at least 1 for anything larger.
                    // With 401 rounds the sorted indexes 100, 200 and 300 are the quartiles and
                    // the exact median; with one round all three are index 0.
                    var ratios = new double[once ? 1 : 401];
                    double plain = 0, frame = 0;
                    for (int round = 0; round < ratios.Length; round++)
                    {
                        // Both blocks run the same number of frames back to back, so that number
                        // cancels out of the ratio; above 1 means Frame took longer than
                        // PlainCalls.
                        double p = Time(b.PlainCalls, frames), f = Time(b.Frame, frames);
                        ratios[round] = f / p;
                        plain += p;
                        frame += f;
                    }
                    b.Cleanup();
                    Array.Sort(ratios);
                    // The sums are milliseconds over all rounds, brought down to microseconds a
                    // call: 802 ms over 401 rounds of 20 frames is 802 * 1000 / 20 / 401 = 100 µs.
                    Console.WriteLine(FormattableString.Invariant(
                        $"{behaviours}: frame {ratios[ratios.Length / 2]:F3}x plain (quartiles {ratios[ratios.Length / 4]:F3}–{ratios[3 * ratios.Length / 4]:F3}; {frame * 1000 / frames / ratios.Length:F2} µs, plain {plain * 1000 / frames / ratios.Length:F2} µs)"));
                }
                return;

                // Gives the milliseconds of the whole block, not of one call.
                static double Time(Action body, int times)
                {
                    var watch = Stopwatch.StartNew();
                    for (int i = 0; i < times; i++)
                        body();
                    return watch.Elapsed.TotalMilliseconds;
                }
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
            case "firststart-ahead":
            {
                // The first start in a process pays for loading and compiling the start-up code; the second does not.
                // "-ahead": the registry is prepared on a worker from the start on; its phase is then the wait for it.
                var watch = Stopwatch.StartNew();
                var first = new BridgeBenchHost(name == "firststart-ahead");
                double firstMs = watch.Elapsed.TotalMilliseconds;
                // Must be read before Dispose, while the environment is up. Distinct keeps a type
                // listed under several names from counting twice.
                int classes = first.Env.ClassNameDict!.Values.Select(c => c.Type).Distinct().Count();
                first.Dispose();
                watch.Restart();
                // Built without the argument in both variants, so the second start is the same
                // reference for either name.
                var second = new BridgeBenchHost();
                double secondMs = watch.Elapsed.TotalMilliseconds;
                second.Dispose();
                // Both hosts are disposed by now, so their Phases must stay readable after
                // Dispose.
                Console.WriteLine(FormattableString.Invariant(
                    $"first start {firstMs:F1} ms, second {secondMs:F1} ms, {classes} classes; first by phase: {Phases(first)}; second: {Phases(second)}"));
                return;
            }
            case "startparts":
            {
                // Where a warm start goes: the registrations, the inheritance merge and the whole class import,
                // each timed over many rounds on a running environment.
                var host = new BridgeBenchHost();
                int n = once ? 1 : 50;
                var parts = Stopwatch.StartNew();
                for (int i = 0; i < n; i++)
                    _ = new Lua4Nimbo.ClassCollection();
                double collect = parts.Elapsed.TotalMilliseconds / n;
                parts.Restart();
                // The merge changes the collection it is given, so each round needs a fresh one.
                // That puts the construction cost inside this timing, and the average found above
                // is subtracted: 3.0 ms for both less 2.0 ms for construction leaves 1.0 ms.
                for (int i = 0; i < n; i++)
                    Lua4Nimbo.LuaEnv.HierarchyMerge(new Lua4Nimbo.ClassCollection().Ordered);
                double merge = parts.Elapsed.TotalMilliseconds / n - collect;
                parts.Restart();
                for (int i = 0; i < n; i++)
                {
                    // Destroy comes first because the host already holds an import; each round
                    // ends with the classes imported again, ready for the next. The figure covers
                    // both calls.
                    host.Env.DestroyImportClass(host.L);
                    host.Env.InitImportClass(host.L);
                }
                double import = parts.Elapsed.TotalMilliseconds / n;
                host.Dispose();
                parts.Restart();
                for (int i = 0; i < n; i++)
                    new BridgeBenchHost().Dispose();
                double whole = parts.Elapsed.TotalMilliseconds / n;
                // One collection is counted before and after its merge, so the difference between
                // the two totals is what the merge added in place.
                var all = new Lua4Nimbo.ClassCollection().Ordered;
                int declared = 0;
                foreach (var c in all)
                    declared += c.StaticMethods.Count + c.InstanceMethods.Count + c.StaticValues.Count;
                Lua4Nimbo.LuaEnv.HierarchyMerge(all);
                int merged = 0;
                foreach (var c in all)
                    merged += c.StaticMethods.Count + c.InstanceMethods.Count + c.StaticValues.Count;
                Console.WriteLine(FormattableString.Invariant($"{all.Count} classes, {declared} names declared, {merged} after the merge"));
                Console.WriteLine(FormattableString.Invariant(
                    $"registrations {collect:F2} ms, merge {merge:F2} ms, class import in all {import:F2} ms, start and teardown {whole:F2} ms"));
                return;
            }
            case "start":
            {
                // Whole warm starts and teardowns, for a sampling profiler.
                new BridgeBenchHost().Dispose();
                // The start just above takes the first-time loading and compiling before the clock
                // runs, so the rounds are warm ones.
                body = () => new BridgeBenchHost().Dispose();
                // Nothing is left to release, as each round disposes its own host.
                cleanup = () => { };
                break;
            }
            case "recycled":
            case "recycled-text":
            {
                var b = new RecycledListBenchmarks { FillText = name == "recycled-text" };
                b.Setup();
                // The probe drives the body itself, so this case returns instead of entering the
                // timed loop.
                AllocationProbe.Run(b.ScrollFrame, once ? 1 : 20);
                b.Cleanup();
                return;
            }
            case "raycast-sorted":
            {
                var b = new SceneBindingBenchmarks();
                b.Setup();
                body = b.RaycastAllSorted;
                cleanup = b.Cleanup;
                break;
            }
            case "raycast":
            {
                // What a script's sorted cast leaves, loop by loop of 1,000 calls, and how many handles the object
                // cache holds meanwhile.
                var b = new SceneBindingBenchmarks();
                b.Setup();
                for (int round = 0; round < (once ? 1 : 3000); round++)
                {
                    // The counter covers this thread only, and the second reading comes before any
                    // printing, so the text of the report is not charged to a loop.
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    b.RaycastAllSorted();
                    long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    // Every loop is measured but only each hundredth is printed: 30 lines for
                    // 3,000 loops, or just loop 0 when run once.
                    if (round % 100 == 0)
                        Console.WriteLine(FormattableString.Invariant($"loop {round}: {bytes} B, {b.Handles} handles"));
                }
                b.Cleanup();
                return;
            }
            case "fill":
            {
                var b = new RadialFillBenchmarks();
                b.Setup();
                AllocationProbe.Run(b.SweepFrame, once ? 1 : 20);
                b.Cleanup();
                return;
            }
            default:
                // The switch decides which names are valid; Names is not consulted, so a new case
                // has to be added to both.
                throw new ArgumentException("no such body: " + name);
        }

        // Started after the setup, which therefore stays out of the average.
        var clock = Stopwatch.StartNew();
        long rounds = 0;
        // The time is checked only between rounds, so a body is never cut short: one that takes 7
        // s gives a single round and overruns the 5 s. With once set, exactly one round runs.
        while (once ? rounds == 0 : clock.Elapsed.TotalSeconds < 5)
        {
            body();
            rounds++;
        }
        // Milliseconds times 1000 over the rounds: 5,000 ms for 2,000 rounds is 2,500 µs. Cleanup
        // follows, outside the figure.
        Console.WriteLine(FormattableString.Invariant($"{rounds} rounds, {clock.Elapsed.TotalMilliseconds * 1000 / rounds:F2} µs a round"));
        cleanup();
    }

    /// <summary>
    /// The labels go with the entries by position, so the order in which the host fills Phases must
    /// match them.
    /// </summary>
    private static string Phases(BridgeBenchHost host) => FormattableString.Invariant(
        $"engine and importer {host.Phases[0]:F1}, registry plan {host.Phases[1]:F1}, environment {host.Phases[2]:F1}, class script {host.Phases[3]:F1}");
}
