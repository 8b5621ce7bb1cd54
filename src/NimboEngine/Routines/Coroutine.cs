using System;
using System.Collections;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// Handle of a running routine. Yielding it from another routine waits until this one has ended (finished,
/// stopped, failed or ended with its component).
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly OstraBehaviour owner;
    internal readonly IEnumerator root;

    // Enumerators the routine has descended into by yielding them; the innermost is the one that runs.
    private IEnumerator[]? nested;
    private int depth;

    internal RoutineWait waitKind;
    internal double wakeTime;
    internal int yieldFrame;
    internal object? waitObject;
    internal bool executing;
    internal bool stopRequested;
    internal List<Coroutine>? waiters;

    internal Coroutine(OstraBehaviour owner, IEnumerator root)
    {
        this.owner = owner;
        this.root = root;
        depth = 1;
    }

    /// <summary>True once the routine has ended, for whatever reason.</summary>
    internal bool IsFinished { get; private set; }

    internal IEnumerator Current => depth == 1 ? root : nested![depth - 2];

    internal void Push(IEnumerator inner)
    {
        nested ??= new IEnumerator[2];
        if (depth - 1 == nested.Length)
            Array.Resize(ref nested, nested.Length * 2);
        nested[depth - 1] = inner;
        depth++;
    }

    /// <summary>Leaves the innermost enumerator (it finished); false when the routine itself has finished.</summary>
    internal bool Pop()
    {
        if (depth > 1)
        {
            IEnumerator inner = nested![depth - 2];
            nested[depth - 2] = null!;
            depth--;
            DisposeQuietly(inner);
            return true;
        }
        return false;
    }

    /// <summary>Marks the routine ended and disposes every enumerator it holds, innermost first, so that their
    /// <c>finally</c> blocks run in the order an exception would run them.</summary>
    internal void Finish()
    {
        IsFinished = true;
        while (depth > 1)
        {
            IEnumerator inner = nested![depth - 2];
            nested[depth - 2] = null!;
            depth--;
            DisposeQuietly(inner);
        }
        depth = 0;
        DisposeQuietly(root);
        waitObject = null;
    }

    internal void AddWaiter(Coroutine waiter) => (waiters ??= new List<Coroutine>(1)).Add(waiter);

    private void DisposeQuietly(IEnumerator e)
    {
        if (e is not IDisposable d)
            return;
        try
        {
            d.Dispose();
        }
        catch (Exception ex)
        {
            Debug.LogException(ex, owner);
        }
    }
}

/// <summary>What a suspended routine waits for.</summary>
internal enum RoutineWait : byte
{
    None,
    NextFrame,
    ScaledTime,
    Custom,
    Async,
    Routine,
    EndOfFrame,
    FixedStep,
}
