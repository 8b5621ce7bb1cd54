using System.Collections;

namespace NimboEngine;

/// <summary>
/// A wait object for routines: the routine that yields it resumes on the first frame on which
/// <see cref="keepWaiting"/> is false.
/// </summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    public abstract bool keepWaiting { get; }

    public object? Current => null;

    public bool MoveNext() => keepWaiting;

    public virtual void Reset() { }
}
