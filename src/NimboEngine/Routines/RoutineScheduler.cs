using System;
using System.Collections;
using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// Runs routines: steps them, files each suspended routine under what it waits for, and resumes it in the frame
/// phase that ends its wait. Suspended routines wait in lists that are swapped with a second list at the start of
/// each pass, so a routine that suspends again during a pass waits for the next pass, and no pass allocates.
/// </summary>
internal static class RoutineScheduler
{
    private static List<Coroutine> frameWaiting = new();
    private static List<Coroutine> frameBatch = new();
    private static List<Coroutine> endOfFrameWaiting = new();
    private static List<Coroutine> endOfFrameBatch = new();
    private static List<Coroutine> fixedWaiting = new();
    private static List<Coroutine> fixedBatch = new();

    internal static Coroutine Start(OstraBehaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        (owner.routines ??= new List<Coroutine>(2)).Add(c);
        Resume(c);
        return c;
    }

    internal static void Stop(Coroutine c)
    {
        if (c.IsFinished)
            return;
        if (c.executing)
        {
            // The routine stops itself (or is stopped from code its own step called): it cannot be disposed while
            // its enumerator runs, so it ends as soon as the step returns.
            c.stopRequested = true;
            return;
        }
        End(c);
    }

    internal static void StopAll(OstraBehaviour owner)
    {
        List<Coroutine>? list = owner.routines;
        if (list is null)
            return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (i < list.Count)
                Stop(list[i]);
        }
    }

    /// <summary>Resumes the routines whose wait ended by this frame; runs after the Update calls.</summary>
    internal static void RunAfterUpdate()
    {
        (frameWaiting, frameBatch) = (frameBatch, frameWaiting);
        int frame = Time.frameCount;
        for (int i = 0; i < frameBatch.Count; i++)
        {
            Coroutine c = frameBatch[i];
            if (c.IsFinished)
                continue;
            bool ready;
            if (c.yieldFrame >= frame)
                ready = false;
            else if (!TryWaitOver(c, out ready))
                continue;
            if (ready)
            {
                c.waitKind = RoutineWait.None;
                c.waitObject = null;
                Resume(c);
            }
            else
            {
                frameWaiting.Add(c);
            }
        }
        frameBatch.Clear();
    }

    internal static void RunEndOfFrame() => ResumeAll(ref endOfFrameWaiting, ref endOfFrameBatch);

    internal static void RunAfterFixedStep() => ResumeAll(ref fixedWaiting, ref fixedBatch);

    internal static void Reset()
    {
        frameWaiting.Clear();
        frameBatch.Clear();
        endOfFrameWaiting.Clear();
        endOfFrameBatch.Clear();
        fixedWaiting.Clear();
        fixedBatch.Clear();
    }

    private static void ResumeAll(ref List<Coroutine> waiting, ref List<Coroutine> batch)
    {
        (waiting, batch) = (batch, waiting);
        for (int i = 0; i < batch.Count; i++)
        {
            Coroutine c = batch[i];
            if (c.IsFinished)
                continue;
            c.waitKind = RoutineWait.None;
            Resume(c);
        }
        batch.Clear();
    }

    /// <summary>Decides whether a routine's wait is over; false when asking failed and the routine was ended.</summary>
    private static bool TryWaitOver(Coroutine c, out bool over)
    {
        over = false;
        try
        {
            over = c.waitKind switch
            {
                RoutineWait.ScaledTime => Time.FrameTime >= c.wakeTime,
                RoutineWait.Custom => !((CustomYieldInstruction)c.waitObject!).keepWaiting,
                RoutineWait.Async => ((AsyncOperation)c.waitObject!).isDone,
                _ => true,
            };
            return true;
        }
        catch (Exception ex)
        {
            Debug.LogException(ex, c.owner);
            End(c);
            return false;
        }
    }

    private static void Resume(Coroutine c)
    {
        while (!c.IsFinished)
        {
            if (!c.owner.CanRunRoutines)
            {
                End(c);
                return;
            }
            IEnumerator step = c.Current;
            bool moved;
            object? yielded = null;
            c.executing = true;
            try
            {
                moved = step.MoveNext();
                if (moved)
                    yielded = step.Current;
            }
            catch (Exception ex)
            {
                c.executing = false;
                Debug.LogException(ex, c.owner);
                End(c);
                return;
            }
            c.executing = false;
            if (c.stopRequested)
            {
                End(c);
                return;
            }
            if (!moved)
            {
                if (!c.Pop())
                {
                    End(c);
                    return;
                }
                continue;
            }
            if (!Suspend(c, yielded))
                return;
        }
    }

    /// <summary>Files the routine under what it yielded; true when there is nothing to wait for and it goes on at once.</summary>
    private static bool Suspend(Coroutine c, object? yielded)
    {
        switch (yielded)
        {
            case null:
                WaitFrames(c, RoutineWait.NextFrame);
                return false;
            case WaitForSeconds seconds:
                c.wakeTime = Time.FrameTime + seconds.seconds;
                WaitFrames(c, RoutineWait.ScaledTime);
                return false;
            case WaitForEndOfFrame:
                c.waitKind = RoutineWait.EndOfFrame;
                endOfFrameWaiting.Add(c);
                return false;
            case WaitForFixedUpdate:
                c.waitKind = RoutineWait.FixedStep;
                fixedWaiting.Add(c);
                return false;
            case Coroutine other:
                if (other.IsFinished)
                    return true;
                if (ReferenceEquals(other, c))
                {
                    Debug.LogError("A routine cannot wait for itself; it is ended.", c.owner);
                    End(c);
                    return false;
                }
                c.waitKind = RoutineWait.Routine;
                other.AddWaiter(c);
                return false;
            case CustomYieldInstruction:
                return SuspendPolled(c, yielded, RoutineWait.Custom);
            case AsyncOperation:
                return SuspendPolled(c, yielded, RoutineWait.Async);
            case IEnumerator inner:
                c.Push(inner);
                return true;
            default:
                // Any other value is not a wait the engine knows: it waits one frame.
                WaitFrames(c, RoutineWait.NextFrame);
                return false;
        }
    }

    /// <summary>A wait object that is asked every frame: when it is over already, the routine goes on at once.</summary>
    private static bool SuspendPolled(Coroutine c, object waitObject, RoutineWait kind)
    {
        c.waitObject = waitObject;
        c.waitKind = kind;
        if (!TryWaitOver(c, out bool over))
            return false;
        if (over)
        {
            c.waitKind = RoutineWait.None;
            c.waitObject = null;
            return true;
        }
        WaitFrames(c, kind);
        return false;
    }

    private static void WaitFrames(Coroutine c, RoutineWait kind)
    {
        c.waitKind = kind;
        c.yieldFrame = Time.frameCount;
        frameWaiting.Add(c);
    }

    private static void End(Coroutine c)
    {
        if (c.IsFinished)
            return;
        c.Finish();
        c.owner.routines?.Remove(c);
        List<Coroutine>? waiters = c.waiters;
        c.waiters = null;
        if (waiters is null)
            return;
        foreach (Coroutine w in waiters)
        {
            if (!w.IsFinished && w.waitKind == RoutineWait.Routine)
            {
                w.waitKind = RoutineWait.None;
                Resume(w);
            }
        }
    }
}
