using System;
using System.Collections;
using System.Collections.Generic;
using System.Threading;
using Misc;
using NimboEngine;
using NimboExt;

namespace RuVev;

/// <summary>
/// The main-thread dispatcher. Worker threads hand their results in with <see cref="AddThreadResult"/>; main-thread
/// code defers work to this frame's or the next frame's step with the delay callbacks, and starts thread-pool work
/// with <see cref="AddThreadTask(WaitCallback)"/>.
/// </summary>
public sealed class Routine : SingletonComponent<Routine>
{
    // The queue object is also the lock: one object to reason about for every hand-in and the whole batch.
    internal Queue<Action> ThreadResults = new();
    internal DelayQueueState DelayState;
    internal List<Action> CurrentCallback = new();
    internal List<Action> NextCallback = new();
    private readonly WaitForEndOfFrame EndOfFrame = new();

    protected override void MyAwake()
    {
        ThreadResults = new Queue<Action>();
        CurrentCallback = new List<Action>();
        NextCallback = new List<Action>();
        DelayState = DelayQueueState.Waiting;
    }

    protected override void Start()
    {
        StartCoroutine(EndOfFrameLoop());
    }

    /// <summary>Callable from any thread; the action runs on the main thread at the first step that starts later.</summary>
    public void AddThreadResult(Action action)
    {
        lock (ThreadResults)
            ThreadResults.Enqueue(action);
    }

    /// <summary>Main thread only: runs in this frame's step, or in the next one once this frame's pass is over.</summary>
    public void AddDelayCallback(Action action)
    {
        if (DelayState == DelayQueueState.NextFrame)
            NextCallback.Add(action);
        else
            CurrentCallback.Add(action);
    }

    /// <summary>Main thread only: runs in the next frame's step.</summary>
    public void AddDelayCallbackNextFrame(Action action)
    {
        NextCallback.Add(action);
    }

    public void AddThreadTask(WaitCallback callback) => AddThreadTask(callback, null);

    /// <summary>Queues work on the thread pool; a refusal is logged, never raised, so callers need no guard.</summary>
    public void AddThreadTask(WaitCallback callback, object? state)
    {
        try
        {
            ThreadPool.QueueUserWorkItem(callback, state);
        }
        catch (Exception ex)
        {
            Debug.LogException(ex);
        }
    }

    protected override void Update()
    {
        using (new ScopeProfiler("Thread Result"))
            ThreadResultUpdate();
        Exception? failure = null;
        using (new ScopeProfiler("Delay Callback"))
        {
            try
            {
                DelayUpdate();
            }
            catch (Exception ex)
            {
                failure = ex;
            }
        }
        if (failure != null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
    }

    private void ThreadResultUpdate()
    {
        // The count is taken first so that results queued by the batch itself wait for the next frame.
        lock (ThreadResults)
        {
            int count = ThreadResults.Count;
            for (int i = 0; i < count; i++)
            {
                Action action = ThreadResults.Dequeue();
                try
                {
                    action();
                }
                catch (Exception ex)
                {
                    Debug.LogException(ex);
                }
            }
        }
    }

    private void DelayUpdate()
    {
        if (CurrentCallback.Count == 0)
            return;
        DelayState = DelayQueueState.Processing;
        try
        {
            // By index against the live count: actions added during the pass run in the same pass.
            for (int i = 0; i < CurrentCallback.Count; i++)
                CurrentCallback[i]();
        }
        finally
        {
            DelayState = DelayQueueState.NextFrame;
            CurrentCallback.Clear();
        }
    }

    private IEnumerator EndOfFrameLoop()
    {
        while (true)
        {
            yield return EndOfFrame;
            if (NextCallback.Count > 0)
            {
                if (CurrentCallback.Count == 0)
                {
                    (CurrentCallback, NextCallback) = (NextCallback, CurrentCallback);
                }
                else
                {
                    // Actions added after a step that found nothing to run are still due next frame; a plain swap
                    // would push them a frame further.
                    CurrentCallback.AddRange(NextCallback);
                    NextCallback.Clear();
                }
            }
            DelayState = DelayQueueState.Waiting;
        }
    }
}
