/*
 * Listens to the runtime's garbage-collection events and tallies allocation ticks by type name
 * while a body runs repeatedly on the calling thread. Run opens the listener, raises the flag that
 * lets events count, and prints two results: exact bytes per round from the thread's own counter,
 * then the fifteen most sampled types. The samples cover the whole process, so the two need not
 * agree.
 */
using System;
using System.Collections.Generic;
using System.Diagnostics.Tracing;
using System.Linq;

namespace Nimbo.Bench;

/// <summary>Counts the runtime's allocation samples by type while a body runs: where per-frame garbage comes from.</summary>
internal sealed class AllocationProbe : EventListener
{
    private readonly Dictionary<string, long> bytes = new();
    private bool on;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matched by prefix, since the runtime appends a version suffix to the event's name.
        if (!on || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick") || e.Payload == null)
            return;
        int at = e.PayloadNames!.IndexOf("TypeName");
        string name = at >= 0 ? e.Payload[at]?.ToString() ?? "?" : "?";
        // Events can arrive on other threads while Run reads the table.
        lock (bytes)
            bytes[name] = bytes.GetValueOrDefault(name) + 1;
    }

    public static void Run(Action body, int rounds)
    {
        using var probe = new AllocationProbe();
        probe.on = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < rounds; i++)
            body();
        long after = GC.GetAllocatedBytesForCurrentThread();
        probe.on = false;
        Console.WriteLine((after - before) / rounds + " B per round");
        lock (probe.bytes)
            foreach (var kv in probe.bytes.OrderByDescending(kv => kv.Value).Take(15))
                Console.WriteLine(kv.Value + " samples  " + kv.Key);
    }
}
