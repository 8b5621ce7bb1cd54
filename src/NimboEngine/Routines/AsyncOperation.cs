using System;

namespace NimboEngine;

/// <summary>
/// An engine operation that completes over several frames (resource and scene loads, requests). A routine that
/// yields it resumes on the first frame on which <see cref="isDone"/> is true. Producers report progress with
/// <see cref="SetProgress"/> and completion with <see cref="SetDone"/>.
/// </summary>
public class AsyncOperation : YieldInstruction
{
    private bool done;
    private float progressValue;
    private Action<AsyncOperation>? completedHandlers;

    public virtual bool isDone => done;

    /// <summary>Progress from 0 to 1; 1 once done.</summary>
    public virtual float progress => done ? 1f : progressValue;

    /// <summary>Scheduling hint for producers that run several operations at once; higher runs first.</summary>
    public int priority { get; set; }

    /// <summary>For scene loads: whether the loaded scene may become active as soon as it is ready.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>
    /// Raised once, when the operation completes. A handler added after completion runs at once, so no caller
    /// misses the completion by subscribing late.
    /// </summary>
    public event Action<AsyncOperation>? completed
    {
        add
        {
            if (value == null)
                return;
            if (done)
                value(this);
            else
                completedHandlers += value;
        }
        remove => completedHandlers -= value;
    }

    protected internal void SetProgress(float value)
    {
        if (!done)
            progressValue = value < 0f ? 0f : value > 1f ? 1f : value;
    }

    protected internal void SetDone()
    {
        if (done)
            return;
        done = true;
        progressValue = 1f;
        Action<AsyncOperation>? handlers = completedHandlers;
        completedHandlers = null;
        if (handlers == null)
            return;
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<AsyncOperation>)handler)(this);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
    }
}
