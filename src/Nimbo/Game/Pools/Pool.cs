using System.Collections.Generic;
using SCG = System.Collections.Generic;

namespace Misc.Pool;

/// <summary>
/// Process-wide pools of empty lists and sets of <typeparamref name="T"/>, one independent pool per container class
/// and type argument. Components take their containers here instead of allocating, and give them back with
/// <c>Free</c>; the container freed longest ago is handed out first. Main thread only.
/// </summary>
public static class Pool<T>
{
    public const int MaxCapacity = 200;

    public static class List
    {
        private static readonly Queue<SCG.List<T>> FreeQueue = new();

        /// <summary>Containers handed out and not yet returned.</summary>
        public static int Count { get; set; }

        /// <summary>An owner's bound for this pool; the pool itself enforces none.</summary>
        public static int Capacity { get; set; } = MaxCapacity;

        /// <summary>An owner's bound for this pool; the pool itself enforces none.</summary>
        public static int MaxCount { get; set; }

        public static SCG.List<T> New()
        {
            Count++;
            return FreeQueue.TryDequeue(out SCG.List<T>? list) ? list : new SCG.List<T>();
        }

        /// <summary>
        /// An empty list with room for at least <paramref name="capacity"/> elements. Room is rounded up to a power
        /// of two so that a reused list seldom has to grow again.
        /// </summary>
        public static SCG.List<T> New(int capacity)
        {
            Count++;
            int room = PoolRoom.RoundUp(capacity);
            if (!FreeQueue.TryDequeue(out SCG.List<T>? list))
            {
                return new SCG.List<T>(room);
            }

            if (list.Capacity < capacity)
            {
                list.Capacity = room;
            }

            return list;
        }

        public static void Free(SCG.List<T>? list)
        {
            PoolRoom.Release<SCG.List<T>, T>(--Count, list, FreeQueue, ElementName.Text);
        }

        public static void Free(ref SCG.List<T>? list)
        {
            Free(list);
            list = null;
        }
    }

    public static class HashSet
    {
        private static readonly Queue<SCG.HashSet<T>> FreeQueue = new();

        /// <summary>Containers handed out and not yet returned.</summary>
        public static int Count { get; set; }

        /// <summary>An owner's bound for this pool; the pool itself enforces none.</summary>
        public static int MaxCount { get; set; }

        public static SCG.HashSet<T> New()
        {
            Count++;
            return FreeQueue.TryDequeue(out SCG.HashSet<T>? set) ? set : new SCG.HashSet<T>();
        }

        public static void Free(SCG.HashSet<T>? set)
        {
            PoolRoom.Release<SCG.HashSet<T>, T>(--Count, set, FreeQueue, ElementName.Text);
        }

        public static void Free(ref SCG.HashSet<T>? set)
        {
            Free(set);
            set = null;
        }
    }

    private static class ElementName
    {
        public static readonly string Text = typeof(T).FullName ?? typeof(T).Name;
    }
}
