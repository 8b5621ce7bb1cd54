using System;
using System.Collections.Generic;
using System.Numerics;

namespace Misc.Pool;

/// <summary>The steps that every container pool shares.</summary>
internal static class PoolRoom
{
    /// <summary>Room for a new list: the next power of two, or the request itself where doubling would overflow.</summary>
    public static int RoundUp(int capacity)
    {
        if (capacity <= 0)
        {
            return 0;
        }

        return capacity > 1 << 30 ? capacity : (int)BitOperations.RoundUpToPowerOf2((uint)capacity);
    }

    /// <summary>
    /// Takes a container back after its pool's counter was lowered to <paramref name="count"/>. The counter is all
    /// a pool checks, so more returns than takes are refused before anything is cleared or queued, and the counter
    /// stays lowered.
    /// </summary>
    public static void Release<TContainer, TItem>(int count, TContainer? container, Queue<TContainer> queue, string elementName)
        where TContainer : class, ICollection<TItem>
    {
        if (count < 0)
        {
            throw new InvalidOperationException(elementName);
        }

        ArgumentNullException.ThrowIfNull(container);
        container.Clear();
        queue.Enqueue(container);
    }
}
