using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Threading;

namespace Nimbo.Desktop;

/// <summary>
/// The changes of a watched folder since a pack last took them, and the timer that calls for the pack once they
/// have been quiet for the settle time: a burst of saves gives one pack. Changes come from the folder's watchers on
/// their threads; the pack takes them on the timer's, and one pack runs at a time. Every change is counted, so that a
/// pack can tell whether one came after it took its own.
/// </summary>
internal sealed class SaveBurst : IDisposable
{
    private readonly object gate = new();
    private readonly Timer timer;
    private readonly int settleMilliseconds;

    // Under the gate: the changes by file, the time of the latest, how many were seen in all, whether a pack holds
    // the burst it took, and whether the burst is disposed.
    private readonly SortedDictionary<string, Change> changes = new(StringComparer.Ordinal);
    private long lastChange;
    private long seen;
    private bool packing;
    private bool disposed;

    /// <param name="settled">Called on the timer's thread once the changes have been quiet for the settle time.</param>
    /// <param name="settleMilliseconds">How long the folder must stay unchanged before it is packed.</param>
    public SaveBurst(Action settled, int settleMilliseconds)
    {
        ArgumentNullException.ThrowIfNull(settled);
        this.settleMilliseconds = settleMilliseconds;
        timer = new Timer(_ => settled());
    }

    /// <summary>Whether a pack holds the changes it took and has not ended.</summary>
    public bool Packing
    {
        get
        {
            lock (gate)
                return packing;
        }
    }

    /// <summary>
    /// A change of <paramref name="file"/> (a path relative to the folder, or a name that stands for many): the burst
    /// goes on, and the timer waits the settle time again unless a pack runs (which sets it once it ends).
    /// </summary>
    public void Seen(string file, Change change)
    {
        lock (gate)
        {
            if (disposed)
                return;
            changes.TryGetValue(file, out Change before);
            // A file made and gone within the burst is mostly an editor's file of the moment (written, then renamed
            // over the one saved); it is named only when nothing else changed.
            changes[file] = before == Change.Created ? (change == Change.Gone ? Change.Passing : before) : change;
            Touched();
        }
    }

    /// <summary>A change of no file of its own (the folder itself moved): the burst goes on as for <see cref="Seen"/>.</summary>
    public void Touch()
    {
        lock (gate)
        {
            if (!disposed)
                Touched();
        }
    }

    /// <summary>Drops the changes so far (the folder is gone: what comes back is packed whole).</summary>
    public void Clear()
    {
        lock (gate)
            changes.Clear();
    }

    /// <summary>Calls for a look at the folder in <paramref name="milliseconds"/>, changes or not.</summary>
    public void LookAgainIn(int milliseconds)
    {
        lock (gate)
        {
            if (!disposed)
                timer.Change(milliseconds, Timeout.Infinite);
        }
    }

    /// <summary>
    /// The burst's changes for a pack, once they have been quiet for the settle time; null when there are none, a pack
    /// runs, or the burst goes on (then the timer is set for the rest of the settle time). The pack ends with
    /// <see cref="End"/> or <see cref="PutOff"/>.
    /// </summary>
    public Taken? Take()
    {
        lock (gate)
        {
            if (disposed || packing || changes.Count == 0)
                return null;
            // Saved since the timer was set: the burst goes on.
            long quiet = (long)Stopwatch.GetElapsedTime(lastChange).TotalMilliseconds;
            if (quiet < settleMilliseconds)
            {
                timer.Change(settleMilliseconds - quiet, Timeout.Infinite);
                return null;
            }
            var named = new List<string>(changes.Count);
            foreach ((string file, Change change) in changes)
            {
                if (change != Change.Passing)
                    named.Add(file);
            }
            string[] files = named.Count > 0 ? named.ToArray() : new List<string>(changes.Keys).ToArray();
            changes.Clear();
            packing = true;
            return new Taken(files, lastChange, seen);
        }
    }

    /// <summary>
    /// The pack of <paramref name="taken"/> has read the folder: whether what it read is of no whole save (a change was
    /// seen since it took the burst, or <paramref name="whole"/> is false). Then its files are the next pack's, once
    /// quiet; the timer is set again for changes that came meanwhile.
    /// </summary>
    public bool End(Taken taken, bool whole)
    {
        ArgumentNullException.ThrowIfNull(taken);
        lock (gate)
        {
            packing = false;
            bool torn = seen != taken.Since || !whole;
            if (torn && !disposed)
                Retaken(taken.Files);
            if (!disposed && changes.Count > 0)
                timer.Change(settleMilliseconds, Timeout.Infinite);
            return torn;
        }
    }

    /// <summary>A pack put off: its files wait for the next look, the time of the last save kept.</summary>
    public void PutOff(Taken taken)
    {
        ArgumentNullException.ThrowIfNull(taken);
        lock (gate)
        {
            packing = false;
            foreach (string file in taken.Files)
                changes.TryAdd(file, Change.Written);
            if (!disposed)
                timer.Change(settleMilliseconds, Timeout.Infinite);
        }
    }

    /// <summary>Whether a change was seen after the count was <paramref name="count"/>.</summary>
    public bool SeenSince(long count)
    {
        lock (gate)
            return seen != count;
    }

    /// <summary>A pack dropped after its end: its files are the next pack's, once quiet.</summary>
    public void Retake(IEnumerable<string> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        lock (gate)
        {
            if (!disposed)
                Retaken(files);
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
                return;
            disposed = true;
            changes.Clear();
        }
        timer.Dispose();
    }

    // Under the gate.
    private void Touched()
    {
        lastChange = Stopwatch.GetTimestamp();
        seen++;
        if (!packing)
            timer.Change(settleMilliseconds, Timeout.Infinite);
    }

    // Under the gate.
    private void Retaken(IEnumerable<string> files)
    {
        foreach (string file in files)
            changes.TryAdd(file, Change.Written);
        lastChange = Stopwatch.GetTimestamp();
        timer.Change(settleMilliseconds, Timeout.Infinite);
    }

    /// <summary>The changes a pack took: their files, the time of the last, and the count of changes seen then.</summary>
    public sealed record Taken(string[] Files, long Saved, long Since);

    public enum Change
    {
        None,
        Written,
        Created,
        Gone,

        /// <summary>Made and gone again within one burst.</summary>
        Passing,
    }
}
