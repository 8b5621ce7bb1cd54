using System.Collections.Generic;

namespace NimboEngine;

/// <summary>
/// Every live object of one kind, in the order they were made. Objects register themselves when they are made
/// and are dropped lazily once destroyed, so the engine needs no hook for their end.
/// </summary>
internal sealed class LiveRegistry<T> where T : Object
{
    private readonly List<T> items = new();

    internal void Add(T item) => items.Add(item);

    /// <summary>The live objects; the list belongs to the registry and is only valid until the next call.</summary>
    internal List<T> Live
    {
        get
        {
            items.RemoveAll(static x => !x);
            return items;
        }
    }
}
