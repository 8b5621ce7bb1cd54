using System;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// The script components that receive one per-frame callback, kept sorted by execution key (execution order,
/// then creation order). Callbacks may register and unregister components while the list runs: removals leave a
/// hole that is closed afterwards, additions wait until the run is over, so a run never skips or repeats anyone.
/// Neighbours that name the same <see cref="FrameBatch"/> are handed to it together; a removal inside the batch's
/// run reaches it before it gets to that member.
/// </summary>
internal sealed class UpdateList
{
    private struct Entry
    {
        public long Key;
        public OstraBehaviour? Item;
        public FrameBatch? Batch;
        // Where the batch run starting here ends, as found under the list's version EndVersion.
        public long EndVersion;
        public int End;
    }

    // Versions number the states of every list: the same version means the same entries in the same places.
    private static long versions;

    private readonly FramePhase phase;
    private readonly List<OstraBehaviour> pendingAdds = new();
    private Entry[] entries = new Entry[64];
    private int count;
    private int holes;
    private bool running;
    private readonly FrameBatchRun batchRun;
    private FrameBatch? activeBatch;
    private int batchStart, batchEnd, batchRuns;
    private long version = ++versions;

    public UpdateList(FramePhase phase)
    {
        this.phase = phase;
        batchRun = new FrameBatchRun(this);
    }

    public FramePhase Phase => phase;

    internal OstraBehaviour? ItemAt(int i) => entries[i].Item;

    public int Count => count - holes + pendingAdds.Count;

    public void Add(OstraBehaviour b)
    {
        if ((b.updateListMembership & (byte)phase) != 0)
            return;
        b.updateListMembership |= (byte)phase;
        if (running)
            pendingAdds.Add(b);
        else
            Insert(b);
    }

    public void Remove(OstraBehaviour b)
    {
        if ((b.updateListMembership & (byte)phase) == 0)
            return;
        b.updateListMembership &= (byte)~phase;
        if (running && pendingAdds.Remove(b))
            return;
        int i = Find(b.ExecutionKey);
        if (i < 0 || !ReferenceEquals(entries[i].Item, b))
            return;
        version = ++versions;
        if (running)
        {
            entries[i].Item = null;
            holes++;
            if (activeBatch is { } batch && i >= batchStart && i < batchEnd)
                batch.OnMemberRemoved(i - batchStart);
        }
        else
        {
            Array.Copy(entries, i + 1, entries, i, count - i - 1);
            count--;
            entries[count] = default;
        }
    }

    public void Run()
    {
        running = true;
        batchRuns = 0;
        try
        {
            for (int i = 0; i < count; i++)
            {
                OstraBehaviour? b = entries[i].Item;
                if (b is null)
                    continue;
                if (entries[i].Batch is { } batch)
                {
                    i = RunBatch(batch, i) - 1;
                    continue;
                }
                try
                {
                    b.InvokeFrameCallback(phase);
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex, b);
                }
            }
        }
        finally
        {
            running = false;
            Compact();
            foreach (OstraBehaviour b in pendingAdds)
                Insert(b);
            pendingAdds.Clear();
        }
    }

    // Hands the neighbours of entry first that belong to batch (holes included: they read as removed) to it in
    // one run; returns the end of the run.
    private int RunBatch(FrameBatch batch, int first)
    {
        ref Entry start = ref entries[first];
        int end = start.End;
        if (start.EndVersion != version)
        {
            end = first + 1;
            while (end < count && (entries[end].Item is null || ReferenceEquals(entries[end].Batch, batch)))
                end++;
            start.End = end;
            start.EndVersion = version;
        }
        activeBatch = batch;
        batchStart = first;
        batchEnd = end;
        batchRun.Set(first, end - first, batchRuns++, version);
        try
        {
            batch.Run(batchRun);
        }
        catch (Exception ex)
        {
            Debug.LogException(ex, entries[first].Item);
        }
        finally
        {
            activeBatch = null;
            batchRun.Set(0, 0, 0, 0);
        }
        return end;
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++)
        {
            if (entries[i].Item is { } b)
                b.updateListMembership &= (byte)~phase;
        }
        foreach (OstraBehaviour b in pendingAdds)
            b.updateListMembership &= (byte)~phase;
        Array.Clear(entries, 0, count);
        count = 0;
        holes = 0;
        pendingAdds.Clear();
        version = ++versions;
    }

    private void Insert(OstraBehaviour b)
    {
        long key = b.ExecutionKey;
        int i = Find(key);
        if (i >= 0)
            return;
        i = ~i;
        if (count == entries.Length)
            Array.Resize(ref entries, entries.Length * 2);
        Array.Copy(entries, i, entries, i + 1, count - i);
        entries[i] = new Entry { Key = key, Item = b, Batch = BatchOf(b) };
        count++;
        version = ++versions;
    }

    private FrameBatch? BatchOf(OstraBehaviour b)
    {
        try
        {
            return b.GetFrameBatch(phase);
        }
        catch (Exception ex)
        {
            Debug.LogException(ex, b);
            return null;
        }
    }

    private void Compact()
    {
        if (holes == 0)
            return;
        int w = 0;
        for (int r = 0; r < count; r++)
        {
            if (entries[r].Item is not null)
                entries[w++] = entries[r];
        }
        Array.Clear(entries, w, count - w);
        count = w;
        holes = 0;
        version = ++versions;
    }

    /// <summary>Binary search by key; holes keep their key, so the order stays searchable during a run.</summary>
    private int Find(long key)
    {
        int lo = 0, hi = count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >>> 1;
            long k = entries[mid].Key;
            if (k == key)
                return mid;
            if (k < key)
                lo = mid + 1;
            else
                hi = mid - 1;
        }
        return ~lo;
    }
}
