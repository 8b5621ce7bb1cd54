using System;
using System.Collections.Generic;

namespace NimboEngine.Events;

/// <summary>A callback without arguments, as the built-in UI's events hold them.</summary>
public delegate void NimboAction();

/// <summary>
/// A list of callbacks called in the order they were added. Removing takes out the first callback equal to the
/// one given (delegates are equal when they call the same method on the same target), so a listener added and
/// removed with equal delegates is gone. A callback that throws is logged and the others still run.
/// </summary>
public class NimboEvent
{
    private readonly List<NimboAction> calls = new();

    public int listenerCount => calls.Count;

    public void AddListener(NimboAction call)
    {
        ArgumentNullException.ThrowIfNull(call);
        calls.Add(call);
    }

    public void RemoveListener(NimboAction call)
    {
        if (call is null)
            return;
        int at = calls.IndexOf(call);
        if (at >= 0)
            calls.RemoveAt(at);
    }

    public void RemoveAllListeners() => calls.Clear();

    public void Invoke()
    {
        foreach (NimboAction call in calls.ToArray())
        {
            try
            {
                call();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
