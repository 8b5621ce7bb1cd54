using System.Collections.Generic;
using SCG = System.Collections.Generic;

namespace Misc.Pool;

/// <summary>
/// Process-wide pools of empty dictionaries, one per key and value type pair; see <see cref="Pool{T}"/>.
/// </summary>
public static class Pool<TKey, TValue>
    where TKey : notnull
{
    public const int MaxCapacity = 100;

    public static class Dictionary
    {
        private static readonly Queue<SCG.Dictionary<TKey, TValue>> FreeQueue = new();
        private static readonly string TypeNames =
            (typeof(TKey).FullName ?? typeof(TKey).Name) + ", " + (typeof(TValue).FullName ?? typeof(TValue).Name);

        /// <summary>Containers handed out and not yet returned.</summary>
        public static int Count { get; set; }

        /// <summary>An owner's bound for this pool; the pool itself enforces none.</summary>
        public static int MaxCount { get; set; }

        public static SCG.Dictionary<TKey, TValue> New()
        {
            Count++;
            return FreeQueue.TryDequeue(out SCG.Dictionary<TKey, TValue>? dict) ? dict : new SCG.Dictionary<TKey, TValue>();
        }

        public static void Free(SCG.Dictionary<TKey, TValue>? dict)
        {
            PoolRoom.Release<SCG.Dictionary<TKey, TValue>, KeyValuePair<TKey, TValue>>(--Count, dict, FreeQueue, TypeNames);
        }

        public static void Free(ref SCG.Dictionary<TKey, TValue>? dict)
        {
            Free(dict);
            dict = null;
        }
    }
}
