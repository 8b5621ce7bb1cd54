/*
 * Keeps one shared list of delayed calls, each tied to a target and a method name. Schedule
 * appends entries, and each Run pass invokes those whose due time has come. During a pass, Cancel
 * only marks entries, and the end of the pass removes them.
 */
using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>Delayed and repeating calls of parameterless methods by name (Invoke, InvokeRepeating).</summary>
internal static class InvokeScheduler
{
    private sealed class Entry
    {
        public required OstraBehaviour Target;
        public required string Method;
        public double Due;
        /// <summary>
        /// Interval added to Due before each call; zero or less means a single call.
        /// </summary>
        public float Repeat;
        public bool Cancelled;
    }

    private static readonly List<Entry> entries = new();
    private static bool running;

    internal static void Schedule(OstraBehaviour target, string methodName, float delay, float repeat)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        double start = Time.FrameTime + Math.Max(0f, delay);
        entries.Add(new Entry { Target = target, Method = methodName, Due = start, Repeat = repeat });
    }

    /// <summary>
    /// A null name cancels all of the target's entries.
    /// </summary>
    internal static void Cancel(OstraBehaviour target, string? methodName)
    {
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            Entry e = entries[i];
            if (ReferenceEquals(e.Target, target) && (methodName is null || e.Method == methodName))
            {
                e.Cancelled = true;
                // Removing mid-pass would shift the indexes Run is walking.
                if (!running)
                    entries.RemoveAt(i);
            }
        }
    }

    internal static bool IsPending(OstraBehaviour target, string? methodName)
    {
        foreach (Entry e in entries)
        {
            if (!e.Cancelled && ReferenceEquals(e.Target, target) && (methodName is null || e.Method == methodName))
                return true;
        }
        return false;
    }

    internal static void Run()
    {
        if (entries.Count == 0)
            return;
        double now = Time.FrameTime;
        running = true;
        try
        {
            // Entries added by invoked methods lie past this count and wait for the next pass,
            // even with zero delay.
            int count = entries.Count;
            for (int i = 0; i < count; i++)
            {
                Entry e = entries[i];
                if (e.Cancelled || e.Due > now)
                    continue;
                if (e.Target.IsDestroyingOrDestroyed)
                {
                    e.Cancelled = true;
                    continue;
                }
                // Settled before the call, so a one-shot no longer counts as pending inside its
                // own method. Late repeats catch up one call per pass: Due 1.0, Repeat 0.5 at time
                // 2.2 leaves Due 1.5, due again next pass.
                if (e.Repeat > 0f)
                    e.Due += e.Repeat;
                else
                    e.Cancelled = true;
                MessageDispatcher.InvokeParameterless(e.Target, e.Method);
            }
        }
        finally
        {
            running = false;
            entries.RemoveAll(e => e.Cancelled);
        }
    }

    internal static void Reset() => entries.Clear();
}
