using System;

namespace NimboEngine;

/// <summary>
/// An owner that runs a phase's callbacks of many components in one go. A component names its batch for a phase
/// (<see cref="OstraBehaviour.GetFrameBatch"/>); neighbours in the phase's order that name the same batch are handed
/// over together, so the order with respect to every other component stays what it is. The engine's guarantees
/// hold inside a run as outside: a member removed by an earlier callback is reported through
/// <see cref="OnMemberRemoved"/> and must not be called, members added meanwhile wait for the next frame, and an
/// exception of one member is logged with that member (<see cref="FrameBatchRun.Invoke"/> does that).
/// </summary>
public abstract class FrameBatch
{
    /// <summary>Calls every member of the run that is still there, in order.</summary>
    protected internal abstract void Run(FrameBatchRun run);

    /// <summary>The member at <paramref name="index"/> of the run under way left the phase; it is null in the run
    /// from now on.</summary>
    protected internal virtual void OnMemberRemoved(int index)
    {
    }
}

/// <summary>The members handed to one <see cref="FrameBatch.Run"/>, valid only while it runs.</summary>
public sealed class FrameBatchRun
{
    private readonly UpdateList list;
    private int start;

    internal FrameBatchRun(UpdateList list)
    {
        this.list = list;
    }

    public FramePhase Phase => list.Phase;

    public int Count { get; private set; }

    /// <summary>
    /// How many batch runs the phase's list made before this one in this frame: while the order does not change, a
    /// run has the same ordinal every frame, so an owner can keep what it works out for a run under it.
    /// </summary>
    public int Ordinal { get; private set; }

    /// <summary>
    /// The state of the phase's list when the run was handed over: a run handed over under the same version and
    /// ordinal as an earlier one has the very same members in the same order (none was added, removed or moved
    /// in between). A member leaving during the run gives the list a new version.
    /// </summary>
    public long Version { get; private set; }

    /// <summary>The member at <paramref name="index"/>; null once it has been removed.</summary>
    public OstraBehaviour? this[int index] => (uint)index < (uint)Count ? list.ItemAt(start + index) : null;

    /// <summary>Makes the member's ordinary callback of the phase, its exception logged with it; false (nothing
    /// called) when the member is gone.</summary>
    public bool Invoke(int index)
    {
        OstraBehaviour? b = this[index];
        if (b is null)
            return false;
        try
        {
            b.InvokeFrameCallback(list.Phase);
        }
        catch (Exception ex)
        {
            Debug.LogException(ex, b);
        }
        return true;
    }

    internal void Set(int first, int count, int ordinal, long version)
    {
        start = first;
        Count = count;
        Ordinal = ordinal;
        Version = version;
    }
}
